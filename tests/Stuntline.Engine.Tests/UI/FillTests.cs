/*
 * Checks the geometry of partly filled images. Radial fills write a point fan into a list the
 * caller supplies, and the tests measure its area, its end angle and its first points; bar fills
 * return a cut destination and source rectangle, compared exactly. Coordinates are screen ones
 * with Y running down, which decides the signs in the angle maths.
 */
using System.Numerics;
using Stuntline.Engine.UI;

namespace Stuntline.Engine.Tests.UI;

public class FillTests
{
    private static readonly Rect Box = new(100, 50, 200, 100);

    /// <summary>
    /// Sums the triangles that share fan[0], each half the cross product of two edges. The absolute
    /// value makes both turning directions count as positive; fewer than three points give 0.
    /// </summary>
    private static float Area(List<Vector2> fan)
    {
        float sum = 0;
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            sum += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        return sum;
    }

    /// <summary>
    /// The amounts stay on eighths because only there does the share of the turn equal the share of
    /// the area: 0.125 from Top is the triangle centre, top middle, corner, 0.5 × 50 × 50 = 1250 of
    /// 10000.
    /// </summary>
    [Theory]
    [InlineData(0.125f, UiFillOrigin.Top, true)]
    [InlineData(0.25f, UiFillOrigin.Top, true)]
    [InlineData(0.5f, UiFillOrigin.Left, false)]
    [InlineData(0.625f, UiFillOrigin.Right, true)]
    [InlineData(0.875f, UiFillOrigin.Bottom, false)]
    [InlineData(1f, UiFillOrigin.Top, true)]
    public void A_radial_fill_in_eighths_covers_that_share_of_a_square(float amount, UiFillOrigin origin, bool clockwise)
    {
        // Each eighth of a turn from an edge's middle sweeps an eighth of a square, whatever the start.
        var square = new Rect(0, 0, 100, 100);
        var fan = new List<Vector2>();
        UiFill.RadialFan(square, amount, origin, clockwise, fan);
        Assert.Equal(amount * 10000f, Area(fan), 1);
        Assert.All(fan, p => Assert.True(p.X >= -0.01f && p.X <= 100.01f && p.Y >= -0.01f && p.Y <= 100.01f));
    }

    /// <summary>
    /// Angles run clockwise from straight up, so Top is 0, Right 90, Bottom 180 and Left 270. The
    /// amount times 360 is added when clockwise and subtracted otherwise: 0.3 from Bottom is 180 −
    /// 108 = 72.
    /// </summary>
    [Theory]
    [InlineData(0.7f, UiFillOrigin.Right, true, 90 + 252)]
    [InlineData(0.3f, UiFillOrigin.Bottom, false, 180 - 108)]
    [InlineData(0.1f, UiFillOrigin.Left, true, 270 + 36)]
    public void A_radial_fill_ends_at_its_angle_on_the_edge(float amount, UiFillOrigin origin, bool clockwise, float endDegrees)
    {
        var fan = new List<Vector2>();
        UiFill.RadialFan(Box, amount, origin, clockwise, fan);
        var d = fan[^1] - Box.Center;
        // X comes first and Y is negated, so 0 is up and angles grow clockwise on a Y-down screen.
        float a = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
        Assert.Equal(((endDegrees % 360) + 360) % 360, (a + 360) % 360, 2);
        Assert.True(MathF.Abs(MathF.Abs(d.X) - 100) < 0.01f || MathF.Abs(MathF.Abs(d.Y) - 50) < 0.01f); // on the edge
    }

    [Fact]
    public void A_radial_fill_starts_at_its_origin_and_turns_the_chosen_way()
    {
        var fan = new List<Vector2>();
        UiFill.RadialFan(Box, 0.25f, UiFillOrigin.Top, clockwise: true, fan);
        Assert.True(Vector2.Distance(new Vector2(200, 50), fan[1]) < 0.01f); // straight up from the centre
        Assert.True(Vector2.Distance(new Vector2(300, 50), fan[2]) < 0.01f); // the top-right corner lies inside a quarter turn of a wide box
        Assert.True(fan[^1].X > 200);                 // clockwise on screen: towards the right

        // The same list is passed again without clearing, so the call must replace the old points.
        UiFill.RadialFan(Box, 0.25f, UiFillOrigin.Top, clockwise: false, fan);
        Assert.True(fan[^1].X < 200);

        // The list still holds the previous fan here; a zero amount has to empty it.
        UiFill.RadialFan(Box, 0f, UiFillOrigin.Top, true, fan);
        Assert.Empty(fan);
    }

    [Theory]
    [InlineData(UiFillMethod.Horizontal, UiFillOrigin.Left, 100, 50, 50, 100, 0, 0, 16, 64)]
    [InlineData(UiFillMethod.Horizontal, UiFillOrigin.Right, 250, 50, 50, 100, 48, 0, 16, 64)]
    [InlineData(UiFillMethod.Vertical, UiFillOrigin.Bottom, 100, 125, 200, 25, 0, 48, 64, 16)] // screen Y runs down: the lower strip
    [InlineData(UiFillMethod.Vertical, UiFillOrigin.Top, 100, 50, 200, 25, 0, 0, 64, 16)]
    public void A_bar_fill_keeps_the_part_next_to_its_origin(UiFillMethod method, UiFillOrigin origin,
        float dx, float dy, float dw, float dh, float sx, float sy, float sw, float sh)
    {
        // Both rectangles are cut by the same quarter, so the picture is cropped and not squeezed.
        // From the right: 200 × 0.25 = 50 wide starting at 300 − 50 = 250, and 64 × 0.25 = 16
        // texels starting at 48.
        var (d, s) = UiFill.Bar(Box, new Rect(0, 0, 64, 64), 0.25f, method, origin);
        Assert.Equal(new Rect(dx, dy, dw, dh), d);
        Assert.Equal(new Rect(sx, sy, sw, sh), s);
    }
}

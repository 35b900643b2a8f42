using System.Numerics;
using Stuntline.Engine.UI;

namespace Stuntline.Engine.Tests.UI;

public class LayoutTests
{
    private static readonly Rect Parent = new(0, 0, 1000, 500);

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect (x, y, w, h), Y up.
    public static TheoryData<float[], float[]> Placements => new()
    {
        // fixed size at the centre
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], [400, 200, 200, 100] },
        // centre anchor, pivot bottom-left: the corner sits on the anchor
        { [0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 0, 0, 200, 100], [500, 250, 200, 100] },
        // top-right corner, pivot top-right, moved in by (−10, −20)
        { [1, 1, 1, 1, 1, 1, -10, -20, 200, 100], [790, 380, 200, 100] },
        // full stretch with a 10-unit margin on every side
        { [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -20], [10, 10, 980, 480] },
        // horizontal stretch along the bottom, 80 high, pivot bottom
        { [0, 0, 1, 0, 0.5f, 0, 0, 5, 0, 80], [0, 5, 1000, 80] },
        // anchors spanning the middle half; size delta adds to the anchored span
        { [0.25f, 0.25f, 0.75f, 0.75f, 0.5f, 0.5f, 0, 0, 100, 0], [200, 125, 600, 250] },
        // a negative size survives the maths (it is normalised only on screen)
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, -100, 50], [550, 225, -100, 50] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Place_puts_the_rectangle_where_anchors_pivot_and_offsets_say(float[] a, float[] expected)
    {
        var r = UiLayout.Place(Parent, new(a[0], a[1]), new(a[2], a[3]), new(a[4], a[5]), new(a[6], a[7]), new(a[8], a[9]));
        Assert.Equal(new Rect(expected[0], expected[1], expected[2], expected[3]), r);
    }

    [Theory]
    [InlineData(1920, 1080, 1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 1920, 1080, 0.5f, 0.6666667f)]
    [InlineData(3840, 1080, 1920, 1080, 0f, 2f)]      // follow the width
    [InlineData(3840, 1080, 1920, 1080, 1f, 1f)]      // follow the height
    [InlineData(3840, 1080, 1920, 1080, 0.5f, 1.4142135f)] // geometric blend, not the average 1.5
    [InlineData(0, 0, 1920, 1080, 0.5f, 1f)]          // a minimised window
    [InlineData(1920, 1080, 0, 1080, 0.5f, 1f)]       // a reference left unset
    public void Canvas_scale_follows_the_screen(int w, int h, float refW, float refH, float match, float expected)
    {
        Assert.Equal(expected, UiLayout.ScaleWithScreen(new(w, h), new(refW, refH), match), 5);
    }

    [Fact]
    public void Screen_rect_flips_to_top_left_origin_and_follows_parents_scale_and_window_size()
    {
        var f = new UiFixture();
        var panel = f.Root.CreateUiChild("Panel").Set(new Vector2(0, 1), new Vector2(400, 200)); // top-left corner
        var child = panel.CreateUiChild("Child").Set(new Vector2(1, 0), new Vector2(100, 50));    // panel's bottom-right

        Assert.Equal(new Rect(0, 0, 400, 200), panel.ScreenRect);
        Assert.Equal(new Rect(300, 150, 100, 50), child.ScreenRect);

        // Scaling the panel by half about its top-left pivot pulls the child in with it.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new Rect(0, 0, 200, 100), panel.ScreenRect);
        Assert.Equal(new Rect(150, 75, 50, 25), child.ScreenRect);

        // A window twice as large doubles everything (reference 1280×720).
        panel.Transform.LocalScale = Vector3.One;
        f.Host.Screen.Resize(2560, 1440);
        Assert.Equal(new Rect(0, 0, 800, 400), panel.ScreenRect);
        Assert.Equal(new Rect(600, 300, 200, 100), child.ScreenRect);
    }

    [Fact]
    public void Scale_from_zero_collapses_onto_the_pivot()
    {
        var f = new UiFixture();
        var r = f.Root.CreateUiChild("Pop").Set(new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        r.Transform.LocalScale = Vector3.Zero;
        Assert.Equal(new Rect(640, 360, 0, 0), r.ScreenRect);
    }

    [Fact]
    public void Offsets_move_the_edges_and_keep_the_rest()
    {
        var f = new UiFixture();
        var r = f.Root.CreateUiChild("R").Stretch(10, 20, 30, 40);
        Assert.Equal(new Rect(10, 20, 1240, 660), r.Rect);
        Assert.Equal(new Vector2(10, 20), r.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), r.OffsetMax);

        r.OffsetMin = new Vector2(0, 0);
        Assert.Equal(new Rect(0, 0, 1250, 680), r.Rect);
        r.OffsetMax = Vector2.Zero;
        Assert.Equal(new Rect(0, 0, 1280, 720), r.Rect);
    }

    [Fact]
    public void Anchored_position_is_the_local_position_so_moving_the_transform_moves_the_element()
    {
        var f = new UiFixture();
        var r = f.Root.CreateUiChild("Strip").Set(new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        r.Transform.LocalPosition = new Vector3(-541.08f, 0, 0);
        Assert.Equal(-541.08f, r.AnchoredPosition.X, 3);
        Assert.Equal(640 - 541.08f - 50, r.ScreenRect.X, 2);
    }

    [Theory]
    [InlineData(200, 100, 100, 100, 50, 0, 100, 100)]  // square into wide: centred horizontally
    [InlineData(100, 200, 100, 50, 0, 75, 100, 50)]    // wide into tall: centred vertically
    [InlineData(100, 100, 0, 0, 0, 0, 100, 100)]       // no natural size yet: fill
    public void Preserve_aspect_fits_and_centres(float cw, float ch, float sw, float sh, float x, float y, float w, float h)
    {
        Assert.Equal(new Rect(x, y, w, h), UiLayout.FitPreservingAspect(new Rect(0, 0, cw, ch), new Vector2(sw, sh)));
    }
}

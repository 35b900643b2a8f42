using System.Numerics;
using Stuntline.Engine.Raylib.Rendering;
using Stuntline.Engine.Rendering;

namespace Stuntline.Engine.Raylib.Tests.Rendering;

public class DetailTests
{
    // About what a 60° view of a 720-pixel-tall window gives.
    private const float PixelsPerMetre = 620f;

    private static Mesh Cube(string name, float size) => Primitives.Cube(new Vector3(size), name);

    /// <summary>A wheel-sized part whose stand-in strays 2 cm: under half a pixel past about 25 m.</summary>
    private static Mesh Wheel()
    {
        var wheel = Cube("Wheel", 0.7f);
        wheel.Coarse = Cube("Wheel (Coarse)", 0.7f);
        wheel.CoarseError = 0.02f;
        return wheel;
    }

    [Theory]
    [InlineData(0f, false, "Wheel")]              // the eye inside the part
    [InlineData(10f, false, "Wheel")]             // close: the stand-in's error would show
    [InlineData(20f, false, "Wheel")]
    [InlineData(30f, false, "Wheel (Coarse)")]    // far: under half a pixel
    [InlineData(300f, false, "Wheel (Coarse)")]
    [InlineData(300f, true, "Wheel")]             // the player's car stays in full
    [InlineData(1000f, false, null)]              // under a pixel across: left out
    [InlineData(1000f, true, "Wheel")]
    public void Far_parts_swap_to_their_stand_in_and_vanishing_ones_are_left_out(float distance, bool fullDetail, string? expected)
    {
        var wheel = Wheel();
        var bounds = wheel.Bounds;
        var eye = new Vector3(0f, 0f, distance);

        var drawn = SceneRenderer.DetailFor(wheel, fullDetail, bounds, eye, PixelsPerMetre);

        Assert.Equal(expected, drawn?.Name);
    }

    [Theory]
    [InlineData(60f, "Stretch")]              // 25 m from its nearest: 5 cm would cover over a pixel
    [InlineData(120f, "Stretch (Coarse 1)")]  // 85 m: 5 cm fits, 20 cm does not
    [InlineData(400f, "Stretch (Coarse 2)")]  // 365 m: both fit, the coarsest is drawn
    public void A_chain_of_stand_ins_draws_the_coarsest_whose_error_fits(float distance, string expected)
    {
        var stretch = Cube("Stretch", 40f);
        var coarse = Cube("Stretch (Coarse 1)", 40f);
        stretch.Coarse = coarse;
        stretch.CoarseError = 0.05f;
        coarse.Coarse = Cube("Stretch (Coarse 2)", 40f);
        coarse.CoarseError = 0.2f;

        var drawn = SceneRenderer.DetailFor(stretch, false, stretch.Bounds, new Vector3(0f, 0f, distance), PixelsPerMetre);

        Assert.Equal(expected, drawn?.Name);
    }

    [Fact]
    public void A_part_without_a_stand_in_draws_itself_until_it_is_under_a_pixel()
    {
        var post = Cube("Post", 2f);
        Assert.Same(post, SceneRenderer.DetailFor(post, false, post.Bounds, new Vector3(0f, 0f, 500f), PixelsPerMetre));
        Assert.Null(SceneRenderer.DetailFor(post, false, post.Bounds, new Vector3(0f, 0f, 3000f), PixelsPerMetre));
    }
}

using System.Numerics;
using Stuntline.Engine.Raylib.Rendering;

namespace Stuntline.Engine.Raylib.Tests.Rendering;

public class ProjectionTests
{
    [Theory]
    [InlineData(0.3f, -1f)]
    [InlineData(1000f, 1f)]
    public void The_near_and_far_planes_land_on_the_ends_of_the_depth_range(float distance, float depth)
    {
        var p = SceneRenderer.GlPerspective(MathF.PI / 3f, 16f / 9f, 0.3f, 1000f);
        // Camera space looks down −Z.
        var clip = Vector4.Transform(new Vector4(0, 0, -distance, 1), p);
        Assert.Equal(depth, clip.Z / clip.W, 3);
    }

    [Fact]
    public void The_field_of_view_is_vertical()
    {
        float fov = MathF.PI / 2f;
        var p = SceneRenderer.GlPerspective(fov, 2f, 0.1f, 100f);
        // At 45° up a point is on the top edge; 45° to the side it is inside a screen twice as wide.
        var top = Vector4.Transform(new Vector4(0, 10, -10, 1), p);
        var side = Vector4.Transform(new Vector4(10, 0, -10, 1), p);
        Assert.Equal(1f, top.Y / top.W, 4);
        Assert.Equal(0.5f, side.X / side.W, 4);
    }

    // A 60° view, 16:9: the corners are 49.7° from the centre, and the halo reaches 14° past them.
    [Theory]
    [InlineData(0f, true)]       // straight ahead
    [InlineData(60f, true)]      // outside the picture, its halo still in the corner
    [InlineData(66f, false)]     // past the corner and the halo
    [InlineData(180f, false)]    // behind
    public void The_sun_is_drawn_only_when_its_disc_or_halo_can_reach_the_picture(float degreesOffCentre, bool expected)
    {
        float a = degreesOffCentre * MathF.PI / 180f;
        var towardsSun = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        Assert.Equal(expected, SceneRenderer.SunInView(Vector3.UnitZ, 60f, 16f / 9f, towardsSun));
    }
}

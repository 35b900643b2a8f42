using Stuntline.Engine.Raylib.Rendering;
using Stuntline.Engine.Rendering;

namespace Stuntline.Engine.Raylib.Tests.Rendering;

public class SurfaceDrawListTests
{
    private static readonly Material OneSided = new("Road");
    private static readonly Material TwoSided = new("Flag") { DoubleSided = true };

    private static SurfaceDraw Draw(string name, SurfaceFeatures features, uint texture, float distance, Material? material = null) => new()
    {
        Material = material ?? OneSided,
        Features = features,
        Texture = texture,
        Distance = distance,
        // The name rides in the vertex count, which the order never looks at.
        VertexCount = name[0],
    };

    [Fact]
    public void Opaque_draws_group_by_shader_then_culling_then_texture_and_run_near_to_far_within_a_group()
    {
        const SurfaceFeatures road = SurfaceFeatures.Lit | SurfaceFeatures.Fog | SurfaceFeatures.VertexLight;
        const SurfaceFeatures scenery = SurfaceFeatures.Fog | SurfaceFeatures.Untextured;
        var list = new SurfaceDrawList();
        list.Add(Draw("a", scenery, 0, 1f));
        list.Add(Draw("b", road, 7, 300f));
        list.Add(Draw("c", road, 3, 900f));
        list.Add(Draw("d", road, 3, 20f));
        list.Add(Draw("e", scenery, 0, float.NaN));
        list.Add(Draw("f", road, 3, 5f, TwoSided));
        list.Add(Draw("g", scenery, 0, 0.5f));
        list.Add(Draw("h", road, 7, 40f));

        list.SortForFewestChanges();

        var order = string.Concat(Enumerable.Range(0, list.Count).Select(i => (char)list[i].VertexCount));
        // Road (3 near, 3 far, then 7), its two-sided draw after the culled ones, then the scenery
        // near to far with the unknown distance last.
        Assert.Equal("dchbfgae", order);
    }

    [Fact]
    public void The_list_grows_past_its_first_size_and_starts_empty_again_after_clearing()
    {
        var list = new SurfaceDrawList();
        for (int i = 0; i < 600; i++) list.Add(Draw("x", SurfaceFeatures.None, (uint)(i % 5), 600 - i));

        list.SortForFewestChanges();

        Assert.Equal(600, list.Count);
        for (int i = 1; i < list.Count; i++) Assert.True(SurfaceDrawList.OrderKey(list[i - 1]) <= SurfaceDrawList.OrderKey(list[i]));
        list.Clear();
        Assert.Equal(0, list.Count);
    }
}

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
    public void Opaque_draws_go_near_to_far_by_bands_and_group_by_shader_then_culling_then_texture_within_a_band()
    {
        const SurfaceFeatures road = SurfaceFeatures.Lit | SurfaceFeatures.Fog | SurfaceFeatures.VertexLight;
        const SurfaceFeatures scenery = SurfaceFeatures.Fog | SurfaceFeatures.Untextured;
        var list = new SurfaceDrawList();
        // Squared distances: a and g are under 16 m (the first band), the rest from 20 m to 40 m
        // (the second), but e, whose distance is unknown, goes last.
        list.Add(Draw("a", scenery, 0, 10f * 10f));
        list.Add(Draw("b", road, 7, 30f * 30f));
        list.Add(Draw("c", road, 3, 31f * 31f));
        list.Add(Draw("d", road, 3, 20f * 20f));
        list.Add(Draw("e", scenery, 0, float.NaN));
        list.Add(Draw("f", road, 3, 25f * 25f, TwoSided));
        list.Add(Draw("g", road, 7, 5f * 5f));
        list.Add(Draw("h", scenery, 0, 22f * 22f));

        list.SortForFewestChanges();

        var order = string.Concat(Enumerable.Range(0, list.Count).Select(i => (char)list[i].VertexCount));
        // Near band: the road before the scenery whatever their distance. Second band: the road's
        // culled draws (texture 3 near to far, then 7), its two-sided one, then the scenery.
        Assert.Equal("gadcbfhe", order);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(15.9f, 0)]
    [InlineData(16f, 1)]
    [InlineData(31.9f, 1)]
    [InlineData(32f, 2)]
    [InlineData(1000f, 6)]
    [InlineData(5000f, 7)]
    [InlineData(float.PositiveInfinity, 7)]
    [InlineData(float.NaN, 0)]
    public void Each_band_reaches_twice_as_far_as_the_one_before(float metres, int band) =>
        Assert.Equal(band, SurfaceDrawList.Band(metres));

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

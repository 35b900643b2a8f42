/*
 * Checks the sky mesh as pure geometry: its vertices lie on a unit sphere, its triangles close
 * without a hole, and its rings run from zenith to nadir with finer steps near the horizon.
 */
using System.Numerics;
using Stuntline.Engine.Raylib.Rendering;

namespace Stuntline.Engine.Raylib.Tests.Rendering;

public class SkyDomeTests
{
    [Fact]
    public void The_sky_is_a_closed_unit_sphere_with_no_gap_to_show_the_clear_colour_through()
    {
        var sky = SkyDome.Build();
        foreach (var v in sky.Vertices) Assert.InRange(v.Length(), 0.9999f, 1.0001f);
        // Every edge is shared by exactly two triangles, wound opposite ways: no hole, no crack, no flipped face.
        var edges = new Dictionary<(int, int), int>();
        var idx = sky.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            // The cross product's length is twice the triangle's area, so a collapsed triangle
            // shows up as almost zero.
            var face = Vector3.Cross(sky.Vertices[idx[t + 1]] - sky.Vertices[idx[t]], sky.Vertices[idx[t + 2]] - sky.Vertices[idx[t]]);
            Assert.True(face.Length() > 1e-6f, $"triangle {t / 3} has no area");
            for (int k = 0; k < 3; k++)
            {
                // Edges keep their direction. Neighbours wound alike cross a shared edge in
                // opposite directions, so the same direction twice means a flipped or doubled
                // face.
                var edge = (idx[t + k], idx[t + (k + 1) % 3]);
                Assert.False(edges.ContainsKey(edge), $"edge {edge} runs the same way twice");
                edges[edge] = t / 3;
            }
        }
        // Edges are matched by index, not position, so a seam with duplicated vertices would count
        // as open.
        foreach (var (a, b) in edges.Keys) Assert.True(edges.ContainsKey((b, a)), $"edge {a}-{b} has one side open");
    }

    [Fact]
    public void Rings_lie_close_off_the_horizon_where_the_gradient_bends_and_never_far_apart()
    {
        var rings = SkyDome.Latitudes();
        Assert.Equal(90f, rings[0]);
        Assert.Equal(-90f, rings[^1]);
        for (int i = 0; i + 1 < rings.Count; i++)
        {
            float gap = rings[i] - rings[i + 1];
            // The finer limit holds only when both rings of the pair are inside the band; a pair
            // that straddles its end may be a coarse step apart.
            bool nearHorizon = rings[i] <= SkyDome.FineAbove + 1e-3f && rings[i + 1] >= SkyDome.FineBelow - 1e-3f;
            // The lower bound of 1 also proves that the latitudes strictly descend.
            Assert.InRange(gap, 1f, nearHorizon ? SkyDome.FineStep + 1e-3f : SkyDome.CoarseStep);
        }
        Assert.Contains(rings, r => MathF.Abs(r) < 1e-4f);
    }
}

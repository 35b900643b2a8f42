using System.Numerics;
using Stuntline.Engine.Core;
using EngineMesh = Stuntline.Engine.Rendering.Mesh;

namespace Stuntline.Engine.Raylib.Rendering;

/// <summary>
/// The unit sphere the sky is drawn on. The sky's gradient and the sun's wide glow are worked out per
/// vertex, so its rings lie close only where those change fast: <see cref="FineStep"/> degrees apart
/// from <see cref="FineBelow"/> (past where the ground colour has fully come in) to
/// <see cref="FineAbove"/>, where the gradient climbs steeply off the horizon, and at most
/// <see cref="CoarseStep"/> apart elsewhere, where the gradient is nearly straight and the glow is
/// as smooth as the <see cref="Slices"/> meridians already make it. Each pole is one vertex.
/// </summary>
internal static class SkyDome
{
    public const int Slices = 32;
    public const float FineStep = 2.8125f;
    public const float FineBelow = -16.875f;
    public const float FineAbove = 8.4375f;
    public const float CoarseStep = 9f;

    /// <summary>The rings' latitudes in degrees, from the zenith (90) down to the nadir (-90).</summary>
    public static List<float> Latitudes()
    {
        var rings = new List<float>();
        int above = (int)MathF.Ceiling((90f - FineAbove) / CoarseStep);
        for (int k = 0; k < above; k++) rings.Add(90f - (90f - FineAbove) * k / above);
        int fine = (int)MathF.Round((FineAbove - FineBelow) / FineStep);
        for (int k = 0; k < fine; k++) rings.Add(FineAbove - FineStep * k);
        int below = (int)MathF.Ceiling((90f + FineBelow) / CoarseStep);
        for (int k = 0; k <= below; k++) rings.Add(FineBelow - (90f + FineBelow) * k / below);
        return rings;
    }

    public static EngineMesh Build()
    {
        var latitudes = Latitudes();
        var vertices = new List<Vector3> { MathUtil.Up };
        for (int r = 1; r < latitudes.Count - 1; r++)
        {
            float lat = latitudes[r] * MathF.PI / 180f;
            for (int s = 0; s < Slices; s++)
            {
                float theta = 2f * MathF.PI * s / Slices;
                vertices.Add(new Vector3(MathF.Cos(lat) * MathF.Cos(theta), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(theta)));
            }
        }
        vertices.Add(-MathUtil.Up);
        int bottom = vertices.Count - 1, inner = latitudes.Count - 2;
        int At(int ring, int slice) => 1 + ring * Slices + slice % Slices;
        var indices = new List<int>();
        for (int s = 0; s < Slices; s++)
        {
            indices.AddRange([0, At(0, s + 1), At(0, s)]);
            for (int r = 0; r + 1 < inner; r++)
            {
                int a = At(r, s), b = At(r, s + 1), c = At(r + 1, s), d = At(r + 1, s + 1);
                indices.AddRange([a, b, c, b, d, c]);
            }
            indices.AddRange([At(inner - 1, s), At(inner - 1, s + 1), bottom]);
        }
        // The sky shader reads positions only; the normals spare the upload working them out.
        return new EngineMesh("Sky") { Vertices = [.. vertices], Normals = [.. vertices], Indices = [.. indices] };
    }
}

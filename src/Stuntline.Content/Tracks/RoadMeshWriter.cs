using System.Numerics;

namespace Stuntline.Content.Tracks;

/// <summary>
/// Sweeps a cross-section along runs of centre-line frames into triangle meshes of one surface,
/// starting a new mesh (repeating the last ring) whenever the next ring would pass the vertex limit.
/// </summary>
internal sealed class RoadMeshWriter(string name, TrackSurface surface, int maxVertices)
{
    /// <summary>One flat band of a cross-section, from A to B in (right, up) metres. Its face looks along (B − A) × forward.</summary>
    internal readonly record struct Band(Vector2 A, Vector2 B, float U0 = 0f, float U1 = 1f);

    /// <summary>
    /// Fits a cross-section drawn for half-width <paramref name="DesignHalf"/> to the half-width of each
    /// frame: scaled across (road, slab) or shifted out to the edge (rails, which keep their thickness).
    /// </summary>
    internal readonly record struct WidthFit(float[] HalfWidths, float DesignHalf, bool Shift)
    {
        public float X(float x, int frame)
        {
            float half = HalfWidths[frame];
            if (half == DesignHalf || half <= 0f) return x;
            return Shift ? x + MathF.Sign(x) * (half - DesignHalf) : x * half / DesignHalf;
        }
    }

    private readonly List<TrackMesh> meshes = [];
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<int> indices = [];

    public IReadOnlyList<TrackMesh> Finish()
    {
        Flush();
        return meshes;
    }

    /// <summary>Sweeps <paramref name="bands"/> along frames <paramref name="first"/>..<paramref name="last"/>; V of the texture runs one unit per <paramref name="uvLength"/> metres.</summary>
    public void Sweep(IReadOnlyList<TrackFrame> frames, int first, int last, Band[] bands, float uvLength, WidthFit? fit = null)
    {
        int ringVertices = bands.Length * 2;
        if (ringVertices > maxVertices / 2) throw new ArgumentException("Cross-section too large for one mesh.", nameof(bands));
        bool hasPrevious = false;
        for (int r = first; r <= last; r++)
        {
            if (positions.Count + ringVertices > maxVertices)
            {
                Flush();
                if (hasPrevious) Ring(frames[r - 1], r - 1, bands, uvLength, fit);
            }
            int start = positions.Count;
            Ring(frames[r], r, bands, uvLength, fit);
            if (hasPrevious && start >= ringVertices)
            {
                int previous = start - ringVertices;
                for (int b = 0; b < bands.Length; b++)
                {
                    int a0 = previous + 2 * b, b0 = a0 + 1, a1 = start + 2 * b, b1 = a1 + 1;
                    indices.Add(a0); indices.Add(b0); indices.Add(a1);
                    indices.Add(b0); indices.Add(b1); indices.Add(a1);
                }
            }
            hasPrevious = true;
        }
    }

    /// <summary>Where band <paramref name="band"/> lies across frame <paramref name="index"/>: its two ends and the way it faces.</summary>
    internal static (Vector3 A, Vector3 B, Vector3 Normal) Place(in TrackFrame frame, int index, in Band band, WidthFit? fit)
    {
        var right = frame.Right;
        float ax = fit?.X(band.A.X, index) ?? band.A.X, bx = fit?.X(band.B.X, index) ?? band.B.X;
        var a = frame.Position + right * ax + frame.Up * band.A.Y;
        var b = frame.Position + right * bx + frame.Up * band.B.Y;
        return (a, b, Vector3.Normalize(Vector3.Cross(b - a, frame.Forward)));
    }

    private void Ring(in TrackFrame frame, int index, Band[] bands, float uvLength, WidthFit? fit)
    {
        float v = frame.Distance / uvLength;
        foreach (var band in bands)
        {
            var (a, b, n) = Place(frame, index, band, fit);
            positions.Add(a);
            positions.Add(b);
            normals.Add(n);
            normals.Add(n);
            uvs.Add(new Vector2(band.U0, v));
            uvs.Add(new Vector2(band.U1, v));
        }
    }

    private void Flush()
    {
        if (indices.Count > 0)
        {
            meshes.Add(new TrackMesh($"{name} {meshes.Count + 1}", surface, [.. positions], [.. normals], [.. uvs], [.. indices]));
        }
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        indices.Clear();
    }
}

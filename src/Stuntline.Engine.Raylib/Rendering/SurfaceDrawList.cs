using System.Numerics;
using EngineMaterial = Stuntline.Engine.Rendering.Material;

namespace Stuntline.Engine.Raylib.Rendering;

/// <summary>One uploaded part to draw with a surface variant: what the draw loop needs, gathered before any GL call.</summary>
internal struct SurfaceDraw
{
    public uint VertexArray;
    public int ElementCount;
    public bool Indexed;
    public int VertexCount;

    /// <summary>The part's model matrix (row-vector convention, as the engine's transforms).</summary>
    public Matrix4x4 Model;

    public EngineMaterial Material;
    public SurfaceFeatures Features;

    /// <summary>The frame's lamps (by index, one bit each) that reach the part.</summary>
    public int Lamps;

    /// <summary>The GPU texture the variant samples as its main map (0 when it samples none).</summary>
    public uint Texture;

    /// <summary>Squared distance from the eye to the part's centre.</summary>
    public float Distance;
}

/// <summary>
/// The surface draws of a frame's pass. Opaque draws go near to far in bands of distance, each
/// doubling the one before, so the depth test still spares the pixels nearer surfaces cover; within
/// a band they are grouped by shader and texture, since on a software renderer each change of
/// program or texture makes the driver validate its state again on the main thread. Main thread;
/// the arrays are reused from frame to frame.
/// </summary>
internal sealed class SurfaceDrawList
{
    private SurfaceDraw[] draws = new SurfaceDraw[256];
    private ulong[] keys = new ulong[256];

    public int Count { get; private set; }

    public ref SurfaceDraw this[int index] => ref draws[index];

    public void Clear()
    {
        Array.Clear(draws, 0, Count);
        Count = 0;
    }

    public void Add(in SurfaceDraw draw)
    {
        if (Count == draws.Length)
        {
            Array.Resize(ref draws, Count * 2);
            Array.Resize(ref keys, Count * 2);
        }
        draws[Count++] = draw;
    }

    /// <summary>Orders the draws by distance band, then shader variant, then texture, each group near to far.</summary>
    public void SortForFewestChanges()
    {
        for (int i = 0; i < Count; i++) keys[i] = OrderKey(draws[i]);
        Array.Sort(keys, draws, 0, Count);
    }

    /// <summary>Draws nearer than this many metres form the first distance band; each band after it reaches twice as far.</summary>
    public const float NearestBandMetres = 16f;

    /// <summary>The number of distance bands; the last takes everything beyond the others.</summary>
    public const int Bands = 8;

    /// <summary>
    /// The distance band in the top 3 bits, then the variant in 7, whether faces are culled, the
    /// texture in the next 20 bits and the distance in the low 32: a non-negative float's bits sort
    /// as its value does.
    /// </summary>
    internal static ulong OrderKey(in SurfaceDraw d)
    {
        float squared = float.IsNaN(d.Distance) ? float.MaxValue : MathF.Max(0f, d.Distance);
        ulong band = (ulong)Band(MathF.Sqrt(squared));
        ulong variant = (ulong)d.Features & 0x7F;
        ulong twoSided = d.Material.DoubleSided ? 1UL : 0UL;
        ulong texture = d.Texture & 0xF_FFFF;
        uint distance = BitConverter.SingleToUInt32Bits(squared);
        return band << 61 | variant << 54 | twoSided << 53 | texture << 32 | distance;
    }

    /// <summary>0 nearer than <see cref="NearestBandMetres"/>, then one more for each doubling of the distance, at most <see cref="Bands"/> - 1.</summary>
    internal static int Band(float metres)
    {
        if (!(metres >= NearestBandMetres)) return 0;
        float doublings = MathF.Floor(MathF.Log2(metres / NearestBandMetres));
        return doublings >= Bands - 2 ? Bands - 1 : 1 + (int)doublings;
    }
}

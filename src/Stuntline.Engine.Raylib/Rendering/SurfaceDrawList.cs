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
/// The surface draws of a frame's pass. Opaque draws are put in an order that changes the shader
/// and the texture as seldom as possible: on a software renderer each change of program or texture
/// makes the driver validate its state again on the main thread, which costs more than the pixels a
/// strict near-to-far order spares (the rasteriser's threads are mostly idle). Within a shader and
/// texture the order stays near to far. Main thread; the arrays are reused from frame to frame.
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

    /// <summary>Groups the draws by shader variant, then by texture, each group near to far.</summary>
    public void SortForFewestChanges()
    {
        for (int i = 0; i < Count; i++) keys[i] = OrderKey(draws[i]);
        Array.Sort(keys, draws, 0, Count);
    }

    /// <summary>
    /// The variant in the top 7 bits, then whether faces are culled, the texture in the next 24 bits
    /// and the distance in the low 32: a non-negative float's bits sort as its value does.
    /// </summary>
    internal static ulong OrderKey(in SurfaceDraw d)
    {
        ulong variant = (ulong)d.Features & 0x7F;
        ulong twoSided = d.Material.DoubleSided ? 1UL : 0UL;
        ulong texture = d.Texture & 0xFF_FFFF;
        uint distance = BitConverter.SingleToUInt32Bits(float.IsNaN(d.Distance) ? float.MaxValue : MathF.Max(0f, d.Distance));
        return variant << 57 | twoSided << 56 | texture << 32 | distance;
    }
}

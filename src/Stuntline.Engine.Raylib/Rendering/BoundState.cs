using Raylib_cs;

namespace Stuntline.Engine.Raylib.Rendering;

/// <summary>
/// What the mesh passes have bound in GL: the program, the vertex array, the textures of the two
/// slots the surfaces use and face culling, so each draw changes only what differs from the one
/// before. The stock mesh draw binds the program, every texture and the vertex array afresh and
/// unbinds them all after each mesh; a software driver then validates its whole state again on
/// every draw. Between <see cref="Begin"/> and <see cref="End"/> nothing else may draw through the
/// batch. Main thread.
/// </summary>
internal sealed unsafe class BoundState
{
    public const int MainTextureSlot = 0;
    public const int EmissionTextureSlot = 1;

    private readonly uint[] textures = new uint[2];
    private uint program;
    private uint vertexArray;
    private int activeSlot;
    private bool culling;
    private bool open;

    /// <summary>Hands GL over from the batch: what it has queued is drawn first.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        program = 0;
        vertexArray = 0;
        Array.Clear(textures);
        activeSlot = -1;
        culling = true;
        open = true;
    }

    /// <summary>After a call that bound a program behind this tracker's back (a shader's set-up): the next <see cref="UseProgram"/> binds again.</summary>
    public void Forget() => program = uint.MaxValue;

    public void UseProgram(uint id)
    {
        if (id == program) return;
        Rlgl.EnableShader(id);
        program = id;
    }

    public void BindTexture(int slot, uint id)
    {
        if (textures[slot] == id) return;
        if (activeSlot != slot)
        {
            Rlgl.ActiveTextureSlot(slot);
            activeSlot = slot;
        }
        Rlgl.EnableTexture(id);
        textures[slot] = id;
    }

    public void CullBackFaces(bool cull)
    {
        if (cull == culling) return;
        if (cull) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
        culling = cull;
    }

    /// <summary>Draws the triangles of a vertex array with the bound program.</summary>
    public void DrawTriangles(uint array, int elementCount, bool indexed, int vertexCount)
    {
        if (array != vertexArray)
        {
            Rlgl.EnableVertexArray(array);
            vertexArray = array;
        }
        if (indexed) Rlgl.DrawVertexArrayElements(0, elementCount, null);
        else Rlgl.DrawVertexArray(0, vertexCount);
    }

    /// <summary>Leaves GL as the batch and the stock draws expect it: nothing bound, slot 0 active, back faces culled.</summary>
    public void End()
    {
        if (!open) return;
        open = false;
        if (vertexArray != 0) Rlgl.DisableVertexArray();
        for (int slot = textures.Length - 1; slot >= 0; slot--)
        {
            if (textures[slot] == 0) continue;
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        if (program != 0) Rlgl.DisableShader();
        if (!culling) Rlgl.EnableBackfaceCulling();
    }
}

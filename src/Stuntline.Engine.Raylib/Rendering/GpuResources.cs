using System.Numerics;
using Raylib_cs;
using Stuntline.Engine.Logging;
using EngineMesh = Stuntline.Engine.Rendering.Mesh;
using EngineTexture = Stuntline.Engine.Rendering.Texture;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Stuntline.Engine.Raylib.Rendering;

/// <summary>
/// Uploads engine meshes and textures to the GPU once and keeps them until their data changes or
/// the window closes. Main thread, between window open and close.
/// </summary>
internal sealed class GpuResources : IDisposable
{
    private readonly List<GpuMesh> meshes = new();
    private readonly List<GpuTexture> textures = new();

    private long frame;

    // Made once: a method group turned into a delegate at each call would allocate one per draw.
    private readonly Func<EngineTexture, GpuTexture> uploadTexture;

    public GpuResources() => uploadTexture = Upload;

    /// <summary>Whether smooth textures uploaded from now on filter from one mip level (set for a software renderer) instead of two.</summary>
    public bool CheapFiltering { get; set; }

    public Texture2D White { get; private set; }
    public Texture2D Black { get; private set; }
    public Texture2D SoftDot { get; private set; }

    public void Load()
    {
        var img = Raylib_cs.Raylib.GenImageColor(1, 1, RlColor.White);
        White = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
        img = Raylib_cs.Raylib.GenImageColor(1, 1, RlColor.Black);
        Black = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
        img = Raylib_cs.Raylib.GenImageGradientRadial(64, 64, 0f, RlColor.White, new RlColor(255, 255, 255, 0));
        SoftDot = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
        Raylib_cs.Raylib.SetTextureFilter(SoftDot, TextureFilter.Bilinear);
    }

    /// <summary>The uploaded parts of <paramref name="mesh"/>, uploading it first if new or changed.</summary>
    public GpuMesh Get(EngineMesh mesh)
    {
        var copy = Current(mesh, mesh.BackendHandle, mesh.Version, meshes, Upload);
        mesh.BackendHandle = copy;
        return copy;
    }

    /// <summary>The live copy in <paramref name="handle"/> if it is of <paramref name="version"/>; else a fresh upload replacing it.</summary>
    private TCopy Current<TOwner, TCopy>(TOwner owner, object? handle, int version, List<TCopy> copies, Func<TOwner, TCopy> upload)
        where TOwner : class
        where TCopy : GpuCopy<TOwner>
    {
        if (handle is TCopy g && g.Version == version && !g.Disposed)
        {
            g.LastUsedFrame = frame;
            return g;
        }
        if (handle is TCopy old)
        {
            old.Dispose();
            copies.Remove(old);
        }
        var made = upload(owner);
        made.LastUsedFrame = frame;
        made.Owner.SetTarget(owner);
        copies.Add(made);
        return made;
    }

    private static unsafe GpuMesh Upload(EngineMesh mesh)
    {
        List<List<MeshSplitter.Part>> subMeshes;
        try
        {
            subMeshes = MeshSplitter.SplitSubMeshes(mesh, maxSize: mesh.DrawWhole ? float.PositiveInfinity : MeshSplitter.MaxPartSize);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"Mesh not drawn: {e.Message}");
            return new GpuMesh(mesh.Version, []);
        }
        var result = new GpuPart[subMeshes.Count][];
        for (int s = 0; s < subMeshes.Count; s++) result[s] = subMeshes[s].Select(p => new GpuPart(UploadPart(p), p.Bounds)).ToArray();
        return new GpuMesh(mesh.Version, result);
    }

    private static unsafe RlMesh UploadPart(MeshSplitter.Part part)
    {
        {
            var m = new RlMesh(part.Vertices.Length, part.Indices.Length / 3);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            m.AllocIndices();
            part.Vertices.CopyTo(m.VerticesAs<Vector3>());
            part.Normals.CopyTo(m.NormalsAs<Vector3>());
            part.Uvs.CopyTo(m.TexCoordsAs<Vector2>());
            part.Indices.CopyTo(m.IndicesAs<ushort>());
            if (part.Colors != null)
            {
                m.AllocColors();
                var dst = m.ColorsAs<RlColor>();
                for (int i = 0; i < part.Colors.Length; i++) dst[i] = Convert(part.Colors[i]);
            }
            Raylib_cs.Raylib.UploadMesh(ref m, false);
            // Drawing reads the vertex buffers on the graphics side only: the copy here would stay for
            // nothing (on a software renderer the buffers already live in main memory once more).
            FreeCpuCopy(ref m);
            return m;
        }
    }

    // The indices stay: the drawing call draws indexed only while the mesh still points at them.
    private static unsafe void FreeCpuCopy(ref RlMesh m)
    {
        Raylib_cs.Raylib.MemFree(m.Vertices);
        Raylib_cs.Raylib.MemFree(m.Normals);
        Raylib_cs.Raylib.MemFree(m.TexCoords);
        Raylib_cs.Raylib.MemFree(m.Colors);
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Colors = null;
    }

    /// <summary>The GPU texture of <paramref name="texture"/>, or <paramref name="fallback"/> when null or unreadable.</summary>
    public Texture2D Get(EngineTexture? texture, Texture2D fallback)
    {
        if (texture == null) return fallback;
        var copy = Current(texture, texture.BackendHandle, texture.Version, textures, uploadTexture);
        texture.BackendHandle = copy;
        return copy.Valid ? copy.Texture : fallback;
    }

    private unsafe GpuTexture Upload(EngineTexture texture)
    {
        Texture2D tex;
        if (texture.Pixels is { } pixels)
        {
            var img = Raylib_cs.Raylib.GenImageColor(texture.Width, texture.Height, RlColor.Blank);
            var dst = new Span<RlColor>(img.Data, texture.Width * texture.Height);
            for (int i = 0; i < pixels.Length; i++) dst[i] = Convert(pixels[i]);
            tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
            Raylib_cs.Raylib.UnloadImage(img);
            // A painted texture's pixels are made again should it ever be uploaded again.
            texture.ReleasePixels();
        }
        else if (texture.Path != null && File.Exists(texture.Path))
        {
            tex = Raylib_cs.Raylib.LoadTexture(texture.Path);
        }
        else
        {
            Log.Warn($"Texture '{texture.Name}' has no pixels and no readable file; drawn plain.");
            return new GpuTexture(texture.Version, default, false);
        }
        if (tex.Id == 0) return new GpuTexture(texture.Version, tex, false);
        if (texture.Smooth && tex.Width > 1 && tex.Height > 1)
        {
            Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
            // Bilinear from the nearest mip level reads half the texels of trilinear: on a software
            // renderer, where every texel read is the CPU's, that is worth the faint seam between levels.
            Raylib_cs.Raylib.SetTextureFilter(tex, CheapFiltering ? TextureFilter.Bilinear : TextureFilter.Trilinear);
        }
        else
        {
            Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Point);
        }
        Raylib_cs.Raylib.SetTextureWrap(tex, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return new GpuTexture(texture.Version, tex, true);
    }

    /// <summary>
    /// Starts a frame; now and then releases the GPU copies of meshes and textures the game no longer
    /// holds (those of unloaded scenes), once the collector has taken them.
    /// </summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        ReleaseCollected<EngineMesh, GpuMesh>(meshes);
        ReleaseCollected<EngineTexture, GpuTexture>(textures);
    }

    private static void ReleaseCollected<TOwner, TCopy>(List<TCopy> copies)
        where TOwner : class
        where TCopy : GpuCopy<TOwner>
    {
        copies.RemoveAll(c =>
        {
            if (c.Owner.TryGetTarget(out _)) return false;
            c.Dispose();
            return true;
        });
    }

    public static RlColor Convert(Stuntline.Engine.Rendering.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (var m in meshes) m.Dispose();
        foreach (var t in textures) t.Dispose();
        meshes.Clear();
        textures.Clear();
        Raylib_cs.Raylib.UnloadTexture(White);
        Raylib_cs.Raylib.UnloadTexture(Black);
        Raylib_cs.Raylib.UnloadTexture(SoftDot);
    }
}

/// <summary>A GPU copy of one engine resource, tied to its data version and released once its owner is gone.</summary>
internal abstract class GpuCopy<TOwner>(int version) : IDisposable
    where TOwner : class
{
    public int Version { get; } = version;
    public bool Disposed { get; private set; }
    public long LastUsedFrame { get; set; }
    public WeakReference<TOwner> Owner { get; } = new(null!);

    public void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        Release();
    }

    protected abstract void Release();
}

/// <summary>One uploaded part of a mesh and its bounds in the mesh's own space.</summary>
internal readonly record struct GpuPart(RlMesh Mesh, Stuntline.Engine.Rendering.Bounds Bounds);

internal sealed class GpuMesh(int version, GpuPart[][] subMeshes) : GpuCopy<EngineMesh>(version)
{
    /// <summary>The uploaded parts of each submesh.</summary>
    public GpuPart[][] SubMeshes { get; } = subMeshes;

    protected override void Release()
    {
        foreach (var sub in SubMeshes)
        {
            foreach (var p in sub) Raylib_cs.Raylib.UnloadMesh(p.Mesh);
        }
    }
}

internal sealed class GpuTexture(int version, Texture2D texture, bool valid) : GpuCopy<EngineTexture>(version)
{
    public Texture2D Texture { get; } = texture;
    public bool Valid { get; } = valid;

    protected override void Release()
    {
        if (Valid) Raylib_cs.Raylib.UnloadTexture(Texture);
    }
}

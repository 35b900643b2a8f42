using System.Runtime.CompilerServices;
using Raylib_cs;
using Stuntline.Engine.Logging;
using EngineTexture = Stuntline.Engine.Rendering.Texture;
using RlColor = Raylib_cs.Color;

namespace Stuntline.Engine.Raylib;

/// <summary>
/// GPU copies of the textures sprites use, for when the window has not handed the UI its own texture
/// store (<see cref="UiDrawing.TextureResolver"/>). Kept beside the texture rather than in its backend
/// handle, so it never fights the 3D renderer over that slot. Main thread, while the window is open.
/// </summary>
internal sealed class UiTextures : IDisposable
{
    private sealed class Entry(int version, Texture2D texture)
    {
        public int Version { get; } = version;
        public Texture2D Texture { get; } = texture;
    }

    private readonly ConditionalWeakTable<EngineTexture, Entry> table = new();
    private readonly List<Texture2D> uploaded = new();

    public Texture2D? Get(EngineTexture texture)
    {
        if (table.TryGetValue(texture, out var e) && e.Version == texture.Version) return e.Texture.Id == 0 ? null : e.Texture;
        if (e != null && e.Texture.Id != 0)
        {
            Raylib_cs.Raylib.UnloadTexture(e.Texture);
            uploaded.Remove(e.Texture);
        }
        var tex = Upload(texture);
        table.AddOrUpdate(texture, new Entry(texture.Version, tex));
        if (tex.Id == 0) return null;
        uploaded.Add(tex);
        return tex;
    }

    private static unsafe Texture2D Upload(EngineTexture texture)
    {
        Texture2D tex;
        if (texture.Pixels is { } pixels)
        {
            var img = Raylib_cs.Raylib.GenImageColor(texture.Width, texture.Height, RlColor.Blank);
            var dst = new Span<RlColor>(img.Data, texture.Width * texture.Height);
            for (int i = 0; i < pixels.Length; i++) dst[i] = UiDrawing.Convert(pixels[i]);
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
            Log.Warn($"Sprite texture '{texture.Name}' has no pixels and no readable file; drawn plain.");
            return default;
        }
        if (tex.Id != 0)
        {
            Raylib_cs.Raylib.SetTextureFilter(tex, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        }
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in uploaded) Raylib_cs.Raylib.UnloadTexture(t);
        uploaded.Clear();
        table.Clear();
    }
}

namespace Stuntline.Engine.Rendering;

/// <summary>
/// An image the game can draw: pixels made in code, or a file loaded by the backend. The backend
/// uploads it on first use and keeps its handle in <see cref="BackendHandle"/>.
/// </summary>
public sealed class Texture
{
    private Texture(string name, int width, int height, Color[]? pixels, string? path)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        Path = path;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major from the top-left; null for a file texture.</summary>
    public Color[]? Pixels { get; }

    /// <summary>Image file (PNG) for a file texture.</summary>
    public string? Path { get; }

    /// <summary>Bilinear filtering; off for pixel-art looks.</summary>
    public bool Smooth { get; init; } = true;

    /// <summary>Repeat at the edges (tiling) instead of clamping.</summary>
    public bool Repeat { get; init; } = true;

    /// <summary>Changes each time the pixels change, so the backend uploads again.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned upload state; engine code never reads it.</summary>
    public object? BackendHandle { get; set; }

    public static Texture FromPixels(string name, int width, int height, Color[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (pixels.Length != width * height) throw new ArgumentException($"Texture '{name}' needs {width * height} pixels, got {pixels.Length}.", nameof(pixels));
        return new Texture(name, width, height, pixels, null);
    }

    /// <summary>A file texture; its size is known once the backend has loaded it (0 until then).</summary>
    public static Texture FromFile(string name, string path) => new(name, 0, 0, null, path);

    public static Texture Solid(string name, Color color) => FromPixels(name, 1, 1, [color]);

    /// <summary>Call after changing <see cref="Pixels"/> in place.</summary>
    public void MarkChanged() => Version++;
}

namespace Stuntline.Engine.Rendering;

/// <summary>
/// An image the game can draw: pixels made in code, or a file loaded by the backend. The backend
/// uploads it on first use and keeps its handle in <see cref="BackendHandle"/>.
/// </summary>
public sealed class Texture
{
    private readonly Func<Color[]>? paint;
    private Color[]? pixels;

    private Texture(string name, int width, int height, Color[]? pixels, string? path, Func<Color[]>? paint = null)
    {
        Name = name;
        Width = width;
        Height = height;
        this.pixels = pixels;
        Path = path;
        this.paint = paint;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Row-major from the top-left; null for a file texture. A painted texture paints them on first
    /// read (on any thread; two threads asking at once may both paint, with the same result).
    /// </summary>
    public Color[]? Pixels
    {
        get
        {
            var p = Volatile.Read(ref pixels);
            if (p != null || paint == null) return p;
            p = paint();
            if (p.Length != Width * Height) throw new InvalidOperationException($"Texture '{Name}' was painted with {p.Length} pixels, not {Width * Height}.");
            return Interlocked.CompareExchange(ref pixels, p, null) ?? p;
        }
    }

    /// <summary>Whether the pixels can be let go once uploaded, since they are painted again when read.</summary>
    public bool Repaintable => paint != null;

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

    /// <summary>
    /// A texture whose pixels <paramref name="paint"/> makes when they are first read. The backend lets
    /// them go once the image is on the graphics side (<see cref="ReleasePixels"/>), so a set of
    /// large images that are mostly not on screen costs its pixels only while one is being uploaded.
    /// </summary>
    public static Texture Painted(string name, int width, int height, Func<Color[]> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        return new Texture(name, width, height, null, null, paint);
    }

    /// <summary>Lets a painted texture's pixels go (they are painted again if read); does nothing to any other.</summary>
    public void ReleasePixels()
    {
        if (paint != null) Volatile.Write(ref pixels, null);
    }

    /// <summary>A file texture; its size is known once the backend has loaded it (0 until then).</summary>
    public static Texture FromFile(string name, string path) => new(name, 0, 0, null, path);

    public static Texture Solid(string name, Color color) => FromPixels(name, 1, 1, [color]);

    /// <summary>Call after changing <see cref="Pixels"/> in place (of a texture that is not painted: those are painted afresh).</summary>
    public void MarkChanged() => Version++;
}

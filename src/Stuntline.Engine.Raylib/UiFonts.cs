using Raylib_cs;
using Stuntline.Engine.Logging;
using Stuntline.Engine.UI;

namespace Stuntline.Engine.Raylib;

/// <summary>
/// The UI's fonts, regular and bold: the project's own copy under content/fonts, else the system's
/// DejaVu Sans, else raylib's built-in font. Loaded once the window is open; main thread only.
/// </summary>
internal sealed class UiFonts : ITextMeasurer, IDisposable
{
    /// <summary>Glyphs are rendered at this size and scaled, with mipmaps for small text.</summary>
    private const int BaseSize = 64;

    private static readonly string[] Folders = ["content/fonts", "/usr/share/fonts/truetype/dejavu"];

    private bool ownsRegular, ownsBold;

    private UiFonts(Font regular, Font bold, bool ownsRegular, bool ownsBold)
    {
        Regular = regular;
        Bold = bold;
        this.ownsRegular = ownsRegular;
        this.ownsBold = ownsBold;
    }

    public Font Regular { get; }
    public Font Bold { get; }

    public Font For(bool bold) => bold ? Bold : Regular;

    /// <summary>Space around each glyph in the atlas, as the drawing library leaves it.</summary>
    private const int GlyphPadding = 4;

    private const string RegularFile = "DejaVuSans.ttf", BoldFile = "DejaVuSans-Bold.ttf";

    private static readonly object PreparingGate = new();
    private static Task<Atlas?>[]? preparing;

    /// <summary>
    /// Starts rasterising both fonts' glyphs into atlases with their mipmaps on worker threads,
    /// which needs no window: the window opens meanwhile, and <see cref="Load"/> only uploads them.
    /// (Made on the graphics side, the mipmaps cost a software renderer over a tenth of a second of
    /// the start.) Safe to call more than once.
    /// </summary>
    public static void PrepareInBackground()
    {
        lock (PreparingGate) preparing ??= [Task.Run(() => Prepare(RegularFile)), Task.Run(() => Prepare(BoldFile))];
    }

    public static UiFonts Load()
    {
        PrepareInBackground();
        Task<Atlas?>[] atlases;
        lock (PreparingGate)
        {
            atlases = preparing!;
            // A later window prepares its own.
            preparing = null;
        }
        var (regular, ownsRegular) = Upload(atlases[0].GetAwaiter().GetResult());
        var (bold, ownsBold) = Upload(atlases[1].GetAwaiter().GetResult());
        if (!ownsRegular) Log.Warn($"UI font {RegularFile} not found in content/fonts or the system fonts; using the built-in font.");
        if (!ownsBold) bold = regular;
        return new UiFonts(regular, bold, ownsRegular, ownsBold);
    }

    /// <summary>A font's glyphs and atlas image (with mipmaps) in the drawing library's memory, not yet on the graphics side.</summary>
    private sealed unsafe class Atlas(GlyphInfo* glyphs, Rectangle* recs, int count, Image image)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public int Count { get; } = count;
        public Image Image { get; } = image;
    }

    private static unsafe Atlas? Prepare(string file)
    {
        var codepoints = Codepoints();
        foreach (var folder in Folders)
        {
            foreach (var root in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            {
                var path = Path.IsPathRooted(folder) ? Path.Combine(folder, file) : Path.Combine(root, folder, file);
                if (!File.Exists(path)) continue;
                byte[] data;
                try
                {
                    data = File.ReadAllBytes(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    continue;
                }
                GlyphInfo* glyphs;
                fixed (byte* bytes = data)
                fixed (int* points = codepoints)
                {
                    glyphs = Raylib_cs.Raylib.LoadFontData(bytes, data.Length, BaseSize, points, codepoints.Length, FontType.Default);
                }
                if (glyphs == null) continue;
                Rectangle* recs = null;
                var image = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, SkylinePacking);
                if (image.Data == null || recs == null)
                {
                    Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
                    Raylib_cs.Raylib.UnloadImage(image);
                    continue;
                }
                // The atlas is a power-of-two square or double square; the glyphs fill its top part.
                int rows = AtlasRows(new ReadOnlySpan<Rectangle>(recs, codepoints.Length), image.Height);
                if (rows < image.Height) Raylib_cs.Raylib.ImageCrop(&image, new Rectangle(0, 0, image.Width, rows));
                // Drawing reads the atlas only; the glyphs' own images were copied into it.
                for (int i = 0; i < codepoints.Length; i++)
                {
                    Raylib_cs.Raylib.UnloadImage(glyphs[i].Image);
                    glyphs[i].Image = default;
                }
                Raylib_cs.Raylib.ImageMipmaps(&image);
                return new Atlas(glyphs, recs, codepoints.Length, image);
            }
        }
        return null;
    }

    /// <summary>The drawing library's packing that fills rows around taller glyphs (its default leaves half the atlas empty).</summary>
    private const int SkylinePacking = 1;

    /// <summary>Rows kept at the bottom of each mip level halve evenly down to glyphs about two pixels tall.</summary>
    internal const int AtlasRowStep = 32;

    /// <summary>
    /// How many rows of an atlas <paramref name="height"/> tall the glyphs at <paramref name="recs"/>
    /// need, with their padding below, rounded up to <see cref="AtlasRowStep"/>: the rest is empty and
    /// would cost its memory and its mipmaps for nothing.
    /// </summary>
    internal static int AtlasRows(ReadOnlySpan<Rectangle> recs, int height)
    {
        float bottom = 0f;
        foreach (var r in recs) bottom = MathF.Max(bottom, r.Y + r.Height);
        int rows = (int)MathF.Ceiling(bottom) + GlyphPadding;
        rows = (rows + AtlasRowStep - 1) / AtlasRowStep * AtlasRowStep;
        return Math.Clamp(rows, 1, height);
    }

    /// <summary>Puts a prepared atlas on the graphics side as a font; the built-in font when there is none.</summary>
    private static unsafe (Font, bool Owned) Upload(Atlas? atlas)
    {
        if (atlas == null) return (Raylib_cs.Raylib.GetFontDefault(), false);
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas.Image);
        Raylib_cs.Raylib.UnloadImage(atlas.Image);
        if (texture.Id == 0)
        {
            Raylib_cs.Raylib.UnloadFontData(atlas.Glyphs, atlas.Count);
            Raylib_cs.Raylib.MemFree(atlas.Recs);
            return (Raylib_cs.Raylib.GetFontDefault(), false);
        }
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = atlas.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = atlas.Recs,
            Glyphs = atlas.Glyphs,
        };
        return (font, true);
    }

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A (accented names), and common punctuation.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713]);
        return list.ToArray();
    }

    public float MeasureWidth(string text, float fontSize, bool bold)
    {
        if (text.Length == 0) return 0;
        return Raylib_cs.Raylib.MeasureTextEx(For(bold), text, fontSize, Spacing(fontSize)).X;
    }

    /// <summary>Extra space between glyphs: none for a real font, a little for the built-in pixel font.</summary>
    public float Spacing(float fontSize) => ownsRegular ? 0f : fontSize / 10f;

    public void Dispose()
    {
        if (ownsBold) Raylib_cs.Raylib.UnloadFont(Bold);
        if (ownsRegular) Raylib_cs.Raylib.UnloadFont(Regular);
        ownsBold = ownsRegular = false;
    }
}

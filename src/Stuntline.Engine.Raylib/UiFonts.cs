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

    public static UiFonts Load()
    {
        var codepoints = Codepoints();
        var (regular, ownsRegular) = LoadFirst("DejaVuSans.ttf", codepoints);
        var (bold, ownsBold) = LoadFirst("DejaVuSans-Bold.ttf", codepoints);
        if (!ownsBold) bold = regular;
        return new UiFonts(regular, bold, ownsRegular, ownsBold);
    }

    private static (Font, bool Owned) LoadFirst(string file, int[] codepoints)
    {
        foreach (var folder in Folders)
        {
            foreach (var root in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            {
                var path = Path.IsPathRooted(folder) ? Path.Combine(folder, file) : Path.Combine(root, folder, file);
                if (!File.Exists(path)) continue;
                var font = Raylib_cs.Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
                if (!Raylib_cs.Raylib.IsFontValid(font) || font.Texture.Id == 0) continue;
                var tex = font.Texture;
                Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
                Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                font.Texture = tex;
                return (font, true);
            }
        }
        if (file == "DejaVuSans.ttf") Log.Warn("UI font DejaVuSans.ttf not found in content/fonts or the system fonts; using the built-in font.");
        return (Raylib_cs.Raylib.GetFontDefault(), false);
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

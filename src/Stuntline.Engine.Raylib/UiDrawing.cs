using System.Numerics;
using Raylib_cs;
using Stuntline.Engine.UI;
using EngineColor = Stuntline.Engine.Rendering.Color;
using EngineTexture = Stuntline.Engine.Rendering.Texture;
using Rect = Stuntline.Engine.UI.Rect;
using RlColor = Raylib_cs.Color;

namespace Stuntline.Engine.Raylib;

/// <summary>Draws the UI canvases of a host over the 3D frame.</summary>
public static class UiDrawing
{
    private static UiFonts? fonts;
    private static UiTextures? textures;
    private static readonly List<UiDrawItem> Items = new();
    private static readonly List<Vector2> Fan = new();

    /// <summary>
    /// The window's texture store, if it has one: returns the GPU texture for an engine texture (or null
    /// when it cannot be loaded). When unset, the UI uploads sprite textures itself.
    /// </summary>
    public static Func<EngineTexture, Texture2D?>? TextureResolver { get; set; }

    /// <summary>
    /// Loads the fonts and makes them the measure of every label. Call once after the window opens;
    /// <see cref="Draw"/> calls it if the window did not.
    /// </summary>
    public static void Initialize()
    {
        if (fonts != null) return;
        fonts = UiFonts.Load();
        textures = new UiTextures();
        UiText.Measurer = fonts;
    }

    /// <summary>Frees the fonts and the UI's own textures; call before the window closes.</summary>
    public static void Shutdown()
    {
        if (fonts == null) return;
        UiText.Measurer = ApproximateTextMeasurer.Instance;
        fonts.Dispose();
        textures?.Dispose();
        fonts = null;
        textures = null;
    }

    /// <summary>Called by the window once per frame, after the 3D scene, inside BeginDrawing/EndDrawing.</summary>
    public static void Draw(GameHost host)
    {
        var ui = host.FindSystem<UiSystem>();
        if (ui == null) return;
        Initialize();
        ui.CollectDrawList(Items);
        if (Items.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rect? clip = null;
        foreach (var item in Items)
        {
            // Scrolled wholly out of its view.
            if (item.Clip is { } empty && (empty.Width <= 0 || empty.Height <= 0)) continue;
            if (item.Clip != clip)
            {
                if (clip != null) Raylib_cs.Raylib.EndScissorMode();
                clip = item.Clip;
                if (clip is { } c)
                    Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
            }
            switch (item.Graphic)
            {
                case UiImage image: DrawImage(image, item); break;
                case UiText text: DrawText(text, item); break;
            }
        }
        if (clip != null) Raylib_cs.Raylib.EndScissorMode();
        if (ui.CaretRect is { } caret) Raylib_cs.Raylib.DrawRectangleRec(ToRl(caret), CaretColor(ui));
        if (ui.FocusHighlight is { } focus) DrawFocusRing(focus);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// A message across the top of the screen over everything else (storage notices): dark band,
    /// white text in the UI font, wrapped to the screen's width; <paramref name="opacity"/> fades it.
    /// </summary>
    public static void DrawBanner(string text, float opacity, int screenWidth)
    {
        ArgumentNullException.ThrowIfNull(text);
        Initialize();
        float px = MathF.Max(18f, MathF.Round(screenWidth / 55f));
        var font = fonts!.For(bold: true);
        float spacing = fonts.Spacing(px);
        float margin = px, maxWidth = screenWidth - 4 * margin;
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib_cs.Raylib.MeasureTextEx(font, candidate, px, spacing).X > maxWidth)
            {
                lines.Add(line);
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) lines.Add(line);

        float lineHeight = px * 1.3f, height = lines.Count * lineHeight + 2 * margin * 0.6f;
        var a = (byte)Math.Clamp((int)(255 * opacity), 0, 255);
        Raylib_cs.Raylib.DrawRectangle(0, 0, screenWidth, (int)height, new RlColor(120, 20, 20, (int)(a * 0.85f)));
        for (int i = 0; i < lines.Count; i++)
        {
            float width = Raylib_cs.Raylib.MeasureTextEx(font, lines[i], px, spacing).X;
            var at = new Vector2(MathF.Round((screenWidth - width) / 2f), MathF.Round(margin * 0.6f + i * lineHeight));
            Raylib_cs.Raylib.DrawTextEx(font, lines[i], at, px, spacing, new RlColor(255, 255, 255, (int)a));
        }
    }

    private static RlColor CaretColor(UiSystem ui) =>
        ui.Focused is UiInputField { TextComponent: { } label } ? Convert(label.Color) : new RlColor(20, 20, 20, 255);

    /// <summary>A bright outline around the focused widget, so keyboard and pad players see where they are.</summary>
    private static void DrawFocusRing(Rect r)
    {
        const float gap = 4f, thickness = 4f;
        var ring = new Rectangle(r.X - gap - thickness, r.Y - gap - thickness, r.Width + 2 * (gap + thickness), r.Height + 2 * (gap + thickness));
        float shorter = MathF.Min(ring.Width, ring.Height);
        if (shorter <= 0) return;
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(ring, Math.Clamp(24f / shorter, 0f, 1f), 8, thickness, new RlColor(255, 214, 64, 255));
    }

    // ---------- images ----------

    private static void DrawImage(UiImage image, UiDrawItem item)
    {
        var color = Convert(item.Color);
        var dest = item.ScreenRect;
        Texture2D? tex = image.Sprite is { } sprite ? Resolve(sprite.Texture) : null;

        if (tex is not { } t)
        {
            // A plain panel (or a sprite that could not load).
            if (image.Type == UiImageType.Filled)
            {
                DrawFilled(image, dest, null, default, color);
                return;
            }
            float radius = image.CornerRadius * item.Space.PixelScale;
            if (radius > 0.5f) DrawRounded(dest, radius, color);
            else Raylib_cs.Raylib.DrawRectangleRec(ToRl(dest), color);
            return;
        }

        var src = image.Sprite!.SourceRect;
        if (src.Width <= 0 || src.Height <= 0) src = new Rect(0, 0, t.Width, t.Height);
        if (image.PreserveAspect) dest = UiLayout.FitPreservingAspect(dest, src.Size);
        if (image.Type == UiImageType.Filled)
        {
            DrawFilled(image, dest, t, src, color);
            return;
        }
        Raylib_cs.Raylib.DrawTexturePro(t, ToRl(src), ToRl(dest), Vector2.Zero, 0f, color);
    }

    private static void DrawRounded(Rect r, float radius, RlColor color)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        if (shorter <= 0) return;
        float roundness = Math.Clamp(2f * radius / shorter, 0f, 1f);
        Raylib_cs.Raylib.DrawRectangleRounded(ToRl(r), roundness, 8, color);
    }

    /// <summary>A part of the rectangle: a bar from one edge, or a pie around the centre.</summary>
    private static void DrawFilled(UiImage image, Rect dest, Texture2D? tex, Rect src, RlColor color)
    {
        if (image.FillAmount <= 0f) return;
        if (image.FillMethod == UiFillMethod.Radial360)
        {
            UiFill.RadialFan(dest, image.FillAmount, image.FillOrigin, image.FillClockwise, Fan);
            DrawFan(dest, tex, src, color);
            return;
        }
        var (d, s) = UiFill.Bar(dest, src, image.FillAmount, image.FillMethod, image.FillOrigin);
        if (tex is { } t) Raylib_cs.Raylib.DrawTexturePro(t, ToRl(s), ToRl(d), Vector2.Zero, 0f, color);
        else Raylib_cs.Raylib.DrawRectangleRec(ToRl(d), color);
    }

    private static void DrawFan(Rect dest, Texture2D? tex, Rect src, RlColor color)
    {
        if (Fan.Count < 3) return;
        // Begin first: a new batch mode resets the batch's texture, so the texture goes on after it.
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(tex is { } t ? t.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i + 1 < Fan.Count; i++)
        {
            Vertex(Fan[0], dest, tex, src);
            Vertex(Fan[i], dest, tex, src);
            Vertex(Fan[i + 1], dest, tex, src);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Rect dest, Texture2D? tex, Rect src)
    {
        if (tex is { } t && t.Width > 0 && t.Height > 0)
        {
            float u = (src.X + (p.X - dest.X) / dest.Width * src.Width) / t.Width;
            float v = (src.Y + (p.Y - dest.Y) / dest.Height * src.Height) / t.Height;
            Rlgl.TexCoord2f(u, v);
        }
        else
        {
            Rlgl.TexCoord2f(0, 0);
        }
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---------- text ----------

    private static void DrawText(UiText label, UiDrawItem item)
    {
        var layout = label.Layout(item.LocalRect.Size);
        if (layout.Lines.Count == 0) return;
        float px = layout.FontSize * item.Space.PixelScale;
        if (px < 1f) return;
        var font = fonts!.For(label.Bold);
        float spacing = fonts.Spacing(px);
        var color = Convert(item.Color);
        RlColor? shadow = label.ShadowColor is { } sc ? Convert(sc with { A = sc.A * item.Color.A / MathF.Max(1e-4f, label.DrawColor.A) }) : null;
        var shadowShift = label.ShadowOffset * item.Space.Scale;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            if (layout.Lines[i].Length == 0) continue;
            var topLeft = item.Space.ToScreen(layout.LineOrigin(i, item.LocalRect, label.Alignment));
            // Whole pixels keep glyph edges crisp.
            topLeft = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
            if (shadow is { } s) Raylib_cs.Raylib.DrawTextEx(font, layout.Lines[i], topLeft + shadowShift, px, spacing, s);
            Raylib_cs.Raylib.DrawTextEx(font, layout.Lines[i], topLeft, px, spacing, color);
        }
    }

    // ---------- helpers ----------

    private static Texture2D? Resolve(EngineTexture texture)
    {
        if (TextureResolver is { } resolve) return resolve(texture);
        return textures!.Get(texture);
    }

    internal static RlColor Convert(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static Rectangle ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}

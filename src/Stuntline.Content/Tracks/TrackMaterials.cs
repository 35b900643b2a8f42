using Stuntline.Engine.Rendering;

namespace Stuntline.Content.Tracks;

/// <summary>
/// The materials a built track is drawn with. <see cref="CreateDefault"/> makes the standard look
/// from textures generated in code; a scene may pass its own set (another road colour per sky, say).
/// </summary>
public sealed record TrackMaterials(
    Material Road,
    Material RoadBody,
    Material Rail,
    Material Gate,
    Material FinishBanner,
    Material Nitro,
    Material Booster,
    Material Hurdle,
    Material Prop)
{
    /// <summary>The warning board that stands ahead of each hurdle: a glowing chevron, readable at dusk and at night.</summary>
    public Material HurdleSign { get; init; } = new("Track Hurdle Sign", ShaderKind.Unlit) { Color = Color.White, EmissionColor = new Color(1f, 0.8f, 0.1f), MainTexture = Chevrons() };

    /// <summary>A fresh set: asphalt with edge lines and a dashed centre line, striped rails, glowing pick-ups.</summary>
    public static TrackMaterials CreateDefault() => new(
        Road: Lit("Track Road", Color.White, RoadTexture()),
        RoadBody: Lit("Track Road Body", new Color(0.32f, 0.33f, 0.36f)),
        Rail: Lit("Track Rail", Color.White, Stripes("Track Rail Stripes", new Color(0.85f, 0.1f, 0.1f), Color.White)),
        Gate: Lit("Track Gate", new Color(0.95f, 0.75f, 0.1f)),
        FinishBanner: new Material("Track Finish Banner", ShaderKind.Unlit) { MainTexture = Checks() },
        Nitro: Glowing("Track Nitro", new Color(0.1f, 0.7f, 1f)),
        Booster: new Material("Track Booster", ShaderKind.Unlit) { Color = Color.White, EmissionColor = new Color(1f, 0.45f, 0.05f), MainTexture = Chevrons() },
        // Glowing yellow and black, so a hurdle never melts into the red and white rails or the dusk.
        Hurdle: new Material("Track Hurdle", ShaderKind.Unlit)
        {
            Color = Color.White,
            EmissionColor = new Color(1f, 0.85f, 0.1f),
            MainTexture = Stripes("Track Hurdle Stripes", new Color(1f, 0.85f, 0.1f), new Color(0.08f, 0.08f, 0.08f)),
        },
        Prop: Lit("Track Prop", new Color(0.55f, 0.6f, 0.7f)));

    private static Material Lit(string name, Color color, Texture? texture = null) =>
        new(name) { Color = color, MainTexture = texture };

    private static Material Glowing(string name, Color color) =>
        new(name, ShaderKind.Unlit) { Color = color, EmissionColor = color };

    // Bright arrows on orange pointing along V; the level scrolls them so a booster reads as "go".
    private static Texture Chevrons()
    {
        const int w = 32, h = 32;
        var pixels = new Color[w * h];
        var orange = new Color(1f, 0.45f, 0.05f);
        var bright = new Color(1f, 0.92f, 0.45f);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // A chevron: the band where the height above the tip follows the distance from the middle.
                float across = MathF.Abs(x + 0.5f - w / 2f);
                float band = (y - across * 0.8f + h) % h;
                pixels[y * w + x] = band is > 4f and < 12f ? bright : orange;
            }
        }
        return Texture.FromPixels("Track Booster Chevrons", w, h, pixels);
    }

    // One tile spans the road's width across (U) and as far along (V).
    private static Texture RoadTexture()
    {
        const int w = 64, h = 64;
        var pixels = new Color[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float grain = Hash(x, y) * 0.06f;
                var c = new Color(0.23f + grain, 0.23f + grain, 0.25f + grain);
                bool edge = x is >= 2 and <= 3 or >= 60 and <= 61;
                bool centre = x is >= 31 and <= 32 && y < h / 2;
                pixels[y * w + x] = edge || centre ? new Color(0.92f, 0.92f, 0.88f) : c;
            }
        }
        return Texture.FromPixels("Track Road Asphalt", w, h, pixels);
    }

    private static Texture Stripes(string name, Color a, Color b)
    {
        const int w = 4, h = 16;
        var pixels = new Color[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) pixels[y * w + x] = y < h / 2 ? a : b;
        }
        return Texture.FromPixels(name, w, h, pixels);
    }

    private static Texture Checks()
    {
        const int w = 16, h = 4;
        var pixels = new Color[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) pixels[y * w + x] = ((x / 2) + (y / 2)) % 2 == 0 ? Color.Black : Color.White;
        }
        return Texture.FromPixels("Track Finish Checks", w, h, pixels);
    }

    private static float Hash(int x, int y)
    {
        uint n = (uint)(x * 374761393 + y * 668265263);
        n = (n ^ (n >> 13)) * 1274126177u;
        return ((n ^ (n >> 16)) & 0xFFFF) / 65535f;
    }
}

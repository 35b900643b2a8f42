using Stuntline.Engine.Rendering;

namespace Stuntline.Content.Vehicles;

/// <summary>
/// Paints the body textures of the cars. The body's texture u runs once around each cross-section
/// from the bottom centre (0.5 is the middle of the roof and bonnet, 0.25 and 0.75 the flanks), v
/// runs from the tail (0) to the nose (1).
/// </summary>
public static class LiveryTextures
{
    public const int Width = 128;
    public const int Height = 256;

    private static readonly Dictionary<(VehicleDesign, int), Texture> Cache = new();

    /// <summary>
    /// Every livery of <paramref name="design"/>, made once and shared. Each is painted when it is
    /// first drawn and its pixels let go once it is on the graphics side: a garage of cars holds
    /// dozens of liveries and only a few are ever on screen.
    /// </summary>
    public static Texture[] For(VehicleDesign design)
    {
        ArgumentNullException.ThrowIfNull(design);
        var textures = new Texture[design.Liveries.Length];
        for (int i = 0; i < textures.Length; i++)
        {
            lock (Cache)
            {
                if (!Cache.TryGetValue((design, i), out var t))
                {
                    var l = design.Liveries[i];
                    t = Texture.Painted($"{design.Name} {l.Name}", Width, Height, () => Paint(l));
                    Cache[(design, i)] = t;
                }
                textures[i] = t;
            }
        }
        return textures;
    }

    /// <summary>The pixels of one livery, row-major from the top-left (v 0 in the first row).</summary>
    public static Color[] Paint(Livery livery)
    {
        ArgumentNullException.ThrowIfNull(livery);
        var pixels = new Color[Width * Height];
        uint grain = 0x9E3779B9u;
        for (int y = 0; y < Height; y++)
        {
            float v = (y + 0.5f) / Height;
            for (int x = 0; x < Width; x++)
            {
                float u = (x + 0.5f) / Width;
                var c = Pattern(livery, u, v);
                c = PanelLines(c, u, v);
                // A faint metallic grain keeps large panels from looking flat.
                grain ^= grain << 13; grain ^= grain >> 17; grain ^= grain << 5;
                float g = 1f + ((grain & 0xFF) / 255f - 0.5f) * 0.05f;
                pixels[y * Width + x] = new Color(c.R * g, c.G * g, c.B * g, 1f);
            }
        }
        return pixels;
    }

    private static Color Pattern(Livery l, float u, float v)
    {
        float top = MathF.Abs(u - 0.5f);                       // 0 on the centre line of the roof
        float side = MathF.Min(MathF.Abs(u - 0.25f), MathF.Abs(u - 0.75f)); // 0 along the middle of a flank
        switch (l.Pattern)
        {
            case LiveryPattern.TwinStripes:
                if (top is > 0.012f and < 0.05f) return l.Stripe;
                if (top is >= 0.05f and < 0.058f) return l.Accent;
                return Roundel(l, side, v) ?? l.Paint;
            case LiveryPattern.SideFlash:
            {
                // Widest at the tail, a point just behind the nose.
                float half = 0.045f * (1f - v) + 0.004f;
                float centre = -0.02f + 0.03f * v;
                float d = SignedSide(u) - centre;
                if (MathF.Abs(d) < half) return l.Stripe;
                if (MathF.Abs(d) < half + 0.008f) return l.Accent;
                if (top < 0.008f) return l.Accent;
                return l.Paint;
            }
            case LiveryPattern.Chequer:
            {
                if (v > 0.72f && top < 0.16f)
                {
                    int cx = (int)MathF.Floor((u - 0.5f) * 32f);
                    int cy = (int)MathF.Floor(v * 32f);
                    return ((cx + cy) & 1) == 0 ? l.Stripe : l.Accent;
                }
                if (side < 0.018f) return l.Stripe;
                return l.Paint;
            }
            default:
            {
                // Smooth fade from the accent at the tail to the paint at the nose.
                float t = Math.Clamp((v - 0.15f) / 0.6f, 0f, 1f);
                t = t * t * (3f - 2f * t);
                if (top < 0.02f) return l.Stripe;
                return Color.Lerp(l.Accent, l.Paint, t);
            }
        }
    }

    /// <summary>A round number plate on each door: a white disc in an accent ring.</summary>
    private static Color? Roundel(Livery l, float side, float v)
    {
        // Around the body and along it, one unit of texture covers about the same length of car.
        float du = side;
        float dv = v - 0.47f;
        float r = MathF.Sqrt(du * du + dv * dv);
        if (r < 0.06f) return new Color(0.96f, 0.96f, 0.94f);
        if (r < 0.072f) return l.Accent;
        return null;
    }

    /// <summary>Height on a flank: 0 at the middle, positive towards the roof, by the nearer flank.</summary>
    private static float SignedSide(float u) => u < 0.5f ? u - 0.25f : 0.75f - u;

    /// <summary>Dark seams where the doors meet the wings.</summary>
    private static Color PanelLines(Color c, float u, float v)
    {
        float side = MathF.Min(MathF.Abs(u - 0.25f), MathF.Abs(u - 0.75f));
        if (side > 0.09f) return c;
        if (MathF.Abs(v - 0.33f) < 0.003f || MathF.Abs(v - 0.6f) < 0.003f) return (c * 0.45f).WithAlpha(1f);
        return c;
    }
}

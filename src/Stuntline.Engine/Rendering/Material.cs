using System.Numerics;

namespace Stuntline.Engine.Rendering;

/// <summary>How the backend shades a material.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the scene's directional light, ambient light and fog.</summary>
    Lit,
    /// <summary>Colour and texture only, still fogged (signs, glowing props).</summary>
    Unlit,
    /// <summary>A procedural sky; see <see cref="SkyProperties"/> for its property names.</summary>
    Sky,
    /// <summary>The full-screen speed blur; its strength is the float "_Size".</summary>
    SpeedBlur,
}

/// <summary>
/// Appearance of a surface: a shader kind plus named properties (floats, colours, textures with
/// offset and tiling). The main colour is "_Color" (also read as "_BaseColor"), the main texture
/// "_MainTex" (also "_BaseMap"), emission "_EmissionColor" and "_EmissionMap". A material is shared
/// by every renderer that holds it; <see cref="MeshRenderer.Materials"/> gives per-renderer copies.
/// Main thread only.
/// </summary>
public sealed class Material
{
    public const string MainColorProperty = "_Color";
    public const string BaseColorProperty = "_BaseColor";
    public const string MainTextureProperty = "_MainTex";
    public const string BaseMapProperty = "_BaseMap";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string EmissionMapProperty = "_EmissionMap";
    public const string BlurSizeProperty = "_Size";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureSlot> textures = new(StringComparer.Ordinal);

    public Material(string name, ShaderKind shader = ShaderKind.Lit)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Shader = shader;
        colors[MainColorProperty] = Color.White;
        colors[EmissionColorProperty] = Color.Black;
    }

    /// <summary>A copy with its own properties (the textures themselves stay shared).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Shader = source.Shader;
        RenderQueue = source.RenderQueue;
        Transparent = source.Transparent;
        DoubleSided = source.DoubleSided;
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.colors) colors[k] = v;
        foreach (var (k, v) in source.textures) textures[k] = v;
    }

    public string Name { get; set; }
    public ShaderKind Shader { get; set; }

    /// <summary>Blended by alpha and drawn after opaque surfaces, far to near.</summary>
    public bool Transparent { get; set; }

    /// <summary>Drawn from both sides (thin signs, flags).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Draw order of transparent surfaces: lower first; within one queue, far to near.</summary>
    public int RenderQueue { get; set; }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => GetColor(MainColorProperty);
        set => SetColor(MainColorProperty, value);
    }

    /// <summary>The main texture ("_MainTex"), or null for plain colour.</summary>
    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    /// <summary>Tiling of the main texture: (2, 2) repeats it twice each way.</summary>
    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    public Color EmissionColor
    {
        get => GetColor(EmissionColorProperty);
        set => SetColor(EmissionColorProperty, value);
    }

    /// <summary>Texture of the glow, multiplied by <see cref="EmissionColor"/> (a black colour means no glow).</summary>
    public Texture? EmissionMap
    {
        get => GetTexture(EmissionMapProperty);
        set => SetTexture(EmissionMapProperty, value);
    }

    /// <summary>Names of every property set so far, of any type.</summary>
    public IEnumerable<string> PropertyNames => floats.Keys.Concat(colors.Keys).Concat(textures.Keys).Distinct();

    public bool HasProperty(string name)
    {
        name = Canonical(name);
        return floats.ContainsKey(name) || colors.ContainsKey(name) || textures.ContainsKey(name);
    }

    public float GetFloat(string name, float defaultValue = 0f) => floats.TryGetValue(Canonical(name), out var v) ? v : defaultValue;
    public void SetFloat(string name, float value) => floats[Canonical(name)] = value;

    public Color GetColor(string name) => colors.TryGetValue(Canonical(name), out var v) ? v : Color.Black;
    public void SetColor(string name, Color value) => colors[Canonical(name)] = value;

    public Texture? GetTexture(string name) => textures.TryGetValue(Canonical(name), out var s) ? s.Texture : null;
    public void SetTexture(string name, Texture? texture) => Slot(name, s => s with { Texture = texture });

    public Vector2 GetTextureOffset(string name) => textures.TryGetValue(Canonical(name), out var s) ? s.Offset : Vector2.Zero;
    public void SetTextureOffset(string name, Vector2 offset) => Slot(name, s => s with { Offset = offset });

    public Vector2 GetTextureScale(string name) => textures.TryGetValue(Canonical(name), out var s) ? s.Scale : Vector2.One;
    public void SetTextureScale(string name, Vector2 scale) => Slot(name, s => s with { Scale = scale });

    private void Slot(string name, Func<TextureSlot, TextureSlot> change)
    {
        var key = Canonical(name);
        textures[key] = change(textures.TryGetValue(key, out var s) ? s : TextureSlot.Empty);
    }

    /// <summary>The two names of the main colour and the main texture are one property each.</summary>
    private static string Canonical(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name switch
        {
            BaseColorProperty => MainColorProperty,
            BaseMapProperty => MainTextureProperty,
            _ => name,
        };
    }

    /// <summary>The material the speed blur image uses; "_Size" 0 is no blur.</summary>
    public static Material CreateSpeedBlur(string name = "SpeedBlur")
    {
        var m = new Material(name, ShaderKind.SpeedBlur);
        m.SetFloat(BlurSizeProperty, 0f);
        return m;
    }

    public override string ToString() => $"{Name} ({Shader})";

    private readonly record struct TextureSlot(Texture? Texture, Vector2 Offset, Vector2 Scale)
    {
        public static readonly TextureSlot Empty = new(null, Vector2.Zero, Vector2.One);
    }
}

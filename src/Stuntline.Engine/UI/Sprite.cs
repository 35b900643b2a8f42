using System.Numerics;
using Stuntline.Engine.Rendering;

namespace Stuntline.Engine.UI;

/// <summary>A picture for the UI: a texture, or a part of one given in pixels from its top-left corner.</summary>
public sealed class Sprite
{
    private readonly Rect? source;

    public Sprite(Texture texture, Rect? source = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        this.source = source;
        Name = name ?? texture.Name;
    }

    public string Name { get; }
    public Texture Texture { get; }

    /// <summary>The part of the texture shown; the whole texture when none was given.</summary>
    public Rect SourceRect => source ?? new Rect(0, 0, Texture.Width, Texture.Height);

    /// <summary>Natural size in pixels (0 for a file texture the backend has not loaded yet).</summary>
    public Vector2 Size => SourceRect.Size;

    public static Sprite FromTexture(Texture texture) => new(texture);

    public override string ToString() => Name;
}

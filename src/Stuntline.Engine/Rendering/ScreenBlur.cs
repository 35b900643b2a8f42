using Stuntline.Engine.Core;

namespace Stuntline.Engine.Rendering;

/// <summary>
/// The full-screen speed blur. Put it on the blur image's object and give the image the same
/// <see cref="Material"/>: the float "_Size" of that material is the strength (0 none, 0.5 a
/// strong nitro blur, 1 the most). Drawn while enabled on an active object.
/// </summary>
public sealed class ScreenBlur : Component
{
    public Material Material { get; set; } = Material.CreateSpeedBlur();

    public float Strength => Math.Clamp(Material.GetFloat(Material.BlurSizeProperty), 0f, 1f);

    protected override void OnEnable() => Host.Rendering().Add(this);
    protected override void OnDisable() => Host.Rendering().Remove(this);
}

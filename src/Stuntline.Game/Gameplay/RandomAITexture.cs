using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;

namespace Stuntline.Game.Gameplay;

/// <summary>
/// Puts one of its textures, chosen at random, on a material before the first frame. The material
/// asset itself changes, so every object sharing it shows the same texture.
/// </summary>
public sealed class RandomAITexture : Component
{
    public Material? mat;
    public Texture?[] texArr = [];

    protected override void OnStart()
    {
        if (texArr.Length == 0) return;
        var texture = texArr[Host.Random.Next(0, texArr.Length)];
        if (mat == null) return;
        mat.SetTexture(Material.MainTextureProperty, texture);
        mat.SetTexture(Material.EmissionMapProperty, texture);
    }
}

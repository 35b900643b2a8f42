using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;

namespace Stuntline.Game.Persistence;

/// <summary>
/// Repaints a vehicle's body: only materials whose name contains "_Body" (case-sensitive) change,
/// and only this vehicle's own material instances, so other vehicles of the same model keep theirs.
/// </summary>
public static class Helper
{
    public const string BodyMarker = "_Body";

    /// <summary>Sets the main texture of the body materials of every active renderer on <paramref name="refObject"/> and its active descendants.</summary>
    public static void SetTextures(GameObject refObject, Texture refTextures)
    {
        ArgumentNullException.ThrowIfNull(refObject);
        foreach (var material in BodyMaterials(refObject)) material.SetTexture(Material.MainTextureProperty, refTextures);
    }

    /// <summary>Sets the main colour of the body materials, by the same walk as <see cref="SetTextures"/>.</summary>
    public static void SetColors(GameObject refObject, Color refColor)
    {
        ArgumentNullException.ThrowIfNull(refObject);
        foreach (var material in BodyMaterials(refObject)) material.Color = refColor;
    }

    private static IEnumerable<Material> BodyMaterials(GameObject root)
    {
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.IsActiveAndEnabled) continue;
            foreach (var material in renderer.Materials)
            {
                if (material.Name.Contains(BodyMarker, StringComparison.Ordinal)) yield return material;
            }
        }
    }
}

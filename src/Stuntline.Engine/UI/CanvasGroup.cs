using Stuntline.Engine.Core;

namespace Stuntline.Engine.UI;

/// <summary>
/// Fades and gates a whole UI subtree: its alpha multiplies every graphic below it, and it can make the
/// subtree non-interactable or let the pointer pass through it. Groups multiply down the hierarchy
/// unless <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, no button, field or toggle below reacts, whatever its own flag says.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the pointer goes through the subtree to whatever lies beneath it.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined effect of every enabled group on and above <paramref name="obj"/>.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Combined(GameObject obj)
    {
        float a = 1f;
        bool interactable = true, blocks = true;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            a *= g.alpha;
            interactable &= g.Interactable;
            blocks &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups) break;
        }
        return (a, interactable, blocks);
    }
}

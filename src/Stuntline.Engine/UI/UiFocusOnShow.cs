using Stuntline.Engine.Core;

namespace Stuntline.Engine.UI;

/// <summary>
/// Gives a panel's main button the visible focus each time the panel opens, so a keyboard or gamepad
/// player presses it with one Enter or South instead of first having to find it.
/// </summary>
/// <remarks>
/// The focus is set after the frame's updates: when the panel's own enable call runs, its children
/// are not active yet. Works under a time scale of 0 (pause panels).
/// </remarks>
public sealed class UiFocusOnShow : Component
{
    private bool pending;
    private UiSelectable? focusAtShow;

    public UiSelectable? Target { get; set; }

    protected override void OnEnable()
    {
        pending = true;
        focusAtShow = UiSystem.For(Host).Focused;
    }

    protected override void OnLateUpdate()
    {
        if (!pending) return;
        pending = false;
        // The panel came back as a popup over it closed, and the popup handed the focus back to the
        // button that opened it: that place is kept.
        var now = UiSystem.For(Host).Focused;
        bool handedBack = focusAtShow != null && !focusAtShow.IsActiveAndEnabled
            && now != null && now != focusAtShow && Exists(now) && now.IsActiveAndEnabled && now.Transform.IsChildOf(Transform);
        focusAtShow = null;
        if (handedBack) return;
        if (Exists(Target) && Target!.IsInteractable())
            UiSystem.For(Host).SetFocus(Target, visible: true);
    }
}

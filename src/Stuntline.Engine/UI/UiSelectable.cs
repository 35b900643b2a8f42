using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;

namespace Stuntline.Engine.UI;

/// <summary>Tints of a selectable's target graphic per state; multiplied by <see cref="Multiplier"/>.</summary>
public sealed record ColorBlock
{
    public static readonly ColorBlock Default = new();

    public Color Normal { get; init; } = Color.White;
    public Color Highlighted { get; init; } = new(0.96f, 0.96f, 0.96f);
    public Color Pressed { get; init; } = new(0.78f, 0.78f, 0.78f);
    public Color Selected { get; init; } = new(0.9f, 0.9f, 0.9f);
    public Color Disabled { get; init; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float Multiplier { get; init; } = 1f;

    /// <summary>Seconds of real time a change of tint takes.</summary>
    public float FadeDuration { get; init; } = 0.1f;
}

public enum SelectableState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

public enum UiNavigation
{
    /// <summary>Reached by arrows, Tab and the pad, moving to the nearest widget in the direction pressed.</summary>
    Automatic,

    /// <summary>Pointer only: keys and the pad never focus it (in-game controls whose keys mean driving).</summary>
    None,

    /// <summary>
    /// Reached like <see cref="Automatic"/>, but Left and Right never move the focus away from it:
    /// they belong to the widget (a value that steps either way).
    /// </summary>
    Vertical,
}

/// <summary>
/// Base of the widgets that take clicks and keyboard or gamepad focus: buttons, toggles, input fields.
/// The host's <see cref="UiSystem"/> routes the pointer to them and moves focus between them.
/// </summary>
public abstract class UiSelectable : Component, IUiPointerHandler
{
    private UiGraphic? targetGraphic;

    /// <summary>When false the widget ignores the pointer and the keyboard and shows its disabled tint.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted per state; defaults to an image on the same object.</summary>
    public UiGraphic? TargetGraphic
    {
        get => targetGraphic ?? GetComponent<UiImage>();
        set => targetGraphic = value;
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Whether keyboard and gamepad focus can reach it; see also <see cref="Canvas.Navigation"/>.</summary>
    public UiNavigation Navigation { get; set; } = UiNavigation.Automatic;

    /// <summary>The pointer is over it (set by the UI system).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The pointer went down on it and has not been released yet.</summary>
    public bool IsPressed { get; internal set; }

    public bool IsFocused => UiSystem.For(Host).Focused == this;

    /// <summary>Interactable itself, active and enabled, and no canvas group above forbids it.</summary>
    public bool IsInteractable() =>
        Interactable && IsActiveAndEnabled && CanvasGroup.Combined(GameObject).Interactable;

    public SelectableState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectableState.Disabled;
            if (IsPressed && IsHovered) return SelectableState.Pressed;
            if (IsHovered) return SelectableState.Highlighted;
            var ui = UiSystem.For(Host);
            if (ui.Focused == this && ui.FocusVisible) return SelectableState.Selected;
            return SelectableState.Normal;
        }
    }

    /// <summary>Acts as if clicked (Enter on the focused widget, or a click); does nothing unless interactable.</summary>
    public abstract bool Submit();

    protected override void OnEnable() => UiSystem.For(Host).Register(this);

    protected override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        UiSystem.For(Host).Unregister(this);
    }

    void IUiPointerHandler.OnPointerEnter(UiPointerEvent e) => IsHovered = true;
    void IUiPointerHandler.OnPointerExit(UiPointerEvent e) => IsHovered = false;
    void IUiPointerHandler.OnPointerDown(UiPointerEvent e) => IsPressed = true;
    void IUiPointerHandler.OnPointerUp(UiPointerEvent e) => IsPressed = false;

    void IUiPointerHandler.OnPointerClick(UiPointerEvent e)
    {
        if (IsInteractable()) OnPointerClicked();
    }

    /// <summary>What a pointer click does; submitting by default.</summary>
    protected virtual void OnPointerClicked() => Submit();

    internal Color TargetTint()
    {
        var c = Colors;
        var tint = CurrentState switch
        {
            SelectableState.Highlighted => c.Highlighted,
            SelectableState.Pressed => c.Pressed,
            SelectableState.Selected => c.Selected,
            SelectableState.Disabled => c.Disabled,
            _ => c.Normal,
        };
        return tint * c.Multiplier;
    }
}

/// <summary>A push button: its <see cref="OnClick"/> listeners run when it is clicked, tapped or submitted.</summary>
public sealed class UiButton : UiSelectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Clicks the button from code (a test, a key binding); returns false when it is not interactable.</summary>
    public bool Click() => Submit();

    public override bool Submit()
    {
        if (!IsInteractable()) return false;
        OnClick.Invoke();
        return true;
    }
}

/// <summary>An on/off switch; <see cref="Graphic"/> (the check mark) is shown only while on.</summary>
public sealed class UiToggle : UiSelectable
{
    private bool isOn;

    public UiGraphic? Graphic { get; set; }
    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        if (Graphic != null) Graphic.Enabled = value;
    }

    public override bool Submit()
    {
        if (!IsInteractable()) return false;
        IsOn = !IsOn;
        return true;
    }

    protected override void OnCreate()
    {
        if (Graphic != null) Graphic.Enabled = isOn;
    }
}

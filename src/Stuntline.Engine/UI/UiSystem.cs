using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Input;

namespace Stuntline.Engine.UI;

/// <summary>
/// The UI of one host: its canvases, the pointer routed to the topmost element under it, keyboard and
/// gamepad focus, text entry, and the list of what to draw. Created on first use with
/// <see cref="For"/>; runs in the host's early update (layout, then input), update (looks) and late
/// frame (layout again, before drawing). Main thread only.
/// </summary>
public sealed partial class UiSystem : IHostSystem
{
    /// <summary>Pixels the pointer must move while held before a drag starts.</summary>
    public const float DragThreshold = 8f;

    private readonly GameHost host;
    private readonly List<Canvas> canvases = new();
    private readonly List<UiSelectable> selectables = new();
    private readonly List<UiLayoutGroup> layoutGroups = new();

    public UiSystem(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
    }

    /// <summary>The host's UI system, created the first time it is asked for.</summary>
    public static UiSystem For(GameHost host) => host.GetSystem(h => new UiSystem(h));

    public GameHost Host => host;

    /// <summary>The widget with keyboard and gamepad focus, if any.</summary>
    public UiSelectable? Focused { get; private set; }

    /// <summary>Whether focus is shown (it is after a key or pad move, and hidden again by the mouse).</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>
    /// Where to draw the focus ring, in window pixels: the focused widget's rectangle while focus is on
    /// show and the widget is active; null otherwise.
    /// </summary>
    public Rect? FocusHighlight =>
        FocusVisible && Focused is { IsActiveAndEnabled: true } f && f.GetComponent<UiRect>() is { } r ? r.ScreenRect : null;

    /// <summary>
    /// The text caret of the field being edited, in window pixels, while it blinks on: a thin bar at the
    /// end of the text as its label lays it out. Null when no caret shows.
    /// </summary>
    public Rect? CaretRect
    {
        get
        {
            if (Focused is not UiInputField { CaretVisible: true, TextComponent: { } label } || label.GetComponent<UiRect>() is not { } rect) return null;
            var (local, space) = rect.Frame();
            var layout = label.Layout(local.Size);
            var (end, height) = layout.EndOfText(local, label.Alignment);
            var top = space.ToScreen(end);
            float h = height * space.PixelScale;
            return new Rect(top.X + 1, top.Y, MathF.Max(2f, h * 0.08f), h);
        }
    }

    /// <summary>An input field is taking typed text: game code should leave keys alone.</summary>
    public bool IsEditingText => Focused is UiInputField { IsEditing: true };

    /// <summary>The pointer was over a raycast target at the last early update.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>Enabled root canvases in draw order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases => [.. FillRootCanvases(new List<Canvas>())];

    private readonly List<Canvas> rootCanvasBuffer = new();

    /// <summary>The active root canvases in draw order, into <paramref name="into"/> (the frame reuses one list).</summary>
    private List<Canvas> FillRootCanvases(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled && c.IsRoot) into.Add(c);
        // Insertion sort is stable: equal orders keep their enable order.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            for (; j >= 0 && into[j].SortOrder > c.SortOrder; j--) into[j + 1] = into[j];
            into[j + 1] = c;
        }
        return into;
    }

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    internal void Register(UiLayoutGroup g)
    {
        if (!layoutGroups.Contains(g)) layoutGroups.Add(g);
    }

    internal void Unregister(UiLayoutGroup g) => layoutGroups.Remove(g);

    /// <summary>Lays out every layout group, children before parents so a fitted list can sit in another.</summary>
    public void ApplyLayout()
    {
        if (layoutGroups.Count == 0) return;
        static int Depth(UiLayoutGroup g)
        {
            int d = 0;
            for (var t = g.Transform.Parent; t != null; t = t.Parent) d++;
            return d;
        }
        // Deepest first, so a group sizes its children before its parent group places it; ties keep
        // their registration order. A copy, because applying a group may add or remove others.
        var order = layoutOrder;
        order.Clear();
        foreach (var g in layoutGroups) order.Add((g, Depth(g)));
        for (int i = 1; i < order.Count; i++)
        {
            var e = order[i];
            int j = i - 1;
            for (; j >= 0 && order[j].Depth < e.Depth; j--) order[j + 1] = order[j];
            order[j + 1] = e;
        }
        foreach (var (g, _) in order) g.Apply();
    }

    private readonly List<(UiLayoutGroup Group, int Depth)> layoutOrder = new();

    internal void Register(UiSelectable s)
    {
        if (!selectables.Contains(s)) selectables.Add(s);
    }

    internal void Unregister(UiSelectable s)
    {
        selectables.Remove(s);
        if (Focused == s) Focused = null;
        if (hovered == s) hovered = null;
    }

    /// <summary>Gives <paramref name="target"/> the focus (null clears it); ends any edit in progress elsewhere.</summary>
    public void SetFocus(UiSelectable? target, bool visible = true)
    {
        if (Focused != target && Focused is UiInputField { IsEditing: true } field) field.DeactivateInputField();
        Focused = target;
        FocusVisible = visible && target != null;
        RestartCaretBlink();
        if (target != null) target.GetComponentInParent<UiScrollView>()?.ScrollIntoView(target.GetComponent<UiRect>()!);
    }

    // ---------- lookup for tests and tools ----------

    /// <summary>
    /// The active, enabled button with this object name; when several match, the one the pointer can
    /// reach at its centre, else the first. Null when none.
    /// </summary>
    public UiButton? FindButton(string name)
    {
        UiButton? first = null;
        foreach (var s in selectables)
        {
            if (s is not UiButton b || b.Name != name || !b.IsActiveAndEnabled || !b.IsUnderCanvas()) continue;
            if (IsReachable(b)) return b;
            first ??= b;
        }
        return first;
    }

    /// <summary>Every active, enabled button under a canvas, in the order they were enabled.</summary>
    public IReadOnlyList<UiButton> Buttons => selectables.OfType<UiButton>().Where(b => b.IsActiveAndEnabled && b.IsUnderCanvas()).ToList();

    /// <summary>
    /// Clicks the button with this name from code, as a tap would: returns false when it exists but is
    /// not interactable. Throws when no active button has that name, so a test names the missing one.
    /// </summary>
    public bool ClickButton(string name)
    {
        var b = FindButton(name) ?? throw new InvalidOperationException(
            $"{nameof(ClickButton)}: no active button named '{name}'. Active buttons: {string.Join(", ", Buttons.Select(x => x.Name))}.");
        return b.Click();
    }

    /// <summary>
    /// Like <see cref="ClickButton"/>, but only as a player could: the button must also be the one a tap
    /// at its centre reaches (not covered by a panel, not off screen). Returns false when it is not.
    /// </summary>
    public bool TapButton(string name)
    {
        var b = FindButton(name) ?? throw new InvalidOperationException(
            $"{nameof(TapButton)}: no active button named '{name}'. Active buttons: {string.Join(", ", Buttons.Select(x => x.Name))}.");
        return IsReachable(b) && b.Click();
    }

    /// <summary>Centre of an element in window pixels, for tests that move the mouse onto it.</summary>
    private static Rect ScreenRectOf(Component element) =>
        (element.GetComponent<UiRect>() ?? throw new ArgumentException($"{element.Name} has no {nameof(UiRect)}.", nameof(element))).ScreenRect;

    public static Vector2 ScreenCenterOf(Component element) =>
        (element.GetComponent<UiRect>() ?? throw new ArgumentException($"{element.Name} has no {nameof(UiRect)}.", nameof(element))).ScreenRect.Center;

    // ---------- the frame ----------

    public void EarlyUpdate()
    {
        ApplyLayout();
        RoutePointer();
        // Typing with the focus on a text box writes in it, as in any form: the edit starts by itself.
        if (Focused is UiInputField { IsEditing: false } field && StartsText(host.Input.TypedText) && field.IsInteractable())
        {
            field.ActivateInputField();
            FocusVisible = true;
        }
        if (IsEditingText)
        {
            swallowBack = true;
            HandleTyping();
        }
        else
        {
            Navigate();
        }
        SwallowBackKey();
    }

    private bool swallowBack;

    private static bool StartsText(string typed)
    {
        foreach (var rune in typed.EnumerateRunes())
            if (!System.Text.Rune.IsControl(rune) && !System.Text.Rune.IsWhiteSpace(rune)) return true;
        return false;
    }

    /// <summary>
    /// The window reports Escape as the device back key too. While a field is edited, and until that
    /// Escape is let go, the back key reads as up, so cancelling an edit never also leaves the screen.
    /// </summary>
    private void SwallowBackKey()
    {
        var input = host.Input;
        if (!swallowBack) return;
        if (!IsEditingText && !input.IsKeyDown(Key.Escape) && !input.IsKeyDown(Key.Back))
        {
            swallowBack = false;
            return;
        }
        input.Swallow(Key.Back);
    }

    /// <summary>Layout again after the frame's updates, so what is drawn matches what game code set.</summary>
    public void LateFrame() => ApplyLayout();

    public void Update()
    {
        float dt = host.Time.UnscaledDeltaTime;
        caretClock += dt;
        for (int i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            if (s.TargetGraphic is { } g) g.Tint = FadeTowards(g.Tint, s.TargetTint(), s.Colors.FadeDuration, dt);
            if (s is UiInputField f) f.RefreshVisuals(f.IsEditing && (caretClock % 1.0) < 0.5);
        }
    }

    private static Rendering.Color FadeTowards(Rendering.Color from, Rendering.Color to, float duration, float dt)
    {
        if (duration <= 0 || dt >= duration) return to;
        return Rendering.Color.Lerp(from, to, dt / duration);
    }

    private double caretClock;

    /// <summary>The caret shows at once after a key or a click, then blinks.</summary>
    internal void RestartCaretBlink() => caretClock = 0;
}

internal static class UiTreeExtensions
{
    public static bool IsUnderCanvas(this Component c) => c.GetComponentInParent<Canvas>() != null;
}

using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Engine.UI;

namespace Stuntline.Vehicles.Control;

/// <summary>
/// Shows the on-screen driving controls as the player's choice says. In the "when used" mode they
/// are invisible but live, so the first click or touch on a pedal works and brings them in; after
/// <see cref="HideAfter"/> seconds of keys or a pad alone they fade out again. "Never" hides them
/// and lets no pointer reach them.
/// </summary>
public sealed class OnScreenControlsFade : Component
{
    /// <summary>Seconds of driving without the pointer before the controls fade out.</summary>
    public float HideAfter { get; set; } = 6f;

    /// <summary>Alpha change per second.</summary>
    public float FadeRate { get; set; } = 4f;

    private CanvasGroup group = null!;
    private float sincePointer = float.PositiveInfinity;
    private float alpha;

    public float Alpha => alpha;

    protected override void OnCreate()
    {
        group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
    }

    protected override void OnUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        var input = Input;
        bool pointer = input.WasMousePressed(MouseButton.Left) || input.IsMouseDown(MouseButton.Left) || input.MouseDelta.LengthSquared() > 4f;
        if (pointer) sincePointer = 0f;
        else if (DrivenByKeysOrPad(input)) sincePointer += dt;

        var mode = VehicleSettings.Instance.OnScreenVisibility;
        float target = mode switch
        {
            OnScreenControlsVisibility.Always => 1f,
            OnScreenControlsVisibility.Never => 0f,
            _ => sincePointer < HideAfter ? 1f : 0f,
        };
        alpha = mode == OnScreenControlsVisibility.WhenUsed && pointer ? 1f : MoveTowards(alpha, target, FadeRate * dt);
        group.Alpha = alpha;
        group.Interactable = mode != OnScreenControlsVisibility.Never;
        group.BlocksRaycasts = mode != OnScreenControlsVisibility.Never;
    }

    private static bool DrivenByKeysOrPad(InputState input)
    {
        if (input.AnyKeyDown) return true;
        foreach (var pad in input.Gamepads)
        {
            if (!pad.Connected) continue;
            if (MathF.Abs(pad.GetAxis(GamepadAxis.LeftX)) > 0.2f || pad.GetAxis(GamepadAxis.RightTrigger) > 0.1f || pad.GetAxis(GamepadAxis.LeftTrigger) > 0.1f) return true;
        }
        return false;
    }

    private static float MoveTowards(float from, float to, float step) =>
        from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);
}

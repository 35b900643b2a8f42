namespace Stuntline.Vehicles.Control;

/// <summary>How the on-screen driving controls look and steer.</summary>
public enum MobileControllerMode
{
    /// <summary>Left and right buttons steer; pedals as buttons.</summary>
    TouchButtons = 0,
    /// <summary>A steering wheel turned by dragging; pedals as buttons.</summary>
    SteeringWheel = 1,
}

/// <summary>When the on-screen driving controls show.</summary>
public enum OnScreenControlsVisibility
{
    /// <summary>Once the mouse or a touch is used, until the keys or a pad have driven alone for a while.</summary>
    WhenUsed = 0,
    Always = 1,
    Never = 2,
}

/// <summary>
/// Settings shared by every vehicle for the life of the process. Main thread only; nothing is saved
/// here: the game keeps its own copy of what it wants remembered.
/// </summary>
public sealed class VehicleSettings
{
    /// <summary>The one settings object. Always present.</summary>
    public static VehicleSettings Instance { get; private set; } = new();

    /// <summary>The on-screen controls' mode; on-screen controls read it every frame.</summary>
    public MobileControllerMode MobileController { get; set; } = MobileControllerMode.TouchButtons;

    /// <summary>The player's driving keys and pad buttons; read every frame.</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>When the on-screen controls show; they read it every frame.</summary>
    public OnScreenControlsVisibility OnScreenVisibility { get; set; } = OnScreenControlsVisibility.WhenUsed;

    /// <summary>Restores the defaults (tests, a fresh start).</summary>
    public static void ResetToDefaults() => Instance = new VehicleSettings();
}

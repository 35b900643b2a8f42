namespace Stuntline.Vehicles.Driving;

/// <summary>
/// What a driver asks of the car in one step. Throttle and brake are pedals (0–1); steer runs from −1
/// (full left) to 1 (full right). A player's "down" key and an AI's braking both arrive as brake: the
/// car decides whether that means braking or reversing.
/// </summary>
public readonly record struct DriverInput(float Throttle, float Brake, float Steer, bool Handbrake = false)
{
    public static DriverInput None => default;

    /// <summary>The same request with every value in its range; NaN counts as released.</summary>
    public DriverInput Clamped() => new(Clamp01(Throttle), Clamp01(Brake), ClampSigned(Steer), Handbrake);

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
    private static float ClampSigned(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
}

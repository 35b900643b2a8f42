namespace Stuntline.Vehicles.Control;

/// <summary>
/// Steering from on/off controls (keys, the d-pad, the on-screen arrows). A held key turns the wheel
/// in over a moment rather than snapping to full lock, lets go faster than it turns in, and asks for
/// less lock the faster the car goes, so short taps hold a line at speed. Analogue steering (a stick,
/// the on-screen wheel) does not go through it and keeps its direct feel.
/// </summary>
public sealed class DigitalSteering
{
    /// <summary>Seconds from centre to full request at a standstill.</summary>
    public float RampInSeconds { get; set; } = 0.2f;

    /// <summary>Extra seconds of ramp at <see cref="FullSpeed"/> and above.</summary>
    public float RampInSecondsAtSpeed { get; set; } = 0.35f;

    /// <summary>Seconds from full request back to centre once let go.</summary>
    public float ReturnSeconds { get; set; } = 0.12f;

    /// <summary>Largest request at <see cref="FullSpeed"/> and above (1 at a standstill).</summary>
    public float LimitAtSpeed { get; set; } = 0.55f;

    /// <summary>Road speed, m/s, at which the ramp and the limit reach their high-speed values.</summary>
    public float FullSpeed { get; set; } = 40f;

    /// <summary>The request now, −1 (left) to 1 (right).</summary>
    public float Value { get; private set; }

    /// <summary>
    /// Moves the request towards <paramref name="direction"/> (−1, 0 or 1 held) for a step of
    /// <paramref name="dt"/> seconds at road speed <paramref name="speed"/> m/s; returns it.
    /// </summary>
    public float Step(float direction, float speed, float dt)
    {
        if (float.IsNaN(direction) || float.IsNaN(speed) || dt <= 0f || float.IsNaN(dt)) return Value;
        float t = FullSpeed > 0f ? Math.Clamp(MathF.Abs(speed) / FullSpeed, 0f, 1f) : 1f;
        float limit = 1f + (LimitAtSpeed - 1f) * t;
        float target = Math.Clamp(direction, -1f, 1f) * limit;

        // Letting go, or turning the other way, goes back to the centre at the return rate first.
        bool across = Value != 0f && target != 0f && MathF.Sign(target) != MathF.Sign(Value);
        bool returning = across || MathF.Abs(target) < MathF.Abs(Value);
        float seconds = returning ? ReturnSeconds : RampInSeconds + RampInSecondsAtSpeed * t;
        float step = seconds > 0f ? dt / seconds : float.MaxValue;
        float goal = across ? 0f : target;
        Value += Math.Clamp(goal - Value, -step, step);
        return Value;
    }

    /// <summary>Back to centre at once (the car was put back, the controls were hidden).</summary>
    public void Reset() => Value = 0f;
}

namespace Stuntline.Vehicles.Control;

/// <summary>
/// Steering from on/off controls (keys, the d-pad, the on-screen arrows). A held key turns the wheel
/// in along an easing curve: slowly at first, so a short tap is a small correction in proportion to
/// its length, then faster, so holding on still reaches full lock in well under half a second. The
/// curve is laid out in degrees of the wheel (shares of the standstill lock), so a tap of a given
/// length turns the wheel about as far at 20 km/h as at 60, although the car's lock narrows in
/// between. Letting go returns faster than it turned in, and the request is capped lower the faster
/// the car goes. Analogue steering (a stick, the on-screen wheel) does not go through it and keeps
/// its direct feel.
/// </summary>
public sealed class DigitalSteering
{
    /// <summary>Seconds of holding to turn the wheel from centre to the standstill lock, at a standstill.</summary>
    public float RampInSeconds { get; set; } = 0.38f;

    /// <summary>Extra seconds of that ramp at <see cref="FullSpeed"/> and above.</summary>
    public float RampInSecondsAtSpeed { get; set; } = 0.67f;

    /// <summary>
    /// Share of the ramp that runs at an even rate; the rest eases in. 1 is a straight ramp; lower
    /// makes the first tenths of a second gentler and the end of a long hold quicker.
    /// </summary>
    public float EvenShare { get; set; } = 0.15f;

    /// <summary>Seconds from full request back to centre once let go.</summary>
    public float ReturnSeconds { get; set; } = 0.12f;

    /// <summary>Largest request at <see cref="FullSpeed"/> and above (1 at a standstill).</summary>
    public float LimitAtSpeed { get; set; } = 0.55f;

    /// <summary>Road speed, m/s, at which the ramp and the limit reach their high-speed values.</summary>
    public float FullSpeed { get; set; } = 40f;

    /// <summary>The request now, −1 (left) to 1 (right), as a share of the car's lock at its speed.</summary>
    public float Value { get; private set; }

    /// <summary>
    /// Moves the request towards <paramref name="direction"/> (−1, 0 or 1 held) for a step of
    /// <paramref name="dt"/> seconds at road speed <paramref name="speed"/> m/s; returns it.
    /// <paramref name="lockShare"/> is the car's lock at this speed over its lock at a standstill
    /// (1 when the car's lock does not narrow): the ramp turns the wheel by the same degrees whatever it is.
    /// </summary>
    public float Step(float direction, float speed, float dt, float lockShare = 1f)
    {
        if (float.IsNaN(direction) || float.IsNaN(speed) || float.IsNaN(lockShare) || dt <= 0f || float.IsNaN(dt)) return Value;
        float t = FullSpeed > 0f ? Math.Clamp(MathF.Abs(speed) / FullSpeed, 0f, 1f) : 1f;
        float limit = 1f + (LimitAtSpeed - 1f) * t;
        float target = Math.Clamp(direction, -1f, 1f) * limit;

        // Letting go, or turning the other way, goes back to the centre at the return rate first.
        bool across = Value != 0f && target != 0f && MathF.Sign(target) != MathF.Sign(Value);
        if (across || MathF.Abs(target) < MathF.Abs(Value))
        {
            float back = ReturnSeconds > 0f ? dt / ReturnSeconds : float.MaxValue;
            float goal = across ? 0f : target;
            Value += Math.Clamp(goal - Value, -back, back);
            return Value;
        }
        if (target == 0f) return Value;

        // Turning in: find how far along the curve the wheel is now (in shares of the standstill
        // lock, which the curve is laid out in), move on by this step, and read the curve there.
        float share = Math.Clamp(lockShare, 0.05f, 1f);
        float seconds = RampInSeconds + RampInSecondsAtSpeed * t;
        float along = seconds > 0f ? Along(MathF.Abs(Value) * share) + dt / seconds : 1f;
        float turned = Curve(MathF.Min(along, 1f)) / share;
        Value = MathF.Sign(target) * MathF.Min(turned, MathF.Abs(target));
        return Value;
    }

    /// <summary>Back to centre at once (the car was put back, the controls were hidden).</summary>
    public void Reset() => Value = 0f;

    // Share of the standstill lock after holding for share x of the ramp: even, then easing in (x²).
    private float Curve(float x)
    {
        float even = Math.Clamp(EvenShare, 0f, 1f);
        return even * x + (1f - even) * x * x;
    }

    // The inverse of Curve over 0…1.
    private float Along(float lockShare)
    {
        float even = Math.Clamp(EvenShare, 0f, 1f);
        float u = Math.Clamp(lockShare, 0f, 1f);
        if (even >= 1f) return u;
        float eased = 1f - even;
        return (-even + MathF.Sqrt(even * even + 4f * eased * u)) / (2f * eased);
    }
}

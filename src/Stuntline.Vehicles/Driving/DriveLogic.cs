namespace Stuntline.Vehicles.Driving;

/// <summary>What the pedals do this step: drive, brake, or engage reverse.</summary>
public readonly record struct PedalResult(float DriveThrottle, float BrakePedal, bool Reverse);

/// <summary>The car's rules that need no physics: pedals to drive and brake, and the steering lock.</summary>
public static class DriveLogic
{
    /// <summary>Below this speed (m/s) the brake pedal of a stopped car engages reverse, and the throttle of a reversing car drive.</summary>
    public const float DirectionChangeSpeed = 1.0f;

    /// <summary>
    /// Arcade pedal rules. Going forwards, throttle drives and brake brakes; once nearly stopped the
    /// brake pedal engages reverse and drives backwards. Reversing, the roles swap.
    /// </summary>
    /// <param name="forwardSpeed">Speed along the car's heading, m/s; negative when rolling backwards.</param>
    /// <param name="reversing">Whether the car was in reverse last step.</param>
    public static PedalResult Pedals(float throttle, float brake, float forwardSpeed, bool reversing)
    {
        if (!reversing)
        {
            if (brake > 0.05f && throttle <= 0.05f && forwardSpeed < DirectionChangeSpeed)
                return new PedalResult(brake, 0f, true);
            return new PedalResult(throttle, brake, false);
        }

        if (throttle > 0.05f && forwardSpeed > -DirectionChangeSpeed)
            return new PedalResult(throttle, 0f, false);
        // In reverse the brake pedal is the reverse pedal, and the throttle brakes the backward roll.
        return new PedalResult(brake, throttle, true);
    }

    /// <summary>
    /// Largest steer angle at a road speed: full lock at parking speed, easing to a narrow lock at speed
    /// so a flick of the stick does not spin the car at 150 km/h.
    /// </summary>
    public static float SteerLimit(float speed, float lowSpeedAngle, float highSpeedAngle, float fadeSpeed)
    {
        if (fadeSpeed <= 0f) return highSpeedAngle;
        float t = Math.Clamp(MathF.Abs(speed) / fadeSpeed, 0f, 1f);
        // Ease out: most of the narrowing happens early, where it is felt.
        t = 1f - (1f - t) * (1f - t);
        return lowSpeedAngle + (highSpeedAngle - lowSpeedAngle) * t;
    }

    /// <summary>Moves the wheel angle toward the target at a rate in degrees per second; returning to centre is faster.</summary>
    public static float SteerTowards(float current, float target, float rate, float dt)
    {
        bool returning = MathF.Abs(target) < MathF.Abs(current) || (current != 0f && MathF.Sign(target) != MathF.Sign(current));
        float max = rate * (returning ? 1.6f : 1f) * dt;
        float delta = Math.Clamp(target - current, -max, max);
        return current + delta;
    }

    /// <summary>
    /// Anti-lock braking: the brake share kept on a wheel given its longitudinal slip (tyre surface
    /// speed less road speed, over the road speed: 0 rolling, −1 locked going forwards) and the road
    /// speed's direction. Only a wheel turning slower than the road, the lock a brake causes, has its
    /// brake eased off, in proportion to how far past the threshold it is; a wheel spinning faster
    /// than the road (drive torque, or spin kept from the air) keeps the full brake, which is what
    /// stops it.
    /// </summary>
    /// <param name="roadSpeed">Speed along the car's heading, m/s; negative when rolling backwards.</param>
    public static float AntiLock(float brake, float slip, float roadSpeed, float threshold)
    {
        if (threshold <= 0f || roadSpeed == 0f) return brake;
        float lockSlip = roadSpeed > 0f ? -slip : slip;
        if (lockSlip <= threshold) return brake;
        float excess = Math.Clamp((lockSlip - threshold) / MathF.Max(1e-3f, 1f - threshold), 0f, 1f);
        return brake * (1f - 0.8f * excess);
    }

    /// <summary>
    /// Traction control, anti-lock's twin for the throttle: the drive torque kept on a wheel given its
    /// longitudinal slip (as for <see cref="AntiLock"/>). A wheel spinning faster than the road in the
    /// direction it is driven, past the threshold, has its drive eased off in proportion, down to a
    /// fifth at a slip of 1, so it falls back to the road's speed and grips instead of burning out.
    /// </summary>
    public static float TractionControl(float drive, float slip, float threshold)
    {
        if (threshold <= 0f || drive == 0f) return drive;
        float spin = drive > 0f ? slip : -slip;
        if (spin <= threshold) return drive;
        float excess = Math.Clamp((spin - threshold) / MathF.Max(1e-3f, 1f - threshold), 0f, 1f);
        return drive * (1f - 0.8f * excess);
    }

    /// <summary>Share of drive kept near the top speed: full drive until 2 m/s short of it, none at or above.</summary>
    public static float SpeedLimiter(float speed, float topSpeed)
    {
        const float band = 2f;
        return Math.Clamp((topSpeed - speed) / band, 0f, 1f);
    }
}

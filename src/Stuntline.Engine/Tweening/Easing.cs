/*
 * Turns the linear progress of one tween pass into eased progress, and reads the choice of curve
 * from text. Evaluate clamps the progress and picks a formula by enum value; short curves are
 * written in place, longer ones go to private helpers that count on the clamped range. TryParse
 * reports a bad name through its result, while Parse wraps it and throws. No state is kept, so
 * calls need no order. A new enum name is accepted as text at once, but Evaluate throws for it
 * until it has a case there.
 */
namespace Stuntline.Engine.Tweening;

/// <summary>
/// Shape of a tween's progress over one pass. Every ease maps 0 to 0 and 1 to 1; back, elastic and
/// spring overshoot in between. The names (ignoring case) are the ones accepted as text.
/// </summary>
public enum Ease
{
    /// <summary>
    /// Value 0, so a default Ease is linear; TryParse also leaves this value behind when it fails.
    /// </summary>
    Linear,
    Spring,
    EaseInQuad,
    EaseOutQuad,
    EaseInOutQuad,
    EaseInCubic,
    EaseOutCubic,
    EaseInOutCubic,
    EaseInQuart,
    EaseOutQuart,
    EaseInOutQuart,
    EaseInQuint,
    EaseOutQuint,
    EaseInOutQuint,
    EaseInSine,
    EaseOutSine,
    EaseInOutSine,
    EaseInExpo,
    EaseOutExpo,
    EaseInOutExpo,
    EaseInCirc,
    EaseOutCirc,
    EaseInOutCirc,
    EaseInBack,
    EaseOutBack,
    EaseInOutBack,
    EaseInBounce,
    EaseOutBounce,
    EaseInOutBounce,
    EaseInElastic,
    EaseOutElastic,
    EaseInOutElastic,
}

/// <summary>The ease curves. Pure functions; safe on any thread.</summary>
public static class Easing
{
    /// <summary>
    /// Makes EaseInBack dip to about −0.1 near t = 0.42 before it rises.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// About 2.595. InOutBack halves its output, so it needs the larger factor to keep a dip of
    /// about 0.1.
    /// </summary>
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    /// <summary>
    /// Radians per unit of 10t, not a duration: a full swing takes 3 units, or 0.3 of the pass.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    /// <summary>The eased progress for <paramref name="t"/>, which is clamped to [0, 1].</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Outside this range the circular and spring formulas would take roots or fractional
        // powers of negative numbers and give NaN. A NaN input passes through the clamp.
        t = Math.Clamp(t, 0f, 1f);
        // Out curves mirror the in curves as 1 − f(1 − t): at t = 0.25, quad gives 0.0625 in and
        // 0.4375 out. The expo and elastic cases test the ends because their powers never reach
        // zero: 2^−10 would leave about 0.001 at the start.
        return ease switch
        {
            Ease.Linear => t,
            Ease.Spring => Spring(t),
            Ease.EaseInQuad => t * t,
            Ease.EaseOutQuad => 1f - (1f - t) * (1f - t),
            Ease.EaseInOutQuad => InOut(t, 2f),
            Ease.EaseInCubic => t * t * t,
            Ease.EaseOutCubic => 1f - MathF.Pow(1f - t, 3f),
            Ease.EaseInOutCubic => InOut(t, 3f),
            Ease.EaseInQuart => MathF.Pow(t, 4f),
            Ease.EaseOutQuart => 1f - MathF.Pow(1f - t, 4f),
            Ease.EaseInOutQuart => InOut(t, 4f),
            Ease.EaseInQuint => MathF.Pow(t, 5f),
            Ease.EaseOutQuint => 1f - MathF.Pow(1f - t, 5f),
            Ease.EaseInOutQuint => InOut(t, 5f),
            Ease.EaseInSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.EaseOutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.EaseInOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.EaseInExpo => t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, 10f * t - 10f),
            Ease.EaseOutExpo => t >= 1f ? 1f : t <= 0f ? 0f : 1f - MathF.Pow(2f, -10f * t),
            Ease.EaseInOutExpo => InOutExpo(t),
            Ease.EaseInCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.EaseOutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.EaseInOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2f)) + 1f) / 2f,
            Ease.EaseInBack => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
            Ease.EaseOutBack => 1f + (BackOvershoot + 1f) * MathF.Pow(t - 1f, 3f) + BackOvershoot * MathF.Pow(t - 1f, 2f),
            Ease.EaseInOutBack => InOutBack(t),
            Ease.EaseInBounce => 1f - OutBounce(1f - t),
            Ease.EaseOutBounce => OutBounce(t),
            Ease.EaseInOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            Ease.EaseInElastic => t <= 0f ? 0f : t >= 1f ? 1f : -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod),
            Ease.EaseOutElastic => t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f,
            Ease.EaseInOutElastic => InOutElastic(t),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
        };
    }

    /// <summary>
    /// Reads an ease from its name, ignoring case ("easeOutBack", "linear", "EASEINQUAD").
    /// Numbers are not names: a game enumeration's numeric value means nothing here.
    /// </summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        ease = Ease.Linear;
        if (string.IsNullOrWhiteSpace(name)) return false;
        name = name.Trim();
        // Enum.TryParse also accepts numeric text, so "3" would otherwise become EaseOutQuad.
        // Trimming first catches " 3" as well.
        if (char.IsDigit(name[0]) || name[0] is '-' or '+') return false;
        return Enum.TryParse(name, ignoreCase: true, out ease) && Enum.IsDefined(ease);
    }

    /// <summary>Like <see cref="TryParse"/>, but an unknown name fails with the list of known ones.</summary>
    public static Ease Parse(string name)
    {
        // A null or blank name also fails here and ends in the exception below.
        if (TryParse(name, out var ease)) return ease;
        throw new ArgumentException($"'{name}' is not an ease. Use one of: {string.Join(", ", Enum.GetNames<Ease>())}.", nameof(name));
    }

    /// <summary>
    /// Both halves give 0.5 at t = 0.5. With power 2, t = 0.25 gives 0.125 and t = 0.75 gives
    /// 0.875.
    /// </summary>
    private static float InOut(float t, float power) =>
        t < 0.5f ? MathF.Pow(2f, power - 1f) * MathF.Pow(t, power) : 1f - MathF.Pow(-2f * t + 2f, power) / 2f;

    private static float InOutExpo(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
    }

    private static float InOutBack(float t)
    {
        const float c = BackInOutOvershoot;
        return t < 0.5f
            ? MathF.Pow(2f * t, 2f) * ((c + 1f) * 2f * t - c) / 2f
            : (MathF.Pow(2f * t - 2f, 2f) * ((c + 1f) * (t * 2f - 2f) + c) + 2f) / 2f;
    }

    private static float InOutElastic(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // At t = 0.5 the sine is −1, so both branches give 0.5 and the halves join without a jump.
        float s = MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod);
        return t < 0.5f
            ? -(MathF.Pow(2f, 20f * t - 10f) * s) / 2f
            : MathF.Pow(2f, -20f * t + 10f) * s / 2f + 1f;
    }

    /// <summary>
    /// Four parabolas that meet at height 1. Since n = d², the first reaches 1 at t = 1/d; the
    /// later ones dip to 0.75, 0.9375 and 0.984375, each centred by the shift of t.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    // Overshoots past 1 and settles, like a released spring; exactly 0 and 1 at the ends.
    private static float Spring(float t)
    {
        // The swing quickens with t and fades as (1 − t)^2.2. At t = 0.5 this is about 0.657,
        // which the next line scales by 1.6 to 1.05.
        float s = MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t;
        return s * (1f + 1.2f * (1f - t));
    }
}

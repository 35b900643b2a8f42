/*
 * Checks the easing curves and the reading of their names. Every curve has to run from 0 to 1 and
 * hold its ends outside that range, some must rise above 1 on the way, and chosen points pin the
 * exact shapes. Names are read without regard to case, and unknown ones are refused.
 */
using Stuntline.Engine.Tweening;

namespace Stuntline.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// The list comes from the enumeration itself, so a newly added ease is tested without touching
    /// this class.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        // Five decimals are strict enough to catch a curve that only comes near its end: 2^(10(t -
        // 1)) gives about 0.00098 at 0, not 0.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Outside the pass the curve holds its ends instead of running off.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f), 5);
    }

    /// <summary>
    /// The values follow from the usual formulas: EaseInOutCubic at 0.25 is 4 x 0.25^3 = 0.0625,
    /// and EaseInExpo at 0.5 is 2^-5 = 0.03125. In and out forms mirror each other, so the two
    /// bounce values add up to 1, as do the two back values.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(Ease.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.EaseInOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.EaseInOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.EaseOutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.EaseInExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.EaseOutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.EaseInBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.EaseInBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.EaseOutBack, 0.5f, 1.0876975f)]
    public void KnownValuesInsideThePass(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.Spring)]
    [InlineData(Ease.EaseOutBack)]
    [InlineData(Ease.EaseOutElastic)]
    public void OvershootingEasesPassTheTarget(Ease ease)
    {
        float max = 0f;
        // The peak lies at a different place on each curve, so the whole pass is sampled in 200
        // steps.
        for (int i = 0; i <= 200; i++) max = MathF.Max(max, Easing.Evaluate(ease, i / 200f));
        Assert.True(max > 1.01f, $"{ease} peaks at {max}");
    }

    [Theory]
    [InlineData("linear", Ease.Linear)]
    [InlineData("spring", Ease.Spring)]
    [InlineData("easeOutBack", Ease.EaseOutBack)]
    [InlineData("easeInBack", Ease.EaseInBack)]
    [InlineData("easeInBounce", Ease.EaseInBounce)]
    [InlineData("easeOutBounce", Ease.EaseOutBounce)]
    [InlineData("easeOutElastic", Ease.EaseOutElastic)]
    [InlineData("easeInElastic", Ease.EaseInElastic)]
    [InlineData(" EASEINOUTSINE ", Ease.EaseInOutSine)]
    public void NamesAreReadIgnoringCase(string name, Ease expected) => Assert.Equal(expected, Easing.Parse(name));

    /// <summary>
    /// Numbers are listed because Enum.TryParse accepts numeric text: "2" and "-1" would pass if
    /// the name went straight to it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("2")]
    [InlineData("-1")]
    [InlineData("bounce")]
    public void UnknownNamesAreRefusedWithTheKnownOnes(string name)
    {
        Assert.False(Easing.TryParse(name, out _));
        var e = Assert.Throws<ArgumentException>(() => Easing.Parse(name));
        Assert.Contains("EaseOutBack", e.Message);
    }
}

/*
 * Checks the angle and rotation helpers of StuntMath, with MathUtil's quaternions and angles as
 * the yardstick.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Game.Gameplay;

namespace Stuntline.Game.Tests.Gameplay;

public class StuntMathTests
{
    /// <summary>
    /// The result is not wrapped back into one turn: from 350 to 10 the difference is +20, so
    /// halfway is 360, while 0 to 181 becomes a turn of -179.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]   // the short way, across 0
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 180f, 0.5f, 90f)]     // exactly half a turn goes forwards
    [InlineData(0f, 181f, 1f, -179f)]
    [InlineData(20f, 40f, 2f, 40f)]       // the factor is clamped
    [InlineData(20f, 40f, -1f, 20f)]
    public void AngleLerpTakesTheShortWayRound(float a, float b, float t, float expected) =>
        Assert.Equal(expected, StuntMath.AngleLerp(a, b, t), 0.001f);

    [Fact]
    public void RotateTowardsTurnsAtMostTheGivenDegrees()
    {
        var from = Quaternion.Identity;
        var to = MathUtil.FromEuler(0f, 90f, 0f);
        Assert.Equal(10f, MathUtil.Angle(from, StuntMath.RotateTowards(from, to, 10f)), 0.01f);
        // The limit of 120 exceeds the 90 degrees between the two, so the turn has to stop at the
        // target instead of running 30 past it.
        Assert.True(MathUtil.Angle(to, StuntMath.RotateTowards(from, to, 120f)) < 0.01f);
        Assert.True(MathUtil.Angle(from, StuntMath.RotateTowards(from, to, 0f)) < 0.01f);
    }

    [Fact]
    public void AngleOfAZeroVectorIsZero()
    {
        Assert.Equal(0f, StuntMath.Angle(Vector3.Zero, MathUtil.Up));
        Assert.Equal(90f, StuntMath.Angle(Vector3.UnitX * 100f, MathUtil.Up), 0.001f);
    }
}

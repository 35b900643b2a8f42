using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Game.Gameplay;

/// <summary>Angle helpers of the stunt stabilisers, in degrees.</summary>
internal static class StuntMath
{
    /// <summary>Unsigned angle between two vectors; 0 when either is (nearly) zero.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        double p = Math.Sqrt((double)a.LengthSquared() * b.LengthSquared());
        if (p < 1e-15) return 0f;
        return (float)(Math.Acos(Math.Clamp(Vector3.Dot(a, b) / p, -1.0, 1.0)) * 57.29578);
    }

    /// <summary>From <paramref name="a"/> towards <paramref name="b"/> the short way round, by <paramref name="t"/> (clamped to 0..1).</summary>
    public static float AngleLerp(float a, float b, float t)
    {
        float d = b - a;
        d = Math.Clamp(d - MathF.Floor(d / 360f) * 360f, 0f, 360f);
        if (d > 180f) d -= 360f;
        return a + d * Math.Clamp(t, 0f, 1f);
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float c = MathF.Min(MathF.Abs(Quaternion.Dot(from, to)), 1f);
        if (c > 0.999999f) return to;
        float angle = 2f * MathF.Acos(c) * MathUtil.Rad2Deg;
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>A unit normal, or zero for one too short to have a direction.</summary>
    public static Vector3 UnitOrZero(Vector3 v) => v.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(v);
}

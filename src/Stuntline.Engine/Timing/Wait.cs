using Stuntline.Engine.Scenes;

namespace Stuntline.Engine.Timing;

/// <summary>
/// The waits a sequence can yield. <c>yield return null</c> waits for the next frame; a yielded
/// <see cref="SceneLoadOperation"/> waits for its completion, a <see cref="Sequence"/> for its end,
/// and a nested <see cref="System.Collections.IEnumerator"/> runs inside the current sequence.
/// </summary>
public static class Wait
{
    /// <summary>Seconds of scaled time: frozen while the time scale is 0.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, realTime: false);

    /// <summary>Seconds of real time: runs on under a pause.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, realTime: true);

    /// <summary>Resumes after the frame is drawn.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    public static WaitCondition Until(Func<bool> condition) => new(condition, untilTrue: true);
    public static WaitCondition While(Func<bool> condition) => new(condition, untilTrue: false);
}

public sealed class WaitSeconds(float seconds, bool realTime)
{
    public float Seconds { get; } = seconds;
    public bool RealTime { get; } = realTime;
}

public sealed class WaitEndOfFrame;

public sealed class WaitCondition(Func<bool> condition, bool untilTrue)
{
    internal bool IsSatisfied() => condition() == untilTrue;
}

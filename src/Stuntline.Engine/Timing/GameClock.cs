namespace Stuntline.Engine.Timing;

/// <summary>
/// The host's clock. Scaled time stops at time scale 0; real time never stops. Read on the main thread.
/// </summary>
public sealed class GameClock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Longest scaled frame: a hitch longer than this is cut so physics does not spiral.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    public const float MinimumClockRate = 0.25f;

    private float timeScale = 1f;
    private float clockRate = 1f;
    private float deltaTime;
    private float fixedDeltaTime = DefaultFixedDeltaTime;

    /// <summary>Multiplier of scaled time; 0 freezes it, 1 is normal speed.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be 0 or more.");
            timeScale = value;
        }
    }

    /// <summary>
    /// How fast the whole game runs against the wall clock, 0.25 to 1, set once for a run: an aid for
    /// playing under a slow or remote screen. Unlike <see cref="TimeScale"/>, which the game sets for
    /// pauses and slow motion, nothing in the game changes it.
    /// </summary>
    public float ClockRate
    {
        get => clockRate;
        set
        {
            if (!(value >= MinimumClockRate && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, $"The clock rate must be from {MinimumClockRate} to 1.");
            clockRate = value;
        }
    }

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : deltaTime;

    /// <summary>Real seconds since the previous frame (not scaled, not capped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the host started (at the start of this frame).</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Real seconds since the host started.</summary>
    public double RealTimeSinceStart { get; private set; }

    /// <summary>Scaled time of the current or last physics step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Length of one physics step in scaled seconds (0.02 by default).</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be above 0.");
            fixedDeltaTime = value;
        }
    }

    public bool InFixedStep { get; internal set; }
    public long FrameCount { get; private set; }

    /// <summary>Frames per second the window host aims for; −1 means as fast as vsync allows.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Screen sleep setting: <see cref="NeverSleep"/> keeps the screen awake.</summary>
    public int SleepTimeout { get; set; } = SystemSetting;
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    /// <summary>Fraction of a physics step that has passed since the last one, for drawing poses.</summary>
    public float InterpolationAlpha { get; internal set; }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealTimeSinceStart += realDelta;
        deltaTime = MathF.Min(realDelta * clockRate, MaximumDeltaTime) * timeScale;
        TimeSinceStart += deltaTime;
    }

    /// <summary>Real time moves on with no frame (a device asleep, a long load).</summary>
    internal void AdvanceRealTime(double seconds) => RealTimeSinceStart += Math.Max(0, seconds);
}

using Stuntline.Engine.Platform;
using Stuntline.Engine.Scenes;

namespace Stuntline.Engine.Hosting;

/// <summary>
/// A host with no window whose clock the caller drives: the same frame as the window host,
/// for tests, level validation and benchmarks.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public const float DefaultFrame = 1f / 60f;

    public HeadlessHost(SceneCatalog catalog, PlatformServices? platform = null)
        : base(catalog, platform ?? PlatformServices.InMemory())
    {
        RethrowComponentErrors = true;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameSeconds"/> real seconds each.</summary>
    public void Step(int frames = 1, float frameSeconds = DefaultFrame)
    {
        for (int i = 0; i < frames; i++) RunFrame(frameSeconds);
    }

    /// <summary>Runs frames until <paramref name="real"/> seconds of real time have passed.</summary>
    public void StepSeconds(float real, float frameSeconds = DefaultFrame)
    {
        int frames = (int)MathF.Ceiling(real / frameSeconds - 1e-4f);
        Step(frames, frameSeconds);
    }

    /// <summary>Moves real time on without running a frame (the next frame sees a long delta instead).</summary>
    public void AdvanceRealTime(double seconds) => Time.AdvanceRealTime(seconds);

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds; returns false if it still does not after
    /// <paramref name="maxFrames"/> frames.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000, float frameSeconds = DefaultFrame)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame(frameSeconds);
        }
        return condition();
    }
}

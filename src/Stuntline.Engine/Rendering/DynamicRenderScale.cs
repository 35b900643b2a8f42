namespace Stuntline.Engine.Rendering;

/// <summary>
/// The render scale that follows the frame time on a software renderer, where every pixel of the 3D
/// picture is the CPU's: a heavy stretch of track draws a slightly smaller picture to hold the frame
/// rate, a light one goes back to the sharpest the machine holds. Moves in steps of
/// <see cref="Step"/> between <see cref="Floor"/> and a ceiling, judging the median busy frame time
/// of each <see cref="WindowSeconds"/> against the frame budget: down as soon as a window runs over
/// it, up only when the next step up is still expected to fit with room to spare and the last step
/// down is <see cref="HoldSeconds"/> old, so the picture does not pump between two sizes. Main thread.
/// </summary>
public sealed class DynamicRenderScale
{
    /// <summary>The smallest scale it goes to: below it far rails and signs break up.</summary>
    public const float Floor = 0.6f;

    /// <summary>One step of the scale; each change redraws the picture at a new size, so they are few and visible as a whole.</summary>
    public const float Step = 0.05f;

    /// <summary>Real seconds of frames judged together; a single hitch (a load, a collection) moves nothing.</summary>
    public const double WindowSeconds = 0.25;

    /// <summary>Real seconds after a step down before a step up is tried.</summary>
    public const double HoldSeconds = 2.0;

    /// <summary>Share of the budget a step up must be expected to stay under.</summary>
    public const double Headroom = 0.9;

    /// <summary>The frame rate aimed for when nothing caps the frames: a fast display's.</summary>
    public const int UncappedFrameRate = 120;

    private readonly double[] window = new double[256];
    private int count;
    private double windowSeconds;
    private double sinceStepDown = double.PositiveInfinity;
    private float ceiling;

    public DynamicRenderScale(float ceiling)
    {
        this.ceiling = Quantise(Math.Max(ceiling, Floor));
        Scale = this.ceiling;
    }

    /// <summary>The scale to draw the next frame at.</summary>
    public float Scale { get; private set; }

    /// <summary>The largest scale it goes back to; lowering it brings the scale down at once.</summary>
    public float Ceiling
    {
        get => ceiling;
        set
        {
            ceiling = Quantise(Math.Max(value, Floor));
            if (Scale > ceiling) Scale = ceiling;
        }
    }

    /// <summary>The frame time a frame rate allows, in milliseconds; no rate (0 or less) aims for <see cref="UncappedFrameRate"/>.</summary>
    public static double BudgetMs(int frameRate) => 1000.0 / (frameRate > 0 ? frameRate : UncappedFrameRate);

    /// <summary>
    /// Takes one frame that lasted <paramref name="frameSeconds"/> of real time, <paramref name="busyMs"/>
    /// of it work (update, drawing and the renderer finishing the picture; no waiting for a frame
    /// cap), against <paramref name="budgetMs"/>. Returns true when the scale changed.
    /// </summary>
    public bool AddFrame(double busyMs, double frameSeconds, double budgetMs)
    {
        if (!(busyMs >= 0) || !double.IsFinite(busyMs) || !(budgetMs > 0)) return false;
        double seconds = double.IsFinite(frameSeconds) ? Math.Clamp(frameSeconds, 0.0, 1.0) : 0.0;
        if (count < window.Length) window[count++] = busyMs;
        windowSeconds += seconds;
        sinceStepDown += seconds;
        if (windowSeconds < WindowSeconds || count < 4) return false;

        double typical = Median();
        count = 0;
        windowSeconds = 0;
        float before = Scale;
        if (typical > budgetMs && Scale > Floor + 0.001f)
        {
            Scale = Quantise(Scale - Step);
            sinceStepDown = 0;
        }
        else if (Scale < ceiling - 0.001f && sinceStepDown >= HoldSeconds)
        {
            // As if the whole frame grew with the picture's area: it does not (the window's own
            // pass and the game's work stay), so the guess errs on the heavy side.
            float up = Math.Min(ceiling, Quantise(Scale + Step));
            double expected = typical * (up * up) / (Scale * Scale);
            if (expected < budgetMs * Headroom) Scale = up;
        }
        return Scale != before;
    }

    private double Median()
    {
        Array.Sort(window, 0, count);
        return count % 2 == 1 ? window[count / 2] : 0.5 * (window[count / 2 - 1] + window[count / 2]);
    }

    private static float Quantise(float scale) => MathF.Round(scale / Step) * Step;
}

using Stuntline.Engine.Hosting;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;

namespace Stuntline.Engine.Tests.Rendering;

public class DynamicRenderScaleTests
{
    private const float Ceiling = GraphicsSettings.SoftwareRenderScale;

    /// <summary>A frame that costs a fixed part plus a part that grows with the picture's area, as a software renderer's does.</summary>
    private static double FrameMs(double fixedMs, double areaMs, float scale) => fixedMs + areaMs * scale * scale;

    /// <summary>Runs frames for <paramref name="seconds"/> of real time; returns the scales taken, one per frame.</summary>
    private static List<float> Run(DynamicRenderScale dynamic, double seconds, double budgetMs, Func<float, double> frameMs)
    {
        var scales = new List<float>();
        for (double t = 0; t < seconds;)
        {
            double busy = frameMs(dynamic.Scale);
            // Capped frames last the budget; a frame over it lasts its work.
            double frame = Math.Max(busy, budgetMs) / 1000.0;
            dynamic.AddFrame(busy, frame, budgetMs);
            scales.Add(dynamic.Scale);
            t += frame;
        }
        return scales;
    }

    [Theory]
    // fixed ms, area ms (at scale 1), frames per second aimed at (0: none), the scale it settles at
    [InlineData(5.0, 30.0, 0, DynamicRenderScale.Floor)]  // never fits 120: the floor, no lower
    [InlineData(2.0, 5.0, 0, Ceiling)]                     // fits with room: the sharpest, no higher
    [InlineData(4.0, 28.0, 60, 0.65f)]                     // 0.7 is over 16.7 ms, 0.65 under
    [InlineData(4.0, 20.0, 60, Ceiling)]
    public void The_scale_settles_where_the_frames_fit_and_stays_there(double fixedMs, double areaMs, int frameRate, float settled)
    {
        var dynamic = new DynamicRenderScale(Ceiling);
        double budget = DynamicRenderScale.BudgetMs(frameRate);

        Run(dynamic, 10, budget, s => FrameMs(fixedMs, areaMs, s));
        var later = Run(dynamic, 20, budget, s => FrameMs(fixedMs, areaMs, s));

        Assert.All(later, s => Assert.Equal(settled, s, 3));
    }

    [Fact]
    public void A_heavy_stretch_brings_the_scale_down_within_a_second_and_a_light_one_back_up_after_the_hold()
    {
        var dynamic = new DynamicRenderScale(Ceiling);
        double budget = DynamicRenderScale.BudgetMs(60);

        var heavy = Run(dynamic, 1.0, budget, s => FrameMs(6, 40, s));
        Assert.Equal(DynamicRenderScale.Floor, heavy[^1], 3);

        var light = Run(dynamic, DynamicRenderScale.HoldSeconds + 1.5, budget, s => FrameMs(2, 8, s));
        Assert.Equal(Ceiling, light[^1], 3);
        // Not straight back up: the hold keeps it down for a while first (the last step down came within the heavy second).
        int framesHeld = (int)((DynamicRenderScale.HoldSeconds - 1.0) * 1000 / budget);
        Assert.All(light.Take(framesHeld), s => Assert.Equal(DynamicRenderScale.Floor, s, 3));
    }

    [Fact]
    public void Single_hitches_and_nonsense_times_move_nothing()
    {
        var dynamic = new DynamicRenderScale(Ceiling);
        double budget = DynamicRenderScale.BudgetMs(60);
        int frame = 0;

        // A 300 ms frame (a load, a collection) every second among light ones.
        Run(dynamic, 10, budget, _ => ++frame % 60 == 0 ? 300 : 5);
        foreach (var nonsense in new[] { double.NaN, -1.0, double.PositiveInfinity }) dynamic.AddFrame(nonsense, 0.016, budget);
        Assert.False(dynamic.AddFrame(5, 0.016, 0));

        Assert.Equal(Ceiling, dynamic.Scale, 3);
    }

    [Fact]
    public void Only_an_unpinned_software_renderer_follows_the_frame_time()
    {
        GraphicsSettings Settings(bool software, float pinned)
        {
            var settings = GraphicsSettings.Of(new HeadlessHost(new SceneCatalog()));
            settings.NoteRenderer(software ? "llvmpipe" : "Some GPU", software);
            settings.RenderScale = pinned;
            for (int i = 0; i < 200; i++) settings.NoteFrame(40, 0.04, 60);
            return settings;
        }

        var follows = Settings(software: true, pinned: 0f);
        Assert.True(follows.ScaleFollowsFrameTime);
        Assert.Equal(DynamicRenderScale.Floor, follows.EffectiveRenderScale, 3);
        Assert.Contains("following the frame time", follows.Description);

        Assert.Equal(0.85f, Settings(software: true, pinned: 0.85f).EffectiveRenderScale, 3);
        Assert.Equal(1f, Settings(software: false, pinned: 0f).EffectiveRenderScale, 3);
        Assert.False(Settings(software: false, pinned: 0f).ScaleFollowsFrameTime);
    }
}

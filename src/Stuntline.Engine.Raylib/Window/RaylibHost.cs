using System.Runtime;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Platform;
using Stuntline.Engine.Raylib.Audio;
using Stuntline.Engine.Raylib.Rendering;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using RL = Raylib_cs.Raylib;

namespace Stuntline.Engine.Raylib.Window;

/// <summary>
/// A host that draws into the window and plays through the sound device. <see cref="GameWindow"/>
/// owns the window and calls <see cref="GameHost.RunFrame"/> once per window frame.
/// </summary>
public sealed class RaylibHost : GameHost
{
    private readonly SceneRenderer renderer = new();
    private readonly AudioOutput audio = new();

    public RaylibHost(SceneCatalog catalog, PlatformServices platform) : base(catalog, platform)
    {
        Scenes.SceneLoaded += (_, additive) =>
        {
            if (!additive) CollectAfterLoad();
        };
    }

    /// <summary>
    /// After a scene has replaced the others (in the frame that loads it, long anyway), collects what
    /// the old scenes and the load left behind and compacts the large-object heap once. Building a
    /// level leaves large arrays behind whose gaps would otherwise stay resident for the whole level
    /// (10-14 MB on the heaviest ones, for 7-14 ms of the load). Only the window does this: headless
    /// runs such as validation load levels back to back and gain nothing from it.
    /// </summary>
    private static void CollectAfterLoad()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>When set, the next drawn frame is saved to this PNG file.</summary>
    internal string? CapturePath { get; set; }

    /// <summary>Whether the last capture was written; null before any.</summary>
    public bool? CaptureSucceeded { get; private set; }

    /// <summary>The frame rate the window aims for: the game's cap, else the display's under vsync; 0 for none.</summary>
    internal int AimedFrameRate { get; set; }

    /// <summary>When the previous frame was handed to the window (after any wait for the frame cap).</summary>
    private long previousFrameEnd;

    /// <summary>True once a sound device is open.</summary>
    public bool AudioReady => audio.Ready;

    /// <summary>The meshes and their vertices the last frame drew.</summary>
    public (int Meshes, int Vertices) LastFrameDrawn => (renderer.DrawnMeshes, renderer.DrawnVertices);

    internal void OpenDevices()
    {
        // The sound library logs several lines of its own when there is no device; ours is enough.
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        audio.Open();
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        renderer.Load();
        UiDrawing.TextureResolver = renderer.ResolveTexture;
        UiDrawing.Initialize();
    }

    internal void CloseDevices()
    {
        audio.Dispose();
        UiDrawing.Shutdown();
        UiDrawing.TextureResolver = null;
        renderer.Dispose();
    }

    protected override void Draw()
    {
        double? busyMs = null;
        RL.BeginDrawing();
        try
        {
            renderer.Draw(this, RL.GetRenderWidth(), RL.GetRenderHeight());
            UiDrawing.Draw(this);
            DrawStorageNotice();
            if (this.Rendering().ShowPhysicsDebug) DrawStats();
            if (CapturePath is { } path)
            {
                CapturePath = null;
                CaptureSucceeded = Capture(path);
            }
            busyMs = FinishedFrameTime();
        }
        finally
        {
            RL.EndDrawing();
        }
        long end = System.Diagnostics.Stopwatch.GetTimestamp();
        if (previousFrameEnd != 0 && GraphicsSettings.Of(this).ScaleFollowsFrameTime)
        {
            var frame = System.Diagnostics.Stopwatch.GetElapsedTime(previousFrameEnd, end);
            // With nothing to wait for, the whole frame is work.
            GraphicsSettings.Of(this).NoteFrame(busyMs ?? frame.TotalMilliseconds, frame.TotalSeconds, AimedFrameRate);
        }
        previousFrameEnd = end;
        audio.Update(this);
    }

    /// <summary>
    /// How long this frame's work took, for the render scale that follows it, when the frames wait
    /// for a cap or the display (null otherwise: then the frame's whole length is its work). The
    /// picture is finished first, so the time is the renderer's as well as the game's, and the wait,
    /// which comes after, is left out. Only then: the extra wait for the renderer cost an uncapped
    /// frame rate about a tenth on a busy machine.
    /// </summary>
    private double? FinishedFrameTime()
    {
        if (previousFrameEnd == 0 || AimedFrameRate <= 0 || !GraphicsSettings.Of(this).ScaleFollowsFrameTime) return null;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        GpuInfo.Finish();
        return System.Diagnostics.Stopwatch.GetElapsedTime(previousFrameEnd).TotalMilliseconds;
    }

    private int noticesSeen;
    private string? notice;
    private double noticeSince;

    /// <summary>Seconds of real time a storage notice stays on screen, the last of them fading out.</summary>
    internal const double NoticeSeconds = 10.0;

    /// <summary>Shows each new storage notice once, across the top, over whatever scene is on.</summary>
    private void DrawStorageNotice()
    {
        if (StorageNotices.Count > noticesSeen)
        {
            var all = StorageNotices.All;
            noticesSeen = all.Count;
            notice = all[^1];
            noticeSince = Time.RealTimeSinceStart;
        }
        if (notice == null) return;
        double shown = Time.RealTimeSinceStart - noticeSince;
        if (shown > NoticeSeconds)
        {
            notice = null;
            return;
        }
        UiDrawing.DrawBanner(notice, (float)Math.Clamp(NoticeSeconds - shown, 0.0, 1.0), RL.GetScreenWidth());
    }

    /// <summary>Frame rate and draw calls in the corner, beside the debug lines.</summary>
    private void DrawStats()
    {
        var text = $"{RL.GetFPS()} fps  {renderer.DrawnMeshes} meshes";
        int w = RL.MeasureText(text, 20);
        int x = RL.GetScreenWidth() - w - 12;
        RL.DrawRectangle(x - 6, 6, w + 12, 28, new Raylib_cs.Color(0, 0, 0, 160));
        RL.DrawText(text, x, 10, 20, Raylib_cs.Color.White);
    }

    private static bool Capture(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot not saved: cannot create the folder of '{path}': {e.Message}");
            return false;
        }
        var img = RL.LoadImageFromScreen();
        bool ok = RL.ExportImage(img, path);
        RL.UnloadImage(img);
        if (ok) Log.Info($"Screenshot saved to '{path}'.");
        else Log.Error($"Screenshot not saved: could not write '{path}'.");
        return ok;
    }
}

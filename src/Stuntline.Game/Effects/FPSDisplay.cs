using System.Collections;
using System.Globalization;
using System.Numerics;
using Stuntline.Engine;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.Timing;
using Stuntline.Engine.UI;

namespace Stuntline.Game.Effects;

/// <summary>
/// Shows the measured frame rate ("FPS :60"), or "Pause" while the game is paused, on a label that
/// survives scene loads. The frame-rate cap itself belongs to the player's display settings, not to
/// this label.
/// </summary>
public sealed class FPSDisplay : Component
{
    private string label = "";
    private float count;
    public UiText? _text;

    private static FPSDisplay? shown;

    /// <summary>
    /// Shows the label in the top-left corner from now on (from the first scene, if none is loaded
    /// yet), kept across every scene; once only.
    /// </summary>
    public static void Show(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (shown != null && Exists(shown))
        {
            shown.GameObject.SetActive(true);
            return;
        }
        if (host.Scenes.LoadedScenes.Count > 0)
        {
            shown = Create(host.Scenes.ActiveScene);
            return;
        }
        void OnLoaded(Scene scene, bool additive)
        {
            if (additive) return;
            host.Scenes.SceneLoaded -= OnLoaded;
            if (shown == null || !Exists(shown)) shown = Create(scene);
        }
        host.Scenes.SceneLoaded += OnLoaded;
    }

    /// <summary>Hides the label if it is shown.</summary>
    public static void Hide()
    {
        if (shown != null && Exists(shown)) shown.GameObject.SetActive(false);
    }

    private static FPSDisplay Create(Scene scene)
    {
        var canvas = scene.CreateCanvas("Frame Rate", new Vector2(1920, 1080), sortOrder: 1000);
        var text = canvas.CreateText("FPS", "", 22, new Color(1f, 1f, 1f, 0.9f), new Vector2(220, 32));
        text.Alignment = TextAlignment.MiddleLeft;
        text.ShadowColor = new Color(0f, 0f, 0f, 0.7f);
        text.GameObject.Ui().Set(new Vector2(0f, 1f), new Vector2(220, 32), new Vector2(16f, -4f));
        var fps = canvas.GameObject.AddComponent<FPSDisplay>();
        fps._text = text;
        return fps;
    }

    /// <summary>Forgets the label; for tests that start a fresh game.</summary>
    internal static void Reset() => shown = null;

    /// <summary>The last measured frames per second.</summary>
    public float Count => count;

    protected override void OnCreate() => Scenes.KeepAcrossLoads(GameObject);

    protected override void OnStart() => StartSequence(Measure());

    protected override void OnUpdate()
    {
        // Only a stopped clock is a pause: slow-motion camera shots still show the frame rate.
        if (Time.TimeScale == 0f) label = "Pause";
        if (_text != null && Exists(_text)) _text.Text = label;
    }

    // Measured on real time, so a pause or a slow-motion shot neither freezes nor slows the reading.
    private IEnumerator Measure()
    {
        while (true)
        {
            yield return Wait.RealSeconds(0.1f);
            if (Time.TimeScale == 0f) continue;
            float frame = Time.UnscaledDeltaTime;
            if (frame > 0f) count = 1f / frame;
            label = Text(count);
            yield return Wait.RealSeconds(0.5f);
        }
    }

    /// <summary>The label for <paramref name="framesPerSecond"/>: whole frames, halves to the even neighbour.</summary>
    public static string Text(float framesPerSecond) =>
        "FPS :" + Math.Round(framesPerSecond, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);
}

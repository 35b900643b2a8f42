using System.Collections;
using System.Globalization;
using Stuntline.Engine.Core;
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

using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.UI;
using Stuntline.Game.Gameplay;
using Stuntline.Vehicles.Control;

namespace Stuntline.Content.Gameplay;

/// <summary>What the player must do to move a tutorial message on.</summary>
public enum TutorialCue { Throttle, Steer, Brake, Nitro, Checkpoint }

/// <summary>
/// The first GT levels teach as they are driven: a banner under the timer shows one message at a
/// time (the game's tutorial chain), and each goes once the player has done what it asks.
/// </summary>
public static class LevelTutorial
{
    /// <summary>The gameplay canvas's place for the banner.</summary>
    public const string HolderName = "Tutorial";

    private static readonly (string Text, TutorialCue Cue)[] FirstLevel =
    [
        ("Hold UP / W (or GAS) to drive", TutorialCue.Throttle),
        ("LEFT / RIGHT or A / D steer: tap them to hold your line", TutorialCue.Steer),
        ("DOWN / S brakes, SPACE pulls the handbrake", TutorialCue.Brake),
        ("Hold SHIFT / N (or NITRO) for a boost", TutorialCue.Nitro),
    ];

    private static readonly (string Text, TutorialCue Cue)[] SecondLevel =
    [
        ("Keep your speed: hold SHIFT / N for nitro before the ramp", TutorialCue.Nitro),
        ("A crash puts you back at the last checkpoint you passed", TutorialCue.Checkpoint),
    ];

    /// <summary>A message in the words of a pad player, whose keys are the pad's sticks, triggers and buttons.</summary>
    public static string PadText(string text, TutorialCue cue)
    {
        var keys = VehicleSettings.Instance.Bindings;
        return cue switch
        {
            TutorialCue.Throttle => "Hold RT (or GAS) to drive",
            TutorialCue.Steer => "The left stick or the d-pad steers: small moves hold your line",
            TutorialCue.Brake => $"LT brakes, {keys.Pad(DrivingAction.Handbrake)} pulls the handbrake",
            TutorialCue.Nitro when text.StartsWith("Keep", StringComparison.Ordinal) => $"Keep your speed: hold {keys.Pad(DrivingAction.Nitro)} for nitro before the ramp",
            TutorialCue.Nitro => $"Hold {keys.Pad(DrivingAction.Nitro)} (or NITRO) for a boost",
            _ => text,
        };
    }

    /// <summary>The messages of a level of a mode (0-based), empty where the level teaches nothing.</summary>
    public static IReadOnlyList<(string Text, TutorialCue Cue)> StepsFor(int mode, int level, bool special) =>
        mode != GtGameplayScene.Mode || special ? [] : level switch
        {
            0 => FirstLevel,
            1 => SecondLevel,
            _ => [],
        };

    /// <summary>Builds the banner on <paramref name="canvas"/> and starts the chain; null when there is nothing to teach.</summary>
    public static GameTutorial? Attach(GameObject canvas, VXM_GameController controller, PlayerCarInput player, IReadOnlyList<(string Text, TutorialCue Cue)> steps)
    {
        if (steps.Count == 0 || canvas.Transform.Find(HolderName)?.GameObject is not { } holder) return null;
        var panel = holder.CreatePanel("Tutorial Panel", GameplayUi.PanelColor, 18);
        panel.RaycastTarget = false;
        panel.GameObject.Ui().Stretch();
        var messages = new GameObject?[steps.Count];
        for (int i = 0; i < steps.Count; i++)
        {
            var text = panel.GameObject.CreateText($"Tutorial Message {i + 1}", steps[i].Text, 34, GameplayUi.Gold, new Vector2(1060, 70));
            text.Bold = true;
            // The pad's words and larger text run longer: they shrink to the banner rather than spill over it.
            text.BestFit = true;
            text.GameObject.Ui().Stretch();
            var (keyboard, cue) = steps[i];
            DevicePrompt.Add(text, pad => pad ? PadText(keyboard, cue) : keyboard);
            text.GameObject.SetActive(false);
            messages[i] = text.GameObject;
        }
        panel.GameObject.SetActive(false);
        var tutorial = holder.AddComponent<GameTutorial>();
        tutorial.Instruction = messages;
        tutorial.MsgPanel = panel.GameObject;
        var cues = holder.AddComponent<TutorialCues>();
        cues.Tutorial = tutorial;
        cues.Cues = [.. steps.Select(s => s.Cue)];
        cues.Controller = controller;
        cues.Player = player;
        return tutorial;
    }
}

/// <summary>Moves the tutorial on when the player has done what the message on show asks.</summary>
public sealed class TutorialCues : Component
{
    /// <summary>Seconds a message stays up at least, so it can be read.</summary>
    public const float ReadSeconds = 1.5f;

    public GameTutorial? Tutorial { get; set; }
    public TutorialCue[] Cues { get; set; } = [];
    public VXM_GameController? Controller { get; set; }
    public PlayerCarInput? Player { get; set; }

    private float shownFor;
    private Vector3? firstRevivePoint;

    protected override void OnUpdate()
    {
        if (Tutorial == null || !Exists(Tutorial) || Controller == null || !Exists(Controller)) return;
        firstRevivePoint ??= Controller.resetPosition;
        // Once the run has its result there is nothing left to teach: keys still held over the
        // finish must not move the chain on.
        if (Controller.RunSettled) return;
        if (!Tutorial.nextMsg)
        {
            shownFor = 0f;
            return;
        }
        // Under the start card or the pause panel the game stands still, and a slow-motion shot
        // has its own pace: moving a message on then would set the game running again (the chain
        // puts time back to normal), so the message waits, and its reading time with it.
        if (Time.TimeScale < 1f) return;
        shownFor += Time.UnscaledDeltaTime;
        int step = Tutorial.x - 1;
        if (step < 0 || step >= Cues.Length || shownFor < ReadSeconds || !Done(Cues[step])) return;
        Tutorial.ShowInstruction(Tutorial.x);
    }

    // The chain brings its next message up on a timer; after the finish it would stand over the
    // result card, so the banner stays hidden until a revive puts the run under way again.
    protected override void OnLateUpdate()
    {
        if (Tutorial == null || !Exists(Tutorial) || Controller == null || !Exists(Controller)) return;
        if (Tutorial.MsgPanel is not { } panel || !GameObject.Exists(panel)) return;
        bool shown = Tutorial.nextMsg && !Controller.RunSettled;
        if (panel.ActiveSelf != shown) panel.SetActive(shown);
    }

    private bool Done(TutorialCue cue)
    {
        var input = Player != null && Exists(Player) ? Player.LastInput : default;
        return cue switch
        {
            TutorialCue.Throttle => input.Throttle > 0.5f,
            // A tap of a steering key counts at once, though its ramp turns the wheel only a little.
            TutorialCue.Steer => MathF.Abs(input.Steer) > 0.2f || (Player != null && Exists(Player) && Player.OnOffSteer != 0f),
            TutorialCue.Brake => input.Brake > 0.5f || input.Handbrake,
            TutorialCue.Nitro => Controller!.isNitro,
            TutorialCue.Checkpoint => Controller!.resetPosition != firstRevivePoint,
            _ => false,
        };
    }
}

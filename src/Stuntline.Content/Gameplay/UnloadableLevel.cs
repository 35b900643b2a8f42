using System.Numerics;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.UI;
using Stuntline.Game.Persistence;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// What the gameplay scene shows instead of a level whose file cannot be loaded: a panel that says
/// so, names the file and its problem, and a back button (also Enter and Escape) to where the player
/// came from. No car, no track: the other levels of the mode play as usual.
/// </summary>
public static class UnloadableLevel
{
    public const string PanelName = "Level Not Loaded Panel";
    public const string BackButtonName = "BackBtn";

    /// <summary>
    /// Builds the panel for the level the player calls <paramref name="label"/> ("Level 3") of
    /// <paramref name="mode"/>. Back loads <paramref name="backScene"/>; without one (no menus yet)
    /// it starts the mode's first level that loads, in <paramref name="gameplayScene"/>, or quits
    /// when none does.
    /// </summary>
    public static void Build(Scene scene, string label, string problem, string? backScene, int mode, string gameplayScene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(problem);
        Log.Error($"{label} of mode {mode} could not be loaded: {problem}");

        var cameraGo = scene.CreateObject("Camera");
        cameraGo.AddComponent<Camera>();

        var canvas = scene.CreateCanvas("Level Not Loaded UI", new Vector2(1920, 1080));
        var dim = canvas.CreatePanel(PanelName, new Color(0.03f, 0.04f, 0.07f, 1f));
        var card = dim.CreatePanel("Card", GameplayUi.PanelColor, 28);
        card.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(1300, 620));

        var title = card.CreateText("Title", "LEVEL NOT AVAILABLE", 64, GameplayUi.Accent, new Vector2(1200, 90));
        title.Bold = true;
        title.GameObject.Ui().Set(new Vector2(0.5f, 1), new Vector2(1200, 90), new Vector2(0, -40));
        var what = card.CreateText("Message", $"{label} could not be loaded.", 44, Color.White, new Vector2(1200, 70));
        what.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(1200, 70), new Vector2(0, 120));
        var detail = card.CreateText("Detail", Shorten(problem), 28, new Color(0.75f, 0.78f, 0.86f), new Vector2(1200, 200));
        detail.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(1200, 200), new Vector2(0, -20));

        var host = scene.Host;
        void Back()
        {
            if (backScene != null)
            {
                host.Scenes.LoadScene(backScene);
                return;
            }
            for (int i = 0; i < TrackLibrary.Count(mode); i++)
            {
                if (TrackLibrary.Problem(mode, i) != null) continue;
                GameManager.Instance.selectedLevel = i;
                GameManager.Instance.selectedSpecialLevel = -1;
                host.Scenes.LoadScene(gameplayScene);
                return;
            }
            host.RequestQuit();
        }

        var back = card.CreateButton(BackButtonName, "BACK", Back, new Vector2(360, 100), GameplayUi.Calm, 40);
        back.GameObject.Ui().Set(new Vector2(0.5f, 0), new Vector2(360, 100), new Vector2(0, 50), new Vector2(0.5f, 0));
        if (back.GameObject.Transform.Find("Text")?.GetComponent<UiText>() is { } backLabel) backLabel.Bold = true;
        var keys = dim.GameObject.AddComponent<BackKey>();
        keys.OnBack = Back;
        keys.Button = back;
    }

    // The level-file error can list many problems; the panel shows the file and the first few.
    private static string Shorten(string problem)
    {
        var lines = problem.Split('\n');
        var shown = lines.Take(4).Select(l => l.Trim()).Select(l => l.Length > 110 ? l[..107] + "..." : l);
        return string.Join("\n", shown) + (lines.Length > 4 ? $"\n(and {lines.Length - 4} more; see the log)" : "");
    }

    /// <summary>The back key (Escape) does what the back button does, which has the visible focus from the first frame, so Enter presses it.</summary>
    private sealed class BackKey : Component
    {
        private bool focused;

        public Action? OnBack { get; set; }
        public UiButton? Button { get; set; }

        protected override void OnUpdate()
        {
            if (Input.WasKeyPressed(Key.Back)) OnBack?.Invoke();
        }

        protected override void OnLateUpdate()
        {
            if (focused || Button == null || !Exists(Button)) return;
            focused = true;
            UiSystem.For(Host).SetFocus(Button, visible: true);
        }
    }
}

using System.Collections;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Timing;
using Stuntline.Engine.UI;
using Stuntline.Game.Persistence;
using Stuntline.Game.Services;

namespace Stuntline.Game.Menus;

public enum BlinkType
{
    onlyOnce = 0,
    inLoop = 1,
}

/// <summary>The splash scene's settings, set in the scene.</summary>
[Serializable]
public sealed class SplashProperties
{
    public UiImage? splashImage;
    public UiImage? fillBar;
    public bool canBlink;
    public BlinkType blinkType;
    public float blinkSpeed;
    public float blinkDuration;
    /// <summary>Seconds of game time until <see cref="nextScene"/> loads; also the time the bar takes to fill.</summary>
    public float waitTime = 3f;
    public Scenes nextScene = Scenes.MyMainMenu;
}

/// <summary>The splash artwork's marker; it has no behaviour of its own.</summary>
public sealed class VXM_Logo : Component
{
}

/// <summary>
/// The splash: reads the save file the moment the scene starts (before any scene can save), fills its
/// bar over <see cref="SplashProperties.waitTime"/>, keeps the screen awake, and then loads the next
/// scene once the wait is over and the save has been read.
/// </summary>
public sealed class VXM_SplashScreen : Component
{
    public const int SplashFrameRate = 30;

    public SplashProperties splashProps = new();

    private bool fillNow;
    private GameManager _gamemanager = null!;

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        Host.Audio().Paused = false;
        _gamemanager = GameManager.Instance;
        Time.TargetFrameRate = FrameRates.For(Host, SplashFrameRate);
        Time.SleepTimeout = GameClock.NeverSleep;
        ConsentChoice.Apply(Host.Platform.Preferences);

        if (!_gamemanager.Initialized) InitializeGame();
        StartSequence(LoadNextScene());

        // A wait of zero or less shows the bar full at once.
        MenuSteps.SetFill(splashProps.fillBar, splashProps.waitTime > 0f ? 0f : 1f);
        fillNow = splashProps.waitTime > 0f;
    }

    // Read at once: a wait before the read would let a short splash reach a menu that saves defaults.
    private void InitializeGame()
    {
        SaveData.instance = new SaveData();
        VXM_SaveLoad.LoadProgress();
        _gamemanager.Initialized = true;
    }

    private IEnumerator LoadNextScene()
    {
        if (splashProps.waitTime > 0f) yield return Wait.Seconds(splashProps.waitTime);
        while (!_gamemanager.Initialized) yield return null;
        MenuSteps.LoadNow(this, splashProps.nextScene.ToString());
    }

    protected override void OnUpdate()
    {
        var bar = splashProps.fillBar;
        if (!fillNow || bar == null || !Component.Exists(bar)) return;
        bar.FillAmount += Time.DeltaTime / splashProps.waitTime;
        if (bar.FillAmount >= 1f) fillNow = false;
    }
}

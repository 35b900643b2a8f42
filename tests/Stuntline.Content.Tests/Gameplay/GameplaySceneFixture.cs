using Stuntline.Content.Gameplay;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Platform;
using Stuntline.Engine.UI;
using Stuntline.Game;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Control;

namespace Stuntline.Content.Tests.Gameplay;

/// <summary>The gameplay scenes share the game's static state, so their tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameplayCollection
{
    public const string Name = "Gameplay scenes";
}

/// <summary>
/// A GT level started as the command line starts it, on a headless host with the save file in
/// memory; small verbs to step, press buttons and find the controller of the scene now loaded.
/// </summary>
[Collection(GameplayCollection.Name)]
public abstract class GameplaySceneTest : IDisposable
{
    protected const float Frame = 0.02f;

    protected GameplaySceneTest()
    {
        GameStatics.Reset();
        VehicleSettings.ResetToDefaults();
        VXM_SaveLoad.UseStorage(Files, "/save");
        Host = new HeadlessHost(GameContent.CreateCatalog());
    }

    protected InMemoryFileStore Files { get; } = new();
    protected HeadlessHost Host { get; }

    protected VXM_GameController Controller => Host.Scenes.FindFirst<VXM_GameController>() ?? throw new InvalidOperationException("no gameplay controller is loaded");

    /// <summary>Starts level <paramref name="level"/> (1-based) of mode 0 with vehicle 1 and the sky already chosen.</summary>
    protected void StartLevel(int level, bool autopilot = false)
    {
        var sky = GameManager.Instance.selectedSky;
        string scene = LevelLaunch.Start(0, level - 1, sky: sky);
        LaunchSettings.Of(Host).Autopilot = autopilot;
        Host.Scenes.LoadSceneNow(scene);
    }

    protected void Seconds(float seconds) => Host.StepSeconds(seconds, Frame);

    protected bool Until(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)(seconds / Frame), Frame);

    protected void Press(string button) => UiSystem.For(Host).ClickButton(button);

    /// <summary>Waits out the start cinematic: true once the car is the player's to drive.</summary>
    protected bool RaceStarted() => Until(() => Controller.activeCar?.GetComponent<Stuntline.Vehicles.Driving.CarController>() is { AcceptsInput: true }, 15f);

    /// <summary>Extra clean-up of a test class, run before the statics are reset.</summary>
    protected virtual void CleanUp()
    {
    }

    public void Dispose()
    {
        CleanUp();
        GameStatics.Reset();
        GC.SuppressFinalize(this);
    }
}

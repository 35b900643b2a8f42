using System.Text.Json;
using Stuntline.Content.Tests.Gameplay;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Input;
using Stuntline.Engine.Platform;
using Stuntline.Engine.UI;
using Stuntline.Game;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Control;

namespace Stuntline.Content.Tests.Menus;

/// <summary>
/// The whole game on a headless host from its first scene, with the save file and preferences in
/// memory; verbs to press buttons by name, press keys, and wait for a scene.
/// </summary>
[Collection(GameplayCollection.Name)]
public abstract class MenuTest : IDisposable
{
    protected const float Frame = 0.02f;
    protected const string SaveFolder = "/save";

    protected MenuTest()
    {
        GameStatics.Reset();
        VehicleSettings.ResetToDefaults();
        VXM_SaveLoad.UseStorage(Files, SaveFolder);
        Platform = new PlatformServices
        {
            DataFolder = SaveFolder,
            Files = Files,
            Preferences = Preferences,
            Device = new FakeDeviceInfo(),
            Links = Links,
        };
        Host = new HeadlessHost(GameContent.CreateCatalog(), Platform);
    }

    protected InMemoryFileStore Files { get; } = new();
    protected InMemoryPreferenceStore Preferences { get; } = new();
    protected RecordingLinks Links { get; } = new();
    protected PlatformServices Platform { get; }
    protected HeadlessHost Host { get; }

    protected static string SavePath => Path.Combine(SaveFolder, VXM_SaveLoad.FileName);
    protected string SavedText => Files.Files[SavePath];
    protected string Scene => Host.Scenes.ActiveScene.Name;

    protected void Seconds(float seconds) => Host.StepSeconds(seconds, Frame);

    protected bool Until(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)(seconds / Frame), Frame);

    /// <summary>Waits until <paramref name="name"/> is loaded and has run its first frame.</summary>
    protected bool UntilScene(string name, float seconds = 8f)
    {
        bool loaded = Until(() => Scene == name && UiSystem.For(Host).Buttons.Count > 0, seconds);
        Host.Step(2, Frame);
        return loaded;
    }

    /// <summary>Clicks a button by name as a tap would; fails when it is covered or not interactable.</summary>
    protected void Press(string button)
    {
        Host.Step(1, Frame);
        Assert.True(UiSystem.For(Host).TapButton(button), $"{button} could not be pressed in {Scene}");
        Host.Step(1, Frame);
    }

    protected void PressKey(Key key)
    {
        Host.Input.SetKey(key, true);
        Host.Step(1, Frame);
        Host.Input.SetKey(key, false);
        Host.Step(1, Frame);
    }

    protected T Find<T>() where T : class => Host.Scenes.FindFirst<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in {Scene}");

    /// <summary>
    /// Starts the program in <paramref name="scene"/> (or the first scene) as the executable does, and
    /// runs its first frame unless <paramref name="firstFrame"/> is false (to change the scene's values first).
    /// </summary>
    protected void Start(string? scene = null, bool firstFrame = true)
    {
        Host.Start(scene);
        if (firstFrame) Host.Step(1, Frame);
    }

    /// <summary>The save file as the game left it.</summary>
    protected JsonElement Saved(string member)
    {
        using var file = JsonDocument.Parse(SavedText);
        return file.RootElement.GetProperty(member).Clone();
    }

    public void Dispose()
    {
        GameStatics.Reset();
        GC.SuppressFinalize(this);
    }
}

/// <summary>An ad manager that only writes down what it was asked for.</summary>
public sealed class RecordingAds : Stuntline.Game.Services.IAdsManager
{
    public List<string> Calls { get; } = new();

    public void RequestAndShowBanner() => Calls.Add("banner");
    public void HideBanner() => Calls.Add("hide banner");
    public void RequestAndShowAdaptiveBanner() => Calls.Add("adaptive banner");
    public void HideAdaptiveBanner() => Calls.Add("hide adaptive banner");
    public void ShowInterstitialAd(Stuntline.Game.Services.AD_Placeholders placeHolder) => Calls.Add($"interstitial {placeHolder}");
    public void RequestRewardedInterstitial() => Calls.Add("request rewarded interstitial");
    public bool IsRewardedInterstitialAvailable() => false;
    public bool IsRewardedVideoAvailable() => false;
    public void ShowRewardedInterstitialAd(Action RewardFuction, Action skipFunction) => skipFunction();
    public void RequestRewardedVideo() => Calls.Add("request rewarded video");
}

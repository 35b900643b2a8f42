using System.Collections;
using Stuntline.Engine;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Timing;
using Stuntline.Engine.UI;
using Stuntline.Game.Persistence;

namespace Stuntline.Game.Menus;

/// <summary>The small steps every menu controller takes: optional widgets, sounds, the loading bar, the back key.</summary>
internal static class MenuSteps
{
    public static void SetActive(GameObject? obj, bool active)
    {
        if (GameObject.Exists(obj)) obj!.SetActive(active);
    }

    public static void SetText(UiText? label, string text)
    {
        if (label != null && Component.Exists(label)) label.Text = text;
    }

    public static void SetShown(UiGraphic? graphic, bool shown)
    {
        if (graphic != null && Component.Exists(graphic)) graphic.Enabled = shown;
    }

    public static void SetFill(UiImage? bar, float fill)
    {
        if (bar != null && Component.Exists(bar)) bar.FillAmount = fill;
    }

    public static void Play(AudioSource? source)
    {
        if (source != null && Component.Exists(source)) source.Play();
    }

    public static void SetInteractable(UiSelectable? widget, bool interactable)
    {
        if (widget != null && Component.Exists(widget)) widget.Interactable = interactable;
    }

    /// <summary>
    /// A scene opened first (straight from the command line) reads the save file before it marks the
    /// state initialised, so its first save never writes defaults over the player's progress.
    /// </summary>
    public static bool EnsureSaveLoaded()
    {
        var state = GameManager.Instance;
        if (state.Initialized) return false;
        VXM_SaveLoad.LoadProgress();
        state.Initialized = true;
        return true;
    }

    /// <summary>The back key (Escape) or the pad's East button went down this frame.</summary>
    public static bool BackPressed(GameHost host) => !ModalKeys.Held(host) && BackKeyWentDown(host);

    /// <summary>
    /// The back key or the pad's East went down this frame, outside text editing, whatever screen
    /// is up: for a screen laid over the others, which answers the back key itself.
    /// </summary>
    public static bool BackKeyWentDown(GameHost host)
    {
        var input = host.Input;
        if (UiSystem.For(host).IsEditingText) return false;
        if (input.WasKeyPressed(Key.Back)) return true;
        foreach (var pad in input.Gamepads)
            if (pad.Connected && pad.WasButtonPressed(GamepadButton.East)) return true;
        return false;
    }

    /// <summary>
    /// The menus' scene switch: after one second of real time, loads <paramref name="sceneName"/>
    /// asynchronously, showing its progress on <paramref name="bar"/> (full from 0.9 on).
    /// <paramref name="started"/> runs when the load begins.
    /// </summary>
    public static IEnumerator LoadWithBar(Component owner, string sceneName, UiImage? bar, Action? started = null)
    {
        yield return Wait.RealSeconds(1f);
        if (!owner.Scenes.Catalog.Contains(sceneName))
        {
            Log.Error($"Scene '{sceneName}' is not in the scene catalog; staying in '{owner.Scenes.ActiveScene.Name}'.");
            yield break;
        }
        started?.Invoke();
        var load = owner.Scenes.LoadSceneAsync(sceneName);
        while (!load.IsDone)
        {
            SetFill(bar, load.Progress >= 0.9f ? 1f : load.Progress);
            yield return null;
        }
    }

    /// <summary>Loads a scene at once (a blocking load at the end of the frame), or logs why it cannot.</summary>
    public static bool LoadNow(Component owner, string sceneName)
    {
        if (!owner.Scenes.Catalog.Contains(sceneName))
        {
            Log.Error($"Scene '{sceneName}' is not in the scene catalog; staying in '{owner.Scenes.ActiveScene.Name}'.");
            return false;
        }
        owner.Scenes.LoadScene(sceneName);
        return true;
    }

    /// <summary>Opens a page through the platform, which refuses anything but web and store addresses.</summary>
    public static void OpenPage(GameHost host, string? address)
    {
        if (string.IsNullOrEmpty(address) || !host.Platform.Links.OpenUrl(address)) Log.Warn($"Page '{address}' was not opened.");
    }

    public static IEnumerator DelaySave()
    {
        yield return Wait.RealSeconds(0.2f);
        VXM_SaveLoad.SaveProgress();
    }
}

/// <summary>The addresses the menus open; one table, so every page the game links to is listed here.</summary>
public static class GameLinks
{
    public const string PrivacyPolicy = "https://stuntline.example.org/privacy";
    public const string TermsAndConditions = "https://stuntline.example.org/terms";
    public const string StorePage = "https://stuntline.example.org/";
    public const string MakerGames = "https://stuntline.example.org/games";
    public const string PromotedGame = "https://stuntline.example.org/games/next";
}

/// <summary>
/// The frame rate a menu scene asks for gives way on the desktop: the player's own setting (the
/// preference "FrameRate", frames per second) wins; without one the game follows the display's
/// refresh rate with vsync.
/// </summary>
public static class FrameRates
{
    public const string PreferenceKey = "FrameRate";

    public static int For(GameHost host, int sceneRate)
    {
        ArgumentNullException.ThrowIfNull(host);
        _ = sceneRate;
        int chosen = Chosen(host);
        return chosen > 0 ? chosen : -1;
    }

    /// <summary>The player's choice in frames per second (the options screen writes it), 0 when none or not a sensible rate.</summary>
    public static int Chosen(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        int chosen = host.Platform.Preferences.GetInt(PreferenceKey, 0);
        return chosen is >= 10 and <= 1000 ? chosen : 0;
    }
}

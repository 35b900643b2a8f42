using System.Collections;
using System.Globalization;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Timing;
using Stuntline.Game.Persistence;

namespace Stuntline.Game.Gameplay;

// The reward-doubling offer, the result panels, and leaving the scene.
public sealed partial class VXM_GameController
{
    private Sequence? countdown;
    private bool leaving;

    /// <summary>Opens the doubling offer; without a loaded rewarded interstitial it goes straight on to the result.</summary>
    public void StartCountdownPanel()
    {
        SetActive(CountdownForRewardedInterAd, true);
        if (Ads is { } ads && ads.IsRewardedInterstitialAvailable()) countdown = StartSequence(countdownStart());
        else SkipDoubleReward();
    }

    private IEnumerator countdownStart()
    {
        SetText(CountdownText, "03");
        yield return countDownTimerDelay;
        SetText(CountdownText, "02");
        yield return countDownTimerDelay;
        SetText(CountdownText, "01");
        yield return countDownTimerDelay;
        SetText(CountdownText, "00");
        yield return countDownTimerDelay01;
        countdown = null;
        // The ad manager may have gone meanwhile: then the offer ends as skipped rather than hanging.
        if (Ads is { } ads) ads.ShowRewardedInterstitialAd(RewardOnRewardedInterAd, SkipDoubleReward);
        else SkipDoubleReward();
    }

    /// <summary>Skip button of the offer, and the ad's skip action: on to the result panel.</summary>
    public void SkipDoubleReward()
    {
        StopSequence(countdown);
        countdown = null;
        CloseSuccessPanel();
    }

    private void RewardOnRewardedInterAd()
    {
        rewardedInterShown = true;
        SetActive(rewardedInterSuccessPopUp, true);
        DoubleYourReward();
        Ads?.RequestAndShowBanner();
    }

    /// <summary>Pays this run's reward once more.</summary>
    public void DoubleYourReward()
    {
        _savedata.AddCoins(totalReward);
        var coins = _savedata.Coins.ToString(CultureInfo.InvariantCulture);
        SetText(gameplay_UI.totalCoins, coins);
        SetText(gameplay_UI.levelCompleteCoins, (2 * totalReward).ToString(CultureInfo.InvariantCulture));
        // The result card's total follows the doubled balance as well.
        SetText(gameplay_UI.levelCompleteTotal, coins);
        SetText(gameplay_UI.gameCompleteTotal, coins);
        StartDelaySave();
    }

    /// <summary>Closes the doubling offer and its popup and shows the result panel.</summary>
    public void CloseSuccessPanel()
    {
        SetActive(CountdownForRewardedInterAd, false);
        SetActive(rewardedInterSuccessPopUp, false);
        ShowFinalPanels();
    }

    /// <summary>Shows the result panel of the run, with an interstitial unless the doubling ad was watched.</summary>
    public void ShowFinalPanels()
    {
        SetActive(gameplay_UI.revivePanel, false);
        if (isLevelComplete) SetActive(gameplay_UI.levelCompletePanel, true);
        else if (isGameComplete) SetActive(gameplay_UI.gameCompletePanel, true);
        else SetActive(gameplay_UI.levelFailPanel, true);
        SetPlayerControls(false);

        if (!rewardedInterShown) Ads?.ShowInterstitialAd(SequenceID);
        Log.Info("After Completion");
        Ads?.HideBanner();
        StartSequence(showAdaptive());
    }

    private IEnumerator showAdaptive()
    {
        yield return Wait.RealSeconds(0.6f);
        Ads?.RequestAndShowAdaptiveBanner();
        Ads?.HideBanner();
    }

    /// <summary>Next-level button: the next level of the mode, announcing a new sky before levels 4, 7 and 10.</summary>
    public void NextLevel()
    {
        if (leaving) return;
        if (PlayingSpecialLevel)
        {
            NextSpecialLevel();
            return;
        }
        if (_gamemanager.selectedLevel < LevelCount - 1) _gamemanager.selectedLevel++;
        int mode = _gamemanager.currentMode;
        if (mode is < 0 or > 3) return;

        int n = _gamemanager.selectedLevel;
        if (mode != 2 && SkyOfLevel(n) is { } sky && !IsSkyAnnounced(mode, sky))
        {
            SetActive(gameplay_UI.EnvironmentUnlockPanel, true);
            return;
        }

        SetActive(gameplay_UI.pausePanel, false);
        SetActive(gameplay_UI.loadingPanel, true);
        Leave(Scenes.ActiveScene.Name, "gameplay_to_next_level");
    }

    // After a special level: the next one if it has been bought, else back to the menus.
    private void NextSpecialLevel()
    {
        int next = _gamemanager.selectedSpecialLevel + 1;
        if (next >= specialLevels.Length || next >= _savedata.EventsUnlocked)
        {
            MainMenu();
            return;
        }
        _gamemanager.selectedSpecialLevel = next;
        SetActive(gameplay_UI.pausePanel, false);
        SetActive(gameplay_UI.loadingPanel, true);
        Leave(Scenes.ActiveScene.Name, "gameplay_to_next_level");
    }

    /// <summary>Button of the new-sky panel: takes the new sky and goes on to the next level.</summary>
    public void EnvironmentUnlockOK()
    {
        if (leaving) return;
        int mode = _gamemanager.currentMode;
        if ((mode is 0 or 1 or 3) && SkyOfLevel(_gamemanager.selectedLevel) is { } sky)
        {
            currentSky = sky;
            _gamemanager.selectedSky = sky;
            MarkSkyAnnounced(mode, sky);
        }
        ApplySky();
        SetActive(gameplay_UI.loadingPanel, true);
        Leave(Scenes.ActiveScene.Name, "gameplay_to_next_level");
    }

    /// <summary>Retry button: the same level again.</summary>
    public void RetryLevel()
    {
        if (leaving) return;
        SetActive(gameplay_UI.pausePanel, false);
        SetActive(gameplay_UI.loadingPanel, true);
        Leave(Scenes.ActiveScene.Name, "gameplay_to_replay_level");
    }

    /// <summary>Menu button: back to <see cref="PreviousScene"/>.</summary>
    public void MainMenu()
    {
        if (leaving) return;
        SetActive(gameplay_UI.pausePanel, false);
        SetActive(gameplay_UI.loadingPanel, true);
        Leave(PreviousScene.ToString(), "gameplay_to_main_menu");
    }

    // One way out per scene: a second press while the load is under way would load the scene twice.
    private void Leave(string sceneName, string eventName)
    {
        leaving = true;
        StartSequence(LoadScene(sceneName));
        SendEvent(eventName, "completed");
    }

    /// <summary>The sky a level index announces: level index 3 the second sky, 6 the third, 9 the fourth.</summary>
    private static int? SkyOfLevel(int levelIndex) => levelIndex switch
    {
        3 => 1,
        6 => 2,
        9 => 3,
        _ => null,
    };

    private bool IsSkyAnnounced(int mode, int sky) => (mode, sky) switch
    {
        (0, 1) => _gamemanager.SkyBox2UnLock,
        (0, 2) => _gamemanager.SkyBox3UnLock,
        (0, 3) => _gamemanager.SkyBox4UnLock,
        (1, 1) => _gamemanager.mode2SkyBox2UnLock,
        (1, 2) => _gamemanager.mode2SkyBox3UnLock,
        (1, 3) => _gamemanager.mode2SkyBox4UnLock,
        (3, 1) => _gamemanager.mode3SkyBox2UnLock,
        (3, 2) => _gamemanager.mode3SkyBox3UnLock,
        (3, 3) => _gamemanager.mode3SkyBox4UnLock,
        _ => true,
    };

    private void MarkSkyAnnounced(int mode, int sky)
    {
        var gm = _gamemanager;
        switch ((mode, sky))
        {
            case (0, 1): gm.SkyBox2UnLock = true; break;
            case (0, 2): gm.SkyBox3UnLock = true; break;
            case (0, 3): gm.SkyBox4UnLock = true; break;
            case (1, 1): gm.mode2SkyBox2UnLock = true; break;
            case (1, 2): gm.mode2SkyBox3UnLock = true; break;
            case (1, 3): gm.mode2SkyBox4UnLock = true; break;
            case (3, 1): gm.mode3SkyBox2UnLock = true; break;
            case (3, 2): gm.mode3SkyBox3UnLock = true; break;
            case (3, 3): gm.mode3SkyBox4UnLock = true; break;
        }
    }

    private IEnumerator LoadScene(string levelName)
    {
        var bar = gameplay_UI.loadingBarFill;
        if (bar != null) bar.FillAmount = 0f;
        SetActive(gameplay_UI.pausePanel, false);
        SetActive(gameplay_UI.levelCompletePanel, false);
        SetActive(gameplay_UI.gameCompletePanel, false);
        SetActive(gameplay_UI.levelFailPanel, false);
        Ads?.HideAdaptiveBanner();
        Ads?.HideBanner();

        yield return Wait.RealSeconds(0.6f);
        if (!Scenes.Catalog.Contains(levelName))
        {
            Log.Error($"Scene '{levelName}' is not in the scene catalog; staying in '{Scenes.ActiveScene.Name}'.");
            leaving = false;
            yield break;
        }
        sceneLoad = Scenes.LoadSceneAsync(levelName);
        while (!sceneLoad.IsDone)
        {
            if (bar != null) bar.FillAmount = sceneLoad.Progress >= 0.9f ? 1f : sceneLoad.Progress;
            yield return null;
        }
    }
}

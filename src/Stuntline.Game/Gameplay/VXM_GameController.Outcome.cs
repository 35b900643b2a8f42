using System.Collections;
using System.Globalization;
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Timing;
using Stuntline.Game.Effects;

namespace Stuntline.Game.Gameplay;

// Crash and revive, completion and failure, and the coin reward.
public sealed partial class VXM_GameController
{
    // Set when the run has a result (completed or failed) until a revive resumes it, so a late
    // timer or crash cannot settle the same run twice.
    private bool runSettled;

    /// <summary>The run has a result (completed or failed) and is not under way again.</summary>
    public bool RunSettled => runSettled;

    // A crash's revive counting down; a result ends it, so it cannot put the car back later.
    private Sequence? reviving;

    /// <summary>The player's vehicle crashed: revive it while chances remain, else fail the level.</summary>
    public void CheckLevelStatus()
    {
        if (runSettled) return;
        NitroUp();
        SetPlayerControls(false);
        if (deadCount >= CurrentLevelProps.survivalChances)
        {
            LevelFailed();
            return;
        }
        reviving = StartSequence(RevivingVehicle(3f));
        deadCount++;
    }

    // The crash's countdown runs on real time (a crash in slow motion waits no longer) but stands
    // still while the game is paused, so the car is never put back under the pause panel.
    private IEnumerator RevivingVehicle(float restDelay)
    {
        yield return UnpausedSeconds(1f);
        if (runSettled) yield break;
        SetActive(gameplay_UI.chancePanel, true);
        yield return UnpausedSeconds(restDelay);
        SetActive(gameplay_UI.chancePanel, false);
        // The run may have ended meanwhile (the clock ran out): a crash's revive never reopens it;
        // only the video revive offered after a failure does.
        if (runSettled) yield break;
        RevivePlayer();
    }

    private void StopReviving()
    {
        StopSequence(reviving);
        reviving = null;
        SetActive(gameplay_UI.chancePanel, false);
    }

    private IEnumerator UnpausedSeconds(float seconds)
    {
        for (float waited = 0f; waited < seconds; waited += timerPaused ? 0f : Time.UnscaledDeltaTime)
            yield return null;
    }

    /// <summary>
    /// The player asks to go back to the last checkpoint (a key while driving): a revive at once,
    /// counted against the level's chances like a crash's. Refused when none is left, while paused,
    /// or when the car is not the player's to drive.
    /// </summary>
    public bool BackToCheckpoint()
    {
        if (runSettled || timerPaused || reviving is { IsRunning: true }) return false;
        if (CurrentPlayerProps?.playerControls is not { ActiveInHierarchy: true }) return false;
        if (deadCount >= CurrentLevelProps.survivalChances) return false;
        deadCount++;
        RevivePlayer();
        return true;
    }

    /// <summary>Puts the vehicle back at the revive point, upright, and lets the player drive again.</summary>
    public void RevivePlayer()
    {
        _gamemanager.isFinished = false;
        isNitro = false;
        SetActive(gameplay_UI.revivePanel, false);
        SetPlayerControls(true);

        if (GameObject.Exists(activeCar))
        {
            var car = activeCar!;
            car.Transform.Position = resetPosition;
            car.Transform.EulerAngles = new Vector3(0f, resetRotation.Y, 0f);
            car.GetComponent<IRevivableVehicle>()?.ResetValues();
            if (_savedata.isMusic) VehicleSounds(true);
            car.SetActive(true);
        }
        NitroUp();

        // A video revive after a failure resumes the run, and a timed level's clock with it. A clock
        // that ran out gets time back first, or the run would resume at 00 : 00 and fail again.
        if (runSettled)
        {
            runSettled = false;
            if (timerStarted && !TimeLeft) GrantReviveTime();
            if (timerStarted && TimeLeft && !_gamemanager.showStats) StartTimer();
        }
    }

    /// <summary>Least time a video revive gives back to a level whose clock ran out, in seconds.</summary>
    public const int ReviveSecondsAtLeast = 15;

    /// <summary>
    /// Seconds a video revive gives back to a level whose clock ran out: a quarter of the level's
    /// time, at least <see cref="ReviveSecondsAtLeast"/>, never more than the level's whole time.
    /// </summary>
    public static int ReviveSeconds(int levelSeconds) =>
        Math.Min(Math.Max(0, levelSeconds), Math.Max(ReviveSecondsAtLeast, (levelSeconds + 3) / 4));

    private void GrantReviveTime()
    {
        int seconds = ReviveSeconds(CurrentLevelProps.timeInSeconds);
        if (seconds <= 0) return;
        totalMinutes = seconds / 60;
        totalSeconds = seconds % 60;
        _gamemanager.showStats = false;
        SetTime();
    }

    /// <summary>The player crossed the finish first.</summary>
    public void LevelComplete()
    {
        if (runSettled) return;
        runSettled = true;
        StopReviving();
        StopTimer();
        Play(soundProps.cheerUpSFX);
        VehicleSounds(false);
        SetPlayerControls(false);
        if (boostEffect != null && Component.Exists(boostEffect)) boostEffect.GameObject.SetActive(false);

        var level = CurrentLevelProps;
        _savedata.AddCoins(level.winReward);
        totalReward += level.winReward;
        CalculateRewardAmount();
        StartSequence(LevelCompleteAction());
    }

    /// <summary>The run failed: out of revives, out of time, or not first at the finish.</summary>
    public void LevelFailed()
    {
        if (runSettled) return;
        runSettled = true;
        StopReviving();
        StopTimer();
        isVideoAvailable = false;
        VehicleSounds(false);
        if (boostEffect != null && Component.Exists(boostEffect)) boostEffect.GameObject.SetActive(false);

        _savedata.AddCoins(CurrentLevelProps.loseReward);
        CalculateRewardAmount();
        SetPlayerControls(false);
        StartSequence(LevelFailedAction());
    }

    /// <summary>
    /// Pays the bonus for time left, kills and objectives, writes the result labels and saves.
    /// Returns the bonus.
    /// </summary>
    internal int CalculateRewardAmount()
    {
        var level = CurrentLevelProps;
        float timePart = 0f;
        if (level.isTimeBased && level.timeInSeconds >= 1)
        {
            float left = 60 * totalMinutes + totalSeconds - 1;
            timePart = MathF.Floor(left / level.timeInSeconds * 100f * level.timeReward / 100f);
            // Finishing on the last tick would otherwise take coins away: a bonus is never negative.
            timePart = MathF.Max(0f, timePart);
        }
        float killPart = level.isKillingIncluded ? level.perKillReward * _gamemanager.totalKills : 0f;
        float objectivePart = level.isObjecttiveIncluded ? level.perObjectiveReward * _gamemanager.objectivesAchieved : 0f;

        int bonus = (int)(killPart + (timePart + objectivePart));
        _savedata.AddCoins(bonus);
        totalReward += bonus;

        var won = Format(level.winReward + timePart + objectivePart + killPart);
        var lost = Format(level.loseReward + timePart + objectivePart + killPart);
        var coins = _savedata.Coins.ToString(CultureInfo.InvariantCulture);
        SetText(gameplay_UI.levelCompleteCoins, won);
        SetText(gameplay_UI.gameCompleteCoins, won);
        SetText(gameplay_UI.levelFailedCoins, lost);
        SetText(gameplay_UI.levelCompleteTotal, coins);
        SetText(gameplay_UI.levelFailTotal, coins);
        SetText(gameplay_UI.gameCompleteTotal, coins);
        SetText(gameplay_UI.totalCoins, coins);
        StartDelaySave();
        return bonus;
    }

    private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    private IEnumerator LevelCompleteAction()
    {
        SoundManager.instance?.StopMusic();
        Play(soundProps.winSFX);
        yield return Wait.Seconds(GameWinDelay);

        int mode = _gamemanager.currentMode;
        if (PlayingSpecialLevel)
        {
            // A special level pays its coins; the modes' counters are left alone.
            SendEvent(RunPrefix + LevelNumber + "_completed", "completed");
            isLevelComplete = true;
        }
        else if (currentLevel + 1 == LevelCount)
        {
            if (ModeCompletedEvent(mode) is { } name) SendEvent(name, "completed");
            isGameComplete = true;
        }
        else
        {
            if (_savedata.GetLevelsUnlocked(mode) is { } unlocked)
            {
                // Only the highest unlocked level opens the next one; replays unlock nothing.
                if (_gamemanager.selectedLevel + 1 == unlocked) _savedata.SetLevelsUnlocked(mode, unlocked + 1);
                SendEvent(LevelPrefix(mode) + LevelNumber + "_completed", "completed");
            }
            isLevelComplete = true;
        }

        if (Ads is { } ads && ads.IsRewardedInterstitialAvailable()) StartCountdownPanel();
        else ShowFinalPanels();

        StartDelaySave();
        Stop(soundProps.cheerUpSFX);
    }

    private static string? ModeCompletedEvent(int mode) => mode switch
    {
        0 => "gt_stunts_mode_completed",
        1 => "mega_ramp_mode_completed",
        2 => "impossible_mode_completed",
        3 => "multiplayer_mode_completed",
        _ => null,
    };

    private IEnumerator LevelFailedAction()
    {
        SoundManager.instance?.StopMusic();
        Play(soundProps.loseSFX);
        yield return Wait.Seconds(GameLooseDelay);

        if (Ads is { } ads && ads.IsRewardedVideoAvailable())
        {
            isVideoAvailable = true;
            if (GameObject.Exists(gameplay_UI.revivePanel)) gameplay_UI.revivePanel!.SetActive(true);
            else ShowFinalPanels();
        }
        if (!isVideoAvailable) ShowFinalPanels();

        if (RunPrefix is { } prefix) SendEvent(prefix + LevelNumber + "_failed", "completed");
    }
}

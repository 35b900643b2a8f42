using System.Collections;
using System.Numerics;
using Stuntline.Engine.Animation;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Timing;

namespace Stuntline.Game.Gameplay;

// The start instruction, the level timer, nitro, pause and the voice-over captions.
public sealed partial class VXM_GameController
{
    private Sequence? timer;
    private bool timerStarted;

    /// <summary>Freezes game time and types the level's instruction out, one character per 0.01 s of real time.</summary>
    public IEnumerator ShowStartInstruction()
    {
        Time.TimeScale = 0f;
        SetActive(gameplay_UI.instructionPanel, true);
        var label = gameplay_UI.startInstruction;
        SetText(label, "");
        // By what a reader sees as one character, so an emoji or an accent is never typed in halves.
        var characters = System.Globalization.StringInfo.GetTextElementEnumerator(CurrentLevelProps.levelInstruction ?? "");
        while (characters.MoveNext())
        {
            if (label != null && Component.Exists(label)) label.Text += characters.GetTextElement();
            yield return Wait.RealSeconds(0.01f);
        }
    }

    /// <summary>Starts play: game time runs, the instruction closes, and a timed level's clock starts from its full time.</summary>
    public void StartPlaying()
    {
        Time.TimeScale = 1f;
        SetActive(gameplay_UI.instructionPanel, false);
        var level = CurrentLevelProps;
        if (!level.isTimeBased || timerStarted) return;

        timerStarted = true;
        int seconds = Math.Max(0, level.timeInSeconds);
        totalMinutes = seconds / 60;
        totalSeconds = seconds % 60;
        ClockLabels.Prepare(seconds);
        SetTime();
        StartTimer();
    }

    private void StartTimer()
    {
        if (timer is { IsRunning: true }) return;
        timer = StartSequence(TimeManager());
    }

    private void StopTimer()
    {
        StopSequence(timer);
        timer = null;
    }

    private bool TimeLeft => totalMinutes > 0 || totalSeconds > 0;

    /// <summary>
    /// The level timer, counted in real time; a pause skips its ticks but not its waits. In a
    /// slow-motion camera shot it counts game time instead, so a shot costs the player no more time
    /// than the moment it shows.
    /// </summary>
    private IEnumerator TimeManager()
    {
        while (TimeLeft && !_gamemanager.showStats)
        {
            yield return TimerSecond();
            if (!timerPaused)
            {
                Play(soundProps.countDownSFX);
                totalSeconds--;
                SetTime();
            }
        }
        timer = null;
        if (TimeLeft) yield break;
        if (CurrentLevelProps.failOnTimeUp)
        {
            _gamemanager.showStats = true;
            LevelFailed();
        }
    }

    private IEnumerator TimerSecond()
    {
        // Frame lengths add up with rounding: a hair under the second is the second.
        for (double counted = 0; counted < 1 - 1e-5;)
        {
            yield return null;
            // A frame in slow motion counts as much as the game moved in it; a pause's frames count
            // in full (their tick is skipped). A run on a slower clock (--time-scale) counts at that
            // clock's pace, or the slowed game would race a clock that is not slowed.
            float scale = Time.TimeScale;
            float frame = Time.UnscaledDeltaTime * Time.ClockRate;
            counted += scale > 0f && scale < 1f ? frame * scale : frame;
        }
    }

    /// <summary>Borrows a minute when the seconds run out and writes the time left as "mm : ss".</summary>
    public void SetTime()
    {
        if (totalSeconds == 0 && totalMinutes > 0)
        {
            totalMinutes--;
            totalSeconds = 60;
        }

        // Sixty borrowed seconds are a whole minute still to go: show it as one.
        int shownMinutes = totalSeconds == 60 ? totalMinutes + 1 : totalMinutes;
        int shownSeconds = totalSeconds == 60 ? 0 : totalSeconds;
        // The texts are kept ones, so the clock's tick makes no new string.
        _Minutes = ClockLabels.TwoDigits(shownMinutes);
        _Seconds = ClockLabels.TwoDigits(shownSeconds);
        levelTime = _Zero == "0" && _Colon == " : " ? ClockLabels.Label(shownMinutes, shownSeconds) : _Minutes + _Colon + _Seconds;
        SetText(gameplay_UI.levelTime, levelTime);
    }

    /// <summary>Nitro button pressed.</summary>
    public void NitroDown()
    {
        isNitro = true;
        if (boostEffect != null && Component.Exists(boostEffect)) boostEffect.Play();
        Play(soundProps.nitroStartSFX);
        Play(soundProps.nitroSFX);
    }

    /// <summary>Nitro button released.</summary>
    public void NitroUp()
    {
        isNitro = false;
        if (boostEffect != null && Component.Exists(boostEffect)) boostEffect.Stop();
        Stop(soundProps.nitroSFX);
    }

    /// <summary>Pause button: freezes game time and audio and opens the pause panel. Pressing it again while paused does nothing.</summary>
    public void PauseGame()
    {
        if (timerPaused) return;
        timerPaused = true;
        Ads?.ShowInterstitialAd(SequenceID);
        Time.TimeScale = 0f;
        Audio.Paused = true;
        SetActive(gameplay_UI.pausePanel, true);
    }

    /// <summary>Resume button.</summary>
    public void ResumeGame()
    {
        Time.TimeScale = 1f;
        Audio.Paused = false;
        SetActive(gameplay_UI.pausePanel, false);
        timerPaused = false;
    }

    /// <summary>Sets the revive point (the vehicle manager calls it at each checkpoint).</summary>
    public void StorePosition(Vector3 _TempPosition, Vector3 _TempRotation)
    {
        resetPosition = _TempPosition;
        resetRotation = _TempRotation;
    }

    /// <summary>Shows caption <paramref name="_Index"/>, plays the caption's animation and the voice clip.</summary>
    public void ShowVoiceOverText(int _Index, AudioClip? _audioClip)
    {
        var label = gameplay_UI.voiceOverText;
        if (label == null || !Component.Exists(label)) return;
        if (_Index >= 0 && _Index < voiceOverTexts.Length) label.Text = voiceOverTexts[_Index];
        if (label.GetComponentInParent<Animator>() is { Controller: not null } animator) animator.Play("ShowVoiceOverText");
        if (_audioClip != null) label.GetComponentInParent<AudioSource>()?.PlayOneShot(_audioClip);
    }
}

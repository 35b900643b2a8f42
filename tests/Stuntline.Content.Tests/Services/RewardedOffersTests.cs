/*
 * Plays through the rewarded offers as a player would: the doubling countdown at the finish, the
 * revive after a loss, the coin boost on the result card and the free coins of the main menu. A
 * test installs the services, brings the game to the offer, waits for the network's open card and
 * closes it early or after 5.2 s, which counts as watched. It then compares coins, panels and
 * buttons. Interstitials use the same OpenCard slot, so tests close one that got in first or check
 * IsRewarded.
 */
using System.Text.Json;
using Stuntline.Content.Services;
using Stuntline.Content.Tests.Gameplay;
using Stuntline.Game.Menus;
using Stuntline.Game.Persistence;
using Stuntline.Game.Services;
using Stuntline.Sdk.Analytics;
using Stuntline.Sdk.Hosting;
using Stuntline.Sdk.RemoteConfig;

namespace Stuntline.Content.Tests.Services;

/// <summary>The house rewarded cards in play: the doubling countdown, the revive and coin offers.</summary>
public sealed class RewardedOffersTests : GameplaySceneTest
{
    /// <summary>
    /// Memory size and consent are both set before the installation, so the services see them from
    /// their first moment.
    /// </summary>
    private GameServices Install(int memory = 8192)
    {
        ((Stuntline.Engine.Platform.FakeDeviceInfo)Host.Platform.Device).SystemMemoryMB = memory;
        ConsentChoice.Record(Host.Platform.Preferences, declined: false);
        return GameServices.Install(Host, new ServiceSetup
        {
            Sdk = SdkSettings.ForTests,
            RemoteOverride = new TextConfigFile(GameServices.OverrideFileName, null),
            AnalyticsLines = new RecordedEventLines(),
        });
    }

    /// <summary>
    /// Reads the balance from the written save file, not from SaveData, so a reward that was
    /// credited but not saved is noticed. It throws if nothing has been saved yet.
    /// </summary>
    private int SavedCoins() =>
        JsonDocument.Parse(Files.Files[Path.Combine("/save", VXM_SaveLoad.FileName)]).RootElement.GetProperty("Coins").GetInt32();

    /// <summary>
    /// For a reward of 500, the watched card must leave 1000 coins and the one closed early 500.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void The_doubling_countdown_shows_the_rewarded_card_and_a_watched_card_doubles_the_saved_reward(bool watch, int times)
    {
        var services = Install();
        StartLevel(1, autopilot: true);
        var ui = Controller.CountdownForRewardedInterAd!;
        // The autopilot has to drive the whole level first, hence up to 90 s of simulated time.
        Assert.True(Until(() => ui.ActiveSelf, 90f), "the doubling offer opens at the finish");
        int reward = Controller.CurrentLevelProps.winReward;
        Assert.True(Until(() => services.Network.OpenCard != null, 5f), "the rewarded card follows the countdown");
        var card = services.Network.OpenCard!;
        Assert.True(card.IsRewarded);

        // Both times are long enough for the card to be closed, as the next line asserts, but only
        // the longer one earns the reward.
        Seconds(watch ? 5.2f : 2f);
        Assert.True(card.CloseByPlayer());
        Seconds(1.5f);

        Assert.Equal(watch, Controller.rewardedInterSuccessPopUp!.ActiveSelf);
        // Only a watched card opens the success pop-up, and it has to be collected before the
        // result panel is expected.
        if (watch) Press("CollectBtn");
        Assert.True(Until(() => Controller.gameplay_UI.levelCompletePanel!.ActiveSelf, 3f));
        Seconds(0.5f);
        Assert.Equal(times * reward, SaveData.Instance.Coins);
        Assert.Equal(times * reward, SavedCoins());
        // The label must hold plain digits: the invariant format of an int has no group
        // separators.
        Assert.Equal((times * reward).ToString(System.Globalization.CultureInfo.InvariantCulture), Controller.gameplay_UI.levelCompleteTotal!.Text);
        // The coin boost stays on offer only while the reward has not been doubled.
        Assert.Equal(!watch, Stuntline.Engine.UI.UiSystem.For(Host).FindButton("DoubleCoinsBtn") != null);
    }

    [Fact]
    public void After_a_failed_level_the_revive_offer_plays_a_rewarded_card_and_puts_the_car_back()
    {
        var services = Install();
        StartLevel(1, autopilot: true);
        Assert.True(RaceStarted());
        Seconds(3f);
        // The loss is triggered directly, so the test does not depend on the autopilot crashing.
        Controller.LevelFailed();
        var revive = Controller.gameplay_UI.revivePanel!;
        // A slow-motion camera shot may stretch the loss's delay.
        Assert.True(Until(() => revive.ActiveSelf, 15f), "a video is ready, so the revive is offered");

        Press("ReviveBtn");
        Assert.True(Until(() => services.Network.OpenCard != null, 1f));
        // Long enough for the card to count as watched; closing it sooner would leave the revive
        // offer standing.
        Seconds(5.2f);
        services.Network.OpenCard!.CloseByPlayer();
        Seconds(1.5f);

        Assert.False(revive.ActiveSelf);
        // The offer must end in a revival, not in the fail panel that a declined one could lead
        // to.
        Assert.False(Controller.gameplay_UI.levelFailPanel!.ActiveSelf);
        Assert.True(Controller.activeCar!.ActiveSelf);
        // The driving controls are back (whether they show is the player's visibility choice).
        Assert.True(Host.Scenes.FindFirst<Stuntline.Vehicles.Control.OnScreenControlsFade>(includeInactive: true)!.GameObject.ActiveInHierarchy);
    }

    // Escape as the window hands it over: the key itself and the back key with it.
    private void TapEscape()
    {
        Host.Input.SetKey(Stuntline.Engine.Input.Key.Escape, true);
        Host.Input.SetKey(Stuntline.Engine.Input.Key.Back, true);
        // One step with the keys down and one with them up, so the game sees a full press and
        // release, and a following tap counts as a new press.
        Host.Step(1, Frame);
        Host.Input.SetKey(Stuntline.Engine.Input.Key.Escape, false);
        Host.Input.SetKey(Stuntline.Engine.Input.Key.Back, false);
        Host.Step(1, Frame);
    }

    [Fact]
    public void Escape_under_the_card_over_the_pause_panel_leaves_the_run_paused_and_only_then_resumes_it()
    {
        var services = Install();
        StartLevel(1, autopilot: true);
        Assert.True(RaceStarted());
        Seconds(1f);
        TapEscape();
        var pause = Controller.gameplay_UI.pausePanel!;
        Assert.True(pause.ActiveSelf);
        Assert.True(Until(() => services.Network.OpenCard != null, 2f), "pausing shows an interstitial");
        var card = services.Network.OpenCard!;

        // Before the card can close and once it can: the run behind it stays paused.
        TapEscape();
        // This first tap comes too early to close the card, and it must not reach the pause panel
        // underneath either.
        Assert.Same(card, services.Network.OpenCard);
        Assert.True(pause.ActiveSelf);
        // CanClose alone is not waited for: the card must also have been open for 0.6 s before the
        // next tap.
        Assert.True(Until(() => card.CanClose && card.SecondsOpen >= 0.6f, 10f));
        TapEscape();
        Assert.Null(services.Network.OpenCard);
        // The tap that closed the card must be used up by it. If it also reached the pause panel,
        // the run would resume and the time scale would be 1.
        Assert.True(pause.ActiveSelf);
        Assert.Equal(0f, Host.Time.TimeScale);

        // With no card left, the same key now belongs to the pause panel and resumes the run.
        TapEscape();
        Assert.False(pause.ActiveSelf);
        Assert.Equal(1f, Host.Time.TimeScale);
    }

    [Fact]
    public void The_enter_that_takes_the_revive_offer_does_not_also_skip_its_card()
    {
        var services = Install();
        StartLevel(1, autopilot: true);
        Assert.True(RaceStarted());
        Controller.LevelFailed();
        Assert.True(Until(() => Controller.gameplay_UI.revivePanel!.ActiveSelf, 15f));
        Seconds(0.2f);

        // The key is sent instead of pressing ReviveBtn by name, so the offer is taken through
        // keyboard focus, and the same press could act on the card that opens.
        Host.Input.SetKey(Stuntline.Engine.Input.Key.Enter, true);
        Host.Step();
        Host.Input.SetKey(Stuntline.Engine.Input.Key.Enter, false);
        Seconds(1f);

        // A press that counted twice would have closed the card by now.
        Assert.NotNull(services.Network.OpenCard);
        Assert.True(services.Network.OpenCard!.IsRewarded);
    }

    [Fact]
    public void A_skipped_revive_video_leaves_the_offer_open_for_another_try()
    {
        var services = Install();
        StartLevel(1, autopilot: true);
        Assert.True(RaceStarted());
        Seconds(3f);
        Controller.LevelFailed();
        Assert.True(Until(() => Controller.gameplay_UI.revivePanel!.ActiveSelf, 15f));
        Press("ReviveBtn");
        Seconds(0.5f);
        // Closed after half a second, far short of the 5.2 s that earn the reward.
        services.Network.OpenCard!.CloseByPlayer();
        Seconds(2.5f);
        Assert.True(Controller.gameplay_UI.revivePanel!.ActiveSelf);
        // The skipped video is used up, so a second try needs a new one to have loaded first.
        Assert.True(Until(() => services.Ads.IsRewardedVideoAvailable(), 15f), "another video is loaded");

        Press("ReviveBtn");
        Assert.True(Until(() => services.Network.OpenCard != null, 1f), "the offer was armed again");
    }

    [Fact]
    public void The_coin_boost_is_not_offered_after_the_countdown_already_doubled_the_reward()
    {
        var services = Install();
        StartLevel(1, autopilot: true);
        // Covers up to 90 s for the run and 5 s for the countdown, which opens the card by itself
        // when nobody skips it.
        Assert.True(Until(() => services.Network.OpenCard != null, 95f));
        Seconds(5.2f);
        services.Network.OpenCard!.CloseByPlayer();
        Seconds(1.5f);
        Press("CollectBtn");
        Assert.True(Until(() => Controller.gameplay_UI.levelCompletePanel!.ActiveSelf, 3f));
        // Taken when the doubled reward is already in, so the comparison at the end shows that
        // nothing more was paid.
        int coins = SaveData.Instance.Coins;
        Seconds(3f);
        // An interstitial may follow the result; it is closed first.
        if (services.Network.OpenCard is { } interstitial)
        {
            Seconds(3f);
            interstitial.CloseByPlayer();
            Seconds(0.5f);
        }

        Assert.Null(Stuntline.Engine.UI.UiSystem.For(Host).FindButton("DoubleCoinsBtn"));
        Seconds(1f);
        // No rewarded card may open by itself either, now that the button is gone.
        Assert.Null(services.Network.OpenCard);
        Assert.Equal(coins, SaveData.Instance.Coins);
    }

    [Fact]
    public void A_watched_coin_boost_on_the_result_card_pays_the_reward_once_more_and_hides_the_offer()
    {
        var services = Install();
        StartLevel(1, autopilot: true);
        Assert.True(Until(() => Controller.CountdownForRewardedInterAd!.ActiveSelf, 90f));
        int reward = Controller.CurrentLevelProps.winReward;
        // Skipping the countdown gives up the doubling there, which leaves the single reward and
        // keeps the boost on offer.
        Press("SkipBtn");
        Assert.True(Until(() => Controller.gameplay_UI.levelCompletePanel!.ActiveSelf, 2f));
        // Whether an interstitial comes up here is left open; if one does, it would cover the
        // result card's button.
        if (services.Network.OpenCard is { } interstitial)
        {
            Seconds(3.2f);
            interstitial.CloseByPlayer();
        }
        Seconds(2.5f);
        // This holds only because the test's save starts with no coins.
        Assert.Equal(reward, SaveData.Instance.Coins);

        Press("DoubleCoinsBtn");
        // Asking for IsRewarded keeps an interstitial that happens to open from passing as the
        // boost's card.
        Assert.True(Until(() => services.Network.OpenCard is { IsRewarded: true }, 1f));
        Seconds(5.2f);
        services.Network.OpenCard!.CloseByPlayer();
        Seconds(1.5f);

        // The boost adds the reward a second time: 500 becomes 1000.
        Assert.Equal(2 * reward, SaveData.Instance.Coins);
        Assert.Equal(2 * reward, SavedCoins());
        Assert.Null(Stuntline.Engine.UI.UiSystem.For(Host).FindButton("DoubleCoinsBtn"));
    }

    [Fact]
    public void The_main_menus_coin_offer_works_on_a_fresh_launch_with_a_video_and_pays_1000()
    {
        var services = Install();
        Host.Scenes.LoadSceneNow(nameof(Stuntline.Game.Persistence.Scenes.MyMainMenu));
        Seconds(4f);
        // A fresh launch: a rewarded video is loaded, no rewarded interstitial has been asked for.
        Assert.False(services.Ads.IsRewardedInterstitialAvailable());
        Assert.True(services.Ads.IsRewardedVideoAvailable());
        if (services.Network.OpenCard is { } interstitial)
        {
            Seconds(3f);
            interstitial.CloseByPlayer();
            Seconds(0.5f);
        }
        // Read after the interstitial is gone and compared as a difference, so the starting
        // balance does not matter.
        int before = SaveData.Instance.Coins;

        Press("FreeCoinsBtn");
        Assert.True(Until(() => services.Network.OpenCard != null, 1f));
        Seconds(5.2f);
        services.Network.OpenCard!.CloseByPlayer();
        Seconds(1.5f);

        Assert.Equal(before + 1000, SaveData.Instance.Coins);
        Assert.NotNull(Host.Scenes.FindFirst<VXM_OfferWall>());
    }
}

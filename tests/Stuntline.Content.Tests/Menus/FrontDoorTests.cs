/*
 * Drives the launch path from the consent scene through the splash to the main menu, and checks
 * what is shown, stored and loaded on the way. A test first seeds Files, Preferences or a static
 * service, because Start may read them at once, then works the UI by button name or key and lets
 * time pass with Seconds, Until or UntilScene. Outcomes are read from live objects or, through
 * Saved, from the written save. Some tests start directly in a later scene, which must then cope
 * without the earlier ones having run.
 */
using Stuntline.Content.Menus;
using Stuntline.Engine.Input;
using Stuntline.Engine.UI;
using Stuntline.Game.Menus;
using Stuntline.Game.Persistence;
using Stuntline.Game.Services;
using Stuntline.Vehicles.Control;

namespace Stuntline.Content.Tests.Menus;

/// <summary>Consent, splash and the main menu.</summary>
public sealed class FrontDoorTests : MenuTest
{
    /// <summary>
    /// Keeps event names only and drops the parameters, so a test can tell that an event was sent
    /// but not what it carried.
    /// </summary>
    private sealed class Recorder : IAnalyticsTarget
    {
        public List<string> Names { get; } = new();
        public void Event(string name, string parameterName, string parameterValue) => Names.Add(name);
    }

    private readonly Recorder analytics = new();

    /// <summary>
    /// The target is static while xUnit builds a new instance for each test, so every test installs
    /// its own empty recorder before anything starts.
    /// </summary>
    public FrontDoorTests() => LogEvents.Target = analytics;

    [Fact]
    public void The_program_starts_at_the_consent_scene_and_the_development_scenes_come_last()
    {
        var names = GameContent.CreateCatalog().Entries.Select(e => e.Name).ToList();
        // The first six names are compared from the front and the last two from the back, so
        // scenes can be added between them without breaking this test.
        Assert.Equal([ConsentScene.Name, SplashScene.Name, MainMenuScene.Name, PlayerSelectionScene.Name, LevelSelectionScene.Name, "MyGamePlayGT"], names.Take(6));
        Assert.Equal(["Showcase", "TestDrive"], names.TakeLast(2));
    }

    [Theory]
    [InlineData("AcceptBtn", 0)]
    [InlineData("DeclineBtn", 1)]
    public void An_answer_is_stored_at_once_and_a_decline_turns_analytics_off(string button, int declined)
    {
        Start();
        Assert.True(Until(() => UiSystem.For(Host).FindButton(button) != null, 2f));
        // Holds for the decline row too: focus starts on Accept whichever button is pressed next.
        Assert.Equal("AcceptBtn", UiSystem.For(Host).Focused?.Name);
        Press(button);

        Assert.Equal(1, Preferences.GetInt(ConsentChoice.AnsweredKey));
        Assert.Equal(declined, Preferences.GetInt(ConsentChoice.DeclinedKey));
        // Checked before the wait for the menu, so a save made only on a later scene or at exit
        // would not pass. The analytics check comes after that wait, since the event's absence
        // means nothing until the menu has started.
        Assert.True(Preferences.SaveCount > 0, "the answer waits for the quit to be written");
        Assert.True(UntilScene(MainMenuScene.Name));
        Assert.Equal(declined == 0, analytics.Names.Contains("main_menu_started"));
    }

    [Fact]
    public void A_later_launch_never_shows_the_dialog_and_goes_on_after_two_and_a_half_seconds()
    {
        // Only the answered key is seeded. The two waits bracket the delay: at 2.3 s the consent
        // scene is still up, at 2.3 + 0.4 = 2.7 s the splash has replaced it.
        Preferences.SetInt(ConsentChoice.AnsweredKey, 1);
        Start();
        Seconds(2.3f);
        Assert.Equal(ConsentScene.Name, Scene);
        Assert.Null(UiSystem.For(Host).FindButton("AcceptBtn"));
        Seconds(0.4f);
        Assert.Equal(SplashScene.Name, Scene);
    }

    [Fact]
    public void The_consent_links_open_only_through_the_platform()
    {
        Start();
        Assert.True(Until(() => UiSystem.For(Host).FindButton("PrivacyBtn") != null, 2f));
        Press("PrivacyBtn");
        Press("TermsBtn");
        Assert.Equal([GameLinks.PrivacyPolicy, GameLinks.TermsAndConditions], Links.Opened);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(0.05f)]
    [InlineData(0f)]
    public void The_splash_reads_the_save_before_the_menu_can_write_over_it(float waitTime)
    {
        Files.Files[SavePath] = """{ "Coins": 777, "GTLevelsUnlocked": 4 }""";
        // The first frame is held back so that waitTime can be changed before the splash runs with
        // its own value.
        Start(SplashScene.Name, firstFrame: false);
        var splash = Find<VXM_SplashScreen>();
        splash.splashProps.waitTime = waitTime;
        var bar = splash.splashProps.fillBar!;
        Host.Step(1, Frame);
        if (waitTime <= 0f) Assert.Equal(1f, bar.FillAmount);
        if (waitTime >= 3f)
        {
            // With a 3 s wait the bar is near empty after one frame and near 1.5 / 3 = 0.5 after
            // another 1.5 s. The 0.05 s row skips these checks and the full-bar check, and shares
            // only the ending.
            Assert.Equal(0f, bar.FillAmount, 0.05f);
            Seconds(1.5f);
            Assert.InRange(bar.FillAmount, 0.4f, 0.6f);
            Assert.Equal(SplashScene.Name, Scene);
        }
        Assert.True(UntilScene(MainMenuScene.Name, waitTime + 2f));
        // Matters for the zero wait, where a fill worked out as elapsed time over wait would
        // divide by zero.
        Assert.True(float.IsFinite(bar.FillAmount));
        // Gives the menu time to write its own save. Had it started from defaults, Coins would now
        // read 0 instead of 777.
        Seconds(0.5f);

        Assert.Equal(777, Saved("Coins").GetInt32());
        Assert.Equal(4, Saved("GTLevelsUnlocked").GetInt32());
        Assert.Equal(GameClockNeverSleep, Host.Time.SleepTimeout);
    }

    private const int GameClockNeverSleep = Stuntline.Engine.Timing.GameClock.NeverSleep;

    [Fact]
    public void A_first_launch_writes_the_defaults_before_the_menu_shows()
    {
        // No time is advanced between Start and the checks, so the file has to be written during
        // the start itself.
        Start(SplashScene.Name);
        Assert.True(Files.Files.ContainsKey(SavePath));
        Assert.Equal(0, Saved("Coins").GetInt32());
    }

    [Theory]
    [InlineData("MyMainMenu")]
    [InlineData("MyPlayerSelection")]
    [InlineData("MyLevelSelection")]
    public void A_menu_opened_first_reads_the_save_instead_of_writing_defaults_over_it(string scene)
    {
        // Coins and isMusic differ from their defaults of 0 and true, so a scene that saved before
        // loading would show up here.
        Files.Files[SavePath] = """{ "Coins": 4321, "EventsUnlocked": 2, "isMusic": false }""";
        Start(scene);
        Seconds(1f);
        Assert.Equal(4321, Saved("Coins").GetInt32());
        Assert.Equal(2, Saved("EventsUnlocked").GetInt32());
        Assert.False(Saved("isMusic").GetBoolean());
    }

    [Fact]
    public void Closing_the_settings_without_opening_them_changes_nothing()
    {
        Start(MainMenuScene.Name);
        // Called directly, with no popup opened before it. Restoring from a snapshot that was
        // never taken could turn both settings to false.
        Find<VXM_MainMenu>().HideSettingsPopup();
        Seconds(0.5f);
        Assert.True(Saved("isMusic").GetBoolean());
        Assert.True(Saved("isRightControls").GetBoolean());
    }

    [Fact]
    public void Cancel_restores_the_settings_as_the_popup_found_them_and_OK_keeps_the_changes()
    {
        Start(MainMenuScene.Name);
        Press("SettingsBtn");
        Press("MusicBtn");
        Press("WheelBtn");
        Assert.False(SaveData.Instance.isMusic);
        // Cancel has to undo the live vehicle setting as well as the save data: right-hand
        // controls go with TouchButtons, left-hand ones with SteeringWheel.
        Press("SettingsCancelBtn");
        Assert.True(SaveData.Instance.isMusic);
        Assert.True(SaveData.Instance.isRightControls);
        Assert.Equal(MobileControllerMode.TouchButtons, VehicleSettings.Instance.MobileController);

        Press("SettingsBtn");
        Press("MusicBtn");
        Press("SettingsOkBtn");
        Seconds(0.5f);
        Assert.False(Find<VXM_MainMenu>().menu_UI.settingsPanel!.ActiveSelf);
        Assert.False(Saved("isMusic").GetBoolean());
        Assert.Equal(0f, Stuntline.Engine.Audio.AudioHostExtensions.Audio(Host).Volume);
    }

    [Theory]
    [InlineData("MyMainMenu")]
    [InlineData("MyGamePlayGT")]
    public void The_saved_control_side_is_in_force_from_the_start(string scene)
    {
        Files.Files[SavePath] = """{ "isRightControls": false }""";
        if (scene == "MyGamePlayGT") global::Stuntline.Content.Gameplay.LevelLaunch.Start(0, 0);
        Start(scene);
        Assert.Equal(MobileControllerMode.SteeringWheel, VehicleSettings.Instance.MobileController);
    }

    [Fact]
    public void Reset_asks_first_and_then_really_starts_a_new_game()
    {
        Files.Files[SavePath] = """{ "Coins": 500, "GTLevelsUnlocked": 5, "ProfileName": "ADA", "ProfileCreated": true }""";
        Start(MainMenuScene.Name);
        Press("SettingsBtn");
        Press("ResetBtn");
        Press("ResetNoBtn");
        Assert.Equal(500, SaveData.Instance.Coins);

        // Pressed again without reopening the settings, so answering No must leave the Reset
        // button within reach. After Yes the unlocked count is 1, not 0: a new game still has its
        // first level.
        Press("ResetBtn");
        Press("ResetYesBtn");
        Seconds(0.5f);
        Assert.Equal(0, Saved("Coins").GetInt32());
        Assert.Equal(1, Saved("GTLevelsUnlocked").GetInt32());
        Assert.Equal("0", Find<VXM_MainMenu>().menu_UI.totalCoins!.Text);
    }

    [Theory]
    [InlineData("", "Player Name")]
    [InlineData("   \t ", "Player Name")]
    [InlineData("  ada lovelace ", "ADA LOVELACE")]
    [InlineData("a\u0007b\nc", "ABC")]
    [InlineData("istanbul", "ISTANBUL")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "ABCDEFGHIJKLMNOP")]
    [InlineData("fifteen letters x", "FIFTEEN LETTERS")]
    public void A_profile_name_is_cleaned_before_it_is_stored(string typed, string stored) =>
        Assert.Equal(stored, VXM_MainMenu.CleanProfileName(typed));

    [Theory]
    [InlineData("\"\"")]
    [InlineData("\"  \\t \"")]
    [InlineData("\"\\u0007\"")]
    [InlineData("null")]
    public void A_saved_profile_without_a_usable_name_shows_the_default_name(string savedName)
    {
        // savedName is raw JSON that brings its own quotes, which lets the last row store a real
        // null rather than the word.
        Files.Files[SavePath] = $$"""{ "ProfileName": {{savedName}}, "ProfileCreated": true }""";
        Start(MainMenuScene.Name);
        Assert.Equal(VXM_MainMenu.DefaultProfileName, Find<VXM_MainMenu>().menu_UI.profileName!.Text);
    }

    [Fact]
    public void A_keyboard_player_types_a_name_as_soon_as_the_profile_opens_and_saves_it()
    {
        Start(MainMenuScene.Name);
        Assert.True(UntilScene(MainMenuScene.Name));
        PressKey(Key.Down);    // PLAY to PROFILE
        PressKey(Key.Enter);
        // Typed without selecting a field, so opening the profile must already have put the focus
        // on the name.
        Host.Input.TypedText = "Rosa";
        Host.Step(1, Frame);
        PressKey(Key.Enter);   // the name is done
        PressKey(Key.Down);    // to the avatars
        PressKey(Key.Down);    // to SAVE
        PressKey(Key.Enter);
        Seconds(0.5f);
        Assert.Equal("ROSA", Saved("ProfileName").GetString());
    }

    [Fact]
    public void Creating_a_profile_stores_and_shows_the_name_and_avatar()
    {
        Start(MainMenuScene.Name);
        Press("ProfileBtn");
        Find<VXM_MainMenu>().menu_UI.nameField!.Text = "  speedy ";
        Press("AvatarBtn3");
        Press("CreateProfileBtn");
        Seconds(0.5f);
        Assert.Equal("SPEEDY", Saved("ProfileName").GetString());
        // Button names count from one and the stored avatar from zero, so AvatarBtn3 is saved as
        // 2.
        Assert.Equal(2, Saved("SelectedAvatar").GetInt32());
        Assert.Equal("SPEEDY", Find<VXM_MainMenu>().menu_UI.profileName!.Text);
    }

    [Fact]
    public void The_coin_reward_saturates_instead_of_wrapping()
    {
        // Leaves room for only 10 more coins, so a larger reward added without a limit would wrap
        // to a negative number.
        Files.Files[SavePath] = $$"""{ "Coins": {{int.MaxValue - 10}} }""";
        Start(MainMenuScene.Name);
        Find<VXM_MainMenu>().UpdateStatus();
        Seconds(0.5f);
        Assert.Equal(int.MaxValue, Saved("Coins").GetInt32());
    }

    [Fact]
    public void Escape_opens_the_quit_dialog_and_closes_it_again()
    {
        Start(MainMenuScene.Name);
        var exit = Find<VXM_MainMenu>().menu_UI.ExitDialogue!;
        PressKey(Key.Back);
        Assert.True(exit.ActiveSelf);
        // Focus rests on No, so a stray Enter does not quit the game.
        Assert.Equal("ExitNoBtn", UiSystem.For(Host).Focused?.Name);
        PressKey(Key.Back);
        Assert.False(exit.ActiveSelf);
        Assert.False(Host.QuitRequested);
    }

    [Fact]
    public void The_main_menu_asks_for_its_ads_through_the_ad_manager_and_skips_them_without_one()
    {
        var ads = new RecordingAds();
        AdsManagers.Current = ads;
        Start(MainMenuScene.Name);
        Assert.Equal(["banner", "interstitial MainMenu"], ads.Calls);
        Seconds(1.1f);
        Assert.Contains("request rewarded video", ads.Calls);
        Press("PlayBtn");
        Assert.Equal("hide banner", ads.Calls[^1]);

        // Taken away while the menu is still waiting to load the next scene, which must go on
        // without a manager. The count of three is the banner, the interstitial and the rewarded
        // request; "hide banner" matches none of the prefixes.
        AdsManagers.Current = null;
        Assert.True(UntilScene(PlayerSelectionScene.Name));
        Assert.Equal(3, ads.Calls.Count(c => c.StartsWith("banner", StringComparison.Ordinal) || c.StartsWith("interstitial", StringComparison.Ordinal) || c.StartsWith("request", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("MySplashScreen", 0, -1)]
    [InlineData("MyLevelSelection", 0, -1)]
    [InlineData("MySplashScreen", 144, 144)]
    [InlineData("MyLevelSelection", 30, 30)]
    [InlineData("MyLevelSelection", 7, -1)]
    public void The_players_frame_rate_wins_over_the_scenes_and_none_means_the_displays(string scene, int stored, int expected)
    {
        // A stored 0 in the rows means no preference is written at all. The rate 7 ends at -1, the
        // same as having no choice.
        if (stored != 0) Preferences.SetInt(FrameRates.PreferenceKey, stored);
        Start(scene);
        Assert.Equal(expected, Host.Time.TargetFrameRate);
    }

    [Fact]
    public void Play_shows_the_loading_panel_at_once_and_loads_one_real_second_later()
    {
        Start(MainMenuScene.Name);
        Press("PlayBtn");
        Assert.True(Find<VXM_MainMenu>().menu_UI.loadingPanel!.ActiveSelf);
        // Stops scaled time, so the load can only arrive if its delay counts real seconds.
        Host.Time.TimeScale = 0f;
        Seconds(0.8f);
        Assert.Equal(MainMenuScene.Name, Scene);
        Assert.True(UntilScene(PlayerSelectionScene.Name, 1f));
    }

    [Fact]
    public void The_daily_reward_strip_sweeps_across_and_ends_where_it_started()
    {
        Start(MainMenuScene.Name);
        var menu = Find<VXM_MainMenu>();
        var strip = menu.GameObject.CreateUiChild("Daily Reward Strip");
        menu.dailyRewardContent = strip;
        menu.dailyRewards();
        Seconds(2f);
        // Two points of the sweep are sampled: left of zero after 2 s, and back at 541.05 after
        // 4.2 s in all.
        Assert.True(strip.Transform.LocalPosition.X < 0f);
        Seconds(2.2f);
        Assert.Equal(541.05f, strip.Transform.LocalPosition.X, 0.01f);
    }
}

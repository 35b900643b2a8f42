/*
 * Follows analytics events from LogEvents to the written lines, and the push registration that
 * AnalyticsManager records in the preferences. An event needs an accepted consent, a wait of 0.6 s
 * and a finished dependency check before it becomes a line. The tests step the stage's time to
 * just before and just after these moments and count the lines. Registration runs on the same
 * timeline, after the check, and depends on memory and a stored key.
 */
using System.Text.Json;
using Stuntline.Game.Services;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Services;

public sealed class AnalyticsTests : GameStateTest
{
    /// <summary>
    /// Consent is set before the start, and the half second lets the dependency check finish, so
    /// the delays measured by the tests come from the event alone.
    /// </summary>
    private static ServicesStage Ready(ConsentAnswer consent)
    {
        var stage = new ServicesStage().Consent(consent).Start();
        stage.Seconds(0.5f);
        return stage;
    }

    [Fact]
    public void An_event_is_written_0_6_s_after_it_is_sent_as_one_json_line()
    {
        var stage = Ready(ConsentAnswer.Accepted);
        LogEvents.Instance.Event("impossible_level_3_completed", "impossible_level_3_completed", "completed");
        // Nothing is written at 0.55 s and one line is there at 0.65 s, which encloses the 0.6 s
        // delay.
        stage.Seconds(0.55f);
        Assert.Empty(stage.Lines.Lines);
        stage.Seconds(0.1f);

        var line = Assert.Single(stage.Lines.Lines);
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.Equal("2026-01-02T03:04:05.000Z", root.GetProperty("time").GetString());
        Assert.Equal("impossible_level_3_completed", root.GetProperty("name").GetString());
        Assert.Equal("impossible_level_3_completed", root.GetProperty("parameter").GetString());
        Assert.Equal("completed", root.GetProperty("value").GetString());
    }

    [Fact]
    public void Two_events_of_one_frame_are_both_written_under_a_pause()
    {
        var stage = Ready(ConsentAnswer.Accepted);
        // At time scale 0 scaled time stands still, so the lines appear only if the delay runs on
        // unscaled time. The second event must not replace the first, and the order of sending is
        // kept.
        stage.Host.Time.TimeScale = 0f;
        LogEvents.Instance.Event("main_menu_started", "main_menu_started", "started");
        LogEvents.Instance.Event("main_menu_completed", "main_menu_completed", "completed");
        stage.Seconds(0.7f);

        Assert.Equal(2, stage.Lines.Lines.Count);
        Assert.Contains("main_menu_completed", stage.Lines.Lines[1]);
    }

    [Theory]
    [InlineData(ConsentAnswer.NotAsked)]
    [InlineData(ConsentAnswer.Declined)]
    public void Nothing_is_written_before_consent_or_after_a_decline(ConsentAnswer answer)
    {
        var stage = Ready(answer);
        LogEvents.Instance.Event("main_menu_started", "main_menu_started", "started");
        stage.Seconds(1f);

        Assert.Empty(stage.Lines.Lines);
    }

    [Fact]
    public void A_decline_after_an_earlier_yes_stops_the_writing()
    {
        var stage = Ready(ConsentAnswer.Accepted);
        // The answer changes after the services have started, so an answer remembered from the
        // start would still write the event.
        stage.Consent(ConsentAnswer.Declined);
        LogEvents.Instance.Event("main_menu_started", "main_menu_started", "started");
        stage.Seconds(1f);

        Assert.Empty(stage.Lines.Lines);
    }

    [Fact]
    public void An_event_sent_while_the_dependency_check_runs_waits_for_it_instead_of_being_lost()
    {
        // The check takes 1 s here, longer than the event's own 0.6 s. At 0.9 s the event is due
        // but held back, and at 1.1 s it has been written.
        var stage = new ServicesStage(Sdk.Hosting.SdkSettings.ForTests with { ServiceCheckSeconds = 1f }).Consent(ConsentAnswer.Accepted).Start();
        LogEvents.Instance.Event("gt_stunts_level_1_started", "gt_stunts_level_1_started", "started");
        stage.Seconds(0.9f);
        Assert.Empty(stage.Lines.Lines);
        stage.Seconds(0.2f);

        Assert.Contains("gt_stunts_level_1_started", Assert.Single(stage.Lines.Lines));
    }

    [Fact]
    public void The_first_scenes_event_survives_a_long_first_frame()
    {
        // Install leaves the host unstarted, so the test can start the scene itself and send the
        // event before the first frame is stepped.
        var stage = new ServicesStage().Consent(ConsentAnswer.Accepted).Install();
        stage.Host.Start("Menu");
        LogEvents.Instance.Event("main_menu_started", "main_menu_started", "started");
        // A scene build of a second and a half: the event's wait is over before the check replies.
        stage.Host.Step(1, 1.5f);
        stage.Seconds(0.3f);

        Assert.Single(stage.Lines.Lines);
    }

    [Theory]
    [InlineData(2560, 0)]
    [InlineData(2561, 1)]
    public void Push_registration_needs_more_than_2560_mb_and_its_key_is_written_after_it_succeeded(int memory, int registrations)
    {
        var stage = new ServicesStage();
        stage.Device.SystemMemoryMB = memory;
        stage.Start();
        // The check passes at 0.1 s; registration starts 0.2 s later and takes 0.1 s.
        stage.Seconds(0.35f);
        // At 0.35 s registration has begun but ends only at 0.4 s, so the key must still be 0.
        // Writing it earlier would mark a registration that could yet fail as done.
        Assert.Equal(0, stage.Preferences.GetInt(AnalyticsManager.PushNotificationsKey));
        stage.Seconds(0.3f);

        Assert.Equal(registrations, stage.Messaging.Registrations);
        Assert.Equal(registrations, stage.Preferences.GetInt(AnalyticsManager.PushNotificationsKey));
    }

    [Fact]
    public void A_registered_installation_does_not_register_again()
    {
        var stage = new ServicesStage();
        stage.Preferences.SetInt(AnalyticsManager.PushNotificationsKey, 1);
        stage.Start();
        // One second is well past the 0.4 s at which a first registration would have ended, so a
        // count of 0 means that the stored key prevented it.
        stage.Seconds(1f);

        Assert.Equal(0, stage.Messaging.Registrations);
    }
}

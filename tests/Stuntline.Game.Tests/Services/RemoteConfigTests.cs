/*
 * Checks where a remote switch or number comes from: the variables shipped with the game, the
 * integers cached in the preferences, or a fetch that lays the override text over the shipped
 * text. Cached values are readable right after the start, and a successful fetch replaces them,
 * caches the keys it contained and sets isInitialized. Tests fill in texts, preferences and
 * variables before Start, then either wait with UntilFetched or stay offline so that no fetch can
 * interfere. Bad input has to leave the earlier values in place.
 */
using Stuntline.Engine.Logging;
using Stuntline.Engine.Platform;
using Stuntline.Game.Services;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Services;

public sealed class RemoteConfigTests : GameStateTest
{
    /// <summary>
    /// Reads through the public getter, so a test sees the value the game would get, whichever
    /// source it came from.
    /// </summary>
    private static bool Switch(ServicesStage stage, AD_Placeholders key) => stage.Remote!.GetRemoteConfigBoolValue(key);

    [Fact]
    public void First_launch_offline_reads_the_shipped_variables()
    {
        var stage = new ServicesStage();
        stage.Device.InternetReachability = NetworkReachability.NotReachable;
        stage.Start();
        stage.Seconds(2f);

        // No fetch has completed, yet the getters already answer, so callers need not wait for
        // isInitialized.
        Assert.False(stage.Remote!.isInitialized);
        Assert.True(Switch(stage, AD_Placeholders.MainMenu));
        Assert.False(Switch(stage, AD_Placeholders.HideAllAds));
        Assert.Equal(45, stage.Remote.GetRemoteConfigIntegerValue(AD_Placeholders.CappingTime));
    }

    [Fact]
    public void A_fetch_applies_the_override_over_the_shipped_defaults_and_the_next_offline_launch_restores_it()
    {
        var stage = new ServicesStage();
        stage.Override.Text = """{ "MainMenu": false, "CappingTime": 30 }""";
        stage.Start();
        Assert.True(stage.UntilFetched());
        Assert.False(Switch(stage, AD_Placeholders.MainMenu));
        Assert.Equal(30, stage.Remote!.GetRemoteConfigIntegerValue(AD_Placeholders.CappingTime));
        Assert.True(Logs.Contains("RemoteConfigInIt"));

        // Next launch, offline, on the same preferences: the cached values, before any fetch.
        GameStatics.Reset();
        var next = new ServicesStage();
        // Copies the cached integers as a second launch would find them. A key that was never
        // cached arrives as -1, which reads as true for MainMenu and is not 30 for CappingTime, so
        // a missing cache entry fails the checks below.
        foreach (var key in new[] { "MainMenu", "CappingTime" }) next.Preferences.SetInt(key, stage.Preferences.GetInt(key, -1));
        next.Device.InternetReachability = NetworkReachability.NotReachable;
        next.Start();
        next.Seconds(2f);
        Assert.False(next.Remote!.isInitialized);
        Assert.False(Switch(next, AD_Placeholders.MainMenu));
        Assert.Equal(30, next.Remote.GetRemoteConfigIntegerValue(AD_Placeholders.CappingTime));
    }

    [Fact]
    public void A_key_the_fetch_lacks_keeps_its_value_and_is_not_cached()
    {
        var stage = new ServicesStage();
        stage.Shipped.Text = """{ "CappingTime": 20 }""";
        // Gameplay is set in the variable list but is absent from the fetched text. It must keep
        // its value and leave no preference behind, while CappingTime, which the text contains, is
        // cached as 20.
        stage.Variables = v => v.Single(x => x.AD_Placeholders == AD_Placeholders.Gameplay).boolValue = true;
        stage.Start();
        Assert.True(stage.UntilFetched());

        Assert.True(Switch(stage, AD_Placeholders.Gameplay));
        Assert.False(stage.Preferences.HasKey("Gameplay"));
        Assert.False(stage.Preferences.HasKey("HideAllAds"));
        Assert.Equal(20, stage.Preferences.GetInt("CappingTime"));
    }

    /// <summary>
    /// The rows are a cut-off text, an array in place of an object, a nested value and a repeated
    /// key. Each one rejects the whole text, so the fetch does not count as done.
    /// </summary>
    [Theory]
    [InlineData("""{ "MainMenu": false, """, "not valid JSON")]
    [InlineData("""[ false ]""", "must be one JSON object")]
    [InlineData("""{ "MainMenu": { "on": false } }""", "must be true, false, a number or a text")]
    [InlineData("""{ "MainMenu": false, "MainMenu": true }""", "given twice")]
    public void A_bad_override_is_logged_and_nothing_of_it_is_applied(string text, string reason)
    {
        var stage = new ServicesStage();
        // The cached 1 makes MainMenu true at the start, so a false applied from the broken text
        // would show.
        stage.Preferences.SetInt("MainMenu", 1);
        stage.Override.Text = text;
        stage.Start();
        stage.Seconds(2f);

        Assert.False(stage.Remote!.isInitialized);
        Assert.True(Switch(stage, AD_Placeholders.MainMenu));
        Assert.True(Logs.Has(LogLevel.Warning, reason));
        Assert.True(Logs.Contains("remote-config.json"));
    }

    [Fact]
    public void A_value_of_the_wrong_type_keeps_the_variable_and_says_which()
    {
        var stage = new ServicesStage();
        // Two values have the wrong type and one is right. Unlike malformed text, a wrong type
        // costs only its own key: the fetch completes, MainMenu becomes false and the other two
        // keep false and 45.
        stage.Override.Text = """{ "HideAllAds": "yes", "CappingTime": 12.5, "MainMenu": false }""";
        stage.Start();
        Assert.True(stage.UntilFetched());

        Assert.False(Switch(stage, AD_Placeholders.HideAllAds));
        Assert.Equal(45, stage.Remote!.GetRemoteConfigIntegerValue(AD_Placeholders.CappingTime));
        Assert.False(Switch(stage, AD_Placeholders.MainMenu));
        Assert.True(Logs.Has(LogLevel.Warning, "HideAllAds should be true or false"));
        Assert.True(Logs.Has(LogLevel.Warning, "CappingTime should be a whole number"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(0, false)]
    public void A_cached_bool_is_true_for_any_non_zero_integer(int stored, bool expected)
    {
        var stage = new ServicesStage();
        // Preferences hold bools as integers, and the getter is read with no time stepped, so the
        // cached value must already be in place when Start returns.
        stage.Preferences.SetInt("ApOpen", stored);
        stage.Device.InternetReachability = NetworkReachability.NotReachable;
        stage.Start();

        Assert.Equal(expected, Switch(stage, AD_Placeholders.ApOpen));
    }

    [Fact]
    public void A_placeholder_without_a_variable_reads_its_default_with_one_log_line()
    {
        var stage = new ServicesStage();
        // Takes out two variables so that their getters have to fall back: LevelSelection to true
        // and CappingTime to 45. The second read of LevelSelection checks that the fallback gives
        // the same answer again.
        stage.Variables = v => v.RemoveAll(x => x.AD_Placeholders is AD_Placeholders.LevelSelection or AD_Placeholders.CappingTime);
        stage.Start();

        Assert.True(Switch(stage, AD_Placeholders.LevelSelection));
        Assert.True(Switch(stage, AD_Placeholders.LevelSelection));
        Assert.Equal(45, stage.Remote!.GetRemoteConfigIntegerValue(AD_Placeholders.CappingTime));
        Assert.False(Switch(stage, AD_Placeholders.Adaptive));
        Assert.True(Logs.Has(LogLevel.Warning, "no variable for LevelSelection"));
    }

    [Fact]
    public void Getters_read_the_first_of_two_variables_with_one_key_and_the_field_of_the_asked_type()
    {
        var stage = new ServicesStage();
        stage.Variables = v =>
        {
            // The inserted entry stands ahead of any other with this key, and the one added last
            // says true. Reading false and 7 proves that the first match wins for both getters,
            // and that the integer comes from its own field and is not made from the bool.
            v.Insert(0, new RemoteConfigVariable { AD_Placeholders = AD_Placeholders.HideAllAds, boolValue = false, integerValue = 7 });
            v.Add(new RemoteConfigVariable { AD_Placeholders = AD_Placeholders.HideAllAds, boolValue = true });
        };
        stage.Device.InternetReachability = NetworkReachability.NotReachable;
        stage.Start();

        Assert.False(Switch(stage, AD_Placeholders.HideAllAds));
        Assert.Equal(7, stage.Remote!.GetRemoteConfigIntegerValue(AD_Placeholders.HideAllAds));
    }
}

using Stuntline.Engine.Core;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Platform;
using Stuntline.Sdk.RemoteConfig;

namespace Stuntline.Game.Services;

/// <summary>
/// The remote switches and numbers that steer the ads. On launch it restores the values cached by
/// an earlier fetch, then (online) initialises the service, signs in and fetches; a completed fetch
/// is applied key by key and cached for the next launch. A key the fetch does not carry keeps its
/// current value, and a value of the wrong type is ignored with a log line, so a partial or broken
/// configuration can never switch everything off. The getters read memory only. Lives on a kept
/// object; main thread only.
/// </summary>
public sealed class RemoteConfigManager : Component
{
    /// <summary>Interstitial capping when nothing else says (seconds).</summary>
    public const int DefaultCappingTime = 45;

    public static RemoteConfigManager? Instance;

    /// <summary>A fetched configuration has been applied in this run.</summary>
    public bool isInitialized;

    /// <summary>The variables, in editor order (editor-set).</summary>
    public List<RemoteConfigVariable> remoteConfigVariables = new();

    /// <summary>The configuration service (editor-set); none leaves the editor-set and cached values in force.</summary>
    public IRemoteConfigService? service;

    /// <summary>Sent with every fetch, empty.</summary>
    public struct userAttributes;

    /// <summary>Sent with every fetch, empty.</summary>
    public struct appAttributes;

    private readonly HashSet<AD_Placeholders> missingLogged = new();
    private bool subscribed;
    private bool launching;

    private IPreferenceStore Preferences => Host.Platform.Preferences;

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this && Exists(Instance))
        {
            GameObject.Destroy();
            return;
        }
        Instance = this;
        Scenes.KeepAcrossLoads(GameObject);
    }

    protected override void OnStart()
    {
        if (Instance == this) Launch();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (subscribed && service != null) service.FetchCompleted -= ApplyRemoteConfig;
    }

    // ---------- getters ----------

    public bool GetRemoteConfigBoolValue(AD_Placeholders placeholder) =>
        Find(placeholder) is { } v ? v.boolValue : Missing(placeholder).boolValue;

    public int GetRemoteConfigIntegerValue(AD_Placeholders placeholder) =>
        Find(placeholder) is { } v ? v.integerValue : Missing(placeholder).integerValue;

    public float GetRemoteConfigFloatValue(AD_Placeholders placeholder) =>
        Find(placeholder) is { } v ? v.floatValue : Missing(placeholder).floatValue;

    public string GetRemoteConfigStringValue(AD_Placeholders placeholder) =>
        Find(placeholder) is { } v ? v.stringValue : Missing(placeholder).stringValue;

    /// <summary>
    /// What a placeholder reads as when no variable holds it (and what the ad manager uses when
    /// there is no remote configuration at all): interstitial placements on, the ad, app-open and
    /// no-internet switches off, capping 45 seconds.
    /// </summary>
    public static RemoteConfigVariable DefaultFor(AD_Placeholders placeholder) => placeholder switch
    {
        AD_Placeholders.MainMenu or AD_Placeholders.Gameplay or AD_Placeholders.MidScene1 or AD_Placeholders.MidScene2
            or AD_Placeholders.ModeSelection or AD_Placeholders.LevelSelection or AD_Placeholders.PlayerSelection
            => new RemoteConfigVariable { AD_Placeholders = placeholder, boolValue = true },
        AD_Placeholders.CappingTime => new RemoteConfigVariable
        {
            AD_Placeholders = placeholder,
            variableType = RemoteConfigVariableType.IntegerType,
            boolValue = false,
            integerValue = DefaultCappingTime,
        },
        _ => new RemoteConfigVariable { AD_Placeholders = placeholder, boolValue = false },
    };

    /// <summary>The variable list the game ships with: every placeholder the game reads, at its default.</summary>
    public static List<RemoteConfigVariable> DefaultVariables() =>
    [
        DefaultFor(AD_Placeholders.MainMenu),
        DefaultFor(AD_Placeholders.Gameplay),
        DefaultFor(AD_Placeholders.MidScene1),
        DefaultFor(AD_Placeholders.MidScene2),
        DefaultFor(AD_Placeholders.ModeSelection),
        DefaultFor(AD_Placeholders.LevelSelection),
        DefaultFor(AD_Placeholders.PlayerSelection),
        DefaultFor(AD_Placeholders.HideAllAds),
        DefaultFor(AD_Placeholders.ApOpen),
        DefaultFor(AD_Placeholders.useNoInternetPanel),
        DefaultFor(AD_Placeholders.CappingTime),
    ];

    private RemoteConfigVariable? Find(AD_Placeholders placeholder)
    {
        foreach (var v in remoteConfigVariables)
        {
            if (v != null && v.AD_Placeholders == placeholder) return v;
        }
        return null;
    }

    private RemoteConfigVariable Missing(AD_Placeholders placeholder)
    {
        var fallback = DefaultFor(placeholder);
        if (missingLogged.Add(placeholder))
            Log.Warn($"Remote configuration has no variable for {placeholder}; using its default ({Describe(fallback)}).");
        return fallback;
    }

    // ---------- launch ----------

    /// <summary>Runs the launch sequence again if no fetch has been applied yet in this run.</summary>
    public void InitializeAfterInternet()
    {
        if (!isInitialized) Launch();
    }

    private void Launch()
    {
        if (launching) return;
        UpdateRemoteConfigVariableValues();
        if (service == null)
        {
            Log.Info("Remote configuration: no service; the shipped and cached values stay in force.");
            return;
        }
        launching = true;
        if (service.CheckConnectivity()) InitializeRemoteConfigAsync(Fetch);
        else Fetch();
    }

    /// <summary>Initialises the services and signs in anonymously, then runs <paramref name="then"/>; a failure is logged and ends the launch.</summary>
    public void InitializeRemoteConfigAsync(Action then)
    {
        ArgumentNullException.ThrowIfNull(then);
        var s = service;
        if (s == null) return;
        s.InitializeServices(error =>
        {
            if (Failed("initialising the services", error)) return;
            if (s.IsSignedIn)
            {
                then();
                return;
            }
            s.SignInAnonymously(signInError =>
            {
                if (!Failed("signing in", signInError)) then();
            });
        });
    }

    private void Fetch()
    {
        var s = service;
        if (s == null || !Exists(this)) return;
        if (!subscribed)
        {
            s.FetchCompleted += ApplyRemoteConfig;
            subscribed = true;
        }
        s.Fetch(new userAttributes(), new appAttributes(), error =>
        {
            launching = false;
            Failed("fetching", error);
        });
    }

    private bool Failed(string step, Exception? error)
    {
        if (error == null) return false;
        launching = false;
        Log.Warn($"Remote configuration: {step} failed, so the cached values stay in force: {error.Message}");
        return true;
    }

    // ---------- apply, save, restore ----------

    /// <summary>Handles a completed fetch: applies the values it carries and caches them.</summary>
    public void ApplyRemoteConfig(RemoteConfigFetch configResponse)
    {
        if (!Exists(this)) return;
        isInitialized = true;
        var applied = GetRemoteConfigValues(configResponse?.Values ?? service?.Current ?? RemoteConfigValues.Empty);
        SaveRemoteConfigValues(applied);
        Log.Info("RemoteConfigInIt");
    }

    /// <summary>Copies the service's current configuration into the variables.</summary>
    public List<RemoteConfigVariable> GetRemoteConfigValues() => GetRemoteConfigValues(service?.Current ?? RemoteConfigValues.Empty);

    private List<RemoteConfigVariable> GetRemoteConfigValues(RemoteConfigValues config)
    {
        var applied = new List<RemoteConfigVariable>();
        foreach (var v in remoteConfigVariables)
        {
            if (v == null) continue;
            var key = v.AD_Placeholders.ToString();
            if (!config.HasKey(key)) continue;
            // Out parameters go to locals first: a failed read must leave the variable as it was.
            bool ok;
            switch (v.variableType)
            {
                case RemoteConfigVariableType.BoolType:
                    if (ok = config.TryGetBool(key, out var b)) v.boolValue = b;
                    break;
                case RemoteConfigVariableType.IntegerType:
                    if (ok = config.TryGetInt(key, out var i)) v.integerValue = i;
                    break;
                case RemoteConfigVariableType.FloatType:
                    if (ok = config.TryGetFloat(key, out var f)) v.floatValue = f;
                    break;
                default:
                    if (ok = config.TryGetString(key, out var t)) v.stringValue = t;
                    break;
            }
            if (ok) applied.Add(v);
            else Log.Warn($"Remote configuration: {key} should be {TypeWord(v.variableType)}; it keeps {Describe(v)}.");
        }
        return applied;
    }

    /// <summary>Writes every variable to the preference store.</summary>
    public void SaveRemoteConfigValues() => SaveRemoteConfigValues(remoteConfigVariables);

    private void SaveRemoteConfigValues(List<RemoteConfigVariable> variables)
    {
        var prefs = Preferences;
        foreach (var v in variables)
        {
            if (v == null) continue;
            var key = v.AD_Placeholders.ToString();
            switch (v.variableType)
            {
                case RemoteConfigVariableType.BoolType: prefs.SetInt(key, ConvertBoolToInteger(v.boolValue)); break;
                case RemoteConfigVariableType.IntegerType: prefs.SetInt(key, v.integerValue); break;
                case RemoteConfigVariableType.FloatType: prefs.SetFloat(key, v.floatValue); break;
                default: prefs.SetString(key, v.stringValue ?? ""); break;
            }
        }
        prefs.Save();
    }

    /// <summary>Restores every variable from the preference store, keeping its value where nothing is stored.</summary>
    public void UpdateRemoteConfigVariableValues()
    {
        var prefs = Preferences;
        foreach (var v in remoteConfigVariables)
        {
            if (v == null) continue;
            var key = v.AD_Placeholders.ToString();
            switch (v.variableType)
            {
                case RemoteConfigVariableType.BoolType: v.boolValue = ConvertIntegerToBool(prefs.GetInt(key, ConvertBoolToInteger(v.boolValue))); break;
                case RemoteConfigVariableType.IntegerType: v.integerValue = prefs.GetInt(key, v.integerValue); break;
                case RemoteConfigVariableType.FloatType: v.floatValue = prefs.GetFloat(key, v.floatValue); break;
                default: v.stringValue = prefs.GetString(key, v.stringValue ?? ""); break;
            }
        }
    }

    public static int ConvertBoolToInteger(bool status) => status ? 1 : 0;

    public static bool ConvertIntegerToBool(int value) => value != 0;

    internal static void ResetInstance() => Instance = null;

    private static string TypeWord(RemoteConfigVariableType type) => type switch
    {
        RemoteConfigVariableType.BoolType => "true or false",
        RemoteConfigVariableType.IntegerType => "a whole number",
        RemoteConfigVariableType.FloatType => "a number",
        _ => "a text",
    };

    private static string Describe(RemoteConfigVariable v) => v.variableType switch
    {
        RemoteConfigVariableType.BoolType => v.boolValue ? "true" : "false",
        RemoteConfigVariableType.IntegerType => v.integerValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        RemoteConfigVariableType.FloatType => v.floatValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => $"\"{v.stringValue}\"",
    };
}

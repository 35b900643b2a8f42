using Stuntline.Engine.Platform;

namespace Stuntline.Game.Services;

/// <summary>
/// The player's answer to the consent dialog, as kept in the preference store. Accepting and
/// declining are both answers; a decline switches analytics off for good (until the player's data
/// folder is cleared), and nothing else changes.
/// </summary>
public static class ConsentChoice
{
    /// <summary>1 once the player has answered the game's own dialog.</summary>
    public const string AnsweredKey = "IsFirsttime";

    /// <summary>1 once a consent form of a consent service ended with consent obtained.</summary>
    public const string FormObtainedKey = "IsFirsttime1";

    /// <summary>1 when the player declined: no analytics events are sent. 0 or absent after an accept.</summary>
    public const string DeclinedKey = "ConsentDeclined";

    public static bool IsAnswered(IPreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        return preferences.GetInt(AnsweredKey) != 0 || preferences.GetInt(FormObtainedKey) != 0;
    }

    public static bool AnalyticsAllowed(IPreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        return preferences.GetInt(DeclinedKey) == 0;
    }

    /// <summary>Records the answer and writes the store at once, so a crash or a kill cannot lose it.</summary>
    public static void Record(IPreferenceStore preferences, bool declined)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        preferences.SetInt(AnsweredKey, 1);
        preferences.SetInt(DeclinedKey, declined ? 1 : 0);
        preferences.Save();
        Apply(preferences);
    }

    /// <summary>Makes the analytics facade follow the stored answer.</summary>
    public static void Apply(IPreferenceStore preferences) => LogEvents.AnalyticsDeclined = !AnalyticsAllowed(preferences);
}

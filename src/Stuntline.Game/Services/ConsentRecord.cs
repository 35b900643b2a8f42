using Stuntline.Engine.Platform;

namespace Stuntline.Game.Services;

/// <summary>The player's answer to the data-use question, as the consent scene stores it.</summary>
public enum ConsentAnswer
{
    NotAsked,
    Accepted,
    Declined,
}

/// <summary>
/// Reads the consent scene's answer from the preference store: "IsFirsttime" (the player answered
/// the game's prompt) or "IsFirsttime1" (the consent form ended with consent) mean yes, unless the
/// decline key is set, which always wins. The one place that knows these keys' meaning.
/// </summary>
public static class ConsentRecord
{
    public const string AnsweredKey = "IsFirsttime";
    public const string FormConsentKey = "IsFirsttime1";
    public const string DeclinedKey = "ConsentDeclined";

    public static ConsentAnswer Read(IPreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        if (preferences.GetInt(DeclinedKey) != 0) return ConsentAnswer.Declined;
        if (preferences.GetInt(AnsweredKey) != 0 || preferences.GetInt(FormConsentKey) != 0) return ConsentAnswer.Accepted;
        return ConsentAnswer.NotAsked;
    }
}

using System.Collections;
using Stuntline.Engine.Core;
using Stuntline.Engine.Timing;
using Stuntline.Engine.UI;
using Stuntline.Game.Persistence;
using Stuntline.Game.Services;
using static Stuntline.Game.Menus.MenuSteps;

namespace Stuntline.Game.Menus;

/// <summary>
/// The consent scene's controller: on the first launch it shows the game's own dialog (its
/// <see cref="dialog"/>, the first child of its object) and waits for an answer; on later launches
/// it goes on to the splash by itself. Accepting and declining are both remembered at once in the
/// preference store; a decline switches analytics off.
/// </summary>
public sealed class VXM_ConsentScript : Component
{
    /// <summary>The consent scene's name; it is not one of the <see cref="Persistence.Scenes"/> identifiers.</summary>
    public const string SceneName = "MyConsentScreen";

    /// <summary>The scene loaded at the end: the splash.</summary>
    public string SplashScreen = nameof(Persistence.Scenes.MySplashScreen);
    public string PrivacyPolicyLink = GameLinks.PrivacyPolicy;
    public string TermConditionsLink = GameLinks.TermsAndConditions;
    /// <summary>The prompt; the first child of this object when not set.</summary>
    public GameObject? dialog;
    /// <summary>The button that takes the focus when the prompt opens (the accept button).</summary>
    public UiSelectable? defaultButton;

    private bool answered;

    protected override void OnStart()
    {
        ConsentChoice.Apply(Host.Platform.Preferences);
        StartSequence(Begin());
    }

    private IEnumerator Begin()
    {
        yield return Wait.RealSeconds(0.5f);
        if (dialog == null && Transform.ChildCount > 0) dialog = Transform.GetChild(0).GameObject;
        if (ConsentChoice.IsAnswered(Host.Platform.Preferences))
        {
            StartSequence(No());
            yield break;
        }
        SetActive(dialog, true);
        if (defaultButton != null && Component.Exists(defaultButton)) UiSystem.For(Host).SetFocus(defaultButton);
    }

    // A later launch: the prompt stays hidden and the splash follows.
    private IEnumerator No()
    {
        yield return Wait.RealSeconds(2f);
        SetActive(dialog, false);
        LoadNow(this, SplashScreen);
    }

    /// <summary>Accept button.</summary>
    public void Yes() => Answer(declined: false);

    /// <summary>Decline button: remembered like an accept, and analytics stay off.</summary>
    public void Decline() => Answer(declined: true);

    private void Answer(bool declined)
    {
        if (answered) return;
        answered = true;
        ConsentChoice.Record(Host.Platform.Preferences, declined);
        SetActive(dialog, false);
        LoadNow(this, SplashScreen);
    }

    public void openPrivacyPolicy() => OpenPage(Host, PrivacyPolicyLink);

    public void openTermPolicy() => OpenPage(Host, TermConditionsLink);
}

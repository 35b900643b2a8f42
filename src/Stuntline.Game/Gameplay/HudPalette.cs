using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.UI;

namespace Stuntline.Game.Gameplay;

/// <summary>What a colour on the HUD tells the player.</summary>
public enum HudRole
{
    /// <summary>Go on: start, resume, next, the gas pedal.</summary>
    Go,
    /// <summary>Stopped or failed: the failed title, quitting.</summary>
    Stop,
    Nitro,
    /// <summary>The clock running out.</summary>
    Warning,
}

/// <summary>
/// The HUD's colours for each role. The colour-blind palette keeps apart what red and green would
/// not: blue for go, vermillion for stop, reddish purple for nitro, yellow-orange for a warning.
/// </summary>
public static class HudPalette
{
    /// <summary>Set by the options; every <see cref="HudColour"/> follows it within the frame.</summary>
    public static bool ColourBlind { get; set; }

    public static Color Of(HudRole role) => Of(role, ColourBlind);

    public static Color Of(HudRole role, bool colourBlind) => (role, colourBlind) switch
    {
        (HudRole.Go, false) => new Color(0.18f, 0.68f, 0.32f),
        (HudRole.Stop, false) => new Color(1f, 0.35f, 0.3f),
        (HudRole.Nitro, false) => new Color(1f, 0.55f, 0.1f),
        (HudRole.Warning, false) => new Color(1f, 0.3f, 0.25f),
        (HudRole.Go, true) => new Color(0f, 0.45f, 0.7f),
        (HudRole.Stop, true) => new Color(0.84f, 0.37f, 0f),
        (HudRole.Nitro, true) => new Color(0.8f, 0.47f, 0.65f),
        _ => new Color(0.95f, 0.62f, 0f),
    };
}

/// <summary>Gives a graphic its role's colour from the palette in force, keeping its own alpha.</summary>
public sealed class HudColour : Component
{
    public HudRole Role { get; set; }
    public UiGraphic? Target { get; set; }

    private bool? shown;
    private HudRole shownRole;

    /// <summary>Gives <paramref name="target"/> the role's colour now and whenever the palette changes.</summary>
    public static HudColour Add(UiGraphic target, HudRole role)
    {
        ArgumentNullException.ThrowIfNull(target);
        var colour = target.GameObject.AddComponent<HudColour>();
        colour.Role = role;
        colour.Target = target;
        colour.Apply();
        return colour;
    }

    protected override void OnEnable() => Apply();

    protected override void OnLateUpdate()
    {
        if (shown != HudPalette.ColourBlind || shownRole != Role) Apply();
    }

    private void Apply()
    {
        if (Target == null || !Exists(Target)) return;
        shown = HudPalette.ColourBlind;
        shownRole = Role;
        Target.Color = HudPalette.Of(Role) with { A = Target.Color.A };
    }
}

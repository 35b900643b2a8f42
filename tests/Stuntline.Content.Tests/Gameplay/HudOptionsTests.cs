/*
 * Plays levels through the real HUD and pause panel, then reads back the colours and text sizes
 * that the widgets ended up with. One test presses the accessibility options by button name and
 * checks the HUD, the panel and the saved options, then switches the colours back. The other
 * forces the race clock down and checks its colour. Both compare against HudPalette, whose
 * colour-blind setting is static state shared with the game code.
 */
using Stuntline.Engine.UI;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;

namespace Stuntline.Content.Tests.Gameplay;

public sealed class HudOptionsTests : GameplaySceneTest
{
    /// <summary>
    /// Inactive images are searched too, so a button on a closed panel is found. Single throws if
    /// the name is missing or used twice.
    /// </summary>
    private UiImage Face(string name) => Host.Scenes.FindAll<UiImage>(includeInactive: true).Single(i => i.GameObject.Name == name);

    [Fact]
    public void Colour_blind_colours_and_larger_text_chosen_from_the_pause_panel_are_on_the_hud_at_once()
    {
        StartLevel(4);
        Assert.True(RaceStarted());
        var ui = Controller.gameplay_UI;
        var level = ui.gameLevel!;
        var levelSize = level.GameObject.Ui().Rect.Size;
        // The font size is measured in a fixed rectangle, so the later comparison shows a change
        // of text size and not of box size.
        float ownSize = level.Layout(levelSize).FontSize;
        Assert.Equal(HudPalette.Of(HudRole.Go, colourBlind: false), Face("RaceBtn").Color with { A = 1f });

        Press("PauseBtn");
        Press("PauseOptionsBtn");
        Press("OptionsTab5");
        Press("ColourBlindOpt");
        Press("LargerTextOpt");
        Seconds(0.05f);

        Assert.Equal(HudPalette.Of(HudRole.Go, colourBlind: true), Face("RaceBtn").Color with { A = 1f });
        // Alpha is checked apart from the hue: recolouring must keep the button's translucency of
        // 0.8, which the comparison above hides by forcing alpha to 1.
        Assert.Equal(0.8f, Face("RaceBtn").Color.A, 3);
        Assert.Equal(HudPalette.Of(HudRole.Nitro, colourBlind: true), Face("NitroBtn").Color with { A = 1f });
        Assert.Equal(HudPalette.Of(HudRole.Go, colourBlind: true), Face("ResumeBtn").Color);
        Assert.True(level.Layout(levelSize).FontSize > ownSize);
        var saved = GameOptions.Load(Host.Platform.Preferences);
        Assert.True(saved.ColourBlindHud && saved.LargerText);

        // And back again.
        Press("ColourBlindOpt");
        Seconds(0.05f);
        Assert.Equal(HudPalette.Of(HudRole.Go, colourBlind: false), Face("ResumeBtn").Color);
    }

    [Fact]
    public void The_clock_turns_to_the_warning_colour_in_its_last_ten_seconds()
    {
        HudPalette.ColourBlind = true;
        StartLevel(3);
        Assert.True(RaceStarted());
        Press("StartBtn");
        var controller = Controller;
        Assert.True(Until(() => controller.gameplay_UI.levelTime!.Text.Length > 0, 3f));
        var clock = controller.gameplay_UI.levelTime!;
        // The clock must start out white, or the warning colour below would prove nothing.
        Assert.Equal(Stuntline.Engine.Rendering.Color.White, clock.Color);
        (controller.totalMinutes, controller.totalSeconds) = (0, 10);
        // One short wait lets the HUD take in the new time, 0:10, which already counts as within
        // the last ten seconds.
        Seconds(0.05f);
        Assert.Equal(HudPalette.Of(HudRole.Warning, colourBlind: true), clock.Color);
    }
}

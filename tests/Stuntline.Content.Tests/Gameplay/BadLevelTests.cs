/*
 * Builds a temporary level folder in which mode 0 has a shipped first and third level around a
 * second file with null pieces, and has the level loader read from it. One test drives two of
 * these levels through the validator and reads its results; the other starts the broken level in
 * the game and reads the panel shown in its place. The override is held by a using in each test,
 * so it ends before the clean-up deletes the folder.
 */
using Stuntline.Content.Gameplay;
using Stuntline.Content.Tracks;
using Stuntline.Engine.UI;
using Stuntline.Game.Persistence;

namespace Stuntline.Content.Tests.Gameplay;

/// <summary>
/// A mode whose second level file is broken: that level fails alone, named with its error, and
/// the levels around it play as usual.
/// </summary>
public sealed class BadLevelTests : GameplaySceneTest
{
    /// <summary>
    /// This is well-formed JSON, so the failure comes from the null pieces value and not from
    /// parsing.
    /// </summary>
    private const string Broken = """{ "name": "Broken", "mode": 0, "index": 1, "pieces": null, "items": [] }""";

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("stuntline-levels-");

    private IDisposable UseModeWithABrokenSecondLevel()
    {
        var gt = Directory.CreateDirectory(Path.Combine(folder.FullName, "gt"));
        var shipped = LevelFile.ShippedFiles(0);
        File.Copy(shipped[0], Path.Combine(gt.FullName, "level01.json"));
        File.WriteAllText(Path.Combine(gt.FullName, "level02.json"), Broken);
        File.Copy(shipped[2], Path.Combine(gt.FullName, "level03.json"));
        return LevelFile.UseFolder(folder.FullName);
    }

    [Fact]
    public void Validation_blames_only_the_broken_level_and_names_its_file_and_problem()
    {
        using var _ = UseModeWithABrokenSecondLevel();

        var broken = LevelValidation.Drive(0, 1);
        // Twelve seconds are too few to finish in, so a level that loads properly reports a
        // time-out with the distance driven.
        var next = LevelValidation.Drive(0, 2, timeLimit: 12f);

        Assert.False(broken.Finished);
        Assert.Equal("gt/level02.json: pieces is null; leave it out or give it a value", broken.Problem);
        Assert.Contains("gt/level02.json", broken.ToString());
        // The level after it starts and drives off; only the short time limit stops it.
        var got = System.Text.RegularExpressions.Regex.Match(next.Problem ?? "", @"no finish within 12 s \(got (\d+) m");
        Assert.True(got.Success && int.Parse(got.Groups[1].Value) > 10, next.ToString());
    }

    [Fact]
    public void The_game_shows_a_panel_that_says_so_and_back_goes_to_level_selection()
    {
        using var _ = UseModeWithABrokenSecondLevel();

        // StartLevel counts from 1, so 2 picks the same level as index 1 in the validation test.
        StartLevel(2);
        Seconds(0.2f);

        var panel = Host.Scenes.FindObject(UnloadableLevel.PanelName);
        Assert.True(panel is { ActiveInHierarchy: true });
        var message = panel!.GetComponentsInChildren<UiText>().Select(t => t.Text).ToArray();
        Assert.Contains("Level 2 could not be loaded.", message);
        Assert.Contains(message, m => m.Contains("gt/level02.json: pieces is null", StringComparison.Ordinal));
        // The panel has to replace the gameplay, not lie over a level that is half built.
        Assert.Null(Host.Scenes.FindFirst<Stuntline.Game.Gameplay.VXM_GameController>());

        // Enter presses the focused back button, as for every panel's main button.
        Host.Input.SetKey(Stuntline.Engine.Input.Key.Enter, true);
        Seconds(0.05f);
        Host.Input.SetKey(Stuntline.Engine.Input.Key.Enter, false);
        Seconds(0.2f);

        Assert.Equal(nameof(Stuntline.Game.Persistence.Scenes.MyLevelSelection), Host.Scenes.ActiveScene.Name);
    }

    protected override void CleanUp() => folder.Delete(recursive: true);
}

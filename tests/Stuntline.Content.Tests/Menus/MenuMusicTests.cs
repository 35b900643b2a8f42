/*
 * Follows the menu music from the main menu to the start of a level: the AudioSource taken in the
 * first scene must still be the same object, and further on in its track, two scenes later, and
 * must be gone once the level runs.
 */
using Stuntline.Content.Menus;
using Stuntline.Engine.Audio;
using Stuntline.Game.Effects;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;

namespace Stuntline.Content.Tests.Menus;

public class MenuMusicTests : MenuTest
{
    [Fact]
    public void TheMenuThemePlaysOnFromMenuToMenuAndGivesWayToTheLevel()
    {
        Start(MainMenuScene.Name);
        Assert.True(UntilScene(MainMenuScene.Name));
        var music = BgSoundController.Instance!.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);

        Press("PlayBtn");
        Assert.True(UntilScene(PlayerSelectionScene.Name));
        // Taken one scene before the comparison, since a theme started again would fall back
        // towards zero.
        float heard = music.PlaybackTime;
        Press("NextBtn");
        Assert.True(UntilScene(LevelSelectionScene.Name));

        Assert.Same(music, BgSoundController.Instance!.GetComponent<AudioSource>());
        Assert.True(music.IsPlaying);
        Assert.True(music.PlaybackTime > heard);   // carried on, not started again
        // A menu scene must not add a second music object.
        Assert.Single(Host.Scenes.FindAll<BgSoundController>());

        Press("ModeBtn0");
        Press("LevelBtn1");
        Press("SkyBtn1");
        Assert.True(Until(() => Host.Scenes.FindFirst<VXM_GameController>() != null, 8f));
        Seconds(0.2f);
        Assert.Null(BgSoundController.Instance);
        Assert.Empty(Host.Scenes.FindAll<BgSoundController>());
        Assert.Equal(0, GameManager.Instance.currentMode);
    }
}

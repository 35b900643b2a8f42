/*
 * Follows the player out of a level: on to the next one, back into the same one, or to the main
 * menu. Each test starts a level in a GameplayWorld, brings up a panel, presses its button by name
 * and waits until the scene load has replaced the old controller. GameManager carries the selected
 * level and sky across that load, so the tests check it before and the new controller after.
 */
using Stuntline.Engine.Rendering;
using Stuntline.Game.Persistence;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Gameplay;

public sealed class LeavingLevelTests : GameStateTest
{
    private readonly GameplayWorld world = new();

    /// <summary>
    /// The result panel appears about a second after LevelComplete, and its buttons are needed
    /// next, hence the 1.05 s. Which panel it is depends on whether the level was the last of its
    /// mode.
    /// </summary>
    private void CompleteAndShowResult(Stuntline.Game.Gameplay.VXM_GameController c)
    {
        c.LevelComplete();
        world.StepSeconds(1.05f);
        Assert.True(world.IsShown("LevelCompletePanel") || world.IsShown("GameCompletePanel"));
    }

    [Fact]
    public void NewSkyIsAnnouncedOncePerProcessBeforeTheFourthLevel()
    {
        var c = world.StartLevel(0, 2);
        CompleteAndShowResult(c);

        world.Press("NextBtn");
        // The announcement interrupts the move: the level is already advanced to 3, but the
        // analytics event and the loading panel wait for the OK button.
        Assert.True(world.IsShown("EnvironmentUnlockPanel"));
        Assert.Equal(3, GameManager.Instance.selectedLevel);
        Assert.DoesNotContain("gameplay_to_next_level", Analytics.Names);

        world.Press("EnvironmentOkBtn");
        Assert.True(GameManager.Instance.SkyBox2UnLock);
        Assert.Equal(1, GameManager.Instance.selectedSky);
        Assert.True(world.IsShown("LoadingPanel"));
        Assert.Contains("gameplay_to_next_level", Analytics.Names);
        world.WaitForLoadOf("MyGamePlayGT", c);

        var next = world.Current;
        // Level numbers count from zero, so 3 is the fourth level. The new controller must have
        // picked up both the level and the sky chosen before the load.
        Assert.NotSame(c, next);
        Assert.Equal(3, next.currentLevel);
        Assert.Equal("Sky_Dusk", RenderEnvironment.For(next.GameObject.Scene).Skybox?.Name);
        Assert.NotNull(world.Host.Scenes.FindObject("Track11"));

        // Later passes from the third level go straight on.
        GameManager.Instance.selectedLevel = 2;
        // With selectedLevel set back to 2, this call makes the same move from the third to the
        // fourth level; the sky is already unlocked, so no panel stops it.
        next.NextLevel();
        Assert.False(world.IsShown("EnvironmentUnlockPanel"));
        Assert.True(world.IsShown("LoadingPanel"));
        world.WaitForLoadOf("MyGamePlayGT", next);
        Assert.Equal(3, world.Current.currentLevel);
    }

    [Theory]
    [InlineData(1, 6, true, 2)]
    [InlineData(3, 9, true, 3)]
    [InlineData(2, 3, false, 0)]
    [InlineData(0, 5, false, 0)]
    public void SkyAnnouncementByMode(int mode, int nextLevel, bool announced, int sky)
    {
        var c = world.StartLevel(mode, nextLevel - 1);
        CompleteAndShowResult(c);

        world.Press("NextBtn");

        Assert.Equal(announced, world.IsShown("EnvironmentUnlockPanel"));
        if (announced)
        {
            world.Press("EnvironmentOkBtn");
            Assert.Equal(sky, GameManager.Instance.selectedSky);
            var gm = GameManager.Instance;
            bool[] flags = mode == 1
                ? [gm.mode2SkyBox2UnLock, gm.mode2SkyBox3UnLock, gm.mode2SkyBox4UnLock]
                : [gm.mode3SkyBox2UnLock, gm.mode3SkyBox3UnLock, gm.mode3SkyBox4UnLock];
            // Sky numbers start at 1 for the second sky box, so sky 2 in mode 1 reads flags[1],
            // which is mode2SkyBox3UnLock. The next check makes sure the flags of mode 0 stay
            // untouched.
            Assert.True(flags[sky - 1]);
            Assert.False(gm.SkyBox2UnLock || gm.SkyBox3UnLock || gm.SkyBox4UnLock);
        }
        // Both kinds of case meet here: announced ones are loading since the OK button, the others
        // since NextBtn.
        world.WaitForLoadOf(GameplayWorld.SceneOf(mode), c);
        Assert.Equal(nextLevel, world.Current.currentLevel);
    }

    [Fact]
    public void NextLevelOnTheLastLevelReloadsThatLevel()
    {
        var c = world.StartLevel(0, 11);
        CompleteAndShowResult(c);
        Assert.True(world.IsShown("GameCompletePanel"));

        world.Press("NextBtn");
        world.WaitForLoadOf("MyGamePlayGT", c);

        // Index 11 is the last level, so the number must stay at 11 and not run on to 12.
        Assert.Equal(11, world.Current.currentLevel);
    }

    [Fact]
    public void LoadingBarIsFullOnceTheLoadPassesNinetyPercent()
    {
        var c = world.StartLevel(0, 0);
        c.LevelFailed();
        world.StepSeconds(1.05f);
        var bar = c.gameplay_UI.loadingBarFill!;
        // A value other than zero, so that the reset to 0 on retry can be seen.
        bar.FillAmount = 0.5f;

        world.Press("RetryBtn");
        Assert.Equal(0f, bar.FillAmount);
        Assert.False(world.IsShown("LevelFailPanel"));
        Assert.True(world.IsShown("LoadingPanel"));
        Assert.Equal("gameplay_to_replay_level", Analytics.Names.Last());

        world.StepSeconds(0.55f);
        // The load starts only after a delay of more than 0.55 s, so sceneLoad is still null here
        // and appears within the next ten steps.
        Assert.Null(c.sceneLoad);
        Assert.True(world.Host.RunUntil(() => c.sceneLoad != null, 10));
        // Holding back activation stops progress at 0.9 and keeps the old scene alive, which
        // leaves time to see that the bar already shows full.
        c.sceneLoad!.AllowSceneActivation = false;
        world.Host.Step(3);

        Assert.Equal(0.9f, c.sceneLoad.Progress);
        Assert.Equal(1f, bar.FillAmount);
        Assert.False(c.IsDestroyed);

        c.sceneLoad.AllowSceneActivation = true;
        world.WaitForLoadOf("MyGamePlayGT", c);
        Assert.Equal(0, world.Current.currentLevel);
    }

    [Fact]
    public void MenuButtonLeadsToThePreviousSceneOnce()
    {
        var c = world.StartLevel(1, 0);
        world.Press("PauseBtn");

        world.Press("MenuBtn");
        c.MainMenu(); // a second press while loading changes nothing
        Assert.False(world.IsShown("PausePanel"));

        Assert.True(world.Host.RunUntil(() => world.Host.Scenes.ActiveScene.Name == "MyMainMenu", 200));
        // Counting the event shows that the second MainMenu call did not start another departure.
        Assert.Equal(1, Analytics.Names.Count(n => n == "gameplay_to_main_menu"));
        Assert.NotNull(world.Host.Scenes.FindObject("MenuRoot"));
    }
}

/*
 * Plays a level with app-open adverts switched on, takes the focus away for 60 s of real time,
 * gives it back and checks that no card opens. The ad services are installed on the gameplay
 * world's host, so one frame loop drives both.
 */
using Stuntline.Game.Services;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Services;

public sealed class AppOpenGameplayTests : GameStateTest
{
    [Fact]
    public void No_app_open_card_covers_a_level()
    {
        var world = new GameplayWorld();
        var stage = new ServicesStage(host: world.Host);
        stage.Override.Text = """{ "ApOpen": true }""";
        stage.Install();
        world.StartLevel(0, 0);
        world.Host.StepSeconds(2.5f);
        world.Host.Screen.Focused = false;
        world.Host.Step();
        world.Host.AdvanceRealTime(60);
        world.Host.Screen.Focused = true;
        world.Host.StepSeconds(2f);

        Assert.Null(stage.Network.OpenCard);
        Assert.NotEqual(AdViewState.IsShowing, MyAdsManager.instance!.openAppViewState);
    }
}

/*
 * Checks that GameTutorial shows its messages one at a time, accepts only the number of the
 * message on screen, and waits three seconds of game time before the next. The constructor builds
 * a hidden panel and three hidden messages, hands them to the tutorial and runs one step, after
 * which the first message is up. Tests then call ShowInstruction with one-based numbers and
 * compare the text from Showing.
 */
using Stuntline.Engine.Core;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Gameplay;

public class GameTutorialTests
{
    private readonly StuntStage stage = new();
    private readonly GameObject panel;
    private readonly GameObject[] messages;
    private readonly GameTutorial tutorial;

    public GameTutorialTests()
    {
        panel = Hidden("panel");
        messages = [Hidden("m1"), Hidden("m2"), Hidden("m3")];
        tutorial = stage.Spawn<GameTutorial>("tutorial", t =>
        {
            t.MsgPanel = panel;
            t.Instruction = messages;
        });
        stage.Step();
    }

    /// <summary>
    /// Objects start inactive, so anything Showing reports was switched on by the tutorial.
    /// </summary>
    private GameObject Hidden(string name)
    {
        var go = stage.Scene.CreateObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Joins the panel and the active messages into one string, so an empty result proves that the
    /// panel is hidden too, and two messages at once would fail the comparison.
    /// </summary>
    private string Showing() =>
        (panel.ActiveSelf ? "panel " : "") + string.Join(" ", messages.Where(m => m.ActiveSelf).Select(m => m.Name));

    [Fact]
    public void MessagesAreDismissedStrictlyInOrderAndTheNextFollowsThreeSecondsLater()
    {
        Assert.Equal("panel m1", Showing());

        tutorial.ShowInstruction(2);            // not the one showing
        Assert.Equal("panel m1", Showing());

        tutorial.ShowInstruction(1);
        Assert.Equal("", Showing());
        tutorial.ShowInstruction(1);            // a second press while nothing shows
        tutorial.ShowInstruction(2);            // and the next number, too early
        // 2.9 s and then 0.2 s more bracket the three-second wait. The ignored calls above must
        // neither shorten it nor skip a message.
        stage.Seconds(2.9f);
        Assert.Equal("", Showing());
        stage.Seconds(0.2f);
        Assert.Equal("panel m2", Showing());

        tutorial.ShowInstruction(1);            // already dismissed
        Assert.Equal("panel m2", Showing());
        tutorial.ShowInstruction(2);
        stage.Seconds(3.1f);
        Assert.Equal("panel m3", Showing());

        tutorial.ShowInstruction(3);
        stage.Seconds(10f);
        Assert.Equal("", Showing());            // nothing after the last
        Assert.False(tutorial.nextMsg);
    }

    [Fact]
    public void DismissingRestoresNormalSpeedAndTheWaitIsGameTime()
    {
        // Starts from a frozen clock: unless dismissing set the scale back to 1, the wait in game
        // time could not run out.
        stage.Host.Time.TimeScale = 0f;
        tutorial.ShowInstruction(1);
        Assert.Equal(1f, stage.Host.Time.TimeScale);

        stage.Host.Time.TimeScale = 0.5f;
        stage.Seconds(5f);                      // 2.5 s of game time
        Assert.Equal("", Showing());
        // 6.1 s at half speed make 3.05 s of game time, just past the wait.
        stage.Seconds(1.1f);
        Assert.Equal("panel m2", Showing());
    }
}

/*
 * Exercises three small track behaviours inside a StuntStage: a hurdle that a dead zone switches
 * off, a trigger that wakes an animated prop, and a rival's body paint drawn from a seeded random
 * source. Each test builds its own stage, then moves bodies or steps the simulation before it
 * looks at the result. The moving bodies start far away, so an overlap begins only when the test
 * moves them in.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Rendering;
using Stuntline.Game.Effects;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Gameplay;

public class TrackExtrasTests
{
    private static readonly Vector3 Away = new(0, 0, -50);

    [Fact]
    public void HurdleIsRemovedInADeadZoneButNotByTouchingTheVehicle()
    {
        var stage = new StuntStage();
        stage.Trigger(Tags.deadZoneTag, new Vector3(0, -20, 0), new Vector3(40, 4, 40));
        // At x 30 this lies clear of the dead zone, which is 40 wide and so reaches only x 20; the
        // first move therefore tests the player's tag alone.
        var player = stage.Trigger(Tags.playerTag, new Vector3(30, 0, 0));
        var hurdle = stage.Body("hurdle", Away, g => g.AddComponent<HurdleDisabler>(), Tags.hurdleTag);

        stage.MoveTo(hurdle, player.Transform.Position);
        Assert.True(hurdle.ActiveSelf);
        stage.MoveTo(hurdle, new Vector3(0, -20, 0));
        Assert.False(hurdle.ActiveSelf);
    }

    [Fact]
    public void TriggerAnimationsHidesThePropUntilThePlayerArrivesThenStartsItOnce()
    {
        var stage = new StuntStage();
        var manager = stage.Spawn<MRS_Manager>("prop", m =>
        {
            m.movementProps.moveNow = MovementProperties.MoveNow.yes;
            m.movementProps.moveToPosition = new Vector3(0, 0, 10);
            m.movementProps.moveTime = 1f;
        });
        stage.Trigger(GameObject.Untagged, new Vector3(20, 0, 0), build: g => g.AddComponent<TriggerAnimations>().mRS_Manager = manager);
        stage.Step();
        // The prop is set to move at once, so both its object and its component must be off after
        // the first step, or it would start without the player.
        Assert.Equal((false, false), (manager.GameObject.ActiveSelf, manager.Enabled));

        var rival = stage.Body("rival", Away, tag: "Untagged");
        stage.MoveTo(rival, new Vector3(20, 0, 0));
        Assert.False(manager.GameObject.ActiveSelf);

        var player = stage.Body("player", Away, tag: Tags.playerTag);
        stage.MoveTo(player, new Vector3(20, 0, 0));
        Assert.Equal((true, true), (manager.GameObject.ActiveSelf, manager.Enabled));
        stage.Seconds(0.5f);
        float halfway = manager.Transform.Position.Z;
        // Ten units in one second put the prop near 5 at half time; the wide range leaves room for
        // easing and step timing.
        Assert.InRange(halfway, 3f, 7f);

        // A second entry changes nothing: the prop goes on from where it is.
        stage.MoveTo(player, Away);
        stage.MoveTo(player, new Vector3(20, 0, 0));
        Assert.True(manager.Transform.Position.Z >= halfway);
        stage.Seconds(1f);
        Assert.Equal(10f, manager.Transform.Position.Z, 0.01f);
    }

    [Fact]
    public void RandomAICarColorPaintsOnlyTheBodyInTheSeededColour()
    {
        const int seed = 4;
        var stage = new StuntStage(seed);
        Color[] colours = [Color.Red, new Color(0f, 1f, 0f), new Color(0f, 0f, 1f), Color.White];
        MeshRenderer? renderer = null;
        stage.Make("rival", g =>
        {
            renderer = g.AddComponent<MeshRenderer>();
            renderer.SharedMaterials = [new Material("Rival_Body_Paint"), new Material("Glass")];
            g.AddComponent<RandomAICarColor>().carColors = colours;
        });
        // Read before the first step, because the painting happens during that step.
        var glassBefore = renderer!.SharedMaterials[1].Color;
        stage.Step();

        // A second Random with the same seed repeats the first draw, so this holds only while the
        // colour is the first number the stage's generator hands out.
        var expected = colours[new Random(seed).Next(0, colours.Length)];
        Assert.Equal(expected, renderer.Materials[0].Color);
        Assert.Equal(glassBefore, renderer.Materials[1].Color);
    }
}

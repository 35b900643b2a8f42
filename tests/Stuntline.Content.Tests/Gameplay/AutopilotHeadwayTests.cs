/*
 * Drives one level on autopilot into a wall set across its road and checks that the car is put
 * back at the spawn point.
 */
using System.Numerics;
using Stuntline.Content.Gameplay;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Physics;

namespace Stuntline.Content.Tests.Gameplay;

/// <summary>The autopilot asks for the last checkpoint, as a player would, once its car makes no headway.</summary>
public sealed class AutopilotHeadwayTests : GameplaySceneTest
{
    [Fact]
    public void A_car_wedged_against_a_wall_goes_back_to_its_checkpoint_once_the_patience_runs_out()
    {
        var track = TrackLibrary.Get(0, 0);
        StartLevel(1, autopilot: true);
        Assert.True(RaceStarted());
        LevelValidation.PressStartIfAsked(Host, Controller);
        // The track frame supplies both position and rotation, so the wall, 40 wide and 1 thick,
        // stands across the road 25 m past the spawn.
        var road = track.FrameAt(track.Level.Spawn.Distance + 25f);
        var wall = Host.Scenes.ActiveScene.CreateObject("Wall");
        wall.Transform.SetPositionAndRotation(road.Position, road.Rotation);
        wall.AddComponent<BoxCollider>().Size = new Vector3(40f, 6f, 1f);

        // The limit follows the autopilot's own patience, with 10 s spare for reaching the wall.
        Assert.True(Until(() => Controller.deadCount > 0, AutopilotTracking.Patience + 10f), "the wedged car was never put back");
        var spawn = Controller.CurrentLevelProps.spawnPoint!.Position;
        Assert.True(Vector3.Distance(Controller.activeCar!.Transform.Position, spawn) < 3f);
    }
}

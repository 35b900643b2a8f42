/*
 * Runs the first level with KeyDriver pressing keys on the host's input, so the car is driven
 * along the same path as a player's. Each pass of the loop presses keys, steps one frame and then
 * lets the driver observe the result, in that order.
 */
using Stuntline.Content.Gameplay;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Input;
using Stuntline.Vehicles.Ai;
using Stuntline.Vehicles.Control;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Content.Tests.Gameplay;

public sealed class KeyDriverTests : GameplaySceneTest
{
    [Fact]
    public void The_key_driver_drives_through_the_players_input_with_few_key_changes()
    {
        StartLevel(1);
        Assert.True(RaceStarted());
        var car = Controller.activeCar!.GetComponent<CarController>()!;
        var keys = new KeyDriver(Host.Input, car, TrackLibrary.Get(0, 0));
        bool heldAny = false;
        // Ends at 200 m or after 40 seconds' worth of frames, whichever comes first, so a stuck
        // car fails the distance check instead of hanging.
        for (int i = 0; i < (int)(40f / Frame) && keys.LineDistance < 200f; i++)
        {
            keys.Press(Host.Time.TimeSinceStart);
            Host.Step(1, Frame);
            LevelValidation.PressStartIfAsked(Host, Controller);
            keys.Observe(Host.Time.TimeSinceStart);
            heldAny |= Host.Input.IsKeyDown(Key.Up);
            // What the car does is what the player's input asked for.
            Assert.Equal(car.GetComponent<PlayerCarInput>()!.LastInput, car.DriverInput);
        }

        Assert.True(heldAny);
        // With the AI driver off, the distance can only have come from the keys.
        Assert.False(car.GetComponent<AiDriver>()!.Enabled);
        Assert.True(keys.LineDistance >= 200f, $"got {keys.LineDistance:0} m in 40 s");
        // The lower bound of 1 rules out a driver that never changed a key.
        Assert.InRange(keys.MostChangesInASecond, 1, KeyDriver.MaxChangesPerSecond);
    }
}

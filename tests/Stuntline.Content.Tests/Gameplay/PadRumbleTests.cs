/*
 * Drops the car onto the road and then below it, and reads the rumble requested from the second
 * gamepad. It runs once with vibration on and once with it off, and both falls must rumble in the
 * first case only.
 */
using System.Numerics;
using Stuntline.Engine.Input;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Content.Tests.Gameplay;

public sealed class PadRumbleTests : GameplaySceneTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drop_onto_the_road_and_a_fall_off_it_rumble_the_pad_only_with_vibration_on(bool vibration)
    {
        SaveData.Instance.isVibration = vibration;
        var pad = Host.Input.Gamepads[1];
        pad.Connected = true;
        StartLevel(4);
        Assert.True(RaceStarted());
        var controller = Controller;
        var car = controller.activeCar!.GetComponent<CarController>()!;
        var landing = car.GetComponent<LandingRumble>()!;
        Seconds(0.5f);
        // Settling on the wheels at the start must not count as a landing, or the checks below
        // would see its rumble.
        Assert.Null(pad.LastRumble);

        // Dropped from 5 m: it comes down at about 10 m/s, a landing worth a good shake.
        car.Teleport(car.Transform.Position + new Vector3(0f, 5f, 0f), car.Transform.Rotation);
        Assert.True(Until(() => landing.Landings == 1, 3f));
        // The pattern is false for null as well, so with vibration off no rumble at all passes.
        Assert.Equal(vibration, pad.PendingRumble is { Low: > 0.5f });
        // Takes the landing's rumble away, so that the next check can only see the one from the
        // fall.
        pad.TakeRumble();

        // Placed 25 m under the reset position, the car is off the road, and the chance panel
        // shows that the game has noticed the fall.
        car.Teleport(controller.resetPosition - new Vector3(0f, 25f, 0f), car.Transform.Rotation);
        Assert.True(Until(() => controller.gameplay_UI.chancePanel!.ActiveSelf, 5f));
        Assert.Equal(vibration, pad.PendingRumble is { Low: 1f, Seconds: > 0.3f });
        // The first pad, not plugged in, is left alone.
        Assert.Null(Host.Input.Gamepads[0].LastRumble);
        // The pad is unplugged again so that it does not stay connected on the host.
        pad.Connected = false;
    }
}

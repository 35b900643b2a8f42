/*
 * Drives the test-drive scene headless, once by keyboard and once by autopilot, and judges the
 * result by where the cars end up. Load starts a new host with the scene and fetches the player's
 * car from the vehicle registry. The tests then set keys on the host's input and step the
 * simulation, and nothing moves between steps.
 */
using Stuntline.Content.TestDrive;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Input;
using Stuntline.Vehicles.Ai;
using Stuntline.Vehicles.Driving;
using Stuntline.Vehicles.Registry;

namespace Stuntline.Content.Tests.TestDrive;

public class TestDriveSceneTests
{
    private static (HeadlessHost Host, CarController Player) Load()
    {
        var host = new HeadlessHost(GameContent.CreateCatalog());
        host.Start(TestDriveScene.Name);
        var player = VehicleRegistry.Of(host).ActivePlayerVehicle;
        Assert.NotNull(player);
        return (host, player!);
    }

    [Fact]
    public void The_keyboard_drives_the_player_car_and_the_rivals_lap()
    {
        var (host, player) = Load();
        var start = player.Transform.Position;
        host.Input.SetKey(Key.W, true);
        host.StepSeconds(3f);
        // Only travel along +Z counts, so a car that slides sideways or rolls back fails.
        Assert.True(player.Transform.Position.Z - start.Z > 20f, $"moved {player.Transform.Position - start}");

        // Disabled or inactive drivers are left out before counting.
        var rivals = host.Scenes.FindAll<AiDriver>().Where(a => a.IsActiveAndEnabled).ToList();
        Assert.Equal(3, rivals.Count);
        Assert.All(rivals, r => Assert.True(r.DistanceDriven > 30f, $"{r.Name} drove {r.DistanceDriven} m"));
    }

    [Fact]
    public void The_autopilot_takes_the_player_over_the_ramp_and_gap_and_round_the_loop()
    {
        var (host, player) = Load();
        host.Input.SetKey(Key.P, true);
        // The key is held for a single step, enough to switch the autopilot on.
        host.Step();
        host.Input.SetKey(Key.P, false);

        bool overGap = false, upsideDown = false;
        // 60 * 14 gives 840 steps. The flags are collected on the way because the final position
        // cannot show that the car crossed the gap or hung upside down.
        for (int i = 0; i < 60 * 14; i++)
        {
            host.Step();
            var p = player.Transform.Position;
            if (p.Z is > -70f and < -40f && p.Y > 3f) overGap = true;        // on the landing deck
            // Within 3 m of the loop's top, which is two radii up (a radius of 10 gives 17 m), and
            // tilted to within about 37° of fully upside down.
            if (p.Y > 2f * TestDriveScene.LoopRadius - 3f && player.Transform.Up.Y < -0.8f) upsideDown = true;
        }
        Assert.True(overGap, "did not land on the far deck");
        Assert.True(upsideDown, "never upside down at the top of the loop");
        Assert.True(player.Transform.Position.Z > TestDriveScene.LoopEntry.Z + 20f, $"ended at {player.Transform.Position}");
        Assert.True(player.Transform.Up.Y > 0.8f, "not on its wheels after the loop");
    }
}

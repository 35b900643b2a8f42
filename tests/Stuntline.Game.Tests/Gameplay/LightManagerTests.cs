/*
 * Checks that LightManager switches the low beams on after a short delay each time it is enabled,
 * passes its intensities to the lights and turns the driving camera once. The car is assembled on
 * a StuntStage, then switched off and on to repeat the delay.
 */
using Stuntline.Engine.Physics;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Tests.Support;
using Stuntline.Vehicles.Cameras;
using Stuntline.Vehicles.Driving;
using Stuntline.Vehicles.Lighting;

namespace Stuntline.Game.Tests.Gameplay;

public class LightManagerTests
{
    [Fact]
    public void LowBeamsComeOnShortlyAfterEachEnablingAndLightsTakeTheIntensities()
    {
        var stage = new StuntStage();
        var camera = stage.Make("DrivingCamera", g => g.AddComponent<DrivingCamera>()).GetComponent<DrivingCamera>()!;
        LightManager? lights = null;
        VehicleLight? front = null, rear = null;
        var car = stage.Make("car", g =>
        {
            CarAssembly.Build(g);
            // There is no ground on this stage, so gravity would make the car fall.
            g.GetComponent<Rigidbody>()!.UseGravity = false;
            front = g.CreateChild("Headlight").AddComponent<VehicleLight>();
            rear = g.CreateChild("Taillight").AddComponent<VehicleLight>();
            lights = g.AddComponent<LightManager>();
            // The empty slot must be skipped without stopping the others from being set.
            lights.forntlights = [front, null];
            lights.backlights = [rear];
            lights.frontLigthIntensity = 3.5f;
            lights.backLightIntensity = 1.25f;
        });
        var beams = car.GetComponent<CarController>()!;
        Assert.Equal(215f, camera.OrbitAngle);
        Assert.Same(beams, lights!._CarController);

        for (int round = 0; round < 2; round++)
        {
            Assert.False(beams.LowBeams);
            // Still dark at 0.16 s and lit at 0.22 s, so the delay lies between the two.
            stage.Seconds(0.16f);
            Assert.False(beams.LowBeams);
            stage.Seconds(0.06f);
            Assert.True(beams.LowBeams);
            Assert.Equal((3.5f, 1.25f), (front!.FrontLightIntensity, rear!.RearLightIntensity));

            // Moved off 215 so that a second adjustment by LightManager would show at the end.
            camera.OrbitAngle = 0f;
            car.SetActive(false);
            car.SetActive(true);
        }
        Assert.Equal(0f, camera.OrbitAngle);   // the camera was found once
    }
}

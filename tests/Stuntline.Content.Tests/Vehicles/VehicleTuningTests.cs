/*
 * Holds the garage's figures against the cars themselves: measured speeds, collider sizes, masses
 * and prices. DragRace runs the whole garage through the physics in one scene and returns two
 * speeds for each car, in the order of VehicleDesigns.All, so results and designs are matched by
 * index. The other tests compare computed stats or freshly built cars and simulate no driving.
 */
using System.Numerics;
using Stuntline.Content.Gameplay;
using Stuntline.Content.Vehicles;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Scenes;
using Stuntline.Game;
using Stuntline.Vehicles.Driving;
using Stuntline.Content.Tests.Gameplay;

namespace Stuntline.Content.Tests.Vehicles;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters because
/// DragRace resets the game's static state.
/// </summary>
[Collection(GameplayCollection.Name)]
public sealed class VehicleTuningTests
{
    /// <summary>Drives every car of the garage flat out down a long flat road, side by side, and notes its speeds.</summary>
    private static (float Sprint, float Top)[] DragRace()
    {
        // Clears static state that an earlier test may have left, before any car is created.
        GameStatics.Reset();
        var designs = VehicleDesigns.All;
        var cars = new CarController[designs.Count];
        var catalog = new SceneCatalog().Add("Strip", scene =>
        {
            var ground = scene.CreateObject("Ground");
            // The slab is 1 thick and centred at -0.5, so its top is at height 0. Its length of
            // 3400 around 1500 covers Z from -200 to 3200, and the run has to fit within that.
            ground.Transform.Position = new Vector3(0f, -0.5f, 1500f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 3400f);
            for (int i = 0; i < designs.Count; i++)
            {
                var car = scene.Instantiate(VehicleTemplates.Create(designs[i]), new Vector3(i * 6f, 0.7f, 0f), Quaternion.Identity);
                // With player input disabled, the DriverInput set below is left to drive the car.
                car.GetComponent<Stuntline.Vehicles.Control.PlayerCarInput>()!.Enabled = false;
                // Without a level the game brakes every car as a finished one; this is a test strip.
                car.GetComponent<Stuntline.Game.Gameplay.VehicleManager>()!.Enabled = false;
                cars[i] = car.GetComponent<CarController>()!;
            }
        });
        var host = new HeadlessHost(catalog);
        host.Scenes.LoadSceneNow("Strip");
        // The cars start at a height of 0.7 and get a second to settle on their wheels before the
        // throttle opens.
        host.StepSeconds(1f);
        foreach (var car in cars)
        {
            car.AcceptsInput = true;
            car.DriverInput = new DriverInput(1f, 0f, 0f);
        }
        host.StepSeconds(VehicleStats.SprintSeconds);
        // ToArray reads the speeds now. Left as a lazy query, it would be evaluated after the next
        // 30 seconds and return the top speed instead.
        var sprint = cars.Select(c => c.ForwardSpeed).ToArray();
        host.StepSeconds(30f);
        // Top is the speed at the end of the run, not the highest reached on the way.
        return [.. cars.Select((c, i) => (sprint[i], c.ForwardSpeed))];
    }

    [Fact]
    public void Each_car_drives_as_its_garage_figures_say()
    {
        var runs = DragRace();
        var designs = VehicleDesigns.All;
        for (int i = 0; i < designs.Count; i++)
        {
            // ForwardSpeed is in m/s, so 3.6 converts it to the km/h of the garage figure. For a
            // stated 144 km/h the car must reach between 136 and 146, roughly 37.8 to 40.6 m/s.
            // The sprint figure is compared without conversion.
            var stats = VehicleStats.Of(designs[i]);
            // The figures are what the car does on the road, within the losses the estimate leaves out.
            Assert.InRange(runs[i].Top * 3.6f, stats.TopSpeedKmh - 8f, stats.TopSpeedKmh + 2f);
            Assert.InRange(runs[i].Sprint, stats.SprintSpeed - 4f, stats.SprintSpeed + 3f);
        }
        // No two cars alike: each differs from every other in top speed or pick-up.
        for (int i = 0; i < runs.Length; i++)
        {
            // Starting at i + 1 visits each pair once and never compares a car with itself.
            for (int j = i + 1; j < runs.Length; j++)
            {
                // A gap of more than 1 m/s in either speed is enough; two cars may match in the
                // other.
                Assert.True(MathF.Abs(runs[i].Top - runs[j].Top) > 1f || MathF.Abs(runs[i].Sprint - runs[j].Sprint) > 1f,
                    $"{designs[i].Name} and {designs[j].Name} drive alike: {runs[i]} and {runs[j]}");
            }
        }
    }

    [Fact]
    public void Garage_figures_rise_with_the_tuning_and_the_prices_with_the_figures()
    {
        var kestrel = VehicleStats.Of(VehicleDesigns.Kestrel);
        // `with` makes copies, so the shared Kestrel design stays as it is and only one tuning
        // value differs in each comparison.
        var faster = VehicleStats.Of(VehicleDesigns.Kestrel with { Tuning = VehicleDesigns.Kestrel.Tuning with { TopSpeed = 48f } });
        var heavier = VehicleStats.Of(VehicleDesigns.Kestrel with { Tuning = VehicleDesigns.Kestrel.Tuning with { Mass = 1800f } });
        // These two literals pin the Kestrel's present figures, so retuning that car means
        // updating them.
        Assert.Equal(144, kestrel.TopSpeedKmh);
        Assert.Equal(44, kestrel.Health);
        Assert.True(faster.TopSpeedKmh > kestrel.TopSpeedKmh);
        Assert.True(heavier.SprintSpeed < kestrel.SprintSpeed);
        Assert.All(VehicleDesigns.All.Select(VehicleStats.Of), s =>
        {
            Assert.InRange(s.Health, 0, 100);
            Assert.InRange(s.Damage, 0, 100);
            Assert.InRange(s.Range, 0, 100);
        });

        Assert.Equal(0, VehicleDesigns.All[0].UnlockCoins);
        Assert.All(VehicleDesigns.All.Skip(1), d => Assert.True(d.UnlockCoins > 0, d.Name));
        var fastest = VehicleDesigns.All.MaxBy(d => d.Tuning.TopSpeed)!;
        // The fastest car must carry the highest price, though another car may cost as much.
        Assert.Equal(VehicleDesigns.All.Max(d => d.UnlockCoins), fastest.UnlockCoins);
    }

    [Fact]
    public void Each_car_has_a_body_of_its_own_size_and_weight()
    {
        var scene = new HeadlessHost(new SceneCatalog().Add("Stage", _ => { })).Scenes.LoadSceneNow("Stage");
        var bodies = VehicleDesigns.All.Select(d =>
        {
            var car = scene.Instantiate(VehicleTemplates.Create(d));
            // Body is read as running from its first entry to its last along Z; the difference is
            // the body's length, and the collider may be at most 0.2 shorter.
            var box = car.GetComponent<BoxCollider>()!;
            Assert.Equal(d.Tuning.Mass, car.GetComponent<Rigidbody>()!.Mass);
            // The collider stays inside the painted body.
            Assert.InRange(box.Size.Z, d.Body[^1].Z - d.Body[0].Z - 0.2f, d.Body[^1].Z - d.Body[0].Z);
            return (box.Size, car.GetComponent<Rigidbody>()!.Mass);
        }).ToList();
        // Tuples compare by value, so two cars may share a size or a mass but not both.
        Assert.Equal(bodies.Count, bodies.Distinct().Count());
    }
}

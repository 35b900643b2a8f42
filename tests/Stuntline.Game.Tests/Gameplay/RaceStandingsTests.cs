using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Scenes;
using Stuntline.Game.Gameplay;
using Stuntline.Vehicles.Ai;

namespace Stuntline.Game.Tests.Gameplay;

/// <summary>
/// Cars on a line without physics: a test moves them by hand and asks the race where they stand.
/// The circuit is a 100 m by 100 m square run anticlockwise from the origin; its finish line is 20 m
/// along the first side.
/// </summary>
public sealed class RaceStandingsTests
{
    private const float Lap = 400f;
    private const float Finish = 20f;

    private static readonly DrivingLine Square = new([new(0, 0, 0), new(0, 0, 100), new(-100, 0, 100), new(-100, 0, 0)], closed: true);
    private static readonly DrivingLine Sprint = new([new(0, 0, 0), new(0, 0, 500)], closed: false);

    private readonly Scene scene;
    private readonly RaceStandings standings;

    public RaceStandingsTests()
    {
        var host = new HeadlessHost(new SceneCatalog().Add("Race", _ => { }));
        scene = host.Scenes.LoadSceneNow("Race");
        standings = scene.CreateObject("Standings").AddComponent<RaceStandings>();
        host.Step();
    }

    private RaceProgress Car(string name, Vector3 at, DrivingLine line, int laps, bool player = false, float finish = Finish)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var car = go.AddComponent<RaceProgress>();
        car.Line = line;
        car.FinishDistance = finish;
        car.Laps = laps;
        car.RacerName = name;
        car.IsPlayer = player;
        standings.Join(car);
        return car;
    }

    /// <summary>A point on the square <paramref name="distance"/> metres round from the origin.</summary>
    private static Vector3 On(float distance) => Square.PointAt(distance);

    private static void MoveTo(RaceProgress car, float distance, float step = 5f)
    {
        // In small steps, as the physics moves a car, so the race can follow it round.
        var from = car.RaceDistance + car.FinishDistance;
        for (float d = from; d < distance; d += step)
        {
            car.Transform.Position = On(d);
            car.Refresh();
        }
        car.Transform.Position = On(distance);
        car.Refresh();
    }

    [Fact]
    public void On_a_circuit_the_line_counts_only_at_the_end_of_the_last_lap()
    {
        var car = Car("Car", On(5f), Square, laps: 2);
        Assert.Equal(-15f, car.RaceDistance, 0.5f);

        // Crossing the line from the grid starts lap 1; crossing it again ends lap 1.
        MoveTo(car, Finish + 1f);
        Assert.False(car.ReachesFinish());
        Assert.Equal(1, car.Lap);
        MoveTo(car, Lap + Finish + 1f);
        Assert.False(car.ReachesFinish());
        Assert.Equal(2, car.Lap);

        MoveTo(car, 2f * Lap + Finish + 1f);
        Assert.True(car.ReachesFinish());
        Assert.True(car.Finished);
        Assert.Equal(2, car.Lap);
        // A finished car stays finished: a later crossing is not a new finish.
        Assert.False(car.ReachesFinish());
    }

    [Fact]
    public void A_car_put_back_behind_the_line_keeps_its_lap()
    {
        var car = Car("Car", On(5f), Square, laps: 3);
        MoveTo(car, Lap + 10f);
        Assert.Equal(Lap - 10f, car.RaceDistance, 0.5f);

        // Respawned at a checkpoint just before the line it already crossed on this lap.
        car.Transform.Position = On(Lap - 30f);
        car.Refresh();
        Assert.Equal(Lap - 50f, car.RaceDistance, 0.5f);
        Assert.Equal(1, car.Lap);
    }

    [Fact]
    public void Cars_are_ranked_by_how_far_they_have_come_across_laps()
    {
        var leader = Car("Leader", On(5f), Square, laps: 3);
        var lapped = Car("Lapped", On(5f), Square, laps: 3);
        var player = Car("You", On(5f), Square, laps: 3, player: true);
        MoveTo(leader, Lap + 50f);
        MoveTo(lapped, 300f);
        MoveTo(player, Lap + 30f);

        Assert.Equal([leader, player, lapped], standings.Ranked());
        Assert.Equal(2, standings.PositionOf(player));
        Assert.Same(player, standings.Player);
    }

    [Fact]
    public void Cars_crossing_the_line_in_one_step_are_ranked_by_who_reached_it_first()
    {
        // One physics step carried three cars over the finish of a sprint; the player's crossing is
        // reported first though both rivals were further past the line, so they got there earlier.
        var player = Car("You", new Vector3(0, 0, 400), Sprint, laps: 1, player: true, finish: 450f);
        var first = Car("First", new Vector3(0, 0, 400), Sprint, laps: 1, finish: 450f);
        var second = Car("Second", new Vector3(0, 0, 400), Sprint, laps: 1, finish: 450f);
        foreach (var (car, at) in new[] { (player, 450.2f), (first, 450.9f), (second, 450.5f) })
        {
            car.GetComponent<Rigidbody>()!.IsKinematic = false;
            car.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 30);
            car.Transform.Position = new Vector3(0, 0, at);
        }

        Assert.True(player.ReachesFinish());
        Assert.Equal(3, standings.FinishingPosition(player));
        Assert.True(first.Finished && second.Finished);
        Assert.Equal([first, second, player], standings.Ranked());
        // Their own crossings, reported after, change nothing.
        Assert.False(first.ReachesFinish());
        Assert.Equal(3, standings.PositionOf(player));
    }
}

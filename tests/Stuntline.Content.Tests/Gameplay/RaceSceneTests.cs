/*
 * Plays whole races in the race scene and checks the grid, HUD, results, rival driving, recovery
 * and liveries. Most tests call StartRace, which loads the scene with the autopilot set and waits
 * for the start, then step time with Seconds or Until and read the RaceStandings found in the
 * scene. Standings list the rivals alone until the race starts and the player as well afterwards,
 * so tests filter on IsPlayer. Distances along the track are RaceDistance plus FinishDistance,
 * which is what makes them comparable with the track pieces.
 */
using System.Numerics;
using Stuntline.Content.Gameplay;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Core;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Ai;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Content.Tests.Gameplay;

/// <summary>The first race (a jump, then a loop, three rivals) played in the race scene, headless.</summary>
public sealed class RaceSceneTests : GameplaySceneTest
{
    private static TrackGeometry Track => TrackLibrary.Get(RaceGameplayScene.Mode, 0);

    /// <summary>
    /// Looked up on each use, so it follows whichever scene is loaded; it is null-forgiving and
    /// only works once the race scene is up.
    /// </summary>
    private RaceStandings Standings => Host.Scenes.FindFirst<RaceStandings>()!;

    /// <summary>
    /// The index counts rivals only, in the order of Racers, and skips the player wherever it
    /// stands in that list.
    /// </summary>
    private RaceProgress Rival(int index) => Standings.Racers.Where(r => !r.IsPlayer).ElementAt(index);

    private void StartRace(bool autopilot = true)
    {
        // The setting has to be in place before the scene loads, as the load is what starts the
        // level.
        LaunchSettings.Of(Host).Autopilot = autopilot;
        Host.Scenes.LoadSceneNow(LevelLaunch.Start(RaceGameplayScene.Mode, 0));
        Assert.True(RaceStarted());
        Seconds(0.1f);
    }

    [Fact]
    public void The_grid_holds_every_rival_ahead_of_the_player_until_the_start()
    {
        LaunchSettings.Of(Host).Autopilot = true;
        Host.Scenes.LoadSceneNow(LevelLaunch.Start(RaceGameplayScene.Mode, 0));
        Seconds(1f);
        var rivals = Standings.Racers.ToList();
        // The player is not yet among the racers here, hence the + 1: with three rivals the box
        // reads "4 / 4", last of four.
        Assert.Equal($"{rivals.Count + 1} / {rivals.Count + 1}", Host.Scenes.FindFirst<RaceHudDisplay>()!.PositionText!.Text);
        Assert.Equal(Track.Level.Rivals.Count, rivals.Count);
        Assert.All(rivals, r =>
        {
            Assert.False(r.GetComponent<CarController>()!.AcceptsInput);
            Assert.NotEqual(Tags.playerTag, r.GameObject.Tag);
        });
        Assert.True(RaceStarted());
        Seconds(0.1f);
        Assert.All(Standings.Racers.Where(r => !r.IsPlayer), r => Assert.True(r.GetComponent<CarController>()!.AcceptsInput));
        // Now the player is counted in Racers, so last place equals the count itself.
        Assert.Equal(Standings.Racers.Count, Standings.PositionOf(Standings.Player!));
    }

    [Fact]
    public void The_lap_box_counts_from_the_grid_and_the_standings_at_the_finish_cover_none_of_the_hud_boxes()
    {
        LaunchSettings.Of(Host).Autopilot = true;
        Host.Scenes.LoadSceneNow(LevelLaunch.Start(RaceGameplayScene.Mode, 1));   // a circuit: a lap box too
        Seconds(0.5f);
        var display = Host.Scenes.FindFirst<RaceHudDisplay>()!;
        Assert.Equal("1 / 2", display.LapText!.Text);   // on the grid, not a blank box
        Assert.True(RaceStarted());
        // The table becoming active marks the player's finish; 150 s is the limit for the two
        // laps.
        Assert.True(Until(() => display.Table!.ActiveInHierarchy, 150f), "the player never finished");
        Seconds(1f);
        var table = display.Table!.GetComponent<Stuntline.Engine.UI.UiRect>()!.ScreenRect;
        var hud = display.Table.Transform.Parent!;
        for (int i = 0; i < hud.ChildCount; i++)
        {
            var box = hud.GetChild(i).GameObject;
            // Only visible siblings whose names end in " Box" are compared, and the table is
            // skipped because it would overlap itself.
            if (box == display.Table || !box.ActiveInHierarchy || !box.Name.EndsWith(" Box", StringComparison.Ordinal)) continue;
            Assert.False(table.Overlaps(box.GetComponent<Stuntline.Engine.UI.UiRect>()!.ScreenRect), $"the standings cover the {box.Name}");
        }
        Assert.Contains("You", display.Rows!.Text);
    }

    [Fact]
    public void A_rival_beats_a_slow_player_and_the_lost_race_fails_the_level()
    {
        StartRace();
        var car = Controller.activeCar!.GetComponent<AiDriver>()!;
        // A pace of 0.6 slows the player's autopilot enough for a rival to win.
        TrackSpeedGuide.Attach(car, Track, pace: 0.6f);
        // Read before the finish, so that the losing reward can be checked as an exact difference.
        int coins = SaveData.Instance.Coins;

        Assert.True(Until(() => Controller.gameplay_UI.levelFailPanel is { ActiveSelf: true }, 150f), "the level never failed");
        Assert.True(GameManager.Instance.playerRank > 1);
        Assert.False(Standings.Ranked()[0].IsPlayer);
        Assert.True(Standings.Ranked()[0].Finished);
        Assert.False(Controller.gameplay_UI.levelCompletePanel is { ActiveSelf: true });
        Assert.Equal(coins + Track.Level.Gameplay.loseReward, SaveData.Instance.Coins);
        // A lost race unlocks nothing.
        Assert.Equal(1, SaveData.Instance.MultiplayerLevelsUnlocked);
    }

    [Fact]
    public void Rivals_fly_the_jump_and_go_round_the_loop_at_their_planned_speeds()
    {
        StartRace();
        var gap = Track.Pieces.First(p => p.IsGap);
        var loop = Track.Pieces.First(p => p.Kind == PieceKind.Loop);
        var rivals = Standings.Racers.Where(r => !r.IsPlayer).ToList();
        var takeOff = new float?[rivals.Count];
        var top = new float[rivals.Count];
        var furthest = new float[rivals.Count];
        // Waits for the slowest rival to be 20 m beyond the loop, so each one has a take-off speed
        // and a loop height recorded.
        bool PastLoop() => rivals.All(r => r.RaceDistance + r.FinishDistance > loop.EndDistance + 20f);

        Assert.True(Until(() =>
        {
            for (int i = 0; i < rivals.Count; i++)
            {
                var r = rivals[i];
                float along = r.RaceDistance + r.FinishDistance;
                // Never put back: a fall would take it back to its last checkpoint.
                Assert.True(along > furthest[i] - 10f, $"{r.RacerName} fell back from {furthest[i]:0} m to {along:0} m");
                furthest[i] = MathF.Max(furthest[i], along);
                // Only the first frame at or past the gap's start is kept, which gives the speed
                // at the edge and not one from mid-air.
                if (takeOff[i] == null && along >= gap.StartDistance) takeOff[i] = r.GetComponent<CarController>()!.ForwardSpeed;
                if (along > loop.StartDistance && along < loop.EndDistance) top[i] = MathF.Max(top[i], r.Transform.Position.Y);
            }
            return PastLoop();
        }, 120f), "the rivals never got past the loop");

        // A gap may set its own speed; without one the level's general speed applies.
        float planned = gap.Definition.Speed ?? Track.Level.Speed;
        float loopFloor = Track.FrameAt(loop.StartDistance).Position.Y;
        for (int i = 0; i < rivals.Count; i++)
        {
            // For a planned 30 m/s this accepts 27.5 to 32 m/s: falling short is allowed a little
            // more than overshooting.
            Assert.InRange(takeOff[i]!.Value, planned - 2.5f, planned + 2f);
            // The top of a loop lies two radii above its floor, and 3 m are allowed for the car's
            // own height inside it. With a radius of 10 m the car must reach more than 17 m.
            Assert.True(top[i] > loopFloor + 2f * loop.Definition.Radius!.Value - 3f, $"{rivals[i].RacerName} topped the loop at {top[i] - loopFloor:0.0} m");
        }
    }

    [Fact]
    public void A_rival_that_falls_or_lies_on_its_roof_is_put_back_on_its_wheels()
    {
        StartRace();
        // The rival is first let 80 m down the track, so it is under way when it is dropped.
        Assert.True(Until(() => Rival(0).RaceDistance + Rival(0).FinishDistance > 80f, 30f));

        // Dropped into the dead zone under the level: back at its checkpoint at once.
        var falling = Rival(0);
        var fallingDriver = falling.GetComponent<AiDriver>()!;
        // Read before the drop, so the position reached is compared with the checkpoint that held
        // at that moment.
        var checkpoint = fallingDriver.RespawnPosition;
        falling.GetComponent<CarController>()!.Teleport(falling.Transform.Position - new Vector3(0f, 15f, 0f), falling.Transform.Rotation);
        Seconds(0.2f);
        Assert.True(Vector3.Distance(falling.Transform.Position, checkpoint) < 3f, $"at {falling.Transform.Position}, not {checkpoint}");

        // Turned over on the road: it cannot drive on, so it is put back after a while.
        var flipped = Rival(1);
        var car = flipped.GetComponent<CarController>()!;
        var respawn = flipped.GetComponent<AiDriver>()!.RespawnPosition;
        // Lifted 1.5 m before the half roll, so that the roof does not start inside the road.
        car.Teleport(flipped.Transform.Position + new Vector3(0f, 1.5f, 0f), flipped.Transform.Rotation * MathUtil.FromEuler(0f, 0f, 180f));
        Seconds(1f);
        // Still upside down after a second: recovery waits for its patience to run out and does
        // not act on a brief roll.
        Assert.True(flipped.Transform.Up.Y < 0f);
        Seconds(RivalRecovery.Patience + 1f);
        Assert.True(flipped.Transform.Up.Y > 0.9f);
        // Measured after the recovery, so the 20 m in the next 3 s must come from driving and not
        // from being moved.
        float resumed = flipped.RaceDistance;
        Seconds(3f);
        Assert.True(flipped.RaceDistance > resumed + 20f, "the rival did not drive on");
        Assert.True(Vector3.Distance(respawn, flipped.Transform.Position) < 200f);
    }

    [Fact]
    public void Rivals_race_on_at_full_speed_after_the_player_is_revived()
    {
        StartRace();
        Seconds(4f);
        var rival = Rival(2).GetComponent<Stuntline.Engine.Physics.Rigidbody>()!;
        // The rival's normal drag is the reference: braking shows as a higher value, and the
        // revive must restore exactly this one.
        float own = rival.Drag;

        // The player's crash pauses the race: every car brakes while the revive counts down.
        Controller.activeCar!.GetComponent<VehicleManager>()!.DestroyVehicle();
        Seconds(1f);
        Assert.True(rival.Drag > own + 0.5f);

        // isFinished is set during the crash pause and clears when the player is revived.
        Assert.True(Until(() => !GameManager.Instance.isFinished, 10f), "the player was not revived");
        Seconds(0.1f);
        Assert.Equal(own, rival.Drag);
    }

    [Fact]
    public void Each_rival_wears_a_livery_tint_and_roof_badge_of_its_own()
    {
        StartRace();
        var rivals = Standings.Racers.Where(r => !r.IsPlayer).ToList();
        // The body's first material carries both the livery texture and the tint, so this one
        // object serves the three checks below.
        var bodies = rivals.Select(r => r.GameObject.Transform.FindDeep("Body")!.GetComponent<Stuntline.Engine.Rendering.MeshRenderer>()!.Materials[0]).ToList();
        // Every rival paints its own copy, so its livery and tint never spread to another car.
        Assert.Equal(rivals.Count, bodies.Distinct().Count());
        // The design is recognised by the material's name, which begins with the design's name
        // with spaces turned to underscores; the texture must be one of that design's liveries.
        Assert.All(bodies, m => Assert.Contains(m.MainTexture, Stuntline.Content.Vehicles.LiveryTextures.For(Stuntline.Content.Vehicles.VehicleDesigns.All.First(d => m.Name.StartsWith(d.Name.Replace(' ', '_'), StringComparison.Ordinal)))));
        Assert.All(bodies, m => Assert.Contains(m.Color, RaceGameplayScene.RivalTints));
        // All badges hang under one node, and exactly one of them may be switched on.
        Assert.All(rivals, r => Assert.Single(r.GameObject.Transform.FindDeep("Roof Badges")!.Children, c => c.GameObject.ActiveSelf));
    }
}

/*
 * Tests moving hazards in a running scene and through their timing alone. FourHazards gives both
 * tests a straight road with one hazard per motion. The first test builds that track as a scene in
 * a headless host, steps it and compares each block with the place its hazard's clock gives. The
 * second needs no scene: it samples the cycle of these hazards and those of the library's mode 2
 * levels, and measures how long the road is blocked and open.
 */
using System.Numerics;
using Stuntline.Content.Gameplay;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Scenes;
using Stuntline.Game.Persistence;
using static Stuntline.Content.Tests.Tracks.TrackFixtures;

namespace Stuntline.Content.Tests.Tracks;

public class HazardTests
{
    private static readonly string[] Motions = ["swing", "slide", "spin", "lift"];

    private static TrackGeometry FourHazards()
    {
        var level = Level(Straight(400f)) with { RoadWidth = 8f, Rails = false };
        // Periods run from 3.5 to 6.5 s and phases from 0 to 0.75, so the hazards move out of step
        // and a mixed-up clock shows. They stand 80 m apart, from 80 to 320 m.
        var hazards = Motions.Select((m, i) => new ItemDefinition { Kind = "hazard", Distance = 80f + 80f * i, Motion = m, Period = 3.5f + i, Phase = 0.25f * i });
        return TrackBuilder.Build(level with { Items = [.. level.Items, .. hazards] });
    }

    [Fact]
    public void The_scene_moves_every_hazard_where_its_clock_says_and_its_block_is_a_solid_hurdle()
    {
        var track = FourHazards();
        // Filled by the scene callback, so it may be read only after the host has started and
        // stepped.
        TrackSceneObjects? objects = null;
        var host = new HeadlessHost(new SceneCatalog().Add("Level", scene =>
        {
            objects = TrackSceneBuilder.Build(scene, track);
            LevelSceneExtras.Attach(scene, objects);
        }));
        host.Start();
        host.Step();
        Assert.Equal(4, objects!.Hazards.Count);

        var worst = new List<string>();
        // 600 steps of 0.02 s make 12 s, longer than the longest period of 6.5 s. Positions are
        // compared every 25 steps, which is every half second.
        for (int step = 0; step < 600; step++)
        {
            host.Step(1, 0.02f);
            if (step % 25 != 0) continue;
            foreach (var (hazard, root, pivot) in objects.Hazards)
            {
                var clock = pivot.GetComponent<TrackHazardClock>()!;
                var block = pivot.Transform.Find("Block")!;
                var (min, max) = hazard.BlockBoundsAt(clock.HazardTime(host.Time.TimeSinceStart));
                // The bounds are relative to the hazard's root, so their centre is moved into
                // world space before it is compared with the block.
                var expected = root.Transform.TransformPoint((min + max) / 2f);
                float error = Vector3.Distance(expected, block.Position);
                if (error > 0.3f) worst.Add($"{hazard.Name} at {host.Time.TimeSinceStart:0.00} s: {error:0.00} m off");
            }
        }
        Assert.True(worst.Count == 0, string.Join("\n", worst));

        foreach (var (_, _, pivot) in objects.Hazards)
        {
            var block = pivot.Transform.Find("Block")!.GameObject;
            Assert.Equal(Tags.hurdleTag, block.Tag);
            Assert.False(block.GetComponent<BoxCollider>()!.IsTrigger);
        }
    }

    [Fact]
    public void Every_hazard_blocks_the_road_part_of_its_cycle_and_leaves_an_opening_a_car_can_take()
    {
        var hazards = FourHazards().Hazards
            .Concat(Enumerable.Range(0, TrackLibrary.Count(2)).SelectMany(i => TrackLibrary.Get(2, i).Hazards));
        foreach (var hazard in hazards)
        {
            const int samples = 400;
            int blocked = 0, longestClear = 0, run = 0;
            // Two periods, after the phase, so an opening across the period's end counts whole.
            for (int k = 0; k < 2 * samples; k++)
            {
                float t = hazard.StartDelay + hazard.Period * k / samples;
                bool blocks = hazard.Blocks(t, 0f);
                // Only the first period counts towards the share; the second would count the same
                // samples twice.
                if (k < samples && blocks) blocked++;
                // A run carries over the period's end. With a 4 s period, 60 clear samples at the
                // end and 80 at the start make 140, or 1.4 s; a single period would show only 0.8
                // s.
                run = blocks ? 0 : run + 1;
                longestClear = Math.Max(longestClear, run);
            }
            float share = (float)blocked / samples;
            // The cap matters for a hazard that never blocks: its run reaches 800 samples, but the
            // opening cannot exceed one period.
            float opening = hazard.Period * Math.Min(longestClear, samples) / samples;
            Assert.True(share is > 0.1f and < 0.7f, $"{hazard.Name} at {hazard.Distance} m blocks {share:P0} of its cycle");
            Assert.True(opening >= 1f, $"{hazard.Name} at {hazard.Distance} m opens for only {opening:0.00} s");
        }
    }
}

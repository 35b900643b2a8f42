using Stuntline.Content.Gameplay;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Hosting;
using Stuntline.Game;
using Stuntline.Vehicles.Ai;
using Stuntline.Vehicles.Control;

namespace Stuntline.Content.Tests.Gameplay;

/// <summary>
/// A steady gameplay frame (the car driving, nothing loading, no trigger or collision starting or
/// ending near it) allocates nothing: garbage means collections, and collections are the stutters a
/// player notices. Frames around contact events are left out: those run game rules (a checkpoint, a
/// camera shot) that may make objects. In a crowd the cars touch each other and the road all the
/// time, so there only the frames around triggers are left out: every shunt, landing and pile-up counts.
/// </summary>
[Collection(GameplayCollection.Name)]
public sealed class SteadyFrameAllocationTests
{
    private const int WarmupFrames = 240;
    private const int CountedFrames = 300;

    /// <summary>Frames on either side of a contact event that count as part of it.</summary>
    private const int EventReach = 3;

    [Theory]
    [InlineData(GtGameplayScene.Mode, 0)] // a straight first level
    [InlineData(GtGameplayScene.Mode, 1)] // a jump: the car leaves the road and lands again
    [InlineData(RaceGameplayScene.Mode, 11)] // a race among five rivals: places change, cars jump and land
    public void Driving_frames_after_the_warm_up_allocate_nothing(int mode, int level) =>
        AssertSteadyFramesAllocateNothing(mode, level, cars: null);

    [Fact]
    public void A_crowded_race_allocates_nothing_between_triggers() =>
        // Twenty-four cars from a standing start into the first bends: they shunt, bunch and jump together.
        AssertSteadyFramesAllocateNothing(RaceGameplayScene.Mode, 0, cars: 24);

    private static void AssertSteadyFramesAllocateNothing(int mode, int level, int? cars)
    {
        GameStatics.Reset();
        VehicleSettings.ResetToDefaults();
        try
        {
            var (host, controller) = LevelValidation.StartHeadless(mode, level, seed: 1000 + level, "/allocation");
            if (cars is { } n) CrowdedGrid.Fill(host, TrackLibrary.Get(mode, level), n);
            bool Driving() => controller.activeCar?.GetComponent<AiDriver>() is { IsActiveAndEnabled: true };
            for (int f = 0; f < 3000 && !Driving(); f++)
            {
                host.Step();
                LevelValidation.PressStartIfAsked(host, controller);
            }
            Assert.True(Driving(), "the autopilot never took the wheel");
            host.Step(WarmupFrames);

            var bytes = new long[CountedFrames];
            var events = new bool[CountedFrames];
            for (int f = 0; f < CountedFrames; f++)
            {
                long eventsBefore = EventsSoFar(host, cars != null);
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                bytes[f] = GC.GetAllocatedBytesForCurrentThread() - before;
                events[f] = EventsSoFar(host, cars != null) != eventsBefore;
            }

            bool NearEvent(int f)
            {
                for (int g = Math.Max(0, f - EventReach); g <= Math.Min(CountedFrames - 1, f + EventReach); g++) if (events[g]) return true;
                return false;
            }
            var steady = Enumerable.Range(0, CountedFrames).Where(f => !NearEvent(f)).ToList();
            var allocating = steady.Where(f => bytes[f] > 0).Select(f => $"frame {f}: {bytes[f]} B").ToList();
            Assert.True(steady.Count >= CountedFrames / 2, $"only {steady.Count} of {CountedFrames} frames were free of contact events");
            Assert.True(allocating.Count == 0, $"{allocating.Count} of {steady.Count} steady frames allocated: {string.Join(", ", allocating.Take(10))}");
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    private static long EventsSoFar(HeadlessHost host, bool triggersOnly) =>
        triggersOnly ? host.Physics.DeliveredTriggerEvents : host.Physics.DeliveredContactEvents;
}

using System.Numerics;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Hosting;
using Stuntline.Game.Gameplay;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// One validation run, frame by frame: the key driver's presses before each frame, the start button
/// when a level asks for it, how far along the track the car got, and the planned wreck, which drops
/// the car into the level's dead zone just past its checkpoint as a fall off the road would.
/// </summary>
internal sealed class ValidationRun(HeadlessHost host, VXM_GameController controller, TrackGeometry track, DriveSettings settings)
{
    private readonly float? wreckAt = WreckDistance(track, settings.WreckPastCheckpoint);
    private KeyDriver? keys;
    private CarController? car;
    private int sample = -1;
    private bool wrecked;

    public RunRecorder? Recorder { get; private set; }

    /// <summary>Farthest distance along the track the car has been, metres.</summary>
    public float Reached { get; private set; }

    /// <summary>The key driver, on a run that drives with keys once the car exists.</summary>
    public KeyDriver? Keys => keys;

    public void Step()
    {
        double now = host.Time.TimeSinceStart;
        keys?.Press(now);
        host.Step(1, settings.FrameSeconds);
        LevelValidation.PressStartIfAsked(host, controller);

        car ??= controller.activeCar?.GetComponent<CarController>();
        Recorder ??= controller.activeCar?.GetComponent<RunRecorder>();
        if (car == null) return;
        if (settings.Keys && keys == null) keys = new KeyDriver(host.Input, car, track);
        keys?.Observe(host.Time.TimeSinceStart);
        if (!car.AcceptsInput) return;

        var position = car.Transform.Position;
        sample = track.DrivingLine.Nearest(position, sample);
        if (Vector3.DistanceSquared(track.DrivingLine.Samples[sample].Position, position) > 20f * 20f) sample = track.DrivingLine.Nearest(position);
        float distance = track.DrivingLine.Samples[sample].Distance;
        Reached = MathF.Max(Reached, distance);

        if (wreckAt is { } at && !wrecked && distance >= at && car.GroundedWheelCount > 0)
        {
            wrecked = true;
            var zone = track.Volumes.First(v => v.Role == VolumeRole.DeadZone);
            car.Teleport(new Vector3(position.X, zone.Center.Y, position.Z), car.Transform.Rotation);
        }
    }

    private static float? WreckDistance(TrackGeometry track, int? checkpoint)
    {
        if (checkpoint is not { } k) return null;
        var checkpoints = track.Volumes.Where(v => v.Role == VolumeRole.Checkpoint).OrderBy(v => v.Distance).ToList();
        if (k < 1 || k > checkpoints.Count) throw new ArgumentOutOfRangeException(nameof(checkpoint), k, $"the track has checkpoints 1 to {checkpoints.Count}");
        return checkpoints[k - 1].Distance + LevelValidation.WreckPast;
    }
}

using System.Numerics;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Vehicles.Ai;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// Drives a level the way a person at a keyboard does: it presses and releases the arrow keys on the
/// host's input (the player's own input path, with its steering ramp), never the car's controls. It
/// sees the car as it was <see cref="ReactionSeconds"/> ago and guesses where it is now from that, and
/// holds each key at least <see cref="MinHoldSeconds"/> between changes, so it cannot correct faster
/// than a player could. Call <see cref="Observe"/> after every frame and <see cref="Press"/> before it.
/// </summary>
public sealed class KeyDriver
{
    /// <summary>How old the picture of the car is that each decision is made on, seconds.</summary>
    public const float ReactionSeconds = 0.2f;

    /// <summary>Least time between two changes of one key, seconds: at most four changes a second each.</summary>
    public const float MinHoldSeconds = 0.25f;

    /// <summary>Most key presses and releases, all keys together, within any one second.</summary>
    public const int MaxChangesPerSecond = 8;

    // Seconds ahead the driver judges where the car is going.
    private const float LookAheadSeconds = 0.8f;

    // Metres off the line, that far ahead, at which a steering key goes down, and back within which it comes up.
    private const float SteerOn = 0.5f;
    private const float SteerOff = 0.1f;
    private const float BeamSteerOn = 0.3f;
    private const float BeamSteerOff = 0.08f;

    // On and just before a beam: that share of the planned speed, from this many metres before it.
    private const float BeamCaution = 0.85f;
    private const float BeamRunUp = 30f;

    // Metres ahead a hurdle is seen, and how far to the other side of the line the driver keeps then.
    private const float HurdleWarning = 45f;
    private const float HurdleWarningSeconds = 3f;
    private const float HurdleBerth = 1.5f;

    // Cornering a driver on keys trusts the car with, m/s²: less than the autopilot's, as a person would.
    private const float CorneringGrip = 7f;

    // Metres before a loop from which the driver keeps the throttle down, and before a jump's lip
    // from which it holds the take-off speed.
    private const float LoopRunUp = 25f;
    private const float JumpRunUp = 60f;

    // Up a kicker or a quarter-pipe, and this many metres before it, the wheel stays straight unless
    // the car is this far off the line: a turn on the lip throws the car sideways across the gap.
    private const float LaunchLineUp = 10f;
    private const float LaunchSteerOn = 1.5f;

    private static readonly Key[] Keys = [Key.Up, Key.Down, Key.Left, Key.Right];

    private readonly InputState input;
    private readonly CarController car;
    private readonly TrackGeometry track;
    private readonly DrivingLine line;
    private readonly Queue<Sight> seen = new();
    private readonly List<(float Distance, float Offset)> hurdles = [];
    private readonly List<(float From, float To)> loops = [];
    private readonly List<float> gaps = [];
    private readonly List<(float From, float To)> beams = [];
    private readonly List<(float From, float To)> launches = [];

    private bool OnBeam(float distance) => beams.Exists(b => distance >= b.From && distance <= b.To);
    private bool OnLaunch(float distance) => launches.Exists(l => distance >= l.From && distance <= l.To);
    private readonly bool[] down = new bool[Keys.Length];
    private readonly double[] changedAt = new double[Keys.Length];
    private int segment = -1;
    private HazardPacer? pacer;
    private double stuckSince = -1, recoverUntil = -1;

    public KeyDriver(InputState input, CarController car, TrackGeometry track)
    {
        this.input = input ?? throw new ArgumentNullException(nameof(input));
        this.car = car ?? throw new ArgumentNullException(nameof(car));
        this.track = track ?? throw new ArgumentNullException(nameof(track));
        line = track.DrivingLine.ToAiLine();
        Array.Fill(changedAt, double.NegativeInfinity);
        foreach (var loop in track.Pieces.Where(p => p.Kind == PieceKind.Loop)) loops.Add((loop.StartDistance - LoopRunUp, loop.EndDistance));
        gaps.AddRange(track.Pieces.Where(p => p.IsGap).Select(p => p.StartDistance));
        for (int i = 1; i < track.Pieces.Count; i++)
        {
            var lip = track.Pieces[i - 1];
            if (track.Pieces[i].IsGap && (lip.Definition.Kicker || lip.Kind == PieceKind.QuarterPipe))
                launches.Add((lip.StartDistance - LaunchLineUp, lip.EndDistance));
        }
        foreach (var beam in track.Pieces.Where(p => p.Kind == PieceKind.Beam)) beams.Add((beam.StartDistance - BeamRunUp, beam.EndDistance));
        foreach (var hurdle in track.Volumes.Where(v => v.Role == VolumeRole.Hurdle))
        {
            var frame = track.FrameAt(hurdle.Distance);
            hurdles.Add((hurdle.Distance, Vector3.Dot(hurdle.Center - frame.Position, frame.Right)));
        }
    }

    /// <summary>Key presses and releases so far.</summary>
    public int KeyChanges { get; private set; }

    /// <summary>Most key changes within any one second so far.</summary>
    public int MostChangesInASecond { get; private set; }

    /// <summary>Distance along the driving line where the car was last seen, metres.</summary>
    public float LineDistance { get; private set; }

    private readonly Queue<double> recentChanges = new();

    private readonly record struct Sight(double Time, Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 Spin, bool Grounded, bool Driving);

    /// <summary>Notes how the car is at game time <paramref name="now"/>.</summary>
    public void Observe(double now)
    {
        var velocity = car.Body?.Velocity ?? Vector3.Zero;
        var spin = car.Body?.AngularVelocity ?? Vector3.Zero;
        seen.Enqueue(new Sight(now, car.Transform.Position, car.Transform.Rotation, velocity, spin, car.GroundedWheelCount >= 2, car.AcceptsInput));
        while (seen.Count > 1 && seen.ElementAt(1).Time <= now - ReactionSeconds) seen.Dequeue();
    }

    /// <summary>Presses or releases keys for the next frame, from what was seen a reaction time ago.</summary>
    public void Press(double now)
    {
        if (seen.Count == 0) return;
        var sight = seen.Peek();
        if (!sight.Driving)
        {
            foreach (var key in Keys) Set(key, false, now);
            return;
        }

        // Where the car will be by the time the keys act: the old picture carried on at its speed.
        var position = sight.Position + sight.Velocity * (float)(now - sight.Time);
        var at = line.Locate(position, segment < 0 ? null : segment);
        if (segment >= 0 && Vector3.DistanceSquared(at.Point, position) > 15f * 15f) at = line.Locate(position);
        segment = at.Segment;
        LineDistance = at.Distance;

        float speed = Vector3.Dot(sight.Velocity, Vector3.Transform(MathUtil.Forward, sight.Rotation));
        if (now < recoverUntil)
        {
            // Wedged: back off with the wheel the other way, then try again.
            Set(Key.Up, false, now);
            Set(Key.Down, true, now);
            return;
        }

        Steer(position, sight, speed, now);
        Pedals(at.Distance, speed, sight.Grounded, now);

        bool pushing = down[0] && sight.Grounded && MathF.Abs(speed) < 0.5f;
        if (!pushing) stuckSince = -1;
        else if (stuckSince < 0) stuckSince = now;
        else if (now - stuckSince > 2.0)
        {
            recoverUntil = now + 1.5;
            stuckSince = -1;
            bool wasRight = down[3];
            Set(Key.Left, wasRight, now);
            Set(Key.Right, !wasRight, now);
        }
    }

    private void Steer(Vector3 position, in Sight sight, float speed, double now)
    {
        // Nothing to steer in the air: let go and wait for the landing.
        if (!sight.Grounded)
        {
            Set(Key.Left, false, now);
            Set(Key.Right, false, now);
            return;
        }
        // Where the car is heading a moment from now, and how far that is beside the line: a
        // driver steers for where the car is going, not where it is pointed.
        // The car keeps turning at the rate it turns now: follow that arc (its mid-point heading).
        var up = Vector3.Transform(MathUtil.Up, sight.Rotation);
        float yawRate = Vector3.Dot(sight.Spin, up);
        var heading = Vector3.Transform(sight.Velocity, Quaternion.CreateFromAxisAngle(up, yawRate * LookAheadSeconds * 0.5f));
        var ahead = position + heading * LookAheadSeconds;
        var near = line.Locate(ahead, segment, window: 24);
        var across = Vector3.Cross(line.DirectionAt(near.Distance), up);
        float offRight = across.LengthSquared() > 1e-6f ? Vector3.Dot(ahead - near.Point, Vector3.Normalize(across)) : 0f;
        // A hurdle coming up: keep to the far side of the road until it is passed.
        foreach (var (distance, offset) in hurdles)
        {
            float warning = MathF.Max(HurdleWarning, speed * HurdleWarningSeconds);
            if (distance > LineDistance - 3f && distance < LineDistance + warning) offRight += MathF.Sign(offset) * HurdleBerth;
        }
        // A narrow beam has no rails: hold the line closer there.
        float on = OnBeam(LineDistance) ? BeamSteerOn : SteerOn, off = OnBeam(LineDistance) ? BeamSteerOff : SteerOff;
        bool left = down[2] ? offRight > off : offRight > on;
        bool right = down[3] ? offRight < -off : offRight < -on;
        if (OnLaunch(LineDistance))
        {
            left = offRight > LaunchSteerOn;
            right = offRight < -LaunchSteerOn;
        }
        Set(Key.Right, right, now);
        Set(Key.Left, left, now);
    }

    private void Pedals(float distance, float speed, bool grounded, double now)
    {
        float planned = track.DrivingLine.TargetSpeedAt(distance + 10f);
        // Running up to a jump the planned take-off speed is what counts; elsewhere a person on keys
        // takes the bends a little slower than the autopilot would.
        float target = gaps.Exists(g => distance >= g - JumpRunUp && distance <= g) ? planned
            : MathF.Min(planned, line.SafeSpeedAt(distance, MathF.Max(30f, speed * speed / 12f + 10f), CorneringGrip, 6f, 38f));
        if (OnBeam(distance)) target *= BeamCaution;
        // Moving hazards: wait and go as the blocks leave the road, with room for the keys' slower hands.
        if (track.Hazards.Count > 0)
        {
            pacer ??= new HazardPacer(track, car.Scenes.FindAll<TrackHazardClock>());
            target = pacer.Pace(distance, MathF.Max(0f, speed), target, now, holdShort: 10f);
        }
        // In the air the pedals do nothing; keep them as they were.
        if (!grounded) return;
        // Into and round a loop: flat out, never the brake.
        if (loops.Exists(l => distance >= l.From && distance <= l.To))
        {
            Set(Key.Down, false, now);
            Set(Key.Up, true, now);
            return;
        }
        bool throttle = down[0] ? speed < target + 0.5f : speed < target - 0.5f;
        // Braking near a standstill would put the car in reverse.
        bool brake = speed > 4f && (down[1] ? speed > target + 1f : speed > target + 3f);
        Set(Key.Up, throttle && !brake, now);
        Set(Key.Down, brake, now);
    }

    private void Set(Key key, bool wanted, double now)
    {
        int i = Array.IndexOf(Keys, key);
        if (down[i] == wanted || now - changedAt[i] < MinHoldSeconds) return;
        while (recentChanges.Count > 0 && recentChanges.Peek() <= now - 1.0) recentChanges.Dequeue();
        // Steering keeps the last of each second's budget; the pedals wait.
        bool pedal = key is Key.Up or Key.Down;
        if (recentChanges.Count >= (pedal ? MaxChangesPerSecond - 3 : MaxChangesPerSecond)) return;
        down[i] = wanted;
        changedAt[i] = now;
        input.SetKey(key, wanted);
        KeyChanges++;
        recentChanges.Enqueue(now);
        MostChangesInASecond = Math.Max(MostChangesInASecond, recentChanges.Count);
    }
}

using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Vehicles.Ai;

/// <summary>
/// Drives the car on the same object along a driving line (a track's centre line): it aims at a point
/// ahead that moves further out with speed, and slows in time for sharp bends and the end of an open
/// line. It only drives while the car's accepts-input switch is on. On a player's car it is the
/// autopilot: while it is enabled the player's input is ignored.
/// </summary>
public sealed class AiDriver : Component
{
    private DrivingLine? line;
    private int segmentHint = -1;
    private float lastDistance;
    private float stuckTime;
    private float recoverTime;

    /// <summary>Where the car goes back to when it must respawn; kept here for the game, not used by the driver.</summary>
    public Vector3 RespawnPosition { get; set; }

    /// <summary>Euler degrees for the respawn, as stored by the game.</summary>
    public Vector3 RespawnRotation { get; set; }

    /// <summary>Fastest the driver goes, m/s.</summary>
    public float MaxSpeed { get; set; } = 38f;

    /// <summary>Cornering acceleration the driver trusts the car with, m/s².</summary>
    public float CorneringGrip { get; set; } = 9f;

    /// <summary>Deceleration the driver plans its braking with, m/s².</summary>
    public float BrakingDeceleration { get; set; } = 7f;

    /// <summary>Aim point distance: this many metres plus <see cref="LookAheadTime"/> seconds of travel.</summary>
    public float LookAheadDistance { get; set; } = 5f;
    public float LookAheadTime { get; set; } = 0.45f;

    /// <summary>Farther than this from the stretch it was tracking (metres), the driver looks for the line again.</summary>
    public float LostDistance { get; set; } = 15f;

    /// <summary>
    /// Metres to the right of the line the driver aims (negative: left), to pass or make room for
    /// another car; 0 drives the line itself.
    /// </summary>
    public float LaneOffset { get; set; }

    /// <summary>A limit on the target speed besides <see cref="MaxSpeed"/>, m/s (a slower car close ahead); infinity for none.</summary>
    public float SpeedCap { get; set; } = float.PositiveInfinity;

    /// <summary>The line the driver follows, or null (the car then stands).</summary>
    public DrivingLine? Line
    {
        get => line;
        set
        {
            line = value;
            segmentHint = -1;
            DistanceDriven = 0f;
            Laps = 0;
        }
    }

    /// <summary>Sets the line from points in driving order.</summary>
    public void SetPath(IReadOnlyList<Vector3> points, bool closed) => Line = new DrivingLine(points, closed);

    /// <summary>Distance along the line at the car's position, metres.</summary>
    public float LineDistance { get; private set; }

    /// <summary>Metres driven forwards along the line since it was set, across laps.</summary>
    public float DistanceDriven { get; private set; }

    /// <summary>Complete laps of a closed line; 1 once the end of an open line is reached.</summary>
    public int Laps { get; private set; }

    /// <summary>The point aimed at in the last step.</summary>
    public Vector3 AimPoint { get; private set; }

    /// <summary>The speed the driver wanted in the last step, m/s.</summary>
    public float TargetSpeed { get; private set; }

    private CarController? car;

    protected override void OnEnable()
    {
        car = GetComponent<CarController>();
        segmentHint = -1;
        stuckTime = recoverTime = 0f;
    }

    /// <summary>Forgets where on the line the car was (after a teleport), so the next step searches the whole line.</summary>
    public void ResetTracking()
    {
        segmentHint = -1;
        stuckTime = recoverTime = 0f;
    }

    protected override void OnFixedStep()
    {
        if (car == null || line == null || !car.AcceptsInput) return;
        float dt = Time.DeltaTime;
        var pos = Transform.Position;

        var at = line.Locate(pos, segmentHint < 0 ? null : segmentHint);
        if (segmentHint >= 0 && Vector3.DistanceSquared(at.Point, pos) > LostDistance * LostDistance)
        {
            // Far from the stretch it was on: moved by the game (a respawn), so find the line afresh.
            at = line.Locate(pos);
            segmentHint = -1;
        }
        if (segmentHint >= 0) TrackProgress(at.Distance);
        else lastDistance = at.Distance;
        segmentHint = at.Segment;
        LineDistance = at.Distance;

        float speed = car.ForwardSpeed;
        float lookAhead = LookAheadDistance + MathF.Max(0f, speed) * LookAheadTime;
        AimPoint = line.PointAt(at.Distance + lookAhead);
        if (LaneOffset != 0f)
        {
            var right = Vector3.Cross(line.DirectionAt(at.Distance + lookAhead), Transform.Up);
            if (right.LengthSquared() > 1e-6f) AimPoint += Vector3.Normalize(right) * LaneOffset;
        }

        // Steer at the aim point in the car's own frame, so a loop or a bank steers the same as flat road.
        var local = Transform.InverseTransformDirection(AimPoint - pos);
        float rightward = -local.X;
        float angle = MathF.Atan2(rightward, MathF.Max(0.1f, local.Z)) * MathUtil.Rad2Deg;
        float lockNow = MathF.Max(1f, car.CurrentSteerLimit);
        float steer = Math.Clamp(angle / lockNow, -1f, 1f);

        TargetSpeed = MathF.Min(SpeedCap, MathF.Min(MaxSpeed, line.SafeSpeedAt(at.Distance, range: MathF.Max(30f, speed * speed / (2f * BrakingDeceleration) + 10f),
            CorneringGrip, BrakingDeceleration, MaxSpeed)));

        float throttle, brake;
        float error = TargetSpeed - speed;
        if (error > 0f)
        {
            throttle = Math.Clamp(error * 0.5f + 0.2f, 0f, 1f);
            brake = 0f;
        }
        else
        {
            throttle = 0f;
            brake = error < -1.5f ? Math.Clamp(-error * 0.25f, 0f, 1f) : 0f;
        }
        bool atEnd = !line.Closed && at.Distance >= line.Length - 0.5f;
        if (atEnd) { throttle = 0f; brake = 1f; }
        // Nearly stopped with the brake on would engage reverse: hold the handbrake instead.
        bool hold = brake > 0f && speed < DriveLogic.DirectionChangeSpeed * 1.5f;

        // Wedged against something: back off with the wheel turned the other way, then try again.
        if (recoverTime > 0f)
        {
            recoverTime -= dt;
            car.DriverInput = new DriverInput(0f, 1f, -steer);
            return;
        }
        if (throttle > 0.5f && !atEnd && MathF.Abs(speed) < 0.5f && car.IsGrounded) stuckTime += dt;
        else stuckTime = 0f;
        if (stuckTime > 2f)
        {
            stuckTime = 0f;
            recoverTime = 1.2f;
        }

        car.DriverInput = hold ? new DriverInput(0f, 0f, steer, Handbrake: true) : new DriverInput(throttle, brake, steer);
    }

    private void TrackProgress(float distance)
    {
        float delta = distance - lastDistance;
        if (line!.Closed)
        {
            if (delta < -line.Length * 0.5f) { delta += line.Length; Laps++; }
            else if (delta > line.Length * 0.5f) { delta -= line.Length; Laps--; }
        }
        else if (Laps == 0 && distance >= line.Length - 0.5f) Laps = 1;
        if (delta > 0f) DistanceDriven += delta;
        lastDistance = distance;
    }
}

using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Rendering;
using Stuntline.Vehicles.Driving;
using Stuntline.Vehicles.Registry;
using Stuntline.Vehicles.Ui;

namespace Stuntline.Vehicles.Cameras;

/// <summary>
/// The chase camera. It follows its car from behind and above, turning with the car on the road
/// (through loops too) and levelling out in the air; the player can orbit it by dragging on a
/// <see cref="DragArea"/>; game code can move its pivot around the car, fix its field of view and
/// spin it. It never sits inside the road or the car: a ray from the car to the eye pulls it in.
/// Where a rail or the road hides the car's body from the eye, the camera rises over it first, so a
/// side view beside a tall rail looks down onto the car instead of at the rail.
/// Runs in the after-update phase, once the car's drawn pose for the frame is known.
/// </summary>
public sealed class DrivingCamera : Component
{
    private Vector3 pivotPosition, pivotTarget;
    private Quaternion pivotRotation = Quaternion.Identity, pivotTargetRotation = Quaternion.Identity;
    private Quaternion frame = Quaternion.Identity;
    private bool snapped;
    private CarController? lastTarget;
    private Vector3 lastTargetPosition;
    private float sinceDrag = float.MaxValue;
    private float orbitAngle;
    private float currentFov;
    private float liftPitch;

    /// <summary>The car followed; when null, the host's active player vehicle.</summary>
    public CarController? Target { get; set; }

    /// <summary>The car followed this frame (the set target or the active player vehicle), or null.</summary>
    public CarController? FollowedVehicle => Target ?? VehicleRegistry.Of(Host).ActivePlayerVehicle;

    /// <summary>The camera component it drives: on this object or a child. Disable it to let another camera show.</summary>
    public Camera? Camera => GetComponentInChildren<Camera>(includeInactive: true);

    /// <summary>The drag area that orbits the camera; found in the loaded scenes when not set.</summary>
    public DragArea? DragArea { get; set; }

    public float Distance { get; set; } = 6.5f;
    public float Height { get; set; } = 2.2f;
    public float LookHeight { get; set; } = 1.0f;

    /// <summary>Closest the eye comes to the point it looks at when something is in the way, metres.</summary>
    public float MinDistance { get; set; } = 2.2f;

    /// <summary>Air kept between the eye and an obstacle, metres.</summary>
    public float ObstacleMargin { get; set; } = 0.35f;

    /// <summary>Steps of extra elevation, degrees, the camera tries in turn when its view of the car is hidden.</summary>
    public static readonly float[] LiftSteps = [10f, 20f, 32f, 45f, 60f];

    /// <summary>The extra elevation in use this frame, degrees, raised to see the car over a rail or the road.</summary>
    public float LiftPitch => liftPitch;

    /// <summary>Layers that block the view (the road, walls).</summary>
    public LayerMask ObstacleMask { get; set; } = Layers.DefaultRaycastLayers;

    /// <summary>How quickly the camera turns after the car, per second (on the road, in the air).</summary>
    public float FollowRate { get; set; } = 6f;
    public float AirFollowRate { get; set; } = 2.5f;

    /// <summary>Field of view when not fixed, degrees; it widens a little with speed.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float SpeedFieldOfView { get; set; } = 10f;

    /// <summary>While on, the field of view is <see cref="FixedFieldOfView"/>; off returns to the camera's own.</summary>
    public bool UseFixedFieldOfView { get; set; }
    public float FixedFieldOfView { get; set; } = 90f;

    /// <summary>The field of view shown this frame, degrees.</summary>
    public float CurrentFieldOfView => currentFov;

    /// <summary>Orbit around the car in degrees; 0 is behind it. Drags and auto-rotation change it; a view set here is held like a drag's.</summary>
    public float OrbitAngle
    {
        get => orbitAngle;
        set
        {
            orbitAngle = value;
            sinceDrag = 0f;
        }
    }

    /// <summary>Extra elevation in degrees from vertical drags, −10 to 50.</summary>
    public float OrbitPitch { get; set; }

    /// <summary>Degrees of orbit per pixel dragged.</summary>
    public float DragSensitivity { get; set; } = 0.3f;

    /// <summary>Once the car drives faster than this (m/s) with no drag for a moment, the orbit eases back behind it.</summary>
    public float OrbitReturnSpeed { get; set; } = 5f;

    /// <summary>
    /// Seconds a slower or standing car keeps the view the player dragged to before it eases back
    /// behind, so a stop, a pause or a stray drag never leaves the camera facing the car.
    /// </summary>
    public float ParkedOrbitHold { get; set; } = 2.5f;

    /// <summary>The pivot offset in use, eased towards the one last switched to.</summary>
    public Vector3 PivotPosition => pivotPosition;
    public Quaternion PivotRotation => pivotRotation;

    /// <summary>
    /// Moves the camera's pivot to a local position and rotation around the car (in the car's frame);
    /// the camera eases there. Zero and identity restore the normal chase view.
    /// </summary>
    public void SwitchPivot(Vector3 localPosition, Quaternion localRotation)
    {
        pivotTarget = localPosition;
        pivotTargetRotation = Quaternion.Normalize(localRotation);
    }

    /// <summary>Turns the camera around its car by <paramref name="degreesPerSecond"/> for this frame.</summary>
    /// <remarks>Like a drag, it holds the view off the easing back behind the car for a while.</remarks>
    public void AutoRotate(float degreesPerSecond)
    {
        OrbitAngle = MathUtil.Wrap360(OrbitAngle + degreesPerSecond * Time.UnscaledDeltaTime);
    }

    /// <summary>Behind the car (the chase) or on its bonnet, looking down the road.</summary>
    public DrivingView View { get; set; } = DrivingView.Chase;

    /// <summary>While set, the camera looks behind the car (a held key).</summary>
    public bool LookBack { get; set; }

    /// <summary>The bonnet view's eye, in the car's own frame (up, forward), metres.</summary>
    public Vector2 BumperEye { get; set; } = new(1.05f, 0.4f);

    /// <summary>The next view in turn: the chase, then the bonnet.</summary>
    public void CycleView()
    {
        View = View == DrivingView.Chase ? DrivingView.Bumper : DrivingView.Chase;
        snapped = false;
    }

    /// <summary>Jumps to the wanted pose at once (after a teleport or a cut).</summary>
    public void Snap() => snapped = false;

    protected override void OnStart()
    {
        DragArea ??= Scenes.FindFirst<DragArea>();
        currentFov = FieldOfView;
    }

    protected override void OnLateUpdate()
    {
        var car = FollowedVehicle;
        if (car == null || !Exists(car)) return;
        float dt = Time.UnscaledDeltaTime;
        var carPosition = car.Transform.Position;

        if (car != lastTarget || Vector3.DistanceSquared(carPosition, lastTargetPosition) > 30f * 30f) snapped = false;
        lastTarget = car;
        lastTargetPosition = carPosition;

        UpdateOrbit(car, dt);

        float turn = ChaseRig.Smoothing(car.GroundedWheelCount >= 2 ? FollowRate : AirFollowRate, dt);
        var wanted = WantedFrame(car);
        float pivotEase = ChaseRig.Smoothing(4f, dt);
        if (!snapped)
        {
            frame = wanted;
            pivotPosition = pivotTarget;
            pivotRotation = pivotTargetRotation;
            snapped = true;
            turn = pivotEase = 1f;
        }
        frame = Quaternion.Normalize(Quaternion.Slerp(frame, wanted, turn));
        pivotPosition = Vector3.Lerp(pivotPosition, pivotTarget, pivotEase);
        pivotRotation = Quaternion.Normalize(Quaternion.Slerp(pivotRotation, pivotTargetRotation, pivotEase));

        var view = CameraPreferences.Of(Host);
        if (View == DrivingView.Bumper)
        {
            // On the bonnet the camera rides with the car itself, so the road ahead is exactly where it points.
            var rotation = car.Transform.Rotation;
            var up = Vector3.Transform(MathUtil.Up, rotation);
            var ahead = Vector3.Transform(MathUtil.Forward, rotation);
            var bonnet = carPosition + up * BumperEye.X + ahead * BumperEye.Y;
            var facing = LookBack ? -ahead : ahead;
            Transform.SetPositionAndRotation(bonnet, MathUtil.LookRotation(facing, up));
        }
        else
        {
            float orbit = LookBack ? OrbitAngle + 180f : OrbitAngle;
            CameraPose Pose(float lift) => ChaseRig.Compute(carPosition, frame, pivotPosition, pivotRotation, orbit, OrbitPitch + lift, Distance * view.DistanceScale, Height * view.HeightScale, LookHeight);
            // Rise over whatever hides the car (a rail beside it, the road's edge), quickly up and
            // slowly back down, so the view does not bob at the end of each rail.
            float wantedLift = 0f;
            if (!Sees(car, Pose(0f)))
            {
                wantedLift = LiftSteps[^1];
                foreach (var step in LiftSteps)
                {
                    if (!Sees(car, Pose(step))) continue;
                    wantedLift = step;
                    break;
                }
            }
            liftPitch = turn >= 1f ? wantedLift : MathUtil.Lerp(liftPitch, wantedLift, ChaseRig.Smoothing(wantedLift > liftPitch ? 10f : 1.5f, dt));
            var pose = Pose(liftPitch);
            var eye = ChaseRig.Unobstructed(pose.LookAt, pose.Eye, Obstruction(car, pose.LookAt, pose.Eye), ObstacleMargin, MinDistance);
            Transform.SetPositionAndRotation(eye, MathUtil.LookRotation(pose.LookAt - eye, pose.Up));
        }

        float wantedFov = UseFixedFieldOfView
            ? FixedFieldOfView
            : FieldOfView + view.FieldOfViewOffset + SpeedFieldOfView * Math.Clamp(car.Speed / MathF.Max(1f, car.TopSpeed), 0f, 1f);
        currentFov = UseFixedFieldOfView ? wantedFov : MathUtil.Lerp(currentFov, wantedFov, ChaseRig.Smoothing(3f, dt));
        if (Camera is { } cam) cam.FieldOfView = currentFov;
    }

    private void UpdateOrbit(CarController car, float dt)
    {
        if (DragArea is { IsActiveAndEnabled: true, IsPressed: true } drag)
        {
            var d = drag.DragDelta;
            OrbitAngle = MathUtil.Wrap360(OrbitAngle + d.X * DragSensitivity);
            OrbitPitch = Math.Clamp(OrbitPitch + d.Y * DragSensitivity * 0.5f, -10f, 50f);
            sinceDrag = 0f;
            return;
        }
        sinceDrag += dt;
        if ((car.Speed > OrbitReturnSpeed && sinceDrag > 1f) || sinceDrag > ParkedOrbitHold)
        {
            float ease = ChaseRig.Smoothing(1.5f, dt);
            orbitAngle = MathUtil.Wrap360(orbitAngle - MathUtil.Wrap180(orbitAngle) * ease);
            OrbitPitch -= OrbitPitch * ease;
        }
    }

    /// <summary>On the road the camera turns with the car; in the air it keeps the world level and the car's heading.</summary>
    private static Quaternion WantedFrame(CarController car)
    {
        var rotation = car.Transform.Rotation;
        if (car.GroundedWheelCount >= 2) return rotation;
        var heading = Vector3.Transform(MathUtil.Forward, rotation);
        var flat = new Vector3(heading.X, 0f, heading.Z);
        if (flat.LengthSquared() < 0.04f && car.Body is { } body)
        {
            var v = body.Velocity;
            flat = new Vector3(v.X, 0f, v.Z);
        }
        return flat.LengthSquared() < 1e-4f ? rotation : MathUtil.LookRotation(flat, MathUtil.Up);
    }

    /// <summary>Whether both the point the camera looks at and the car's lower body can be seen from the eye.</summary>
    /// <remarks>
    /// The car's lower body must also be seen from <see cref="LensClearance"/> under the eye: a lens
    /// just over a rail's top sees the car, but the rail fills the lower half of the picture.
    /// </remarks>
    private bool Sees(CarController car, CameraPose pose)
    {
        var low = BodyLow(car);
        return Obstruction(car, pose.LookAt, pose.Eye) == null && Obstruction(car, low, pose.Eye) == null
            && Obstruction(car, low, pose.Eye - Vector3.Normalize(pose.Up) * LensClearance) == null;
    }

    /// <summary>Metres under the eye from which the car must still be in sight.</summary>
    public float LensClearance { get; set; } = 1f;

    /// <summary>
    /// A point low in the car's body, a little under its pivot: what must stay in sight. Seeing only
    /// the roof over a rail's top is not seeing the car.
    /// </summary>
    public static Vector3 BodyLow(CarController car) => car.Transform.Position - Vector3.Transform(MathUtil.Up, car.Transform.Rotation) * 0.2f;

    /// <summary>Distance from the look point to the first obstacle towards the eye, skipping the car itself.</summary>
    private float? Obstruction(CarController car, Vector3 from, Vector3 to)
    {
        var dir = to - from;
        float length = dir.Length();
        if (length < 1e-3f) return null;
        dir /= length;
        float travelled = 0f;
        var origin = from;
        for (int i = 0; i < 4; i++)
        {
            if (!Host.Physics.Raycast(origin, dir, out var hit, length - travelled, ObstacleMask)) return null;
            bool own = hit.Rigidbody != null && hit.Rigidbody == car.Body;
            if (!own) return travelled + hit.Distance;
            float skip = hit.Distance + 0.05f;
            travelled += skip;
            origin += dir * skip;
            if (travelled >= length) return null;
        }
        return null;
    }
}

/// <summary>Where the driving camera sits.</summary>
public enum DrivingView
{
    Chase,
    Bumper,
}

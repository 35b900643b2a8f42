using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Rendering;
using Stuntline.Game.Persistence;

namespace Stuntline.Game.Gameplay;

/// <summary>
/// Keeps a flying vehicle level: once it has been at least <see cref="safeDistance"/> above the
/// ground for <see cref="initialDelay"/> seconds, it freezes the body's rotation and turns the vehicle
/// towards the slope below, 2 degrees nose-down and without roll. Near the ground physics has the
/// rotation back. Switched off by the vehicle manager inside spirals.
/// </summary>
public sealed class AngleAdjuster : Component
{
    public enum UpdateMode { update = 0, fixedUpdate = 1, lateUpdate = 2 }

    /// <summary>Helper object under the vehicle that builds the target direction; created when unset.</summary>
    public GameObject? carDirection;
    public float initialDelay = 1f;
    public float adjustSpeed = 5f;
    public float safeDistance = 1.5f;
    public LayerMask detectionLayer;
    public UpdateMode updateMode = UpdateMode.update;
    public bool isDebug;

    public RaycastHit hitInfo;
    /// <summary>Last measured roll and pitch offsets, degrees.</summary>
    public float leftAngle, forwardAngle;
    public float maxRayLength = 100f;
    /// <summary>Seconds spent high enough so far.</summary>
    public float delayBefore;
    public float groundDistance;
    public Quaternion targetRotation = Quaternion.Identity;

    private Rigidbody? _Rigid;

    protected override void OnStart()
    {
        if (!GameObject.Exists(carDirection))
        {
            carDirection = GameObject.CreateChild("CarDirection");
            carDirection.Transform.LocalPosition = Vector3.Zero;
            carDirection.Transform.LocalEulerAngles = Vector3.Zero;
        }
        _Rigid = GetComponent<Rigidbody>();
    }

    protected override void OnUpdate()
    {
        if (updateMode == UpdateMode.update) Adjust(Time.DeltaTime);
    }

    protected override void OnFixedStep()
    {
        if (updateMode == UpdateMode.fixedUpdate) Adjust(Time.DeltaTime);
    }

    protected override void OnLateUpdate()
    {
        if (updateMode == UpdateMode.lateUpdate) Adjust(Time.DeltaTime);
    }

    private void Adjust(float dt)
    {
        if (!GameObject.Exists(carDirection) || GameManager.Instance.isFinished) return;
        var direction = carDirection!.Transform;
        var position = Transform.Position;
        direction.LookAt(position + Transform.Forward * 5f, MathUtil.Up);

        bool hit = Host.Physics.Raycast(position, -MathUtil.Up, out hitInfo, maxRayLength, detectionLayer);
        if (isDebug) Host.Rendering().DrawDebugLine(position, position - MathUtil.Up * maxRayLength, Color.Red);
        if (hit) groundDistance = Vector3.Distance(position, hitInfo.Point);

        if (hit && groundDistance >= safeDistance)
        {
            if (delayBefore >= initialDelay)
            {
                SetConstraints(RigidbodyConstraints.FreezeRotation);
                // The +X axis measures the roll; the target drops it anyway.
                leftAngle = StuntMath.Angle(Transform.TransformDirection(Vector3.UnitX), hitInfo.Normal) - 90f;
                forwardAngle = StuntMath.Angle(direction.Forward, hitInfo.Normal) - 92f;
                var e = direction.EulerAngles;
                direction.EulerAngles = new Vector3(e.X - forwardAngle, e.Y, e.Z - leftAngle);
                targetRotation = MathUtil.LookRotation(direction.Forward, MathUtil.Up);
                Transform.Rotation = Quaternion.Lerp(Transform.Rotation, targetRotation, Math.Clamp(dt * adjustSpeed, 0f, 1f));
            }
            delayBefore += dt;
            return;
        }

        SetConstraints(RigidbodyConstraints.None);
        delayBefore = 0f;
    }

    private void SetConstraints(RigidbodyConstraints constraints)
    {
        if (_Rigid != null && Exists(_Rigid)) _Rigid.Constraints = constraints;
    }
}

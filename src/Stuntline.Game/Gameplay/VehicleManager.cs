using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Timing;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Ai;
using Stuntline.Vehicles.Cameras;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Game.Gameplay;

/// <summary>
/// The vehicle's side of the track, on every vehicle template: reacts to tagged triggers and hurdles,
/// moves the revive point at checkpoints, reports crashes and the finish to the gameplay controller,
/// applies the nitro boost (push, blur, field of view, flames) and brakes the vehicle once the run ends.
/// </summary>
public sealed class VehicleManager : Component, IRevivableVehicle
{
    public enum VehicleType { None = 0, Player = 1, AI = 2 }

    private const float BoosterSeconds = 2f;
    private const string EndBoosterCall = "EndBooster";

    public VehicleType vehicleType;
    /// <summary>The vehicle's boost flames.</summary>
    public GameObject? nitroEffect;
    public VXM_GameController? _GameController;
    public Rigidbody? _Rigid;
    /// <summary>Target speed of the boost, m/s.</summary>
    public float _BoostValue = 50f;
    public DrivingCamera? cC_Camera;
    /// <summary>A booster pad's boost is running; it acts like a held nitro button.</summary>
    public bool isBooter;
    /// <summary>A dead zone has been handled for this fall.</summary>
    public bool isDead;
    public List<WheelCollider> _Colliders = new();
    public CarController? _VehicleController;
    public AiDriver? _AICarController;
    /// <summary>Hurdles do not wreck the vehicle while true.</summary>
    public bool canBlast;
    public bool setBlur;
    public bool inSpiral;
    public AngleAdjuster? angleAdjuster;
    /// <summary>This vehicle has crossed the finish; never cleared.</summary>
    public bool isFinished;

    // The body's own drag, kept while a stopped run eases it up, so a revive hands the car back as it was.
    private float ownDrag;
    private bool dragEased;

    /// <summary>
    /// The player's car is wrecked and waits for its revive: it takes no driving input meanwhile (the
    /// pause and the other run keys are the gameplay's own and still answer).
    /// </summary>
    public bool IsWrecked { get; private set; }

    private static GameManager Game => GameManager.Instance;

    // Kept for every booster a car drives over (a crowded race hits one many times a second).
    private Action? endBooster;
    private ScheduledCall? boosterCall;

    private bool IsBoosting => isBooter || (_GameController != null && _GameController.isNitro);

    protected override void OnStart()
    {
        _GameController = Scenes.FindFirst<VXM_GameController>();
        cC_Camera = Scenes.FindFirst<DrivingCamera>();
        _Rigid = GetComponent<Rigidbody>();
        _VehicleController = GetComponent<CarController>();
        angleAdjuster = GetComponent<AngleAdjuster>();
        _AICarController = GetComponent<AiDriver>();
        _Colliders.AddRange(GetComponentsInChildren<WheelCollider>(includeInactive: true));
        SetActive(nitroEffect, false);
    }

    // ---------- triggers and hurdles ----------

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.GameObject.Tag;
        if (tag == Tags.checkPointTag) CheckPoint(other.Transform);
        else if (tag == Tags.nitroTag && vehicleType == VehicleType.Player) PickNitro(other.GameObject);
        else if (tag == Tags.spiralEnterTag) EnterSpiral();
        else if (tag == Tags.spiralExitTag) ExitSpiral();
        else if (tag == Tags.finishTag) Finish(other);
        else if (tag == Tags.deadZoneTag) DeadZone();
        else if (tag == Tags.boosterTag) Booster();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag(Tags.hurdleTag) || canBlast) return;
        // A rival's wreck is no crash of the player's run: it goes back to its respawn point.
        if (vehicleType == VehicleType.AI)
        {
            Respawn();
            return;
        }
        DestroyVehicle();
        SetActive(nitroEffect, false);
    }

    // The revive point is the gate's spot at the car's own height, facing along the road there: the
    // car's own heading as it crossed may still be swinging out of a bend, and a car put back at rest
    // aimed off a narrow road drives straight off it.
    private void CheckPoint(Transform gate)
    {
        var checkpoint = gate.Position;
        var position = new Vector3(checkpoint.X, Transform.Position.Y + 1f, checkpoint.Z);
        var euler = Transform.EulerAngles;
        if (RoadHeading(gate) is { } heading) euler.Y = heading;
        if (vehicleType == VehicleType.Player && _GameController != null)
        {
            _GameController.StorePosition(position, euler);
            Play(_GameController.soundProps.checkPointSFX);
        }
        else if (vehicleType == VehicleType.AI && _AICarController != null)
        {
            _AICarController.RespawnPosition = position;
            _AICarController.RespawnRotation = euler;
        }
    }

    // Compass heading, in degrees, of a gate's road (its way on), or null where the road there is
    // steep or over on its side (a loop's wall or top): there the car's own heading is kept.
    private static float? RoadHeading(Transform gate)
    {
        var forward = gate.Forward;
        var flat = new Vector2(forward.X, forward.Z);
        if (gate.Up.Y < MinUpright || flat.LengthSquared() < MinUpright * MinUpright) return null;
        float degrees = MathF.Atan2(flat.X, flat.Y) * MathUtil.Rad2Deg;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    // About 72 degrees off level: past that a gate's heading is not worth trusting.
    private const float MinUpright = 0.3f;

    private void PickNitro(GameObject pickUp)
    {
        pickUp.SetActive(false);
        if (_GameController != null) Play(_GameController.soundProps.nitroPickSFX);
    }

    private void EnterSpiral()
    {
        inSpiral = true;
        if (angleAdjuster != null) angleAdjuster.Enabled = false;
        if (_VehicleController != null)
        {
            _VehicleController.SetSteeringAssist(0.01f);
            _VehicleController.AntiLockThreshold = 0.1f;
        }
    }

    private void ExitSpiral()
    {
        if (angleAdjuster != null) angleAdjuster.Enabled = true;
        inSpiral = false;
        if (_VehicleController != null)
        {
            _VehicleController.SetSteeringAssist(0.8f);
            _VehicleController.AntiLockThreshold = 0.5f;
        }
    }

    private void Finish(Collider finish)
    {
        if (isFinished) return;
        // In a race the line counts only at the end of the last lap.
        var race = GetComponent<RaceProgress>();
        if (race != null && !race.Finished && !race.ReachesFinish()) return;
        isFinished = true;
        if (race?.Standings is { } standings)
        {
            // The race's own order, not the order the crossings were reported in; once the player is
            // home, cars coming in behind no longer move the player's rank.
            if (vehicleType == VehicleType.Player) Game.playerRank = standings.FinishingPosition(race);
            else if (standings.Player is not { Finished: true }) Game.playerRank += 1;
        }
        else
        {
            Game.playerRank += 1;
        }

        if (vehicleType == VehicleType.AI)
        {
            if (_VehicleController != null) _VehicleController.AcceptsInput = false;
            GameObject.SetActive(false);
        }
        else if (vehicleType == VehicleType.Player)
        {
            finish.Enabled = false;
            foreach (var child in finish.Transform.Children.ToArray()) child.GameObject.SetActive(true);
            Game.isFinished = true;
            SetActive(nitroEffect, false);
            if (_GameController == null) return;
            if (_GameController.soundProps.nitroSFX is { } nitroSound && Exists(nitroSound)) nitroSound.Enabled = false;
            if (Game.playerRank != 1)
            {
                _GameController.LevelFailed();
            }
            else
            {
                Play(_GameController.soundProps.cheerUpSFX);
                _GameController.LevelComplete();
            }
        }
    }

    private void DeadZone()
    {
        if (isDead) return;
        isDead = true;
        if (vehicleType == VehicleType.AI)
        {
            Respawn();
        }
        else if (vehicleType == VehicleType.Player)
        {
            if (!Game.isFinished) PadRumble.Crash(Host);
            Game.isFinished = true;
            HoldInput();
            SetActive(nitroEffect, false);
            _GameController?.CheckLevelStatus();
        }
    }

    private void Booster()
    {
        isBooter = true;
        endBooster ??= () => isBooter = false;
        boosterCall = RecallLater(boosterCall, EndBoosterCall, endBooster, BoosterSeconds);
    }

    // A rival starts again at its last checkpoint, at rest: a respawn keeping the fall's speed would
    // drop it onto the track hard enough to wreck it again.
    private void Respawn()
    {
        if (_AICarController != null)
        {
            var position = _AICarController.RespawnPosition;
            var rotation = MathUtil.FromEuler(_AICarController.RespawnRotation);
            if (_VehicleController != null) _VehicleController.Teleport(position, rotation);
            else
            {
                Transform.SetPositionAndRotation(position, rotation);
                if (_Rigid != null)
                {
                    _Rigid.Velocity = Vector3.Zero;
                    _Rigid.AngularVelocity = Vector3.Zero;
                }
            }
        }
        isDead = false;
    }

    /// <summary>The vehicle is wrecked: it waits without gravity high above the level for the revive.</summary>
    public void DestroyVehicle()
    {
        if (vehicleType == VehicleType.Player && !Game.isFinished) PadRumble.Crash(Host);
        Game.isFinished = true;
        HoldInput();
        HoldCamera(true);
        var outOfSight = new Vector3(0f, 1000f, 0f);
        Transform.Position = outOfSight;
        if (_Rigid != null)
        {
            _Rigid.UseGravity = false;
            // Through the body as well: the wreck is reported from a contact, after the step.
            _Rigid.Position = outOfSight;
        }
        _GameController?.CheckLevelStatus();
    }

    /// <summary>Clears the run state after a revive (the gameplay controller calls it).</summary>
    public void ResetValues()
    {
        Game.isFinished = false;
        SetBlur(0f);
        isBooter = isDead = canBlast = inSpiral = false;
        CancelCall(EndBoosterCall);
        // At rest where the revive put it, wheels, gear and steering too: the wheels may have spun on
        // the throttle all through the wreck's wait.
        if (_VehicleController != null) _VehicleController.Teleport(Transform.Position, Transform.Rotation);
        if (_Rigid != null)
        {
            _Rigid.Velocity = Vector3.Zero;
            _Rigid.AngularVelocity = Vector3.Zero;
            _Rigid.UseGravity = true;
            // The wreck's braking drag would otherwise cap the revived car at walking pace.
            if (dragEased) _Rigid.Drag = ownDrag;
        }
        dragEased = false;
        if (angleAdjuster != null) angleAdjuster.Enabled = true;
        if (IsWrecked && _VehicleController != null) _VehicleController.AcceptsInput = true;
        IsWrecked = false;
        HoldCamera(false);
    }

    // The wreck stands on its brakes until the revive: held keys would otherwise spin its wheels up
    // in the air and turn them, all through the countdown.
    private void HoldInput()
    {
        if (vehicleType != VehicleType.Player || _VehicleController == null || !_VehicleController.AcceptsInput) return;
        _VehicleController.AcceptsInput = false;
        IsWrecked = true;
    }

    // While the wreck waits out of sight for its revive, the driving camera stays where the crash
    // happened, looking at the track, instead of following it up into the sky; the revive puts it
    // straight back behind the car.
    private void HoldCamera(bool hold)
    {
        if (vehicleType != VehicleType.Player || cC_Camera == null || !Exists(cC_Camera)) return;
        if (hold == !cC_Camera.Enabled) return;
        cC_Camera.Enabled = !hold;
        if (!hold) cC_Camera.Snap();
    }

    // ---------- boost ----------

    protected override void OnUpdate()
    {
        if (Game.isFinished || _GameController == null || vehicleType != VehicleType.Player) return;
        if (cC_Camera == null || !Exists(cC_Camera)) return;

        if (cC_Camera.UseFixedFieldOfView)
        {
            if (IsBoosting) return;
            if (GameObject.Exists(nitroEffect) && nitroEffect!.ActiveSelf)
            {
                nitroEffect.SetActive(false);
                Stop(_GameController.soundProps.nitroSFX);
            }
            cC_Camera.UseFixedFieldOfView = false;
        }
        else if (IsBoosting)
        {
            if (GameObject.Exists(nitroEffect) && !nitroEffect!.ActiveSelf)
            {
                nitroEffect.SetActive(true);
                Play(_GameController.soundProps.nitroSFX);
            }
            cC_Camera.FixedFieldOfView = 90f;
            cC_Camera.UseFixedFieldOfView = true;
        }
    }

    protected override void OnFixedStep()
    {
        if (Game.isFinished || _GameController == null)
        {
            SetBlur(0f);
            // No braking on a loop's wall or in a spiral: a car braked there drops off and lies across
            // the road, where a rival waiting out the player's revive would block the way for good.
            if (inSpiral) RestoreDrag();
            else EaseDrag();
            return;
        }
        // The run goes on (a revive of the player): every car, rivals too, drives with its own drag again.
        RestoreDrag();
        if (vehicleType != VehicleType.Player) return;

        bool boosting = IsBoosting;
        if (boosting)
        {
            if (!setBlur)
            {
                SetBlur(0.5f);
                setBlur = true;
            }
            BoostPush();
        }
        else if (setBlur)
        {
            SetBlur(0f);
            setBlur = false;
        }

        if (GameObject.Exists(nitroEffect) && nitroEffect!.ActiveSelf != boosting) nitroEffect.SetActive(boosting);
    }

    private void SetBlur(float strength) => _GameController?.blurMat?.SetFloat(Material.BlurSizeProperty, strength);

    private void RestoreDrag()
    {
        if (!dragEased || _Rigid == null || !Exists(_Rigid)) return;
        _Rigid.Drag = ownDrag;
        dragEased = false;
    }

    // Brakes a vehicle whose run is over: drag rises towards 3 the faster it goes.
    private void EaseDrag()
    {
        if (_Rigid == null || !Exists(_Rigid)) return;
        if (!dragEased)
        {
            ownDrag = _Rigid.Drag;
            dragEased = true;
        }
        _Rigid.Drag = MathUtil.Lerp(_Rigid.Drag, 3f, _Rigid.Speed * Time.DeltaTime);
    }

    // Closes part of the gap to the boost speed along the heading each step; needs the wheels on.
    // With no wheel on the ground only the level part of the velocity is pushed: blending the vertical
    // speed towards the heading would cancel gravity and let a nose-up car fly on held nitro.
    private void BoostPush()
    {
        if (_Rigid == null || !Exists(_Rigid)) return;
        var v = _Rigid.Velocity;
        if (v.Length() >= _BoostValue || inSpiral || _Colliders.Count <= 3) return;
        float t = Math.Clamp(2f * Time.DeltaTime, 0f, 1f);
        var pushed = v + (Transform.Forward * _BoostValue - v) * t;
        if (!AnyWheelGrounded()) pushed.Y = v.Y;
        _Rigid.Velocity = pushed;
    }

    private bool AnyWheelGrounded()
    {
        foreach (var wheel in _Colliders)
            if (wheel.IsGrounded) return true;
        return false;
    }

    // ---------- small steps ----------

    private static void SetActive(GameObject? obj, bool active)
    {
        if (GameObject.Exists(obj)) obj!.SetActive(active);
    }

    private static void Play(AudioSource? source)
    {
        if (source != null && Exists(source)) source.Play();
    }

    private static void Stop(AudioSource? source)
    {
        if (source != null && Exists(source)) source.Stop();
    }
}

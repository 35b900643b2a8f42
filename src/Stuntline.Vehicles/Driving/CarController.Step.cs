using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;

namespace Stuntline.Vehicles.Driving;

public sealed partial class CarController
{
    /// <summary>Assist strength 1 closes this share of the gap per second.</summary>
    private const float AssistRate = 5f;

    /// <summary>Share of a gap closed in <paramref name="dt"/> at <paramref name="rate"/> per second, whatever the step.</summary>
    private static float Ease(float rate, float dt) => rate <= 0f ? 0f : 1f - MathF.Exp(-rate * dt);

    protected override void OnFixedStep()
    {
        var body = Body;
        if (body == null || wheels.Count == 0) return;
        float dt = Time.DeltaTime;

        var rotation = Transform.Rotation;
        var forward = Vector3.Transform(MathUtil.Forward, rotation);
        var up = Vector3.Transform(MathUtil.Up, rotation);
        var velocity = body.Velocity;
        Speed = velocity.Length();
        ForwardSpeed = Vector3.Dot(velocity, forward);

        int grounded = 0;
        foreach (var w in wheels) if (w.IsGrounded) grounded++;
        GroundedWheelCount = grounded;

        PedalResult pedals;
        DriverInput input;
        if (AcceptsInput)
        {
            input = DriverInput.Clamped();
            pedals = DriveLogic.Pedals(input.Throttle, input.Brake, ForwardSpeed, Powertrain.InReverse);
        }
        else
        {
            // Parked: no drive, brakes and handbrake on, so a waiting rival stays on its grid slot.
            input = new DriverInput(0f, 1f, 0f, Handbrake: true);
            pedals = new PedalResult(0f, 1f, Powertrain.InReverse);
        }

        ApplyDriveAndBrakes(input, pedals, dt);
        ApplySteering(input.Steer, dt);

        if (grounded >= 2)
        {
            ApplyAssists(body, input.Handbrake, up, forward, dt);
            ApplyCurveSupport(body, forward);
            if (Downforce > 0f) body.AddForce(-up * (Downforce * Speed * Speed), ForceMode.Force);
        }
        else if (grounded == 0 && AirSpinDamping > 0f)
        {
            body.AngularVelocity *= MathF.Max(0f, 1f - AirSpinDamping * dt);
        }

        UpdateSoundValues(pedals, dt);
    }

    private void ApplyDriveAndBrakes(DriverInput input, PedalResult pedals, float dt)
    {
        float radius = frontLeft?.Radius ?? wheels[0].Radius;
        float limit = pedals.Reverse ? ReverseTopSpeed : TopSpeed;
        float throttle = pedals.DriveThrottle * DriveLogic.SpeedLimiter(MathF.Abs(ForwardSpeed), limit);
        float drive = Powertrain.Step(ForwardSpeed, radius, throttle, pedals.Reverse, dt);

        int driven = 0;
        foreach (var w in wheels) if (IsDriven(w)) driven++;
        float perWheel = driven > 0 ? drive / driven * (pedals.Reverse ? -1f : 1f) : 0f;

        // The engine turns the wheels no faster than their speed at the car's top speed, forwards or in
        // reverse (the rev limiter's work): in the air a wheel on the throttle would otherwise spin up
        // without end and throw the car forward when it lands.
        float driveLimitRpm = limit * (60f / (2f * MathF.PI));

        IsBraking = pedals.BrakePedal > 0.05f;
        IsHandbrakeOn = input.Handbrake;
        bool coasting = pedals.BrakePedal <= 0f && pedals.DriveThrottle <= 0f;

        foreach (var w in wheels)
        {
            bool rear = IsRear(w);
            float motor = IsDriven(w) ? perWheel : 0f;
            float brake = pedals.BrakePedal * BrakeTorque;
            if (brake > 0f && w.GetGroundHit(out var hit)) brake = DriveLogic.AntiLock(brake, hit.ForwardSlip, ForwardSpeed, AntiLockThreshold);
            if (motor != 0f && MathF.Abs(ForwardSpeed) < TractionControlSpeed && w.GetGroundHit(out var grip))
                motor = DriveLogic.TractionControl(motor, grip.ForwardSlip, TractionControlThreshold);
            if (coasting) brake = CoastBrakeTorque;
            if (input.Handbrake && rear)
            {
                brake = MathF.Max(brake, HandbrakeTorque);
                motor = 0f;
            }
            w.MotorTorque = motor;
            w.MaxDriveRpm = driveLimitRpm / w.Radius;
            w.BrakeTorque = brake;
        }
    }

    private void ApplySteering(float steer, float dt)
    {
        float target = steer * CurrentSteerLimit;
        steerAngle = DriveLogic.SteerTowards(steerAngle, target, SteerSpeed, dt);
        foreach (var w in wheels) w.SteerAngle = IsFront(w) ? steerAngle : 0f;
    }

    private void ApplyAssists(Rigidbody body, bool handbrake, Vector3 up, Vector3 forward, float dt)
    {
        if (Speed < 1.5f) return;
        float slide = handbrake ? 0.15f : 1f;

        float linear = Ease(Math.Clamp(LinearVelocityAssist, 0f, 1f) * AssistRate * slide, dt);
        if (linear > 0f)
        {
            var v = body.Velocity;
            var normal = up * Vector3.Dot(v, up);
            var planar = v - normal;
            float planarSpeed = planar.Length();
            if (planarSpeed > 0.5f)
            {
                var heading = Vector3.Dot(planar, forward) >= 0f ? forward : -forward;
                var turned = Vector3.Lerp(planar, heading * planarSpeed, linear);
                float len = turned.Length();
                if (len > 1e-3f) body.Velocity = normal + turned * (planarSpeed / len);
            }
        }

        float angular = Ease(Math.Clamp(AngularVelocityAssist, 0f, 1f) * AssistRate * slide * slide, dt);
        if (angular > 0f)
        {
            var w = body.AngularVelocity;
            float yawRate = Vector3.Dot(w, up);
            // Positive steer turns right, which is a negative turn about +Y in this engine.
            float wanted = -ForwardSpeed * MathF.Tan(steerAngle * MathUtil.Deg2Rad) / MathF.Max(0.5f, Wheelbase);
            body.AngularVelocity = w + up * ((wanted - yawRate) * angular);
        }
    }

    /// <summary>
    /// Where the road bends up under the car (a loop, the foot of a ramp), carries the turn's centripetal
    /// load through the body instead of the springs, which would bottom out and let the body scrape
    /// at stunt speeds. The bend is read from the front and rear ground normals; the force is
    /// perpendicular to the motion, so it adds no speed.
    /// </summary>
    private void ApplyCurveSupport(Rigidbody body, Vector3 forward)
    {
        if (CurveSupport <= 0f) return;
        if (!AxleContact(frontLeft, frontRight, out var frontPoint, out var frontNormal)) return;
        if (!AxleContact(rearLeft, rearRight, out var rearPoint, out var rearNormal)) return;
        float span = Vector3.Distance(frontPoint, rearPoint);
        if (span < 0.5f) return;
        // The road is concave when the front normal leans back towards the car.
        float lean = Vector3.Dot(rearNormal - frontNormal, forward);
        if (lean <= 0f) return;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(frontNormal, rearNormal), -1f, 1f));
        float curvature = angle / span;
        float accel = MathF.Min(ForwardSpeed * ForwardSpeed * curvature, 15f * 9.81f);
        var normal = Vector3.Normalize(frontNormal + rearNormal);
        body.AddForce(normal * (body.Mass * accel * CurveSupport), ForceMode.Force);
    }

    private static bool AxleContact(WheelCollider? a, WheelCollider? b, out Vector3 point, out Vector3 normal)
    {
        point = normal = Vector3.Zero;
        int n = 0;
        foreach (var w in (ReadOnlySpan<WheelCollider?>)[a, b])
        {
            if (w == null || !w.GetGroundHit(out var hit)) continue;
            point += hit.Point;
            normal += hit.Normal;
            n++;
        }
        if (n == 0 || normal.LengthSquared() < 1e-8f) return false;
        point /= n;
        normal = Vector3.Normalize(normal);
        return true;
    }

    /// <summary>Distance between the front and rear axles, metres.</summary>
    public float Wheelbase
    {
        get
        {
            if (frontLeft == null || rearLeft == null) return 2.5f;
            float zf = Transform.InverseTransformPoint(frontLeft.Transform.Position).Z;
            float zr = Transform.InverseTransformPoint(rearLeft.Transform.Position).Z;
            return MathF.Max(0.5f, MathF.Abs(zf - zr));
        }
    }

    private void UpdateSoundValues(PedalResult pedals, float dt)
    {
        float span = MathF.Max(1f, Powertrain.RedlineRpm - Powertrain.IdleRpm);
        float rev = Math.Clamp((Powertrain.Rpm - Powertrain.IdleRpm) / span, 0f, 1f);
        EnginePitch = EngineIdlePitch + (EngineMaxPitch - EngineIdlePitch) * rev;
        float targetVolume = 0.35f + 0.45f * pedals.DriveThrottle + 0.2f * rev;
        EngineVolume = MathUtil.Lerp(EngineVolume, Math.Clamp(targetVolume, 0f, 1f), Ease(8f, dt));

        float slip = 0f;
        foreach (var w in wheels)
        {
            if (!w.GetGroundHit(out var hit)) continue;
            slip = MathF.Max(slip, MathF.Max(MathF.Abs(hit.SidewaysSlip), MathF.Abs(hit.ForwardSlip)));
        }
        float wantedSkid = Math.Clamp((slip - 0.25f) / 0.5f, 0f, 1f);
        skid = MathUtil.Lerp(skid, wantedSkid, Ease(10f, dt));
    }
}

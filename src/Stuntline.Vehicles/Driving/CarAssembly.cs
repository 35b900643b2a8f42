using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;

namespace Stuntline.Vehicles.Driving;

/// <summary>The physical layout of a car for <see cref="CarAssembly"/>. Lengths in metres, from the car's origin (the body's centre).</summary>
public sealed record CarLayout
{
    public float Mass { get; init; } = 1200f;

    /// <summary>
    /// Size and centre of the body's box collider. Its floor sits 0.38 m over the road at rest, high
    /// enough that the overhangs clear a 12 m loop curving up under them with the springs on the bump stops.
    /// </summary>
    public Vector3 BodySize { get; init; } = new(1.8f, 0.74f, 4.1f);
    public Vector3 BodyCenter { get; init; } = new(0f, 0.13f, 0f);

    /// <summary>Centre of mass, low for a planted stunt car.</summary>
    public Vector3 CenterOfMass { get; init; } = new(0f, -0.3f, 0.05f);

    public float WheelRadius { get; init; } = 0.34f;
    public float TrackWidth { get; init; } = 1.6f;
    public float FrontAxle { get; init; } = 1.35f;
    public float RearAxle { get; init; } = -1.3f;

    /// <summary>Height of the suspension tops under the origin (negative is below).</summary>
    public float SuspensionTop { get; init; } = -0.1f;
    public float SuspensionDistance { get; init; } = 0.3f;
    public float Spring { get; init; } = 45000f;
    public float Damper { get; init; } = 5200f;

    /// <summary>Grip multipliers on the tyres' default friction curves.</summary>
    public float ForwardGrip { get; init; } = 1.4f;
    public float SidewaysGrip { get; init; } = 1.5f;

    /// <summary>Friction of the body itself against walls and the road when it scrapes.</summary>
    public float BodyFriction { get; init; } = 0.02f;
}

/// <summary>
/// Puts together a drivable car on an object: rigid body, body collider, four wheel colliders named
/// "Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR" and the <see cref="CarController"/>. Content adds
/// the visible model (and a <see cref="WheelVisual"/> per wheel) on top.
/// </summary>
public static class CarAssembly
{
    public static CarController Build(GameObject car, CarLayout? layout = null)
    {
        ArgumentNullException.ThrowIfNull(car);
        var l = layout ?? new CarLayout();

        var body = car.GetComponent<Rigidbody>() ?? car.AddComponent<Rigidbody>();
        body.Mass = l.Mass;
        body.Drag = 0.01f;
        body.AngularDrag = 0.2f;
        body.CenterOfMass = l.CenterOfMass;
        body.CollisionDetection = CollisionDetectionMode.Continuous;
        body.Interpolation = RigidbodyInterpolation.Interpolate;

        var box = car.AddComponent<BoxCollider>();
        box.Size = l.BodySize;
        box.Center = l.BodyCenter;
        box.Friction = l.BodyFriction;

        float half = l.TrackWidth * 0.5f;
        // Left is +X in this engine.
        var fl = Wheel(car, "Wheel FL", new Vector3(half, l.SuspensionTop, l.FrontAxle), l);
        var fr = Wheel(car, "Wheel FR", new Vector3(-half, l.SuspensionTop, l.FrontAxle), l);
        var rl = Wheel(car, "Wheel RL", new Vector3(half, l.SuspensionTop, l.RearAxle), l);
        var rr = Wheel(car, "Wheel RR", new Vector3(-half, l.SuspensionTop, l.RearAxle), l);

        var controller = car.GetComponent<CarController>() ?? car.AddComponent<CarController>();
        controller.SetWheels(fl, fr, rl, rr);
        return controller;
    }

    private static WheelCollider Wheel(GameObject car, string name, Vector3 position, CarLayout l)
    {
        var go = car.CreateChild(name);
        go.Transform.LocalPosition = position;
        var w = go.AddComponent<WheelCollider>();
        w.Radius = l.WheelRadius;
        w.SuspensionDistance = l.SuspensionDistance;
        w.Spring = l.Spring;
        w.Damper = l.Damper;
        w.ForwardFriction = WheelFrictionCurve.DefaultForward with { Stiffness = l.ForwardGrip };
        w.SidewaysFriction = WheelFrictionCurve.DefaultSideways with { Stiffness = l.SidewaysGrip };
        return w;
    }
}

/// <summary>Places a wheel model at its wheel collider's pose every frame (after the car has moved).</summary>
public sealed class WheelVisual : Component
{
    public WheelCollider? Wheel { get; set; }

    protected override void OnLateUpdate()
    {
        if (Wheel == null) return;
        Wheel.GetWorldPose(out var position, out var rotation);
        Transform.SetPositionAndRotation(position, rotation);
    }
}

using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Vehicles.Lighting;

/// <summary>Which lamp of the car a <see cref="VehicleLight"/> is.</summary>
public enum VehicleLightKind
{
    /// <summary>A headlight: lit while the car's low beams are on.</summary>
    Front,
    /// <summary>A tail light: dim while driving, full while braking.</summary>
    Rear,
}

/// <summary>
/// One lamp of a car. Every frame it gives its <see cref="Light"/> (on the same object) the front or
/// rear intensity, switched by the car's low beams and brake pedal. The car is the nearest
/// <see cref="CarController"/> above it.
/// </summary>
public sealed class VehicleLight : Component
{
    public VehicleLightKind Kind { get; set; } = VehicleLightKind.Front;

    /// <summary>Intensity of a headlight while the low beams are on.</summary>
    public float FrontLightIntensity { get; set; } = 2f;

    /// <summary>Intensity of a tail light while braking; driving shows a third of it.</summary>
    public float RearLightIntensity { get; set; } = 2f;

    /// <summary>Intensity given to the light this frame.</summary>
    public float CurrentIntensity { get; private set; }

    private Light? lamp;
    private CarController? car;

    protected override void OnEnable()
    {
        lamp = GetComponent<Light>();
        car = GetComponentInParent<CarController>(includeInactive: true);
    }

    protected override void OnUpdate()
    {
        bool lowBeams = car?.LowBeams ?? true;
        bool braking = car != null && car.IsBraking;
        CurrentIntensity = Kind == VehicleLightKind.Front
            ? (lowBeams ? FrontLightIntensity : 0f)
            : RearLightIntensity * (braking ? 1f : 1f / 3f);
        if (lamp != null) lamp.Intensity = CurrentIntensity;
    }
}

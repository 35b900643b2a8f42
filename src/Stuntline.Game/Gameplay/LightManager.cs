using Stuntline.Engine.Core;
using Stuntline.Vehicles.Cameras;
using Stuntline.Vehicles.Driving;
using Stuntline.Vehicles.Lighting;

namespace Stuntline.Game.Gameplay;

/// <summary>
/// Drives a vehicle's light intensities, switches its low beams on 0.2 s after every enabling, and
/// turns the scene's driving camera to its showroom angle when it first finds it.
/// </summary>
public sealed class LightManager : Component
{
    private const float LowBeamDelay = 0.2f;

    public VehicleLight?[] forntlights = [];
    public VehicleLight?[] backlights = [];
    public float frontLigthIntensity = 2f;
    public float backLightIntensity = 2f;
    public CarController? _CarController;
    public DrivingCamera? cC_Camera;
    /// <summary>Seconds since enabling until the low beams go on; 2 once they are on.</summary>
    public float lightDelay;

    protected override void OnEnable()
    {
        lightDelay = 0f;
        if (_CarController == null || !Exists(_CarController)) _CarController = GetComponentInChildren<CarController>(includeInactive: true);
        if (cC_Camera == null)
        {
            cC_Camera = Scenes.FindFirst<DrivingCamera>();
            if (cC_Camera != null) cC_Camera.OrbitAngle = 215f;
        }
        if (_CarController != null) _CarController.LowBeams = false;
    }

    protected override void OnUpdate()
    {
        foreach (var light in forntlights)
        {
            if (light != null && Exists(light)) light.FrontLightIntensity = frontLigthIntensity;
        }
        foreach (var light in backlights)
        {
            if (light != null && Exists(light)) light.RearLightIntensity = backLightIntensity;
        }

        if (lightDelay < LowBeamDelay)
        {
            lightDelay += Time.DeltaTime;
            if (lightDelay >= LowBeamDelay)
            {
                lightDelay = 2f;
                if (_CarController != null && Exists(_CarController)) _CarController.LowBeams = true;
            }
        }
    }
}

using Stuntline.Engine;
using Stuntline.Engine.Hosting;

namespace Stuntline.Vehicles.Cameras;

/// <summary>
/// The player's view of the chase: distance and height as shares of each camera's own, and degrees
/// added to its field of view. Read by every driving camera each frame; main thread.
/// </summary>
public sealed class CameraPreferences : IHostSystem
{
    private float distance = 1f, height = 1f, fov;

    public float DistanceScale
    {
        get => distance;
        set => distance = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    public float HeightScale
    {
        get => height;
        set => height = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    public float FieldOfViewOffset
    {
        get => fov;
        set => fov = float.IsFinite(value) ? Math.Clamp(value, -20f, 30f) : 0f;
    }

    public static CameraPreferences Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem(static _ => new CameraPreferences());
    }
}

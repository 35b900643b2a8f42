using Stuntline.Engine;
using Stuntline.Engine.Hosting;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Vehicles.Registry;

/// <summary>
/// Knows the host's cars and which one the player drives. Cars register themselves while enabled;
/// the player's car is the one whose player input is enabled, or the one game code names. Main thread only.
/// </summary>
public sealed class VehicleRegistry : IHostSystem
{
    private readonly List<CarController> cars = new();
    private CarController? activePlayer;

    /// <summary>The registry of a host, created on first use.</summary>
    public static VehicleRegistry Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem(_ => new VehicleRegistry());
    }

    /// <summary>Every enabled car, in the order they were enabled.</summary>
    public IReadOnlyList<CarController> Cars => cars;

    /// <summary>The car the player drives, or null (none spawned yet, or it was disabled or destroyed).</summary>
    public CarController? ActivePlayerVehicle
    {
        get
        {
            if (activePlayer != null && (activePlayer.IsDestroyed || !activePlayer.IsActiveAndEnabled)) activePlayer = null;
            return activePlayer;
        }
    }

    /// <summary>Makes <paramref name="car"/> the player's car; null clears it.</summary>
    public void SetActivePlayerVehicle(CarController? car) => activePlayer = car;

    internal void Add(CarController car)
    {
        if (!cars.Contains(car)) cars.Add(car);
    }

    internal void Remove(CarController car)
    {
        cars.Remove(car);
        if (activePlayer == car) activePlayer = null;
    }
}

using Stuntline.Engine;
using Stuntline.Engine.Core;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Game.Gameplay;

/// <summary>
/// Shakes the player's gamepads on a crash and on a hard landing, while the save file's vibration
/// setting is on. Pads without motors ignore it; with no pad nothing happens.
/// </summary>
public static class PadRumble
{
    /// <summary>The player's vibration setting, kept in the save file.</summary>
    public static bool Enabled => SaveData.Instance.isVibration;

    public static void Crash(GameHost host) => Shake(host, 1f, 0.8f, 0.45f);

    /// <summary>A touchdown; <paramref name="strength"/> 0…1 grows with how hard the car came down.</summary>
    public static void Landing(GameHost host, float strength)
    {
        float s = Math.Clamp(strength, 0f, 1f);
        Shake(host, 0.25f + 0.6f * s, 0.15f + 0.35f * s, 0.12f + 0.16f * s);
    }

    private static void Shake(GameHost host, float low, float high, float seconds)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!Enabled) return;
        foreach (var pad in host.Input.Gamepads)
        {
            if (pad.Connected) pad.Rumble(low, high, seconds);
        }
    }
}

/// <summary>
/// On the player's car: after a real jump (some air time, coming down at some speed) the touchdown
/// rumbles the pad, harder the harder the car lands. Bumps and kerbs stay quiet.
/// </summary>
public sealed class LandingRumble : Component
{
    /// <summary>Seconds with fewer than two wheels down before a touchdown counts as a landing.</summary>
    public float minAirSeconds = 0.3f;
    /// <summary>Falling speed (m/s) of the lightest landing that rumbles, and of one that rumbles fully.</summary>
    public float softFall = 2.5f, hardFall = 12f;

    private CarController? car;
    private VehicleManager? manager;
    private float airTime, fastestFall;

    /// <summary>Landings that rumbled (or would have, with the setting on and a pad in).</summary>
    public int Landings { get; private set; }

    protected override void OnStart()
    {
        car = GetComponent<CarController>();
        manager = GetComponent<VehicleManager>();
    }

    protected override void OnFixedStep()
    {
        if (car == null || manager == null || manager.vehicleType != VehicleManager.VehicleType.Player) return;
        if (GameManager.Instance.isFinished || !car.AcceptsInput)
        {
            airTime = fastestFall = 0f;
            return;
        }
        if (car.GroundedWheelCount < 2)
        {
            airTime += Time.DeltaTime;
            if (car.Body is { } body) fastestFall = MathF.Max(fastestFall, -body.Velocity.Y);
            return;
        }
        if (airTime >= minAirSeconds && fastestFall >= softFall)
        {
            Landings++;
            PadRumble.Landing(Host, (fastestFall - softFall) / (hardFall - softFall));
        }
        airTime = fastestFall = 0f;
    }
}

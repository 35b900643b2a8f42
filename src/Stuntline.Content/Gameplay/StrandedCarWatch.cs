using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// A player's car left on its roof or its side (a loop taken too slowly, a bad landing) has no way to
/// drive on. After a few seconds at rest like that it counts as wrecked, so the usual revive puts it
/// back at its last checkpoint (or fails the level when no revive is left) instead of leaving the run
/// stuck for good.
/// </summary>
public sealed class StrandedCarWatch : Component
{
    /// <summary>Below this the car's up points too far from the sky to stand on its wheels.</summary>
    public const float UprightLimit = 0.3f;

    /// <summary>Slower than this (m/s) the car is taken to be at rest.</summary>
    public const float RestSpeed = 1.5f;

    /// <summary>Seconds of game time the car must lie like that before it counts as wrecked.</summary>
    public const float Patience = 3f;

    private float stranded;
    private Rigidbody? body;
    private VehicleManager? manager;

    protected override void OnStart()
    {
        body = GetComponent<Rigidbody>();
        manager = GetComponent<VehicleManager>();
    }

    protected override void OnFixedStep()
    {
        // A crash or the finish is already being handled.
        if (GameManager.Instance.isFinished || manager == null || body == null)
        {
            stranded = 0f;
            return;
        }
        bool lying = Transform.Up.Y < UprightLimit && body.Speed < RestSpeed;
        stranded = lying ? stranded + Time.DeltaTime : 0f;
        if (stranded < Patience) return;
        stranded = 0f;
        manager.DestroyVehicle();
    }
}

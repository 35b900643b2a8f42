using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// A player's car left on its roof or its side (a loop taken too slowly, a bad landing) has no way to
/// drive on. After a few seconds at rest like that it counts as wrecked, so the usual revive puts it
/// back at its last checkpoint (or fails the level when no revive is left) instead of leaving the run
/// stuck for good. A car that has left the level's arena (nitro pushes in the air too, so a car can
/// glide beyond the dead zone or climb away) counts as wrecked at once, for the same reason.
/// </summary>
public sealed class StrandedCarWatch : Component
{
    /// <summary>Below this the car's up points too far from the sky to stand on its wheels.</summary>
    public const float UprightLimit = 0.3f;

    /// <summary>Slower than this (m/s) the car is taken to be at rest.</summary>
    public const float RestSpeed = 1.5f;

    /// <summary>Seconds of game time the car must lie like that before it counts as wrecked.</summary>
    public const float Patience = 3f;

    /// <summary>How far (m) above the highest road and beyond the dead zone's edges a car may go.</summary>
    public const float ArenaMargin = 150f;

    /// <summary>Corners of the space the car may be in; unset (zero size) means no limit.</summary>
    public Vector3 ArenaMin { get; set; }
    public Vector3 ArenaMax { get; set; }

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
        if (IsOutOfArena(Transform.Position))
        {
            stranded = 0f;
            manager.DestroyVehicle();
            return;
        }
        bool lying = Transform.Up.Y < UprightLimit && body.Speed < RestSpeed;
        stranded = lying ? stranded + Time.DeltaTime : 0f;
        if (stranded < Patience) return;
        stranded = 0f;
        manager.DestroyVehicle();
    }

    private bool IsOutOfArena(Vector3 p) =>
        ArenaMax != ArenaMin
        && (p.X < ArenaMin.X || p.X > ArenaMax.X || p.Z < ArenaMin.Z || p.Z > ArenaMax.Z || p.Y > ArenaMax.Y);

    /// <summary>Fits the arena to a track: its dead zone's footprint, and the margin above its highest road.</summary>
    public void FitArena(Vector3 trackMin, Vector3 trackMax, float horizontalMargin)
    {
        var m = new Vector3(horizontalMargin, 0f, horizontalMargin);
        ArenaMin = new Vector3(trackMin.X, float.MinValue, trackMin.Z) - m;
        ArenaMax = new Vector3(trackMax.X, trackMax.Y + ArenaMargin, trackMax.Z) + m;
    }
}

using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Game.Gameplay;

/// <summary>What the player's car has just pulled off.</summary>
public enum Stunt { None = 0, Loop, Jump, Spiral }

/// <summary>
/// Praises the player's stunts with a caption and a voice-over: a loop driven round, a jump landed
/// on the wheels, a spiral climbed to its exit. On the player's car, beside its vehicle manager.
/// Nothing counts while the car is wrecked or the run is over.
/// </summary>
public sealed class StuntPraise : Component
{
    /// <summary>Voice-over lines, one per caption of the gameplay controller.</summary>
    public AudioClip?[] voiceOvers = [];
    /// <summary>Seconds in the air that make a jump worth praising once it lands.</summary>
    public float jumpAirSeconds = 0.9f;
    /// <summary>Degrees of pitch turned on the road that make a loop.</summary>
    public float loopDegrees = 300f;
    /// <summary>Least seconds between two praises, so a loop ending in a jump is one caption.</summary>
    public float praiseInterval = 2.5f;

    private CarController? car;
    private VehicleManager? manager;
    private VXM_GameController? controller;
    private float airTime, pitched, levelTime, sincePraise = float.MaxValue;
    private bool wasInSpiral;

    /// <summary>The last stunt praised, and how many were.</summary>
    public Stunt LastStunt { get; private set; }
    public int Praised { get; private set; }

    protected override void OnStart()
    {
        car = GetComponent<CarController>();
        manager = GetComponent<VehicleManager>();
    }

    protected override void OnFixedStep()
    {
        if (car == null || manager == null || manager.vehicleType != VehicleManager.VehicleType.Player) return;
        float dt = Time.DeltaTime;
        sincePraise += dt;
        if (GameManager.Instance.isFinished || !car.AcceptsInput)
        {
            airTime = pitched = levelTime = 0f;
            wasInSpiral = false;
            return;
        }

        var up = Transform.Up;
        bool onRoad = car.GroundedWheelCount >= 2;
        if (!onRoad)
        {
            airTime += dt;
        }
        else
        {
            if (airTime >= jumpAirSeconds && up.Y > 0.6f) Praise(Stunt.Jump);
            airTime = 0f;
            // Pitch turned while the wheels hold the road: up a ramp and down again cancels out,
            // round a loop it adds up to a whole turn.
            if (car.Body is { } body) pitched += Vector3.Dot(body.AngularVelocity, Transform.Right) * dt * (180f / MathF.PI);
            levelTime = up.Y > 0.95f ? levelTime + dt : 0f;
            if (levelTime > 1f) pitched = 0f;
            if (MathF.Abs(pitched) >= loopDegrees)
            {
                pitched = 0f;
                Praise(Stunt.Loop);
            }
        }

        bool inSpiral = manager.inSpiral;
        if (wasInSpiral && !inSpiral) Praise(Stunt.Spiral);
        wasInSpiral = inSpiral;
    }

    private void Praise(Stunt stunt)
    {
        if (sincePraise < praiseInterval) return;
        sincePraise = 0f;
        LastStunt = stunt;
        Praised++;
        controller ??= Scenes.FindFirst<VXM_GameController>();
        if (controller == null || voiceOvers.Length == 0) return;
        int index = Host.Random.Next(0, voiceOvers.Length);
        controller.ShowVoiceOverText(index, voiceOvers[index]);
    }
}

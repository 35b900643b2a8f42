using System.Numerics;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Core;
using Stuntline.Game.Gameplay;
using Stuntline.Vehicles.Ai;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// Racecraft for a car driven by its AI driver in a race: when a car ahead is in the way and slower,
/// it moves over to pass on whichever side has room, and while it cannot get by it holds back rather
/// than ram. Off the line only where the road allows it (straights, bends and plain ramps, well before
/// any jump, loop, spiral or beam, which are all taken on the line).
/// </summary>
public sealed class RaceTraffic : Component
{
    /// <summary>How far ahead (metres along the race) a car counts as in the way.</summary>
    public const float LookAhead = 26f;

    /// <summary>Side-by-side distance between two car centres that clears them, metres.</summary>
    public const float PassingGap = 3.3f;

    /// <summary>How fast the driver moves across the road, metres per second.</summary>
    public const float SideSpeed = 2.5f;

    private const float ClearBefore = 60f;

    private AiDriver? driver;
    private RaceProgress? me;
    private CarController? car;
    private float target;

    public TrackGeometry? Track { get; set; }

    protected override void OnStart()
    {
        driver = GetComponent<AiDriver>();
        me = GetComponent<RaceProgress>();
        car = GetComponent<CarController>();
    }

    protected override void OnFixedStep()
    {
        if (driver == null || me?.Standings == null || car == null || Track == null || me.Line == null) return;
        driver.SpeedCap = float.PositiveInfinity;
        if (!car.AcceptsInput || me.Finished) return;

        float along = Along(me);
        float mine = Lateral(me, along);
        var span = Track.PieceAt(Track.DrivingLine.Wrap(along));
        bool free = MayLeaveLine(along);
        float room = span.Width * 0.5f - 1.8f;

        RaceProgress? blocker = null;
        float gap = float.MaxValue, theirs = 0f;
        var racers = me.Standings.Racers;
        for (int i = 0; i < racers.Count; i++)
        {
            var other = racers[i];
            if (other == me || !other.IsActiveAndEnabled || other.Finished) continue;
            float ahead = other.RaceDistance - me.RaceDistance;
            if (ahead <= 0f || ahead > LookAhead || ahead >= gap) continue;
            float lateral = Lateral(other, Along(other));
            if (MathF.Abs(lateral - mine) > PassingGap) continue;
            blocker = other;
            gap = ahead;
            theirs = lateral;
        }

        if (blocker != null)
        {
            float speed = blocker.GetComponent<CarController>()?.ForwardSpeed ?? 0f;
            if (free && room > 0.5f)
            {
                // Pass on the side the car already leans to, unless the road runs out there.
                float side = mine >= theirs ? 1f : -1f;
                float wish = theirs + side * PassingGap;
                if (MathF.Abs(wish) > room) wish = theirs - side * PassingGap;
                target = Math.Clamp(wish, -room, room);
            }
            // Close behind without a way past: follow rather than ram.
            if (gap < 12f && MathF.Abs(driver.LaneOffset - theirs) < PassingGap * 0.8f)
                driver.SpeedCap = MathF.Max(5f, speed + (gap - 7f) * 0.6f);
        }
        else
        {
            target = 0f;
        }
        if (!free) target = 0f;
        target = Math.Clamp(target, -MathF.Max(0f, room), MathF.Max(0f, room));
        float step = SideSpeed * Time.DeltaTime;
        driver.LaneOffset += Math.Clamp(target - driver.LaneOffset, -step, step);
    }

    /// <summary>Where a car is along the track's line, metres.</summary>
    private static float Along(RaceProgress racer) => racer.RaceDistance + racer.FinishDistance;

    /// <summary>Metres to the right of the line a car stands.</summary>
    private float Lateral(RaceProgress racer, float along)
    {
        var frame = Track!.FrameAt(Track.DrivingLine.Wrap(along));
        return Vector3.Dot(racer.Transform.Position - frame.Position, frame.Right);
    }

    /// <summary>Plain road here and for a good way on: no stunt within reach of the lane change.</summary>
    private bool MayLeaveLine(float along)
    {
        for (float d = 0f; d <= ClearBefore; d += 10f)
        {
            var span = Track!.PieceAt(Track.DrivingLine.Wrap(along + d));
            bool plain = span.Kind switch
            {
                PieceKind.Straight or PieceKind.Curve or PieceKind.Bank => true,
                PieceKind.Ramp => !span.Definition.Kicker,
                _ => false,
            };
            if (!plain) return false;
        }
        return true;
    }
}

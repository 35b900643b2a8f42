using Stuntline.Engine.Core;
using Stuntline.Game.Effects;

namespace Stuntline.Content.Tracks;

/// <summary>
/// Starts a hazard's motion on its pivot (the prop-motion component, set up from the level file)
/// once its phase has passed, and keeps the moment it did, so anyone can ask where the hazard will
/// be: the autopilot times its pass from this, in the same scaled game time the motion runs on.
/// </summary>
/// <remarks>Main thread. Pausing (time scale 0) stops the motion and this clock alike.</remarks>
public sealed class TrackHazardClock : Component
{
    private double createdAt;
    private double? motionAt;

    public TrackHazard? Hazard { get; private set; }

    /// <summary>The prop-motion component that moves the pivot; disabled until the phase has passed.</summary>
    public MRS_Manager? Motion { get; private set; }

    /// <summary>Puts the hazard's motion and its clock on <paramref name="pivot"/>.</summary>
    public static TrackHazardClock Attach(GameObject pivot, TrackHazard hazard)
    {
        ArgumentNullException.ThrowIfNull(pivot);
        ArgumentNullException.ThrowIfNull(hazard);
        var motion = pivot.AddComponent<MRS_Manager>();
        motion.Enabled = false;
        motion.runWhenEnabled = true;
        var (from, to) = hazard.Travel;
        if (hazard.Motion is HazardMotionKind.Slide or HazardMotionKind.Lift)
        {
            var m = motion.movementProps;
            m.moveNow = MovementProperties.MoveNow.yes;
            m.easeType = MovementProperties.EaseType.linear;
            m.loopType = MovementProperties.LoopType.pingPong;
            m.moveFrom = true;
            m.moveFromPosition = hazard.PivotBase + from;
            m.moveToPosition = hazard.PivotBase + to;
            m.moveTime = hazard.PassTime;
            m.isLocal = true;
            m.fixMoveDelay = true;
            m.fixMoveDelayValue = hazard.Dwell;
        }
        else
        {
            var r = motion.rotationProps;
            r.rotateNow = RotationProperties.RotateNow.yes;
            r.easeType = RotationProperties.EaseType.linear;
            r.loopType = hazard.Loops ? RotationProperties.LoopType.loop : RotationProperties.LoopType.pingPong;
            r.rotationType = RotationProperties.RotationType.angle;
            r.rotationAngle = to;
            r.rotationTime = hazard.PassTime;
            r.isLocal = true;
            r.fixRotationDelay = hazard.Dwell > 0f;
            r.fixRotationDelayValue = hazard.Dwell;
        }
        var clock = pivot.AddComponent<TrackHazardClock>();
        clock.Hazard = hazard;
        clock.Motion = motion;
        return clock;
    }

    protected override void OnEnable()
    {
        createdAt = Time.TimeSinceStart;
        motionAt = null;
        StartWhenDue();
    }

    protected override void OnUpdate() => StartWhenDue();

    /// <summary>
    /// The hazard's own time at game time <paramref name="at"/> (seconds of <c>TimeSinceStart</c>):
    /// what <see cref="TrackHazard.PoseAt"/> takes.
    /// </summary>
    public float HazardTime(double at)
    {
        if (Hazard == null) return 0f;
        return motionAt is { } started
            ? (float)(at - started) + Hazard.StartDelay
            : (float)(at - createdAt);
    }

    /// <summary>Whether the block is in a car's way <paramref name="along"/> metres past the hazard at game time <paramref name="at"/>.</summary>
    public bool Blocks(double at, float along) => Hazard != null && Hazard.Blocks(HazardTime(at), along);

    private void StartWhenDue()
    {
        if (motionAt != null || Hazard == null || Motion == null) return;
        if (Time.TimeSinceStart - createdAt < Hazard.StartDelay) return;
        motionAt = Time.TimeSinceStart;
        Motion.Enabled = true;
    }
}

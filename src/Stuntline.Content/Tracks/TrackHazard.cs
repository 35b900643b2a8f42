using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Content.Tracks;

/// <summary>How a hazard moves: a hammer swinging across the road, a block sliding over it, a beam
/// turning about a post at its edge, or a block that lifts clear of the road and drops back.</summary>
public enum HazardMotionKind
{
    Swing,
    Slide,
    Spin,
    Lift,
}

/// <summary>
/// A moving hazard standing on the track, and its motion as a function of time: the scene moves a
/// pivot (with the prop-motion component) and this model says where the pivot is at any moment, so
/// the autopilot can time its pass and tests can prove the road clears. All coordinates are in the
/// hazard's own frame: the road's centre line at <see cref="Distance"/>, X to the left, Y up the
/// road's normal, Z along the road.
/// </summary>
public sealed record TrackHazard(
    string Name,
    HazardMotionKind Motion,
    TrackFrame Frame,
    float Period,
    float Phase,
    float Size,
    float RoadWidth,
    int ItemIndex,
    float Distance)
{
    /// <summary>Swing: the hammer's arm from its pivot to the head's centre, metres.</summary>
    public const float ArmLength = 9f;

    /// <summary>Swing: the angles (about the road's axis, degrees) the arm swings between; 270 hangs straight down.</summary>
    public const float SwingFrom = 200f, SwingTo = 340f;

    /// <summary>Lift: how high the block's underside rises above the road.</summary>
    public const float LiftClearance = 5.5f;

    /// <summary>Height of a slider's or a lift's block, and of a spinner's beam.</summary>
    public const float BlockHeight = 2.4f, BeamHeight = 1.3f;

    /// <summary>The default size of a motion's moving block (see <see cref="Size"/>).</summary>
    public static float DefaultSize(HazardMotionKind motion, float roadWidth) => motion switch
    {
        HazardMotionKind.Swing => 3f,
        HazardMotionKind.Slide => MathF.Min(4f, roadWidth * 0.5f),
        HazardMotionKind.Spin => roadWidth + 1f,
        _ => 2f,
    };

    /// <summary>Seconds the motion waits, from the level's start, before its first cycle.</summary>
    public float StartDelay => Phase * Period;

    /// <summary>Where the pivot sits in the hazard's frame before the motion starts, and its local Euler angles.</summary>
    public (Vector3 Position, Vector3 Euler) RestPose => PoseAt(0f);

    /// <summary>The two ends the pivot travels between (position for slide and lift; Euler angles for swing and spin).</summary>
    public (Vector3 From, Vector3 To) Travel => Motion switch
    {
        HazardMotionKind.Slide => (new Vector3(SlideReach, 0f, 0f), new Vector3(-SlideReach, 0f, 0f)),
        HazardMotionKind.Lift => (Vector3.Zero, new Vector3(0f, LiftClearance, 0f)),
        HazardMotionKind.Swing => (new Vector3(0f, 0f, SwingFrom), new Vector3(0f, 0f, SwingTo)),
        _ => (Vector3.Zero, new Vector3(0f, 360f, 0f)),
    };

    /// <summary>Spin loops one way; the others go there and back, half a period each way.</summary>
    public bool Loops => Motion == HazardMotionKind.Spin;

    /// <summary>
    /// Seconds a going-and-coming hazard rests at each end of its travel (a quarter of its period), so
    /// the road stays clear long enough to drive through from a stop; a spinner never rests.
    /// </summary>
    public float Dwell => Loops ? 0f : Period / 4f;

    /// <summary>Seconds of one tween pass: a full period for a spin; for the rest, half a period less its rest.</summary>
    public float PassTime => Loops ? Period : Period / 2f - Dwell;

    /// <summary>Slide: how far either side of the centre line the block's centre goes, enough to leave the road clear.</summary>
    public float SlideReach => RoadWidth / 2f + Size + 2f;

    /// <summary>The pivot's resting place in the hazard's frame.</summary>
    public Vector3 PivotBase => Motion switch
    {
        HazardMotionKind.Swing => new Vector3(0f, ArmLength + Size / 2f + 0.4f, 0f),
        // The spinner's post stands just off the road's left edge.
        HazardMotionKind.Spin => new Vector3(RoadWidth / 2f + 0.8f, 0f, 0f),
        _ => Vector3.Zero,
    };

    /// <summary>The solid block's centre and full size in the pivot's frame.</summary>
    public (Vector3 Center, Vector3 Size) Block => Motion switch
    {
        HazardMotionKind.Swing => (new Vector3(ArmLength, 0f, 0f), new Vector3(Size, Size, Size)),
        HazardMotionKind.Slide => (new Vector3(0f, BlockHeight / 2f, 0f), new Vector3(Size, BlockHeight, 2f)),
        HazardMotionKind.Lift => (new Vector3(0f, BlockHeight / 2f, 0f), new Vector3(RoadWidth + 1f, BlockHeight, Size)),
        // The beam reaches from the post across the road (towards -X, the right).
        _ => (new Vector3(-Size / 2f, 0.4f + BeamHeight / 2f, 0f), new Vector3(Size, BeamHeight, 0.8f)),
    };

    /// <summary>
    /// The pivot's position and local Euler angles in the hazard's frame, <paramref name="time"/>
    /// seconds after the level started, exactly as the prop-motion tween puts it.
    /// </summary>
    public (Vector3 Position, Vector3 Euler) PoseAt(float time)
    {
        float m = time - StartDelay;
        float p;
        if (m <= 0f) p = 0f;
        else if (Loops) p = (m % Period) / Period;
        else if (m < PassTime) p = m / PassTime;
        else
        {
            // After the first pass out, each pass (back, out, back, ...) waits its rest first, as the
            // prop-motion component's fixed pause makes the tween do.
            float r = m - PassTime, cycle = Dwell + PassTime;
            int k = (int)MathF.Floor(r / cycle);
            float u = r - k * cycle;
            float share = u < Dwell ? 0f : (u - Dwell) / PassTime;
            p = k % 2 == 0 ? 1f - share : share;
        }
        var (from, to) = Travel;
        var value = Vector3.Lerp(from, to, p);
        return Motion is HazardMotionKind.Slide or HazardMotionKind.Lift
            ? (PivotBase + value, Vector3.Zero)
            : (PivotBase, value);
    }

    /// <summary>The corners of the solid block in the hazard's frame at a moment.</summary>
    public (Vector3 Min, Vector3 Max) BlockBoundsAt(float time)
    {
        var (position, euler) = PoseAt(time);
        var rotation = MathUtil.FromEuler(euler.X, euler.Y, euler.Z);
        var (center, size) = Block;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int c = 0; c < 8; c++)
        {
            var corner = center + new Vector3((c & 1) == 0 ? -size.X : size.X, (c & 2) == 0 ? -size.Y : size.Y, (c & 4) == 0 ? -size.Z : size.Z) / 2f;
            var p = position + Vector3.Transform(corner, rotation);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>
    /// Whether the block stands in the way of a car on the centre line whose middle is
    /// <paramref name="along"/> metres past the hazard (negative: before it) at <paramref name="time"/>.
    /// The car is taken as a box <paramref name="halfWidth"/> either side, 1.8 m tall and
    /// <paramref name="halfLength"/> to the front and back.
    /// </summary>
    public bool Blocks(float time, float along, float halfWidth = 1.6f, float halfLength = 3f)
    {
        var (min, max) = BlockBoundsAt(time);
        return min.X < halfWidth && max.X > -halfWidth
            && min.Y < 1.8f && max.Y > 0f
            && min.Z < along + halfLength && max.Z > along - halfLength;
    }

    /// <summary>How far before and after the hazard its block can ever reach along the road.</summary>
    public float Reach => Motion == HazardMotionKind.Spin ? Size : Block.Size.Z / 2f + 0.5f;
}

using System.Numerics;

namespace Stuntline.Engine.UI;

/// <summary>Shapes of partly filled images, in window pixels (Y down) and texture pixels (Y down).</summary>
public static class UiFill
{
    /// <summary>
    /// The part of a bar fill that shows: the destination and the matching part of the source. A
    /// horizontal fill grows from the left (or the right), a vertical one from the bottom (or the top).
    /// </summary>
    public static (Rect Dest, Rect Source) Bar(Rect dest, Rect source, float amount, UiFillMethod method, UiFillOrigin origin)
    {
        float f = Math.Clamp(amount, 0f, 1f);
        Rect d = dest, s = source;
        if (method == UiFillMethod.Horizontal)
        {
            d = d with { Width = dest.Width * f };
            s = s with { Width = source.Width * f };
            if (origin == UiFillOrigin.Right)
            {
                d = d with { X = dest.XMax - d.Width };
                s = s with { X = source.XMax - s.Width };
            }
        }
        else
        {
            d = d with { Height = dest.Height * f };
            s = s with { Height = source.Height * f };
            if (origin != UiFillOrigin.Top)
            {
                d = d with { Y = dest.YMax - d.Height };
                s = s with { Y = source.YMax - s.Height };
            }
        }
        return (d, s);
    }

    /// <summary>
    /// A radial fill as a triangle fan: the centre first, then points on the rectangle's edge from the
    /// start direction (up, right, down or left per <paramref name="origin"/>) through every corner
    /// inside the sweep to its end. Between those points the edge is straight, so the fan is exact.
    /// Nothing is added for an empty fill or an empty rectangle.
    /// </summary>
    public static void RadialFan(Rect dest, float amount, UiFillOrigin origin, bool clockwise, List<Vector2> into)
    {
        into.Clear();
        float f = Math.Clamp(amount, 0f, 1f);
        var center = dest.Center;
        var half = dest.Size * 0.5f;
        if (f <= 0f || half.X <= 0 || half.Y <= 0) return;
        float start = origin switch
        {
            UiFillOrigin.Top => 0f,
            UiFillOrigin.Right => 90f,
            UiFillOrigin.Bottom => 180f,
            _ => 270f,
        };
        float sweep = 360f * f;

        // Angles in degrees clockwise on screen from straight up, relative to the start.
        Span<float> angles = stackalloc float[6];
        int n = 0;
        angles[n++] = 0f;
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y)])
        {
            float a = MathF.Atan2(corner.X, -corner.Y) * (180f / MathF.PI);
            float rel = clockwise ? a - start : start - a;
            rel = ((rel % 360f) + 360f) % 360f;
            if (rel > 0f && rel < sweep) angles[n++] = rel;
        }
        angles[n++] = sweep;
        angles[..n].Sort();

        into.Add(center);
        for (int i = 0; i < n; i++)
        {
            float a = (clockwise ? start + angles[i] : start - angles[i]) * (MathF.PI / 180f);
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            float tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
            float ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
            into.Add(center + dir * MathF.Min(tx, ty));
        }
    }
}

using System.Numerics;

namespace Stuntline.Engine.UI;

/// <summary>
/// An axis-aligned rectangle: position of its minimum corner and its size. In canvas space the Y axis
/// points up (0 at the bottom); in screen space (window pixels) it points down (0 at the top).
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static readonly Rect Empty = default;

    public Rect(Vector2 min, Vector2 size) : this(min.X, min.Y, size.X, size.Y) { }

    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public float XMax => X + Width;
    public float YMax => Y + Height;

    /// <summary>True when the point lies inside; the minimum edges count as inside, the maximum ones do not.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min, max - min);

    /// <summary>The same area with a non-negative width and height.</summary>
    public Rect Normalized()
    {
        var min = Vector2.Min(Min, Max);
        var max = Vector2.Max(Min, Max);
        return FromMinMax(min, max);
    }

    /// <summary>The overlap of two rectangles; an empty rectangle (zero size) when they do not meet.</summary>
    public Rect Intersect(Rect other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Min(Max, other.Max);
        if (max.X <= min.X || max.Y <= min.Y) return new Rect(min, Vector2.Zero);
        return FromMinMax(min, max);
    }

    public bool Overlaps(Rect other) =>
        X < other.XMax && other.X < XMax && Y < other.YMax && other.Y < YMax;

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##}×{Height:0.##})";
}

using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Tweening;

/// <summary>How a tween repeats once a pass ends.</summary>
public enum TweenLoop
{
    /// <summary>One pass, then the tween completes and removes itself.</summary>
    None,

    /// <summary>Jumps back to the start and plays again, for ever.</summary>
    Loop,

    /// <summary>Plays back to the start, then forward again, for ever.</summary>
    PingPong,
}

/// <summary>
/// The parsed form of a tween's parameters, for callers that prefer types to a table of names.
/// Axes left null keep the value the object has when the tween begins.
/// </summary>
public sealed class TweenSettings
{
    public float? X { get; set; }
    public float? Y { get; set; }
    public float? Z { get; set; }

    /// <summary>Seconds of one pass (default 1).</summary>
    public float Time { get; set; } = 1f;

    /// <summary>Metres per second for a move; when set it decides the pass length instead of <see cref="Time"/>.</summary>
    public float? Speed { get; set; }

    /// <summary>Seconds waited before the first pass and before each repetition.</summary>
    public float Delay { get; set; }

    /// <summary>Targets are relative to the parent (local position or local Euler angles).</summary>
    public bool IsLocal { get; set; }

    /// <summary>Run on real time, so a time scale of 0 does not freeze the tween.</summary>
    public bool IgnoreTimeScale { get; set; }

    public Ease Ease { get; set; } = Ease.Linear;
    public TweenLoop Loop { get; set; }

    /// <summary>Move along a curve through these transforms' world positions, read when the tween begins.</summary>
    public IReadOnlyList<Transform>? PathNodes { get; set; }

    /// <summary>Move along a curve through these points (local to the parent when <see cref="IsLocal"/>).</summary>
    public IReadOnlyList<Vector3>? PathPoints { get; set; }

    /// <summary>On a path, turn the object's forward axis along its direction of travel.</summary>
    public bool OrientToPath { get; set; }

    /// <summary>Runs once when a non-repeating tween reaches its end (not when it is stopped).</summary>
    public Action? OnComplete { get; set; }

    internal bool HasPath => PathNodes != null || PathPoints != null;

    internal void Validate(string kind)
    {
        CheckFinite(X, "x");
        CheckFinite(Y, "y");
        CheckFinite(Z, "z");
        if (!float.IsFinite(Time) || Time < 0f) throw new ArgumentException($"A tween's time must be 0 or more seconds, not {Time}.");
        if (!float.IsFinite(Delay) || Delay < 0f) throw new ArgumentException($"A tween's delay must be 0 or more seconds, not {Delay}.");
        if (Speed is { } s && (!float.IsFinite(s) || s <= 0f)) throw new ArgumentException($"A tween's speed must be above 0, not {s}.");
        if (!Enum.IsDefined(Ease)) throw new ArgumentException($"{Ease} is not an ease.");
        if (!Enum.IsDefined(Loop)) throw new ArgumentException($"{Loop} is not a loop type.");
        if (PathNodes != null && PathPoints != null) throw new ArgumentException("Give a path as nodes or as points, not both.");
        if (kind != TweenKinds.Move && (HasPath || OrientToPath || Speed != null))
            throw new ArgumentException($"Paths, orient-to-path and speed belong to move tweens, not to a {kind} tween.");
        if (HasPath && (X != null || Y != null || Z != null))
            throw new ArgumentException("A path tween takes its targets from the path; leave x, y and z out.");
        if (PathNodes != null)
        {
            if (PathNodes.Count < 2) throw new ArgumentException($"A path needs at least 2 nodes; it has {PathNodes.Count}.");
            for (int i = 0; i < PathNodes.Count; i++)
            {
                if (PathNodes[i] == null) throw new ArgumentException($"Path node {i} is missing.");
            }
        }
        if (PathPoints != null && PathPoints.Count < 2) throw new ArgumentException($"A path needs at least 2 points; it has {PathPoints.Count}.");
    }

    private static void CheckFinite(float? value, string axis)
    {
        if (value is { } v && !float.IsFinite(v)) throw new ArgumentException($"The tween target {axis} must be a finite number, not {v}.");
    }
}

/// <summary>The kinds a running <see cref="Tween"/> reports in <see cref="Tween.Kind"/>.</summary>
public static class TweenKinds
{
    public const string Move = "move";
    public const string Rotate = "rotate";
    public const string Scale = "scale";
    public const string Value = "value";
}

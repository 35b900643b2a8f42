using System.Numerics;

namespace Stuntline.Engine.Animation;

/// <summary>How a track moves between two keys.</summary>
public enum KeyInterpolation
{
    Linear,

    /// <summary>Eases out of each key and into the next (a camera glide).</summary>
    Smooth,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

/// <summary>A timed call in a clip: the animator runs the handlers registered for <see cref="Name"/>.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>
/// A keyframed animation built in code: tracks of local position, Euler rotation, local scale and
/// active flag on transforms found by path below the animator's object ("" is the object itself,
/// "Cams/Cam1" a grandchild), float tracks that drive setters, and named events. Build a clip fully
/// before an animator plays it; its members are read on the main thread.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> tracks = new();
    private readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!float.IsFinite(length) || length < 0f) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length must be 0 or more seconds.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    /// <summary>Plays again from the start after each pass instead of holding its last pose.</summary>
    public bool Loop { get; }

    /// <summary>The clip's events, in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    internal IReadOnlyList<ClipTrack> Tracks => tracks;

    /// <summary>Local position of the transform at <paramref name="path"/>.</summary>
    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) => Position(path, KeyInterpolation.Linear, keys);

    public AnimationClip Position(string path, KeyInterpolation interpolation, params (float Time, Vector3 Value)[] keys)
    {
        tracks.Add(new VectorTrack(VectorTarget.Position, CheckPath(path), interpolation, Sorted(keys)));
        return this;
    }

    /// <summary>Local Euler angles (degrees) of the transform at <paramref name="path"/>, blended as written (0 to 360 is a whole turn).</summary>
    public AnimationClip Rotation(string path, params (float Time, Vector3 Value)[] keys) => Rotation(path, KeyInterpolation.Linear, keys);

    public AnimationClip Rotation(string path, KeyInterpolation interpolation, params (float Time, Vector3 Value)[] keys)
    {
        tracks.Add(new VectorTrack(VectorTarget.Rotation, CheckPath(path), interpolation, Sorted(keys)));
        return this;
    }

    /// <summary>Local scale of the transform at <paramref name="path"/>.</summary>
    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) => Scale(path, KeyInterpolation.Linear, keys);

    public AnimationClip Scale(string path, KeyInterpolation interpolation, params (float Time, Vector3 Value)[] keys)
    {
        tracks.Add(new VectorTrack(VectorTarget.Scale, CheckPath(path), interpolation, Sorted(keys)));
        return this;
    }

    /// <summary>Whether the object at <paramref name="path"/> is active; each key holds until the next.</summary>
    public AnimationClip Active(string path, params (float Time, bool Value)[] keys)
    {
        tracks.Add(new ActiveTrack(CheckPath(path), Sorted(keys)));
        return this;
    }

    /// <summary>A number fed to <paramref name="setter"/> (a light's intensity, an image's alpha).</summary>
    public AnimationClip Float(Action<float> setter, params (float Time, float Value)[] keys) => Float(setter, KeyInterpolation.Linear, keys);

    public AnimationClip Float(Action<float> setter, KeyInterpolation interpolation, params (float Time, float Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(setter);
        tracks.Add(new FloatTrack(setter, interpolation, Sorted(keys)));
        return this;
    }

    /// <summary>Calls the handlers named <paramref name="name"/> when playback reaches <paramref name="time"/>, once per pass.</summary>
    public AnimationClip Event(float time, string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        CheckTime(time);
        int at = events.FindLastIndex(e => e.Time <= time) + 1;
        events.Insert(at, new AnimationEvent(time, name));
        return this;
    }

    private static string CheckPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Trim('/');
    }

    private (float Time, T Value)[] Sorted<T>((float Time, T Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException($"A track of clip '{Name}' needs at least one key.", nameof(keys));
        foreach (var k in keys) CheckTime(k.Time);
        return [.. keys.OrderBy(k => k.Time)];
    }

    private void CheckTime(float time)
    {
        if (!float.IsFinite(time) || time < 0f || time > Length)
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Times in clip '{Name}' run from 0 to its length, {Length} s.");
    }
}

internal enum VectorTarget { Position, Rotation, Scale }

internal abstract class ClipTrack(string? path)
{
    /// <summary>Path below the animator's object, or null for a track that drives no transform.</summary>
    public string? Path { get; } = path;

    public abstract void Apply(Core.Transform? target, float time);

    /// <summary>Index of the last key at or before <paramref name="time"/> and the blend towards the next one.</summary>
    protected static (int Index, float Blend) Locate<T>((float Time, T Value)[] keys, float time, KeyInterpolation interpolation)
    {
        if (time <= keys[0].Time) return (0, 0f);
        int last = keys.Length - 1;
        if (time >= keys[last].Time) return (last, 0f);
        int i = 0;
        while (keys[i + 1].Time <= time) i++;
        float span = keys[i + 1].Time - keys[i].Time;
        float u = span > 0f ? (time - keys[i].Time) / span : 1f;
        return interpolation switch
        {
            KeyInterpolation.Step => (i, 0f),
            KeyInterpolation.Smooth => (i, u * u * (3f - 2f * u)),
            _ => (i, u),
        };
    }
}

internal sealed class VectorTrack(VectorTarget target, string path, KeyInterpolation interpolation, (float Time, Vector3 Value)[] keys) : ClipTrack(path)
{
    public override void Apply(Core.Transform? transform, float time)
    {
        if (transform == null) return;
        var (i, blend) = Locate(keys, time, interpolation);
        var value = blend > 0f ? Vector3.Lerp(keys[i].Value, keys[i + 1].Value, blend) : keys[i].Value;
        switch (target)
        {
            case VectorTarget.Position: transform.LocalPosition = value; break;
            case VectorTarget.Rotation: transform.LocalEulerAngles = value; break;
            default: transform.LocalScale = value; break;
        }
    }
}

internal sealed class ActiveTrack(string path, (float Time, bool Value)[] keys) : ClipTrack(path)
{
    public override void Apply(Core.Transform? transform, float time)
    {
        if (transform == null) return;
        var (i, _) = Locate(keys, time, KeyInterpolation.Step);
        transform.GameObject.SetActive(keys[i].Value);
    }
}

internal sealed class FloatTrack(Action<float> setter, KeyInterpolation interpolation, (float Time, float Value)[] keys) : ClipTrack(null)
{
    public override void Apply(Core.Transform? transform, float time)
    {
        var (i, blend) = Locate(keys, time, interpolation);
        setter(blend > 0f ? keys[i].Value + (keys[i + 1].Value - keys[i].Value) * blend : keys[i].Value);
    }
}

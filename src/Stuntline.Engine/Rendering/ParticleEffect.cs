using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Rendering;

/// <summary>A float picked uniformly between <see cref="Min"/> and <see cref="Max"/> for each particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);
    public float Pick(Random random) => Min + (Max - Min) * random.NextSingle();
}

public enum EmitterShape
{
    /// <summary>Out of a disc of <see cref="ParticleEffect.ShapeRadius"/>, within <see cref="ParticleEffect.ConeAngle"/> of the object's forward.</summary>
    Cone,
    /// <summary>From inside a ball of <see cref="ParticleEffect.ShapeRadius"/>, outwards.</summary>
    Sphere,
}

public enum ParticleSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves (smoke, sparks, confetti).</summary>
    World,
    /// <summary>Particles move with the emitter (flames on a moving car's exhaust).</summary>
    Local,
}

public enum ParticleBlend
{
    /// <summary>Adds light (flames, sparks).</summary>
    Additive,
    /// <summary>Covers what is behind by the particle's alpha (smoke, confetti).</summary>
    Alpha,
}

/// <summary>One live particle, in world space, or in the emitter's space for <see cref="ParticleSpace.Local"/>.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Size;
    public float Age;
    public float Lifetime;
    /// <summary>Billboard rotation in degrees, and its rate.</summary>
    public float Rotation;
    public float Spin;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// Camera-facing sprites emitted from the object: flames, sparks, confetti. Simulated in scaled time
/// in the every-frame calls (so it freezes at time scale 0), drawn by the backend after opaque
/// meshes. Enabling the object plays it when <see cref="PlayOnEnable"/>; disabling clears it.
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] particles = new Particle[64];
    private int count;
    private float emitDebt;
    private float playTime;
    private Random random = new();

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Emits for ever; otherwise emission stops after <see cref="Duration"/> seconds.</summary>
    public bool Looping { get; set; } = true;
    public float Duration { get; set; } = 5f;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once each time it starts playing.</summary>
    public int BurstCount { get; set; }

    public int MaxParticles { get; set; } = 1000;

    public FloatRange StartLifetime { get; set; } = new(1f, 1f);
    public FloatRange StartSpeed { get; set; } = new(5f, 5f);
    public FloatRange StartSize { get; set; } = new(0.5f, 0.5f);
    public FloatRange StartRotation { get; set; } = new(0f, 0f);
    public FloatRange SpinSpeed { get; set; } = new(0f, 0f);

    /// <summary>Each particle's colour is picked between these two.</summary>
    public Color StartColor { get; set; } = Color.White;
    public Color StartColorAlt { get; set; } = Color.White;

    /// <summary>Multiplies the colour at the end of a particle's life (faded towards linearly).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Multiple of the world's gravity (9.81 m/s² down).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;
    public float ConeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 0.1f;

    public ParticleBlend Blend { get; set; } = ParticleBlend.Additive;

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    /// <summary>Takes particle positions to the world: the emitter's matrix in local space, else identity.</summary>
    public Matrix4x4 ParticleToWorld => SimulationSpace == ParticleSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;

    /// <summary>The sprite; null draws a soft round dot.</summary>
    public Texture? Texture { get; set; }

    /// <summary>True from <see cref="Play"/> until it stops emitting and its last particle has died.</summary>
    public bool IsPlaying { get; private set; }
    public bool IsEmitting { get; private set; }

    public int ParticleCount => count;

    /// <summary>The live particles, for drawing. Valid until the next frame's update.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts emitting (again from the beginning of its duration); fires the burst.</summary>
    public void Play()
    {
        IsPlaying = true;
        IsEmitting = true;
        playTime = 0f;
        emitDebt = 0f;
        if (BurstCount > 0) Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear) Clear();
        if (count == 0) IsPlaying = false;
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n && count < MaxParticles; i++) Spawn();
    }

    /// <summary>Moves the effect on by <paramref name="dt"/> seconds. The frame calls it; tests may too.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (IsEmitting)
        {
            playTime += dt;
            if (!Looping && playTime >= Duration) IsEmitting = false;
            else
            {
                emitDebt += EmissionRate * dt;
                int n = (int)emitDebt;
                emitDebt -= n;
                Emit(n);
            }
        }

        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        if (SimulationSpace == ParticleSpace.Local && GravityModifier != 0f) gravity = Transform.InverseTransformDirection(gravity);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            particles[w++] = p;
        }
        count = w;
        if (!IsEmitting && count == 0) IsPlaying = false;
    }

    /// <summary>Colour of a particle now: its start colour faded towards <see cref="EndColor"/>.</summary>
    public Color ColorOf(in Particle p) => p.Color * Color.Lerp(Color.White, EndColor, p.NormalizedAge);

    public float SizeOf(in Particle p) => p.Size * (1f + (EndSizeFactor - 1f) * p.NormalizedAge);

    private void Spawn()
    {
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
        var rot = SimulationSpace == ParticleSpace.World ? Transform.Rotation : Quaternion.Identity;
        Vector3 local, dir;
        if (Shape == EmitterShape.Sphere)
        {
            dir = RandomUnit();
            local = dir * ShapeRadius * MathF.Cbrt(random.NextSingle());
        }
        else
        {
            float a = random.NextSingle() * MathF.Tau;
            float r = ShapeRadius * MathF.Sqrt(random.NextSingle());
            local = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
            float tilt = ConeAngle * MathUtil.Deg2Rad * MathF.Sqrt(random.NextSingle());
            float b = random.NextSingle() * MathF.Tau;
            dir = new Vector3(MathF.Sin(tilt) * MathF.Cos(b), MathF.Sin(tilt) * MathF.Sin(b), MathF.Cos(tilt));
        }
        bool inWorld = SimulationSpace == ParticleSpace.World;
        particles[count++] = new Particle
        {
            Position = inWorld ? Transform.Position + Vector3.Transform(local, rot) : local,
            Velocity = (inWorld ? Vector3.Transform(dir, rot) : dir) * StartSpeed.Pick(random),
            Color = Color.Lerp(StartColor, StartColorAlt, random.NextSingle()),
            Size = StartSize.Pick(random),
            Lifetime = MathF.Max(0.01f, StartLifetime.Pick(random)),
            Rotation = StartRotation.Pick(random),
            Spin = SpinSpeed.Pick(random),
        };
    }

    private Vector3 RandomUnit()
    {
        while (true)
        {
            var v = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            float l = v.LengthSquared();
            if (l is > 1e-4f and <= 1f) return v / MathF.Sqrt(l);
        }
    }

    protected override void OnCreate() => random = new Random(Host.Random.Next());

    protected override void OnEnable()
    {
        Host.Rendering().Add(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnUpdate() => Simulate(Time.DeltaTime);

    protected override void OnDisable()
    {
        Host.Rendering().Remove(this);
        IsPlaying = false;
        IsEmitting = false;
        Clear();
    }
}

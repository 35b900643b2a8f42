using Stuntline.Engine.Audio;

namespace Stuntline.Content.Audio;

/// <summary>
/// Small building blocks for the game's sounds: tones with soft envelopes, filtered noise and
/// mixing into one buffer. Everything is deterministic (fixed noise seeds) so the sounds are the
/// same on every run. A finished sound (<see cref="Done"/>, <see cref="Looped"/>) is its 16-bit
/// samples, made straight from the mix with no second copy of the floats.
/// </summary>
internal sealed class Synth
{
    public const int Rate = 22050;

    private readonly float[] buffer;
    private uint noiseState = 0x2545F491u;

    public Synth(float seconds) => buffer = new float[Math.Max(1, (int)(seconds * Rate))];

    public int Length => buffer.Length;

    /// <summary>The mix so far, before any looping or scaling.</summary>
    internal ReadOnlySpan<float> Mix => buffer;
    public float Seconds => (float)buffer.Length / Rate;

    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>
    /// A bell-like or organ-like tone: a sine at <paramref name="freq"/> with a few soft partials,
    /// fading in over <paramref name="attack"/> and decaying exponentially by <paramref name="decay"/>
    /// per second; <paramref name="bend"/> multiplies the pitch over the tone's length.
    /// </summary>
    public Synth Tone(float start, float length, float freq, float volume, float attack = 0.005f, float decay = 3f, float bend = 1f, float brightness = 0.3f)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        int end = Math.Min(n, buffer.Length - s0);
        if (end <= 0) return this;
        // The pitch glides linearly, so the phase step of sample i is w + g i: the wave is a point
        // turned by a step that itself turns by g, with no sine per sample. A voice that starts
        // before the buffer starts its phase at the first sample it writes.
        double w = 2 * Math.PI * freq / Rate;
        double g = w * (bend - 1f) / (length * Rate);
        double decayStep = Math.Exp(-decay / (double)Rate);
        double attackPerSample = 1.0 / (Math.Max(attack, 1e-4f) * (double)Rate);
        int first = Math.Max(0, -s0);
        double phase = w + g * first;
        double stepAngle = w + g * (first + 1);
        var (sin, cos) = Math.SinCos(phase);
        var (stepSin, stepCos) = Math.SinCos(stepAngle);
        var (glideSin, glideCos) = Math.SinCos(g);
        double fade = Math.Pow(decayStep, first);
        double second = brightness * 0.5, third = brightness * 0.25;
        // Every voice fades out over its last 5 ms so nothing clicks off.
        int release = Math.Min(110, n / 4);
        for (int i = first; i < end; i++)
        {
            double env = Math.Min(1.0, i * attackPerSample) * fade * (i > n - release ? (double)(n - i) / release : 1.0);
            // sin 2p and sin 3p from sin p and cos p.
            double wave = sin + second * 2 * sin * cos + third * sin * (3 - 4 * sin * sin);
            buffer[s0 + i] += (float)(wave * env * volume);
            fade *= decayStep;
            (sin, cos) = (sin * stepCos + cos * stepSin, cos * stepCos - sin * stepSin);
            (stepSin, stepCos) = (stepSin * glideCos + stepCos * glideSin, stepCos * glideCos - stepSin * glideSin);
        }
        return this;
    }

    /// <summary>Noise through a one-pole low-pass whose cut-off moves from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public Synth Noise(float start, float length, float volume, float fromHz, float toHz, float attack = 0.01f, float decay = 2f, float highPass = 0f)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        int end = Math.Min(n, buffer.Length - s0);
        float low = 0f, lowForHigh = 0f;
        bool sweeps = fromHz != toHz;
        float a = 1f - MathF.Exp(-2f * MathF.PI * fromHz / Rate);
        float h = highPass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * highPass / Rate) : 0f;
        double decayStep = Math.Exp(-decay / (double)Rate), fade = 1.0;
        double attackPerSample = 1.0 / (Math.Max(attack, 1e-4f) * (double)Rate);
        int release = Math.Min(110, n / 4);
        for (int i = 0; i < end; i++)
        {
            if (sweeps)
            {
                float cut = fromHz + (toHz - fromHz) * ((float)i / Rate) / length;
                a = 1f - MathF.Exp(-2f * MathF.PI * cut / Rate);
            }
            // The filters run from the voice's start even where it begins before the buffer does.
            low += (NextNoise() - low) * a;
            float sample = low;
            if (highPass > 0f)
            {
                lowForHigh += (sample - lowForHigh) * h;
                sample -= lowForHigh;
            }
            double env = Math.Min(1.0, i * attackPerSample) * fade * (i > n - release ? (double)(n - i) / release : 1.0);
            fade *= decayStep;
            if (s0 + i >= 0) buffer[s0 + i] += (float)(sample * env * volume);
        }
        return this;
    }

    /// <summary>Adds any waveform of time (seconds from the start of the buffer).</summary>
    public Synth Add(Func<float, float> wave)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] += wave((float)i / Rate);
        return this;
    }

    /// <summary>
    /// Crossfades the tail into the head over <paramref name="seconds"/> and drops the tail, so the
    /// sound loops without a click: its 16-bit samples, the loudest at the usual level.
    /// </summary>
    public short[] Looped(float seconds)
    {
        int fade = Math.Min((int)(seconds * Rate), buffer.Length / 2);
        int n = buffer.Length - fade;
        // In place: the tail it reads (from n on) lies past every sample it writes.
        for (int i = 0; i < fade; i++)
        {
            float t = (float)i / fade;
            buffer[i] = buffer[i] * t + buffer[n + i] * (1f - t);
        }
        return Pcm(buffer.AsSpan(0, n), 0.8f);
    }

    /// <summary>The 16-bit samples scaled so the loudest is <paramref name="peak"/>, with short fades at both ends.</summary>
    public short[] Done(float peak = 0.8f)
    {
        int edge = Math.Min(64, buffer.Length / 4);
        for (int i = 0; i < edge; i++)
        {
            buffer[i] *= (float)i / edge;
            buffer[^(i + 1)] *= (float)i / edge;
        }
        return Pcm(buffer, peak);
    }

    private static short[] Pcm(ReadOnlySpan<float> samples, float peak)
    {
        float max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        bool scale = max > 1e-6f;
        float k = scale ? peak / max : 1f;
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = AudioClip.ToPcm(scale ? samples[i] * k : samples[i]);
        return pcm;
    }

    private float NextNoise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return (noiseState & 0xFFFF) / 32767.5f - 1f;
    }
}

namespace Stuntline.Content.Audio;

/// <summary>
/// Small building blocks for the game's sounds: tones with soft envelopes, filtered noise and
/// mixing into one buffer. Everything is deterministic (fixed noise seeds) so the sounds are the
/// same on every run.
/// </summary>
internal sealed class Synth
{
    public const int Rate = 22050;

    private readonly float[] buffer;
    private uint noiseState = 0x2545F491u;

    public Synth(float seconds) => buffer = new float[Math.Max(1, (int)(seconds * Rate))];

    public int Length => buffer.Length;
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
        double phase = 0;
        for (int i = 0; i < n && s0 + i < buffer.Length; i++)
        {
            if (s0 + i < 0) continue;
            float t = (float)i / Rate;
            float f = freq * (1f + (bend - 1f) * t / length);
            phase += 2 * Math.PI * f / Rate;
            float env = MathF.Min(1f, t / MathF.Max(attack, 1e-4f)) * MathF.Exp(-decay * t) * Release(i, n);
            float p = (float)phase;
            float wave = MathF.Sin(p) + brightness * 0.5f * MathF.Sin(2f * p) + brightness * 0.25f * MathF.Sin(3f * p);
            buffer[s0 + i] += wave * env * volume;
        }
        return this;
    }

    /// <summary>Noise through a one-pole low-pass whose cut-off moves from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public Synth Noise(float start, float length, float volume, float fromHz, float toHz, float attack = 0.01f, float decay = 2f, float highPass = 0f)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        float low = 0f, lowForHigh = 0f;
        for (int i = 0; i < n && s0 + i < buffer.Length; i++)
        {
            float t = (float)i / Rate;
            float cut = fromHz + (toHz - fromHz) * t / length;
            float a = 1f - MathF.Exp(-2f * MathF.PI * cut / Rate);
            low += (NextNoise() - low) * a;
            float sample = low;
            if (highPass > 0f)
            {
                float h = 1f - MathF.Exp(-2f * MathF.PI * highPass / Rate);
                lowForHigh += (sample - lowForHigh) * h;
                sample -= lowForHigh;
            }
            float env = MathF.Min(1f, t / MathF.Max(attack, 1e-4f)) * MathF.Exp(-decay * t) * Release(i, n);
            if (s0 + i >= 0) buffer[s0 + i] += sample * env * volume;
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
    /// buffer loops without a click.
    /// </summary>
    public float[] Looped(float seconds)
    {
        int fade = Math.Min((int)(seconds * Rate), buffer.Length / 2);
        int n = buffer.Length - fade;
        var result = new float[n];
        Array.Copy(buffer, result, n);
        for (int i = 0; i < fade; i++)
        {
            float t = (float)i / fade;
            result[i] = buffer[i] * t + buffer[n + i] * (1f - t);
        }
        return Normalised(result);
    }

    /// <summary>The buffer scaled so its loudest sample is <paramref name="peak"/>, with short fades at both ends.</summary>
    public float[] Done(float peak = 0.8f)
    {
        int edge = Math.Min(64, buffer.Length / 4);
        for (int i = 0; i < edge; i++)
        {
            buffer[i] *= (float)i / edge;
            buffer[^(i + 1)] *= (float)i / edge;
        }
        return Normalised(buffer, peak);
    }

    private static float[] Normalised(float[] samples, float peak = 0.8f)
    {
        float max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max > 1e-6f)
        {
            float k = peak / max;
            for (int i = 0; i < samples.Length; i++) samples[i] *= k;
        }
        return samples;
    }

    /// <summary>A 5 ms fade at the end of every voice so nothing clicks off.</summary>
    private static float Release(int i, int n)
    {
        int r = Math.Min(110, n / 4);
        return i > n - r ? (float)(n - i) / r : 1f;
    }

    private float NextNoise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return (noiseState & 0xFFFF) / 32767.5f - 1f;
    }
}

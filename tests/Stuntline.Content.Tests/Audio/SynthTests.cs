/*
 * Checks Synth against a plain double-precision rewrite of its tone formula, then checks the
 * length and peak of a looped sound. A change to the formula in Synth must be repeated here.
 */
using Stuntline.Content.Audio;

namespace Stuntline.Content.Tests.Audio;

public sealed class SynthTests
{
    // start, length, frequency, volume, attack, decay, bend, brightness
    public static TheoryData<float, float, float, float, float, float, float, float> Tones => new()
    {
        { 0.1f, 0.6f, 440f, 0.5f, 0.005f, 3f, 1f, 0.3f },
        { 0f, 0.95f, 1760f, 0.3f, 0.2f, 0.3f, 1f, 0.8f },
        { 0.05f, 0.5f, 90f, 0.3f, 0.01f, 5f, 2f, 0.3f },
        { 0.2f, 0.5f, 2200f, 0.08f, 0.05f, 2f, 0.4f, 0f },
        { -0.1f, 0.4f, 660f, 0.6f, 0.003f, 9f, 1.25f, 0.2f },
        { 0.8f, 0.5f, 330f, 0.4f, 0.002f, 1f, 1f, 0.5f },
        { 0.3f, 0.004f, 1320f, 0.5f, 0.001f, 50f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Tones))]
    public void A_tone_is_the_enveloped_wave_it_describes(float start, float length, float freq, float volume, float attack, float decay, float bend, float brightness)
    {
        var synth = new Synth(1f).Tone(start, length, freq, volume, attack, decay, bend, brightness);
        var expected = new double[synth.Length];
        int s0 = (int)(start * Synth.Rate), n = (int)(length * Synth.Rate);
        double phase = 0;
        // Stops at the end of the buffer, as the tone starting at 0.8 with length 0.5 overruns it.
        for (int i = 0; i < n && s0 + i < expected.Length; i++)
        {
            // For a negative start the phase stands still until sample 0, while time and envelope
            // have already moved on.
            if (s0 + i < 0) continue;
            double t = (double)i / Synth.Rate;
            // The pitch glides linearly: 90 Hz with bend 2 approaches 180 Hz.
            phase += 2 * Math.PI * freq * (1 + (bend - 1) * t / length) / Synth.Rate;
            // Short tones fade over a quarter of their length: 200 samples give 50, not 110.
            int release = Math.Min(110, n / 4);
            double env = Math.Min(1, t / Math.Max(attack, 1e-4f)) * Math.Exp(-decay * t) * (i > n - release ? (double)(n - i) / release : 1);
            double wave = Math.Sin(phase) + brightness * 0.5 * Math.Sin(2 * phase) + brightness * 0.25 * Math.Sin(3 * phase);
            expected[s0 + i] = wave * env * volume;
        }
        var mix = synth.Mix;
        for (int i = 0; i < expected.Length; i++) Assert.True(Math.Abs(mix[i] - expected[i]) < 2e-6, $"sample {i}: {mix[i]} against {expected[i]}");
    }

    [Fact]
    public void A_looped_sound_drops_its_crossfaded_tail_and_comes_out_at_the_usual_level()
    {
        var synth = new Synth(0.5f).Tone(0f, 0.5f, 440f, 0.5f);
        var looped = synth.Looped(0.1f);

        Assert.Equal(synth.Length - (int)(0.1f * Synth.Rate), looped.Length);
        // Widening to int first lets Math.Abs take -32768 without overflow.
        Assert.Equal(0.8f, looped.Max(s => Math.Abs((int)s)) / 32767f, 3);
    }
}

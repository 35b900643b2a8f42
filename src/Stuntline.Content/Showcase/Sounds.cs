using Stuntline.Engine.Audio;

namespace Stuntline.Content.Showcase;

/// <summary>Sounds of the showcase, made from sample buffers.</summary>
internal static class Sounds
{
    private const int Rate = 22050;

    /// <summary>A low, softly beating drone that loops without a click (whole periods of every partial).</summary>
    public static AudioClip Hum()
    {
        int n = Rate * 2;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            s[i] = (float)(0.25 * Math.Sin(2 * Math.PI * 110 * t) + 0.12 * Math.Sin(2 * Math.PI * 165 * t) + 0.06 * Math.Sin(2 * Math.PI * 220.5 * t));
        }
        return AudioClip.FromSamples("Hum", s, Rate);
    }

    /// <summary>Two bell-like notes, fading out.</summary>
    public static AudioClip Chime()
    {
        int n = (int)(Rate * 1.2);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double first = Math.Exp(-4 * t) * Math.Sin(2 * Math.PI * 880 * t);
            double second = t < 0.15 ? 0 : Math.Exp(-4 * (t - 0.15)) * Math.Sin(2 * Math.PI * 1318.5 * (t - 0.15));
            s[i] = (float)(0.3 * first + 0.25 * second);
        }
        return AudioClip.FromSamples("Chime", s, Rate);
    }
}

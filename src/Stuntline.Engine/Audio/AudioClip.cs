using System.Buffers.Binary;
using Stuntline.Engine.Logging;

namespace Stuntline.Engine.Audio;

/// <summary>
/// A sound: a WAV or OGG file, or samples made in code. The backend loads or uploads it on first
/// play and keeps its handle in <see cref="BackendHandle"/>. Immutable once made.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, string? path, short[]? pcm, int frequency, int channels, int sampleFrames)
    {
        Name = name;
        Path = path;
        Pcm = pcm;
        Frequency = frequency;
        Channels = channels;
        SampleFrames = sampleFrames;
    }

    public string Name { get; }

    /// <summary>The file of a file clip; null for one made in code.</summary>
    public string? Path { get; }

    /// <summary>
    /// Interleaved 16-bit samples of a clip made in code, as the sound device plays them; null for a
    /// file clip. Kept at the precision played rather than as the floats they were made from: half the
    /// memory, and the music beds are a few megabytes.
    /// </summary>
    public short[]? Pcm { get; }

    /// <summary>Samples per second per channel.</summary>
    public int Frequency { get; }
    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int SampleFrames { get; }

    /// <summary>Length in seconds (0 when a file's header could not be read).</summary>
    public float Length => Frequency > 0 ? (float)SampleFrames / Frequency : 0f;

    /// <summary>Backend-owned state; engine code never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>A clip of interleaved samples in −1…1 (values outside are clipped when played).</summary>
    public static AudioClip FromSamples(string name, float[] samples, int frequency = 44100, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be above 0.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips are mono or stereo.");
        if (samples.Length % channels != 0) throw new ArgumentException($"Clip '{name}' has {samples.Length} samples, not a whole number of {channels}-channel frames.", nameof(samples));
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = ToPcm(samples[i]);
        return new AudioClip(name, null, pcm, frequency, channels, samples.Length / channels);
    }

    /// <summary>A clip of interleaved 16-bit samples (kept, not copied).</summary>
    public static AudioClip FromPcm(string name, short[] samples, int frequency = 44100, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be above 0.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips are mono or stereo.");
        if (samples.Length % channels != 0) throw new ArgumentException($"Clip '{name}' has {samples.Length} samples, not a whole number of {channels}-channel frames.", nameof(samples));
        return new AudioClip(name, null, samples, frequency, channels, samples.Length / channels);
    }

    /// <summary>A sample in −1…1 as a 16-bit one: clipped outside, silent for NaN.</summary>
    public static short ToPcm(float sample) => float.IsNaN(sample) ? (short)0 : (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * 32767f);

    /// <summary>A 16-bit sample back in −1…1.</summary>
    public static float ToSample(short sample) => sample / 32767f;

    /// <summary>
    /// A WAV (PCM) or OGG Vorbis file clip. Its header is read now for the length; the sound itself is
    /// loaded by the backend. A file that cannot be read gives a silent clip of length 0 and a warning.
    /// </summary>
    public static AudioClip FromFile(string name, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            using var f = File.OpenRead(path);
            var info = path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) ? ReadOggInfo(f) : ReadWavInfo(f);
            if (info is { } i) return new AudioClip(name, path, null, i.Frequency, i.Channels, i.Frames);
            Log.Warn($"Audio clip '{name}': '{System.IO.Path.GetFileName(path)}' is not a WAV or OGG file this game can read.");
        }
        catch (IOException e)
        {
            Log.Warn($"Audio clip '{name}' could not be read: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warn($"Audio clip '{name}' could not be read: {e.Message}");
        }
        return new AudioClip(name, path, null, 0, 1, 0);
    }

    internal readonly record struct StreamInfo(int Frequency, int Channels, int Frames);

    internal static StreamInfo? ReadWavInfo(Stream s)
    {
        Span<byte> head = stackalloc byte[12];
        if (s.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12) return null;
        if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) return null;
        int channels = 0, rate = 0, bits = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (s.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8) && size >= 16)
            {
                if (s.ReadAtLeast(fmt, 16, throwOnEndOfStream: false) < 16) return null;
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                s.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0 || bits <= 0) return null;
                // A streamed file may leave the size unset: take what the file holds.
                long bytes = Math.Min(size, s.Length - s.Position);
                return new StreamInfo(rate, channels, (int)(bytes / (channels * (bits / 8))));
            }
            else
            {
                s.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        return null;
    }

    /// <summary>Rate and channels from the Vorbis identification header; length from the last page's granule position.</summary>
    internal static StreamInfo? ReadOggInfo(Stream s)
    {
        Span<byte> first = stackalloc byte[58];
        if (s.ReadAtLeast(first, 58, throwOnEndOfStream: false) < 58) return null;
        if (!first[..4].SequenceEqual("OggS"u8)) return null;
        int segments = first[26];
        int packet = 27 + segments;
        if (packet + 16 > first.Length || first[packet] != 1 || !first.Slice(packet + 1, 6).SequenceEqual("vorbis"u8)) return null;
        int channels = first[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(first[(packet + 12)..]);
        if (channels <= 0 || rate <= 0) return null;

        int tail = (int)Math.Min(s.Length, 65536);
        var buf = new byte[tail];
        s.Seek(-tail, SeekOrigin.End);
        s.ReadExactly(buf);
        for (int i = tail - 27; i >= 0; i--)
        {
            if (buf[i] == 'O' && buf[i + 1] == 'g' && buf[i + 2] == 'g' && buf[i + 3] == 'S')
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(buf.AsSpan(i + 6));
                if (granule < 0) continue;
                return new StreamInfo(rate, channels, (int)Math.Min(granule, int.MaxValue));
            }
        }
        return null;
    }

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}

/*
 * Checks how a clip learns its length, rate and channel count from samples in memory, a WAV file
 * or an Ogg Vorbis file. The helpers at the end build small files byte by byte, holding little
 * more than the fields the tests depend on, and each test writes its file to a temporary folder
 * before loading it.
 */
using System.Buffers.Binary;
using Stuntline.Engine.Audio;

namespace Stuntline.Engine.Tests.Audio;

/// <summary>
/// xUnit makes a new instance for each test case, so every case has its own folder, deleted when it
/// ends.
/// </summary>
public sealed class AudioClipTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("stuntline-clips-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_clip_from_samples_knows_its_length()
    {
        // Samples are counted over both channels: 264600 values / 2 channels / 44100 Hz = 3 s.
        // Three values cannot be shared between two channels, so the count must divide evenly.
        var stereo = AudioClip.FromSamples("s", new float[44100 * 2 * 3], 44100, channels: 2);
        Assert.Equal(3f, stereo.Length, 4);
        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("odd", new float[3], 44100, channels: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromSamples("rate", new float[4], 0));
    }

    [Fact]
    public void A_wav_file_header_gives_the_length_past_other_chunks()
    {
        var path = Path.Combine(dir, "tick.wav");
        File.WriteAllBytes(path, Wav(frequency: 8000, channels: 2, frames: 12000, extraChunk: true));
        var clip = AudioClip.FromFile("tick", path);
        Assert.Equal((8000, 2), (clip.Frequency, clip.Channels));
        Assert.Equal(1.5f, clip.Length, 4);
    }

    [Fact]
    public void An_ogg_file_length_comes_from_its_last_page()
    {
        var path = Path.Combine(dir, "music.ogg");
        File.WriteAllBytes(path, [.. OggPage(0, IdentificationPacket(channels: 2, rate: 44100)), .. new byte[5000], .. OggPage(88200, new byte[10])]);
        var clip = AudioClip.FromFile("music", path);
        Assert.Equal((44100, 2), (clip.Frequency, clip.Channels));
        Assert.Equal(2f, clip.Length, 4);
    }

    [Theory]
    [InlineData("missing.wav", null)]
    [InlineData("noise.wav", "not a wave file at all")]
    [InlineData("noise.ogg", "OggS but nothing after")]
    public void An_unreadable_file_gives_a_silent_clip_instead_of_an_error(string name, string? content)
    {
        // A null content writes nothing, which leaves the path without a file. The clip still
        // keeps that path.
        var path = Path.Combine(dir, name);
        if (content != null) File.WriteAllText(path, content);
        var clip = AudioClip.FromFile("bad", path);
        Assert.Equal(0f, clip.Length);
        Assert.Equal(path, clip.Path);
    }

    /// <summary>
    /// Writes 16-bit PCM, 2 bytes a sample: 12000 frames at 8000 Hz make 1.5 s. The extra chunk
    /// stands before "fmt ", so a reader must step over it, pad byte included, to find the format.
    /// </summary>
    private static byte[] Wav(int frequency, int channels, int frames, bool extraChunk)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        int data = frames * channels * 2;
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            w.Write(5);
            w.Write(new byte[6]); // odd size padded to even
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(frequency);
        w.Write(frequency * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        w.Write(new byte[data]);
        return ms.ToArray();
    }

    private static byte[] IdentificationPacket(byte channels, int rate)
    {
        var p = new byte[30];
        p[0] = 1;
        "vorbis"u8.CopyTo(p.AsSpan(1));
        p[11] = channels;
        BinaryPrimitives.WriteInt32LittleEndian(p.AsSpan(12), rate);
        return p;
    }

    /// <summary>
    /// Builds a page with a single segment, whose length has to fit one byte; a packet must stay
    /// below 255 bytes. The granule position is the count of samples per channel so far, so 88200
    /// at 44100 Hz means 2 s.
    /// </summary>
    private static byte[] OggPage(long granule, byte[] packet)
    {
        var page = new byte[27 + 1 + packet.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        page[26] = 1;
        page[27] = (byte)packet.Length;
        packet.CopyTo(page, 28);
        return page;
    }
}

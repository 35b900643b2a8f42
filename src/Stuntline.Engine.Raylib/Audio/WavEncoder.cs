/*
 * Packs 16-bit samples into a complete WAV file held in memory: a fixed 44-byte header, then the
 * samples as little-endian data. Encode allocates a buffer of exactly the right size and hands it
 * to Write, which does the real work and can also fill a buffer the caller owns. Write checks its
 * arguments before it stores anything, so a rejected call leaves the destination untouched.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Stuntline.Engine.Raylib.Audio;

/// <summary>Writes samples made in code as a 16-bit PCM WAV file in memory.</summary>
public static class WavEncoder
{
    /// <summary>
    /// 12 bytes of RIFF/WAVE preamble, 24 of "fmt " chunk and 8 of "data" chunk header.
    /// </summary>
    public const int HeaderBytes = 44;

    /// <summary>The size of the file <see cref="Write"/> makes of <paramref name="samples"/> samples.</summary>
    public static int SizeOf(int samples) => HeaderBytes + samples * 2;

    public static byte[] Encode(ReadOnlySpan<short> samples, int frequency, int channels)
    {
        var bytes = new byte[SizeOf(samples.Length)];
        Write(samples, frequency, channels, bytes);
        return bytes;
    }

    /// <summary>Writes the file into <paramref name="destination"/>, which holds <see cref="SizeOf"/> bytes.</summary>
    public static void Write(ReadOnlySpan<short> samples, int frequency, int channels, Span<byte> destination)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be above 0.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Mono or stereo only.");
        int dataBytes = samples.Length * 2;
        // The length must match exactly, since a longer buffer would leave stray bytes after the
        // data; 3 samples need 44 + 6 = 50.
        if (destination.Length != HeaderBytes + dataBytes) throw new ArgumentException($"A file of {samples.Length} samples takes {HeaderBytes + dataBytes} bytes, not {destination.Length}.", nameof(destination));
        var b = destination;
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own 8-byte chunk header, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], frequency);
        // Bytes per second: 44100 Hz stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        var data = b[HeaderBytes..];
        // Memory already has the file's byte order here, so one block copy replaces the per-sample
        // loop.
        if (BitConverter.IsLittleEndian)
        {
            MemoryMarshal.AsBytes(samples).CopyTo(data);
        }
        else
        {
            for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], samples[i]);
        }
    }
}

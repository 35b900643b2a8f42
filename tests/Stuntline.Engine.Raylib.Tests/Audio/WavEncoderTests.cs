/*
 * Encodes eight samples as a 16-bit wave file and checks the result from both ends: a clip loaded
 * back from disk must report the same format and length, and the raw bytes must hold the clipped
 * values.
 */
using System.Buffers.Binary;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Raylib.Audio;

namespace Stuntline.Engine.Raylib.Tests.Audio;

public class WavEncoderTests
{
    [Fact]
    public void Samples_made_in_code_become_a_wave_file_of_the_same_length_with_clipped_values()
    {
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 2f, -3f, float.NaN];
        var bytes = WavEncoder.Encode(AudioClip.FromSamples("made", samples, 8000, 2).Pcm, 8000, 2);

        var path = Path.Combine(Path.GetTempPath(), $"stuntline-wav-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, bytes);
        try
        {
            var clip = AudioClip.FromFile("round trip", path);
            // The eight samples are interleaved over two channels, so they make 4 sample frames.
            Assert.Equal((8000, 2, 4), (clip.Frequency, clip.Channels, clip.SampleFrames));
        }
        finally
        {
            File.Delete(path);
        }

        // The samples start at byte 44, after the header, and take two bytes each. 2 and -3 clip
        // to 32767 and -32767, and NaN becomes silence.
        var pcm = Enumerable.Range(0, samples.Length).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2))).ToArray();
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, -32767, 0 }, pcm);
    }
}

/*
 * Checks the samples of the clips in GameSounds for loudness, clean edges and seamless looping.
 * Two lists of names feed the theories, and each name is resolved to a clip by reflection, then
 * converted to floats.
 */
using Stuntline.Content.Audio;
using Stuntline.Engine.Audio;

namespace Stuntline.Content.Tests.Audio;

public sealed class GameSoundTests
{
    public static TheoryData<string> Effects => ["ButtonClick", "Win", "Lose", "GameComplete", "CountdownTick", "CountdownBeep", "CountdownGo", "NitroStart", "NitroPick", "CheckPoint", "Cheer", "Crash", "Whoosh"];
    public static TheoryData<string> Loops => ["NitroLoop", "EngineLoop", "SkidLoop", "Music"];

    /// <summary>
    /// The name must match a public static property exactly; a misspelt one fails with a null
    /// reference, not an assertion.
    /// </summary>
    private static AudioClip Clip(string name) => (AudioClip)typeof(GameSounds).GetProperty(name)!.GetValue(null)!;

    private static float[] Samples(string name) => [.. Clip(name).Pcm!.Select(AudioClip.ToSample)];

    [Theory]
    [MemberData(nameof(Effects))]
    [MemberData(nameof(Loops))]
    public void Every_sound_is_audible_and_never_clips(string name)
    {
        var samples = Samples(name);
        float peak = samples.Max(MathF.Abs);
        // The upper bound leaves headroom below full scale, 1.0.
        Assert.InRange(peak, 0.2f, 0.85f);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effects_start_and_end_in_silence_so_they_do_not_click(string name)
    {
        var samples = Samples(name);
        Assert.True(MathF.Abs(samples[0]) < 0.01f && MathF.Abs(samples[^1]) < 0.01f);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_join_their_end_to_their_start_without_a_jump(string name)
    {
        var samples = Samples(name);
        // The step across the seam is no bigger than the largest step inside the clip.
        float largestStep = 0f;
        for (int i = 1; i < samples.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
        // The 5 percent margin allows a seam of 0.105 where the largest inner step is 0.1.
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= largestStep * 1.05f);
    }

    [Fact]
    public void There_is_one_voice_over_for_each_caption()
    {
        var voices = GameSounds.VoiceOvers;
        Assert.Equal(3, voices.Length);
        // Distinct names catch one clip being listed twice.
        Assert.Equal(3, voices.Select(v => v.Name).Distinct().Count());
    }
}

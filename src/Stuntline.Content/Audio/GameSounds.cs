using System.Collections.Concurrent;
using Stuntline.Engine.Audio;

namespace Stuntline.Content.Audio;

/// <summary>
/// The game's sounds, synthesised on first use and shared (clips are immutable). Short effects are
/// soft-edged tones and filtered noise; the loops (engine, nitro, music) crossfade their ends so they
/// repeat without a click.
/// </summary>
public static class GameSounds
{
    // Each sound is made once, by whichever thread asks first; others asking meanwhile wait for it.
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Clips = new(StringComparer.Ordinal);

    private static AudioClip Get(string name, Func<short[]> make) =>
        Clips.GetOrAdd(name, static (key, make) => new Lazy<AudioClip>(() => AudioClip.FromPcm(key, make(), Synth.Rate)), make).Value;

    /// <summary>Worker threads that make the sounds ahead: enough to be done before a level needs them, few enough to leave the start its cores.</summary>
    public const int PreparingThreads = 2;

    /// <summary>
    /// Starts making every sound on <see cref="PreparingThreads"/> worker threads, the music loops
    /// first (the menu theme before all: the main menu plays it), so neither the menus nor a
    /// level's load wait for synthesis; a sound asked for before it is ready is waited for, never
    /// made twice.
    /// </summary>
    public static void PrepareInBackground()
    {
        var queue = new ConcurrentQueue<Func<object>>(
        [
            () => MenuTheme, () => Music, () => MusicDrive, () => MegaMusic, () => ImpossibleMusic, () => Cheer,
            () => ButtonClick, () => Win, () => Lose, () => GameComplete, () => CountdownTick, () => CountdownBeep,
            () => CountdownGo, () => NitroLoop, () => NitroStart, () => NitroPick, () => CheckPoint, () => Crash,
            () => Whoosh, () => SkidLoop, () => EngineLoop, () => VoiceOvers,
        ]);
        for (int i = 0; i < PreparingThreads; i++) ThreadPool.QueueUserWorkItem(static queue => Prepare(queue), queue, preferLocal: false);
    }

    private static void Prepare(ConcurrentQueue<Func<object>> queue)
    {
        while (queue.TryDequeue(out var make))
        {
            try
            {
                make();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException or OutOfMemoryException)
            {
                // The sound keeps its failure; the scene that asks for it meets it there, on the main thread.
            }
        }
    }

    // Notes as semitones from A4.
    private const int C5 = 3, D5 = 5, E5 = 7, G5 = 10, A5 = 12, C6 = 15, E6 = 19, G6 = 22, C4 = -9, E4 = -5, G4 = -2, A3 = -12, F4 = -4, D4 = -7, B4 = 2;

    /// <summary>A soft pop for UI buttons.</summary>
    public static AudioClip ButtonClick => Get("Button Click", static () =>
        new Synth(0.09f).Tone(0, 0.09f, Synth.Note(E6), 0.6f, 0.002f, 45f, 0.7f, 0.1f).Noise(0, 0.02f, 0.1f, 6000, 2000, 0.001f, 80f).Done(0.55f));

    /// <summary>A bright rising arpeggio for a completed level.</summary>
    public static AudioClip Win => Get("Win", static () =>
    {
        var s = new Synth(1.8f);
        int[] notes = [C5, E5, G5, C6];
        for (int i = 0; i < notes.Length; i++) s.Tone(i * 0.11f, 1.4f - i * 0.1f, Synth.Note(notes[i]), 0.5f, 0.004f, 2.4f, 1f, 0.35f);
        s.Tone(0.44f, 1.3f, Synth.Note(E6), 0.25f, 0.01f, 2f);
        return s.Done(0.7f);
    });

    /// <summary>A gentle falling phrase for a failed level.</summary>
    public static AudioClip Lose => Get("Lose", static () =>
    {
        var s = new Synth(1.5f);
        int[] notes = [E5, C5, A3 + 12];
        for (int i = 0; i < notes.Length; i++) s.Tone(i * 0.22f, 0.9f, Synth.Note(notes[i]), 0.45f, 0.01f, 2.5f, 0.985f, 0.2f);
        s.Tone(0.66f, 0.8f, Synth.Note(A3), 0.3f, 0.02f, 2.2f, 0.97f, 0.1f);
        return s.Done(0.6f);
    });

    /// <summary>A short fanfare and held chord for finishing the last level.</summary>
    public static AudioClip GameComplete => Get("Game Complete", static () =>
    {
        var s = new Synth(2.8f);
        int[] run = [G4, C5, E5, G5, E5, G5];
        for (int i = 0; i < run.Length; i++) s.Tone(i * 0.12f, 0.5f, Synth.Note(run[i]), 0.4f, 0.004f, 4f, 1f, 0.5f);
        foreach (var n in new[] { C5, E5, G5, C6 }) s.Tone(0.75f, 2f, Synth.Note(n), 0.3f, 0.03f, 1.1f, 1f, 0.4f);
        s.Noise(0.75f, 1.2f, 0.05f, 9000, 3000, 0.002f, 3f, 3000);
        return s.Done(0.7f);
    });

    /// <summary>One tick of the level timer.</summary>
    public static AudioClip CountdownTick => Get("Countdown Tick", static () =>
        new Synth(0.08f).Tone(0, 0.08f, 1320f, 0.5f, 0.001f, 50f, 1f, 0f).Done(0.35f));

    /// <summary>The start cinematic's "3, 2, 1" beep.</summary>
    public static AudioClip CountdownBeep => Get("Countdown Beep", static () =>
        new Synth(0.3f).Tone(0, 0.3f, Synth.Note(A5 - 12), 0.6f, 0.003f, 9f, 1f, 0.2f).Done(0.6f));

    /// <summary>The start cinematic's "go": higher and longer.</summary>
    public static AudioClip CountdownGo => Get("Countdown Go", static () =>
        new Synth(0.7f).Tone(0, 0.7f, Synth.Note(A5), 0.6f, 0.003f, 3.5f, 1f, 0.3f).Tone(0, 0.7f, Synth.Note(E6), 0.25f, 0.003f, 4f).Done(0.65f));

    /// <summary>The held nitro: a rushing, softly pulsing roar that loops.</summary>
    public static AudioClip NitroLoop => Get("Nitro Loop", static () =>
    {
        var s = new Synth(1.25f).Noise(0, 1.25f, 0.7f, 900, 900, 0.001f, 0f, 120);
        s.Noise(0, 1.25f, 0.3f, 3500, 3500, 0.001f, 0f, 1500);
        s.Add(t => 0.12f * MathF.Sin(2f * MathF.PI * 55f * t) * (0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 4f * t)));
        return s.Looped(0.25f);
    });

    /// <summary>The nitro kick: a whoosh that rises in pitch.</summary>
    public static AudioClip NitroStart => Get("Nitro Start", static () =>
        new Synth(0.7f).Noise(0, 0.7f, 0.8f, 400, 5000, 0.02f, 3f, 150).Tone(0, 0.5f, 90f, 0.3f, 0.01f, 5f, 2f, 0.3f).Done(0.7f));

    /// <summary>A sparkle for collecting a nitro pick-up.</summary>
    public static AudioClip NitroPick => Get("Nitro Pick", static () =>
        new Synth(0.4f).Tone(0, 0.3f, Synth.Note(G5), 0.45f, 0.002f, 10f).Tone(0.07f, 0.33f, Synth.Note(C6 + 12), 0.4f, 0.002f, 8f).Done(0.6f));

    /// <summary>A two-note ding for a checkpoint.</summary>
    public static AudioClip CheckPoint => Get("Check Point", static () =>
        new Synth(0.7f).Tone(0, 0.45f, Synth.Note(E5 + 12), 0.45f, 0.002f, 6f, 1f, 0.2f).Tone(0.12f, 0.58f, Synth.Note(A5 + 12), 0.45f, 0.002f, 5f, 1f, 0.2f).Done(0.6f));

    /// <summary>A crowd cheering at the finish: many voices of band-limited noise swelling and fading.</summary>
    public static AudioClip Cheer => Get("Cheer", static () =>
    {
        var s = new Synth(2.6f);
        var rng = new Random(7);
        for (int i = 0; i < 24; i++)
        {
            float start = (float)rng.NextDouble() * 0.6f;
            float centre = 500f + (float)rng.NextDouble() * 1600f;
            s.Noise(start, 1.6f + (float)rng.NextDouble() * 0.5f, 0.25f, centre * 1.6f, centre, 0.15f, 1.4f, centre * 0.6f);
        }
        // Whistles over the crowd.
        s.Tone(0.3f, 0.5f, 2200f, 0.08f, 0.05f, 2f, 1.25f, 0f);
        s.Tone(0.9f, 0.4f, 2500f, 0.06f, 0.05f, 2f, 0.85f, 0f);
        return s.Done(0.6f);
    });

    /// <summary>A thump and scatter for a wrecked car.</summary>
    public static AudioClip Crash => Get("Crash", static () =>
        new Synth(0.9f).Tone(0, 0.5f, 70f, 0.9f, 0.002f, 7f, 0.5f, 0.6f).Noise(0, 0.9f, 0.8f, 4000, 600, 0.001f, 5f).Noise(0.05f, 0.6f, 0.3f, 8000, 5000, 0.001f, 8f, 3000).Done(0.75f));

    /// <summary>A camera swoosh for the start cinematic and the slow-motion angles.</summary>
    public static AudioClip Whoosh => Get("Whoosh", static () =>
    {
        var s = new Synth(0.8f);
        s.Noise(0, 0.8f, 1f, 300, 2500, 0.3f, 3.5f, 200);
        return s.Done(0.55f);
    });

    /// <summary>Tyres sliding: a high, hissing squeal that loops; the car sets its volume by how much it slides.</summary>
    public static AudioClip SkidLoop => Get("Skid Loop", static () =>
    {
        var s = new Synth(0.9f).Noise(0, 0.9f, 0.6f, 5000, 5000, 0.001f, 0f, 1800);
        s.Add(t => 0.12f * MathF.Sin(2f * MathF.PI * (1150f + 40f * MathF.Sin(2f * MathF.PI * 3f * t)) * t));
        return s.Looped(0.15f);
    });

    /// <summary>The engine at idle, looped; the car raises its pitch with revs.</summary>
    public static AudioClip EngineLoop => Get("Engine Loop", static () =>
    {
        var s = new Synth(1.05f);
        const float f = 55f;
        s.Add(t =>
        {
            float p = 2f * MathF.PI * f * t;
            // Firing pulses: a few harmonics with a slow lope.
            float lope = 0.85f + 0.15f * MathF.Sin(2f * MathF.PI * 6f * t);
            return lope * (0.6f * MathF.Sin(p) + 0.35f * MathF.Sin(2f * p + 0.4f) + 0.2f * MathF.Sin(3f * p + 1.1f) + 0.1f * MathF.Sin(5f * p));
        });
        s.Noise(0, 1.05f, 0.15f, 600, 600, 0.001f, 0f);
        return s.Looped(0.05f);
    });

    /// <summary>The three voice-over stingers that go with the captions "AMAZING!", "IMPRESSIVE!" and "ROCK ON!".</summary>
    public static AudioClip[] VoiceOvers =>
    [
        Get("Voice Amazing", static () => Stinger([C5, E5, G5, C6], 0.06f)),
        Get("Voice Impressive", static () => Stinger([D5, G5, A5 + 2, D5 + 12], 0.07f)),
        Get("Voice Rock On", static () => Stinger([E4, G4, A3 + 12, E5], 0.05f, 0.9f)),
    ];

    private static short[] Stinger(int[] notes, float spacing, float brightness = 0.6f)
    {
        var s = new Synth(1.3f);
        s.Noise(0, 0.5f, 0.35f, 300, 4000, 0.15f, 4f, 200);
        for (int i = 0; i < notes.Length; i++) s.Tone(0.2f + i * spacing, 0.9f, Synth.Note(notes[i]), 0.35f, 0.003f, 3f, 1f, brightness);
        return s.Done(0.65f);
    }

    /// <summary>
    /// The gameplay music bed: eight bars of a relaxed four-chord loop with pad, bass, plucks and soft
    /// hi-hats at 112 beats per minute, looping seamlessly.
    /// </summary>
    public static AudioClip Music => Get("Music", static () =>
    {
        const float beat = 60f / 112f;
        const float bar = beat * 4f;
        // C, A minor, F, G (root notes for the bass, triads for the pad).
        int[][] chords = [[C4, E4, G4], [A3, C4, E4], [F4, A3 + 12, C5], [D4, G4, B4]];
        int[] roots = [C4 - 12, A3 - 12, F4 - 24, G4 - 24];
        var s = new Synth(bar * 8f + 0.5f);
        for (int b = 0; b < 8; b++)
        {
            int c = b % 4;
            float t0 = b * bar;
            foreach (var n in chords[c]) s.Tone(t0, bar + 0.3f, Synth.Note(n), 0.12f, 0.25f, 0.4f, 1f, 0.15f);
            for (int q = 0; q < 4; q++)
            {
                s.Tone(t0 + q * beat, beat * 0.9f, Synth.Note(roots[c]), 0.35f, 0.01f, 3f, 1f, 0.5f);
                s.Noise(t0 + q * beat + beat * 0.5f, 0.06f, 0.05f, 9000, 9000, 0.001f, 40f, 6000);
            }
            // A plucked motif on the off-beats.
            int top = chords[c][^1] + 12;
            s.Tone(t0 + beat * 1.5f, 0.4f, Synth.Note(top), 0.12f, 0.003f, 7f, 1f, 0.4f);
            s.Tone(t0 + beat * 2.5f, 0.4f, Synth.Note(top - 3), 0.1f, 0.003f, 7f, 1f, 0.4f);
            s.Tone(t0 + beat * 3.5f, 0.4f, Synth.Note(chords[c][1] + 12), 0.1f, 0.003f, 7f, 1f, 0.4f);
        }
        return s.Looped(0.5f);
    });
    /// <summary>
    /// The second gameplay bed: a driving minor-key loop at 128 beats per minute, with a pulsing
    /// bass on every eighth, a stab on the off-beats and a kick on each beat.
    /// </summary>
    public static AudioClip MusicDrive => Get("Music Drive", static () =>
    {
        const float beat = 60f / 128f;
        const float bar = beat * 4f;
        // A minor, F, C, G.
        int[][] chords = [[A3, C4, E4], [F4 - 12, A3, C4], [C4, E4, G4], [D4 - 5, B4 - 12, D4]];
        int[] roots = [A3 - 12, F4 - 24, C4 - 12, G4 - 24];
        var s = new Synth(bar * 8f + 0.5f);
        for (int b = 0; b < 8; b++)
        {
            int c = b % 4;
            float t0 = b * bar;
            foreach (var n in chords[c]) s.Tone(t0, bar + 0.2f, Synth.Note(n), 0.08f, 0.15f, 0.6f, 1f, 0.25f);
            for (int e = 0; e < 8; e++) s.Tone(t0 + e * beat * 0.5f, beat * 0.45f, Synth.Note(roots[c]), 0.3f, 0.005f, 6f, 1f, 0.6f);
            for (int q = 0; q < 4; q++)
            {
                s.Tone(t0 + q * beat, 0.18f, 55f, 0.5f, 0.002f, 18f, 0.4f, 0.1f);
                s.Noise(t0 + q * beat + beat * 0.5f, 0.05f, 0.06f, 9000, 9000, 0.001f, 45f, 6000);
                foreach (var n in chords[c]) s.Tone(t0 + q * beat + beat * 0.5f, 0.12f, Synth.Note(n + 12), 0.05f, 0.002f, 14f, 1f, 0.5f);
            }
        }
        return s.Looped(0.5f);
    });

    /// <summary>
    /// The menu theme: a calm, open loop at 96 beats per minute that carries on from one menu to the
    /// next.
    /// </summary>
    public static AudioClip MenuTheme => Get("Menu Theme", static () =>
    {
        const float beat = 60f / 96f;
        const float bar = beat * 4f;
        // F, C, D minor, B flat (as A sharp below A4).
        int[][] chords = [[F4, A3 + 12, C5], [C4, E4, G4], [D4, F4, A3 + 12], [A3 + 1, D4, F4]];
        int[] roots = [F4 - 24, C4 - 12, D4 - 12, A3 + 1 - 12];
        var s = new Synth(bar * 8f + 0.5f);
        for (int b = 0; b < 8; b++)
        {
            int c = b % 4;
            float t0 = b * bar;
            foreach (var n in chords[c]) s.Tone(t0, bar + 0.4f, Synth.Note(n), 0.1f, 0.4f, 0.3f, 1f, 0.1f);
            s.Tone(t0, bar * 0.9f, Synth.Note(roots[c]), 0.3f, 0.02f, 1.2f, 1f, 0.4f);
            for (int e = 0; e < 4; e++)
            {
                int n = chords[c][e % 3] + 12;
                s.Tone(t0 + beat * (e + 0.5f), 0.5f, Synth.Note(n), 0.08f, 0.003f, 5f, 1f, 0.35f);
            }
        }
        return s.Looped(0.5f);
    });

    /// <summary>
    /// The mega-ramp music bed: a driving minor rock groove at 128 beats per minute, eighth-note bass,
    /// a kick on every beat and a snare on two and four, a power-chord stab on each bar.
    /// </summary>
    public static AudioClip MegaMusic => Get("Mega Music", static () =>
    {
        const float beat = 60f / 128f;
        const float bar = beat * 4f;
        // E minor, C, D, B minor.
        int[] roots = [E4 - 24, C4 - 12, D4 - 24, B4 - 36];
        var s = new Synth(bar * 8f + 0.5f);
        for (int b = 0; b < 8; b++)
        {
            int c = b % 4;
            float t0 = b * bar;
            for (int e = 0; e < 8; e++) s.Tone(t0 + e * beat / 2f, beat * 0.45f, Synth.Note(roots[c]), 0.3f, 0.005f, 6f, 1f, 0.7f);
            for (int q = 0; q < 4; q++)
            {
                s.Tone(t0 + q * beat, 0.18f, 55f, 0.45f, 0.002f, 18f, 0.35f, 0.1f);
                if (q % 2 == 1) s.Noise(t0 + q * beat, 0.14f, 0.16f, 1800, 5000, 0.002f, 22f, 1200);
                s.Noise(t0 + q * beat + beat * 0.5f, 0.05f, 0.05f, 9000, 9000, 0.001f, 45f, 6000);
            }
            foreach (int n in new[] { roots[c] + 24, roots[c] + 31, roots[c] + 36 })
                s.Tone(t0, bar * 0.5f, Synth.Note(n), 0.09f, 0.01f, 2.5f, 1f, 0.8f);
        }
        return s.Looped(0.5f);
    });

    /// <summary>
    /// The impossible-tracks music bed: a tense, airy loop at 96 beats per minute, a held pad over
    /// a ticking clock and a slow arpeggio high up, for narrow roads above the clouds.
    /// </summary>
    public static AudioClip ImpossibleMusic => Get("Impossible Music", static () =>
    {
        const float beat = 60f / 96f;
        const float bar = beat * 4f;
        // D minor, B flat, G minor, A.
        int[][] chords = [[D4, F4, 0], [A3 + 1, D4, F4], [G4 - 12, A3 + 1, D4], [A3, C4 + 1, E4]];
        var s = new Synth(bar * 8f + 0.5f);
        for (int b = 0; b < 8; b++)
        {
            int c = b % 4;
            float t0 = b * bar;
            foreach (var n in chords[c]) s.Tone(t0, bar + 0.5f, Synth.Note(n), 0.1f, 0.6f, 0.3f, 1f, 0.1f);
            s.Tone(t0, bar * 0.9f, Synth.Note(chords[c][0] - 24), 0.28f, 0.05f, 0.8f, 1f, 0.3f);
            for (int e = 0; e < 8; e++)
            {
                s.Noise(t0 + e * beat / 2f, 0.03f, e % 2 == 0 ? 0.06f : 0.035f, 7000, 9000, 0.001f, 60f, 5000);
                int n = chords[c][e % 3] + 24;
                if (e % 2 == 0) s.Tone(t0 + e * beat / 2f, beat * 0.8f, Synth.Note(n), 0.07f, 0.004f, 4f, 1f, 0.35f);
            }
        }
        return s.Looped(0.5f);
    });
}

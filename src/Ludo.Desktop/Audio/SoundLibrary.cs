/*
 * Maps clip names to functions that synthesise their samples. Render looks a name up among the
 * effects, then the music, and runs the function it finds, which creates a Synth, mixes tones and
 * noise into it and returns the scaled buffer. Short melodic effects share Arpeggio, Sweep and
 * Beep, while both music tracks come from Loop with different chords and tempo. Nothing is cached
 * here: each Render call synthesises the clip again.
 */
using static Ludo.Desktop.Audio.Synth;

namespace Ludo.Desktop.Audio;

/// <summary>
/// Every sound of the game, synthesised at start-up: short effects with soft envelopes and two music loops.
/// Names are the clip names the client asks the audio backend for.
/// </summary>
internal static class SoundLibrary
{
    /// <summary>
    /// The values are functions, so building the table costs no synthesis. Names are matched by
    /// exact case.
    /// </summary>
    private static readonly Dictionary<string, Func<float[]>> s_effects = new(StringComparer.Ordinal)
    {
        ["sfx/dice_roll"] = DiceRoll,
        ["sfx/dice_six"] = () => Arpeggio([79, 84, 88, 91], 0.07f, 0.5f, Wave.Bell),
        ["sfx/token_move"] = TokenStep,
        ["sfx/safe"] = SafeChime,
        ["sfx/kill"] = Capture,
        ["sfx/home"] = () => Arpeggio([72, 76, 79, 84], 0.09f, 0.7f, Wave.Triangle),
        ["sfx/win"] = Fanfare,
        ["sfx/lose"] = () => Arpeggio([67, 63, 60, 55], 0.22f, 1.4f, Wave.Triangle),
        ["sfx/click"] = Click,
        ["sfx/popup"] = () => Sweep(0.16f, 380, 760, 0.35f),
        ["sfx/select"] = () => Arpeggio([84, 88, 91], 0.06f, 0.45f, Wave.Bell),
        ["sfx/alert"] = Alert,
        ["sfx/turn"] = () => Arpeggio([81, 88], 0.12f, 0.6f, Wave.Bell),
        ["sfx/tick"] = Tick,
        ["sfx/coin"] = Coin,
        ["sfx/emoji"] = () => Sweep(0.09f, 320, 1250, 0.45f),
        ["sfx/count"] = () => Beep(0.16f, Note(76)),
        ["sfx/friend_join"] = () => Arpeggio([76, 83, 88], 0.1f, 0.6f, Wave.Bell),
        ["sfx/wheel_tick"] = Tick,
    };

    /// <summary>
    /// Kept apart from the effects because membership here is what makes IsMusic true.
    /// </summary>
    private static readonly Dictionary<string, Func<float[]>> s_music = new(StringComparer.Ordinal)
    {
        ["music/dashboard"] = LobbyLoop,
        ["music/table"] = TableLoop,
    };

    public static IEnumerable<string> Names => s_effects.Keys.Concat(s_music.Keys);

    public static bool IsMusic(string name) => s_music.ContainsKey(name);

    /// <summary>The samples of a clip, or null for a name the library does not have.</summary>
    public static float[]? Render(string name) =>
        s_effects.TryGetValue(name, out var effect) ? effect() : s_music.TryGetValue(name, out var music) ? music() : null;

    /// <summary>
    /// Eleven clacks that grow quieter and further apart. Each gap is 12% longer than the one
    /// before, so the last clack starts at about 0.61 s, just inside the 0.62 s buffer; changing
    /// the count or the gap means changing the length too.
    /// </summary>
    private static float[] DiceRoll()
    {
        var synth = new Synth(0.62f);
        var t = 0f;
        var gap = 0.035f;
        for (var i = 0; i < 11; i++)
        {
            // Loudness falls from 0.5 on the first clack to about 0.14 on the last.
            var loud = 0.5f * (1 - i / 14f);
            synth.Noise(t, 0.03f, loud, 0.006f, 0.6f);
            // The high tone cycles through 1700, 2080 and 2460 Hz and the low one through 420 and
            // 480 Hz, so a pair of pitches repeats after six clacks.
            synth.Tone(t, 0.05f, 1700 + 380 * (i % 3), loud * 0.35f, Wave.Sine, 0.001f, 0.012f);
            synth.Tone(t, 0.06f, 420 + 60 * (i % 2), loud * 0.3f, Wave.Sine, 0.001f, 0.02f);
            t += gap;
            gap *= 1.12f;
        }

        return synth.Render();
    }

    private static float[] TokenStep()
    {
        var synth = new Synth(0.12f);
        // The pitch glides up from 520 to 900 Hz, and ten milliseconds of noise sharpen the start.
        synth.Tone(0, 0.11f, 520, 0.6f, Wave.Sine, 0.003f, 0.04f, slideTo: 900);
        synth.Noise(0, 0.01f, 0.15f, 0.003f, 0.8f);
        return synth.Render(0.6f);
    }

    private static float[] SafeChime()
    {
        var synth = new Synth(0.9f);
        synth.Tone(0, 0.8f, Note(88), 0.4f, Wave.Bell, 0.002f, 0.25f);
        // Seven semitones above the first note and 0.09 s later, so the two ring together. It ends
        // at 0.89 s, within the 0.9 s buffer.
        synth.Tone(0.09f, 0.8f, Note(95), 0.35f, Wave.Bell, 0.002f, 0.3f);
        return synth.Render(0.7f);
    }

    private static float[] Capture()
    {
        var synth = new Synth(0.6f);
        // A falling buzz from 720 to 110 Hz, layered with a noise burst and a low 70 Hz thump.
        synth.Tone(0, 0.45f, 720, 0.45f, Wave.SoftSquare, 0.004f, 0.18f, slideTo: 110);
        synth.Noise(0, 0.2f, 0.5f, 0.05f, 0.25f);
        synth.Tone(0.02f, 0.3f, 70, 0.5f, Wave.Sine, 0.002f, 0.1f);
        return synth.Render();
    }

    private static float[] Fanfare()
    {
        var synth = new Synth(2.1f);
        int[] lead = [67, 72, 76, 79];
        // Four rising notes 0.13 s apart. The last sounds from 0.39 to 0.59 s and so overlaps the
        // closing chord, which enters at 0.55 s.
        for (var i = 0; i < lead.Length; i++)
        {
            synth.Tone(i * 0.13f, 0.2f, Note(lead[i]), 0.3f, Wave.Triangle, 0.01f, 0.15f);
            // The same note an octave up, much quieter, to brighten the lead.
            synth.Tone(i * 0.13f, 0.2f, Note(lead[i] + 12), 0.08f, Wave.Sine, 0.01f, 0.1f);
        }

        foreach (var note in new[] { 72, 76, 79, 84 })
        {
            synth.Tone(0.55f, 1.5f, Note(note), 0.18f, Wave.Triangle, 0.03f, 0.8f, vibrato: 0.004f);
        }

        // The bass starts with the chord and ends with it at 2.05 s, inside the 2.1 s buffer.
        // Together they can add up to about 0.97, which Render scales down to its peak of 0.8.
        synth.Tone(0.55f, 1.5f, Note(48), 0.25f, Wave.Sine, 0.02f, 0.7f);
        return synth.Render();
    }

    private static float[] Click()
    {
        var synth = new Synth(0.05f);
        synth.Tone(0, 0.04f, 1900, 0.5f, Wave.Sine, 0.0005f, 0.008f);
        synth.Noise(0, 0.015f, 0.2f, 0.003f, 0.9f);
        return synth.Render(0.55f);
    }

    private static float[] Alert()
    {
        var synth = new Synth(0.36f);
        synth.Tone(0, 0.14f, Note(81), 0.35f, Wave.SoftSquare, 0.004f, 0.09f);
        synth.Tone(0.16f, 0.18f, Note(76), 0.35f, Wave.SoftSquare, 0.004f, 0.1f);
        return synth.Render(0.6f);
    }

    private static float[] Tick()
    {
        var synth = new Synth(0.04f);
        synth.Noise(0, 0.012f, 0.5f, 0.002f, 0.95f);
        synth.Tone(0, 0.03f, 3100, 0.25f, Wave.Sine, 0.0005f, 0.006f);
        return synth.Render(0.5f);
    }

    private static float[] Coin()
    {
        var synth = new Synth(0.55f);
        synth.Tone(0, 0.2f, Note(91), 0.35f, Wave.Bell, 0.001f, 0.06f);
        synth.Tone(0.07f, 0.45f, Note(96), 0.4f, Wave.Bell, 0.001f, 0.16f);
        return synth.Render(0.7f);
    }

    private static float[] Sweep(float length, float from, float to, float volume)
    {
        // The extra 0.02 s leaves a little silence after the tone has faded out.
        var synth = new Synth(length + 0.02f);
        synth.Tone(0, length, from, volume, Wave.Sine, 0.004f, length / 2.5f, slideTo: to);
        return synth.Render(0.6f);
    }

    private static float[] Beep(float length, float frequency)
    {
        var synth = new Synth(length + 0.02f);
        // The decay time equals the length, so the tone is still at about 37% when the closing
        // fade takes over, which keeps it steadier than the plucked effects.
        synth.Tone(0, length, frequency, 0.35f, Wave.SoftSquare, 0.005f, length);
        return synth.Render(0.6f);
    }

    /// <summary>
    /// Starts the notes one step apart, each lasting the full length, so they overlap when length
    /// exceeds step. Four notes at 0.07 s with length 0.5 give a 0.78 s buffer, and the last note
    /// ends at 0.71 s.
    /// </summary>
    private static float[] Arpeggio(int[] notes, float step, float length, Wave wave)
    {
        var synth = new Synth(step * notes.Length + length);
        for (var i = 0; i < notes.Length; i++)
        {
            synth.Tone(i * step, length, Note(notes[i]), 0.3f, wave, 0.004f, length / 3);
        }

        return synth.Render(0.7f);
    }

    /// <summary>A calm lobby loop: C G Am F pads, a plucked arpeggio and a soft bass, 16 beats at 100 bpm.</summary>
    private static float[] LobbyLoop() => Loop(100, [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60]], [36, 31, 33, 29], Wave.Pluck, 0.14f);

    /// <summary>A livelier table loop: Am F C G with marimba-like notes, 16 beats at 120 bpm.</summary>
    private static float[] TableLoop() => Loop(120, [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62]], [33, 29, 36, 31], Wave.Bell, 0.12f);

    /// <summary>
    /// Each chord fills one bar of four beats, so four chords last 9.6 s at 100 bpm and 8 s at 120.
    /// Every chord needs at least three notes, because the pattern indexes up to 2, and bass needs
    /// one note per chord.
    /// </summary>
    private static float[] Loop(int bpm, int[][] chords, int[] bass, Wave lead, float leadVolume)
    {
        var beat = 60f / bpm;
        // The looping buffer wraps whatever runs past its end back to the start, which the last
        // bar relies on.
        var synth = new Synth(beat * 4 * chords.Length, loop: true);
        // Chord note indexes for the eight half-beat steps of a bar.
        int[] pattern = [0, 1, 2, 1, 0, 2, 1, 2];
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var start = bar * beat * 4;
            foreach (var note in chords[bar])
            {
                // The pad lasts 4.2 beats in a 4-beat bar, so it overlaps the next chord instead
                // of leaving a gap. A decay of 0 means none: it swells over one beat and holds.
                synth.Tone(start, beat * 4.2f, Note(note), 0.06f, Wave.Triangle, beat, 0, vibrato: 0.002f);
            }

            synth.Tone(start, beat * 1.8f, Note(bass[bar]), 0.22f, Wave.Sine, 0.01f, beat);
            // The second half of the bar plays the bass seven semitones higher and softer.
            synth.Tone(start + beat * 2, beat * 1.8f, Note(bass[bar] + 7), 0.16f, Wave.Sine, 0.01f, beat);
            for (var step = 0; step < 8; step++)
            {
                // The lead plays chord notes an octave up. Even steps get full volume and odd
                // steps 0.7 of it, which gives the pulse.
                var note = chords[bar][pattern[step]] + 12;
                synth.Tone(start + step * beat / 2, beat * 0.9f, Note(note), leadVolume * (step % 2 == 0 ? 1 : 0.7f), lead, 0.003f, beat * 0.3f);
            }
        }

        return synth.Render(0.6f);
    }
}

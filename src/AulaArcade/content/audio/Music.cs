using static AulaArcade.Content.Synth;

namespace AulaArcade.Content;

/// <summary>
/// The four music pieces, at 120 beats a minute in C major. The loops are rendered into wrapping tracks of whole bars,
/// so every note that rings past the loop's end continues at its start and the loop joins without a click. The play
/// intro is two bars that climb on the dominant into the loop's first chord.
/// </summary>
internal static class Music
{
    private const double Beat = 0.5;
    private const double Bar = 4 * Beat;

    // Chords as MIDI notes: C, G, Am, F.
    private static readonly int[][] Chords = [[60, 64, 67], [59, 62, 67], [60, 64, 69], [60, 65, 69]];
    private static readonly int[] Roots = [36, 43, 45, 41];

    /// <summary>The play loop's tune: (beat within the 8 bars, length in beats, note).</summary>
    private static readonly (double Beat, double Len, int Note)[] Melody =
    [
        (0, 1, 76), (1, 0.5, 79), (1.5, 0.5, 79), (2, 1, 84), (3, 0.5, 79), (3.5, 0.5, 76),
        (4, 1, 74), (5, 0.5, 79), (5.5, 0.5, 83), (6, 1.5, 86), (7.5, 0.5, 83),
        (8, 1, 84), (9, 0.5, 81), (9.5, 0.5, 76), (10, 1, 81), (11, 0.5, 79), (11.5, 0.5, 76),
        (12, 1, 77), (13, 1, 81), (14, 0.5, 84), (14.5, 0.5, 81), (15, 1, 79),
        (16, 0.5, 76), (16.5, 0.5, 77), (17, 1, 79), (18, 0.5, 76), (18.5, 0.5, 79), (19, 1, 84),
        (20, 1, 83), (21, 0.5, 81), (21.5, 0.5, 79), (22, 1, 74), (23, 1, 79),
        (24, 0.5, 81), (24.5, 0.5, 83), (25, 1, 84), (26, 1, 88), (27, 1, 84),
        (28, 1, 81), (29, 0.5, 79), (29.5, 0.5, 77), (30, 1, 76), (31, 1, 74),
    ];

    public static Track GameplayLoop()
    {
        return Track.Layered(8 * Bar, stereo: true, wrap: true, parts: 8, (o, bar) =>
        {
            var t0 = bar * Bar;
            var chord = Chords[bar % 4];
            var root = Roots[bar % 4];
            Drums(o, t0, fill: bar == 7);
            // Bass: root on 1 and 3, the octave on the offbeats of 2 and 4.
            BassNote(o, t0, root, 0.9);
            BassNote(o, t0 + 1.5 * Beat, root + 12, 0.45);
            BassNote(o, t0 + 2 * Beat, root, 0.9);
            BassNote(o, t0 + 3.5 * Beat, root + 12, 0.45);
            // Chord stabs on the offbeats keep it bouncing.
            for (var b = 0; b < 4; b++)
                foreach (var (note, i) in chord.Select((n, i) => (n, i)))
                    Pluck(o, t0 + (b + 0.5) * Beat, Midi(note), 0.09f, decay: 0.16f, pan: -0.35f + 0.35f * i, dur: 0.45);
            // A soft pad holds the harmony.
            foreach (var note in chord)
                Tone(o, t0, Bar + 0.05, Midi(note - 12), 0.035f, Wave.Triangle, attack: 0.25f, release: 0.35f, detuneCents: 8,
                    pan: note % 2 == 0 ? -0.5f : 0.5f);
            foreach (var (beat, len, note) in Melody)
                if ((int)(beat / 4) == bar) Lead(o, beat * Beat, len * Beat, note, 0.16f);
        });
    }

    public static Track GameplayIntro()
    {
        var o = new Track(2 * Bar, stereo: true);
        // Bar 1 on F, bar 2 on G: a rising arpeggio that lands on the loop's C.
        int[] f = [53, 57, 60, 65, 69, 72, 77, 81];
        int[] g = [55, 59, 62, 67, 71, 74, 77, 79, 83, 86, 89, 91];
        for (var i = 0; i < f.Length; i++) Pluck(o, i * Beat / 2, Midi(f[i]), 0.14f, decay: 0.2f, pan: -0.3f + 0.08f * i, dur: 0.6);
        for (var i = 0; i < g.Length; i++)
            Pluck(o, Bar + i * Bar / 14, Midi(g[i]), 0.12f + 0.006f * i, decay: 0.15f, pan: 0.3f - 0.05f * i, dur: 0.45);
        BassNote(o, 0, 41, 0.9);
        BassNote(o, 2 * Beat, 41, 0.9);
        BassNote(o, Bar, 43, 0.9);
        BassNote(o, Bar + 2 * Beat, 43, 0.9);
        foreach (var note in new[] { 53, 57, 60 })
            Tone(o, 0, Bar + 0.1, Midi(note), 0.04f, Wave.Triangle, attack: 0.4f, release: 0.3f, detuneCents: 8);
        foreach (var note in new[] { 55, 59, 62, 65 })
            Tone(o, Bar, Bar - 0.15, Midi(note), 0.04f, Wave.Triangle, attack: 0.2f, release: 0.2f, detuneCents: 8);
        for (var b = 0; b < 8; b++)
        {
            Kick(o, b * Beat, 0.5f);
            Hat(o, b * Beat + Beat / 2, 0.12f);
        }
        // Snare roll rising into the downbeat.
        for (var i = 0; i < 8; i++) Snare(o, Bar + 3 * Beat + i * Beat / 8, 0.08f + 0.03f * i, seed: 70 + i);
        return o;
    }

    public static Track WinIntro()
    {
        var o = new Track(3.0, stereo: true);
        (double At, double Len, int Note)[] fanfare =
            [(0, 0.14, 67), (0.17, 0.14, 67), (0.34, 0.14, 67), (0.5, 0.45, 72), (1.0, 0.22, 67), (1.25, 0.22, 72), (1.5, 0.22, 76)];
        foreach (var (at, len, note) in fanfare)
        {
            SoundEffects.Brass(o, at, len, Midi(note), 0.35f, pan: -0.15f);
            SoundEffects.Brass(o, at, len, Midi(note - 12), 0.2f, pan: 0.15f);
        }
        foreach (var (note, pan) in new[] { (72, -0.4f), (76, 0.4f), (79, 0f), (84, -0.2f) })
            SoundEffects.Brass(o, 1.75, 1.2, Midi(note), 0.22f, pan);
        Tone(o, 1.75, 1.2, Midi(36), 0.35f, Wave.Triangle, attack: 0.01f, decay: 0.6f);
        // Timpani under the pick-ups, a cymbal on the final chord.
        foreach (var at in new[] { 0.0, 0.5, 1.0, 1.5 }) Tone(o, at, 0.4, Midi(43), 0.3f, Wave.Sine, glideTo: Midi(42), attack: 0.002f, decay: 0.12f);
        Kick(o, 1.75, 0.5f);
        Crash(o, 1.75, 0.18f);
        for (var i = 0; i < 6; i++) Bell(o, 1.8 + i * 0.08, Midi(84 + 2 * i), 0.05f, decay: 0.15f, ratio: 2f, index: 1.2f, pan: -0.5f + 0.2f * i, dur: 0.6);
        return o;
    }

    public static Track WinLoop()
    {
        var o = new Track(4 * Bar, stereo: true, wrap: true);
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] roots = [36, 45, 41, 43];
        for (var bar = 0; bar < 4; bar++)
        {
            var t0 = bar * Bar;
            // Flowing arpeggio in eighths over two octaves.
            int[] pattern = [0, 1, 2, 3, 4, 3, 2, 1];
            for (var i = 0; i < 8; i++)
            {
                var k = pattern[i];
                var note = chords[bar][k % 3] + 12 * (k / 3);
                Pluck(o, t0 + i * Beat / 2, Midi(note + 12), 0.1f, decay: 0.25f, pan: -0.4f + 0.1f * k, dur: 0.7);
            }
            BassNote(o, t0, roots[bar], 1.8);
            BassNote(o, t0 + 2.5 * Beat, roots[bar] + 7, 0.8);
            for (var b = 0; b < 4; b++)
            {
                if (b % 2 == 0) Kick(o, t0 + b * Beat, 0.3f);
                else Clap(o, t0 + b * Beat, 0.12f, 90 + b);
                Hat(o, t0 + b * Beat + Beat / 2, 0.08f, pan: -0.3f);
            }
        }
        // A bell tune on top, two notes a bar.
        int[] tune = [79, 76, 76, 72, 72, 69, 74, 71];
        for (var i = 0; i < tune.Length; i++) Bell(o, i * 2 * Beat, Midi(tune[i]), 0.13f, decay: 0.45f, ratio: 2f, index: 1.2f, pan: 0.2f, dur: 1.1);
        return o;
    }

    private static void Drums(Track o, double t0, bool fill)
    {
        Kick(o, t0, 0.55f);
        Kick(o, t0 + 2 * Beat, 0.55f);
        Snare(o, t0 + Beat, 0.22f);
        if (!fill) Snare(o, t0 + 3 * Beat, 0.22f);
        else
            for (var i = 0; i < 4; i++) Snare(o, t0 + 3 * Beat + i * Beat / 4, 0.12f + 0.04f * i, seed: 80 + i);
        for (var i = 0; i < 8; i++) Hat(o, t0 + i * Beat / 2, i % 2 == 0 ? 0.07f : 0.11f, seed: 3 + i % 3);
    }

    private static void BassNote(Track o, double at, int note, double len)
    {
        var f = Midi(note);
        Tone(o, at, len, f, 0.32f, Wave.Sine, attack: 0.004f, decay: 0.5f, release: 0.06f);
        Tone(o, at, len, f * 2, 0.08f, Wave.Triangle, attack: 0.004f, decay: 0.2f, release: 0.06f);
    }

    private static void Lead(Track o, double at, double len, int note, float amp)
    {
        var f = Midi(note);
        Tone(o, at, len * 0.95, f, amp, Wave.Square, attack: 0.01f, decay: 0.6f, release: 0.05f, lowpass: f * 3.5f,
            lowpassEnd: f * 2, q: 0.7f, vibHz: 5, vibSemis: 0.06f, pan: 0.1f);
        Tone(o, at, len * 0.95, f, amp * 0.5f, Wave.Triangle, attack: 0.01f, decay: 0.6f, release: 0.05f, pan: -0.1f);
    }
}

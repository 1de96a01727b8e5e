/*
 * Mixes the background music into one looping Track. Bgm walks the bar table and has Pad, Bass and
 * Drums each render one bar from its start time, then lays the melody over the whole loop from a
 * list of its own. The helpers share nothing but the track and only add to it, so parts overlap
 * freely. Positions are counted in beats and become seconds through Beat just before rendering.
 */
using static Marvek.Tools.SoundGen.Synth;

namespace Marvek.Tools.SoundGen;

/// <summary>
/// The calm background loop: eight bars at 96 beats a minute (20 s) of soft pads, bass, an electric-piano
/// melody and light percussion. Written into a looping track, so the last bar's tails ring into the first.
/// </summary>
internal static class Music
{
    private const double Beat = 60.0 / 96;
    private const int BeatsPerBar = 4;

    /// <summary>
    /// Notes are MIDI numbers, and each root lies 12 semitones, one octave, under the lowest note
    /// of its chord.
    /// </summary>
    private static readonly (int Root, int[] Chord)[] Bars =
    [
        (48, [60, 64, 67, 71]),
        (45, [57, 60, 64, 67]),
        (41, [53, 57, 60, 64]),
        (43, [55, 59, 62, 64]),
        (48, [60, 64, 67, 71]),
        (40, [52, 55, 59, 62]),
        (41, [53, 57, 60, 64]),
        (43, [55, 59, 62, 65]),
    ];

    // (beat, beats held, note)
    private static readonly (double At, double Hold, int Note)[] Melody =
    [
        (0, 1.5, 76), (1.5, 0.5, 74), (2, 1, 72), (3, 1, 67),
        (4, 1, 69), (5, 1, 72), (6, 2, 76),
        (8, 1.5, 77), (9.5, 0.5, 76), (10, 1, 72), (11, 1, 69),
        (12, 1, 71), (13, 1, 74), (14, 2, 79),
        (16, 1.5, 79), (17.5, 0.5, 76), (18, 1, 74), (19, 1, 72),
        (20, 1, 71), (21, 1, 74), (22, 2, 76),
        (24, 1, 77), (25, 1, 76), (26, 1, 74), (27, 1, 72),
        (28, 2, 74), (30, 1, 71), (31, 1, 67),
    ];

    public static Track Bgm()
    {
        // Eight bars of 4 beats at 0.625 s give 20 s. A further bar would lengthen the loop, but
        // melody beats count from the start of the loop and need their own new entries.
        var t = new Track(Bars.Length * BeatsPerBar * Beat, loop: true);
        for (int bar = 0; bar < Bars.Length; bar++)
        {
            double start = bar * BeatsPerBar * Beat;
            Pad(t, start, Bars[bar].Chord);
            Bass(t, start, Bars[bar].Root);
            Drums(t, start, (ulong)(400 + bar));
        }

        foreach (var (at, hold, note) in Melody)
        {
            // The ramp starts closing when the hold ends and reaches zero 0.5 s later, inside the
            // extra 0.6 s. The last note starts at 19.375 s and is held to 20 s, so its tail wraps
            // to the start.
            double length = hold * Beat + 0.6;
            double f = Midi(note);
            t.Render(at * Beat, length, s => 0.3 * Pluck(s, length, 0.006, 0.7) * Ramp(hold * Beat + 0.5 - s, 0.5) * Keys(s, f, 1.1));
        }

        return t;
    }

    private static void Pad(Track t, double start, int[] chord)
    {
        double length = BeatsPerBar * Beat + 0.5;
        foreach (int note in chord)
        {
            double f = Midi(note);
            t.Render(start, length, s => 0.07 * Swell(s, length, 0.35, 0.75)
                * (Math.Sin(Tau * f * 0.9985 * s) + Math.Sin(Tau * f * 1.0015 * s) + 0.15 * Math.Sin(Tau * f * 2 * s)));
        }
    }

    private static void Bass(Track t, double start, int root)
    {
        double f = Midi(root);
        foreach (double beat in new[] { 0, 2, 3.5 })
        {
            // The note on beat 2 is cut to 1.5 beats so that it ends as the one on 3.5 begins;
            // that last one runs 1.5 beats into the next bar.
            double length = (beat == 2 ? 1.5 : 2) * Beat;
            t.Render(start + beat * Beat, length, s => 0.32 * Pluck(s, length, 0.008, 0.45) * Keys(s, f, 0.5));
        }
    }

    private static void Drums(Track t, double start, ulong seed)
    {
        var noise = new Noise(seed);
        foreach (int beat in new[] { 0, 2 })
        {
            var body = Glide(s => 45 + 70 * Math.Exp(-s * 30));
            t.Render(start + beat * Beat, 0.25, s => 0.35 * Pluck(s, 0.25, 0.002, 0.09) * body(s));
        }

        foreach (int beat in new[] { 1, 3 })
        {
            var rim = noise.Filtered(0.3);
            t.Render(start + beat * Beat, 0.08, s => 0.08 * Pluck(s, 0.08, 0.001, 0.018) * rim(s));
        }

        for (int eighth = 1; eighth < BeatsPerBar * 2; eighth += 2)
        {
            var dark = noise.Filtered(0.5);
            // Subtracting the low-passed noise leaves the bright part. Both operands draw from the
            // same generator, so reordering them or the loops above changes the output.
            t.Render(start + eighth * Beat / 2, 0.05, s => 0.045 * Pluck(s, 0.05, 0.001, 0.012) * (noise.Next() - dark(s)));
        }
    }
}

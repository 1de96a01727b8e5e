/*
 * Pairs each sound name with a function that builds it, and holds the recipes for the short
 * effects. Nothing is synthesized until the caller invokes a function, which returns a new Track
 * ready for Finish. A recipe multiplies an envelope by a waveform and adds it to the track through
 * Render, so overlapping voices sum. Levels matter only relative to each other within a sound,
 * because Finish scales the peak.
 */
using static Marvek.Tools.SoundGen.Synth;

namespace Marvek.Tools.SoundGen;

/// <summary>Every sound of the game, by the file name it is written under.</summary>
internal static class Sounds
{
    /// <summary>
    /// Names must stay unique, since each becomes a file name and a repeated one would overwrite
    /// the earlier sound. The Voice.Phrase arguments are the noise seed, the base pitch in Hz and
    /// indices 0 to 4 into the vowel table.
    /// </summary>
    public static IReadOnlyList<(string Name, Func<Track> Make)> All { get; } =
    [
        ("bgm", Music.Bgm),
        ("click1", Click1),
        ("click2", Click2),
        ("click3", Click3),
        ("open", Open),
        ("close", Close),
        ("money", Money),
        ("diamond", Diamond),
        ("praise", Praise),
        ("engine", Engines.Rev),
        ("hooter", Hooter),
        ("happy", Happy),
        ("guide1_1", () => Voice.Phrase(11, 225, [0, 4, 2])),
        ("guide1_2", () => Voice.Phrase(12, 235, [3, 1, 4, 0])),
        ("guide2_1", () => Voice.Phrase(21, 210, [1, 0, 3])),
        ("guide2_2", () => Voice.Phrase(22, 245, [2, 4, 1, 3, 0])),
        ("guide3_1", () => Voice.Phrase(31, 220, [4, 2, 0, 1])),
        ("guide3_2", () => Voice.Phrase(32, 240, [0, 3, 2, 4])),
        ("idle", Engines.Idle),
        ("drive", Engines.Drive),
    ];

    // A light tick: a high blip with a breath of noise.
    private static Track Click1()
    {
        var t = new Track(0.08);
        var noise = new Noise(101).Filtered(0.6);
        t.Render(0, 0.08, s => Pluck(s, 0.08, 0.001, 0.012) * (Math.Sin(Tau * 1900 * s) + 0.3 * noise(s)));
        return t;
    }

    // A soft wooden tock that drops in pitch.
    private static Track Click2()
    {
        var t = new Track(0.1);
        // The pitch starts at 1000 Hz and settles towards 620; after 0.05 s it is about 639 Hz.
        // Glide keeps its phase between calls, so each rendered voice needs its own.
        var tone = Glide(s => 620 + 380 * Math.Exp(-s * 60));
        t.Render(0, 0.1, s => Pluck(s, 0.1, 0.001, 0.02) * tone(s));
        return t;
    }

    // Two quick rising blips.
    private static Track Click3()
    {
        var t = new Track(0.13);
        t.Render(0, 0.06, s => Pluck(s, 0.06, 0.001, 0.015) * Math.Sin(Tau * 1250 * s));
        // Starts 10 ms before the first blip ends, so the two overlap slightly.
        t.Render(0.05, 0.08, s => Pluck(s, 0.08, 0.001, 0.018) * Math.Sin(Tau * 1680 * s));
        return t;
    }

    // A rising airy swish with a tone riding on it.
    private static Track Open() => Sweep(0.3, 420, 1250, 201);

    /// <summary>
    /// With the end frequency below the start, the same sweep falls instead of rising.
    /// </summary>
    private static Track Close() => Sweep(0.3, 1100, 360, 202);

    private static Track Sweep(double length, double from, double to, ulong seed)
    {
        var t = new Track(length);
        // Frequency moves in a straight line over the length: Open passes 835 Hz at its midpoint.
        var tone = Glide(s => from + (to - from) * (s / length));
        var air = new Noise(seed).Filtered(0.85);
        t.Render(0, length, s =>
        {
            // Runs from 0 up to 1 at the middle and back to 0; squaring it softens both ends, so
            // the swish needs no separate attack or release.
            double env = Math.Sin(Math.PI * s / length);
            return env * env * (0.7 * tone(s) + 0.5 * air(s));
        });
        return t;
    }

    // Two coins landing: bright metallic pairs.
    private static Track Money()
    {
        var t = new Track(0.65);
        foreach (var (at, note) in new[] { (0.0, 95.0), (0.06, 100.0), (0.16, 95.0), (0.2, 100.0) })
        {
            // The length shrinks by the start time so that each voice's closing ramp lands on the
            // end of the track; a one-shot track drops samples beyond it.
            t.Render(at, 0.65 - at, s => Pluck(s, 0.65 - at, 0.001, 0.12) * Bell(s, Midi(note)));
        }

        return t;
    }

    // A high sparkle: a fast run of bells with a shimmering tail.
    private static Track Diamond()
    {
        var t = new Track(0.9);
        double[] notes = [96, 100, 103, 108, 103, 108];
        for (int i = 0; i < notes.Length; i++)
        {
            // Bells enter 55 ms apart, so the sixth starts at 0.275 s and has 0.625 s left to
            // ring.
            double at = i * 0.055;
            double f = Midi(notes[i]);
            t.Render(at, 0.9 - at, s => 0.7 * Pluck(s, 0.9 - at, 0.002, 0.25) * Bell(s, f) * (1 + 0.2 * Math.Sin(Tau * 9 * s)));
        }

        return t;
    }

    // A bright major arpeggio that rings out.
    private static Track Praise()
    {
        var t = new Track(1.2);
        double[] notes = [72, 76, 79, 84, 88];
        for (int i = 0; i < notes.Length; i++)
        {
            double at = i * 0.08;
            double f = Midi(notes[i]);
            t.Render(at, 1.2 - at, s => Pluck(s, 1.2 - at, 0.003, 0.35) * (0.6 * Keys(s, f, 1.2) + 0.4 * Bell(s, f)));
        }

        return t;
    }

    // A car horn: two reedy tones a major third apart.
    private static Track Hooter()
    {
        var t = new Track(0.5);
        t.Render(0, 0.5, s => Swell(s, 0.5, 0.015, 0.05) * (Reed(s, 370) + Reed(s, 466)));
        return t;
    }

    /// <summary>
    /// Sums odd harmonics 1 to 9 at 1/h strength, the start of a square wave's series, which gives
    /// the hollow, reedy edge.
    /// </summary>
    private static double Reed(double t, double f)
    {
        double sum = 0;
        for (int h = 1; h <= 9; h += 2)
        {
            sum += Math.Sin(Tau * f * h * t) / h;
        }

        return sum;
    }

    // A happy little tune over a chord.
    private static Track Happy()
    {
        var t = new Track(1.5);
        (double At, double Note)[] tune = [(0, 72), (0.12, 76), (0.24, 79), (0.36, 76), (0.48, 79), (0.62, 84)];
        foreach (var (at, note) in tune)
        {
            double length = 1.5 - at;
            // Notes before 0.6 s fade quickly to keep the run distinct; only the last, at 0.62 s,
            // gets the long decay.
            t.Render(at, length, s => Pluck(s, length, 0.004, at < 0.6 ? 0.12 : 0.4) * Keys(s, Midi(note), 1.0));
        }

        foreach (double note in new double[] { 60, 64, 67 })
        {
            // The chord enters together with the final melody note, and 0.62 + 0.88 s ends exactly
            // with the track.
            t.Render(0.62, 0.88, s => 0.25 * Pluck(s, 0.88, 0.01, 0.4) * Keys(s, Midi(note), 0.6));
        }

        return t;
    }
}

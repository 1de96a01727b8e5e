/*
 * Synthesizes a babbled phrase as one continuous voice. For each sample, Phrase finds the position
 * between two vowels, blends their pitch bends and formants, and passes the result to Buzz, which
 * sums harmonics weighted by their closeness to the formants. The phase accumulates from call to
 * call, so samples must be rendered once each and in time order, as Track.Render does. The seed
 * affects only the pitch bends.
 */
using static Marvek.Tools.SoundGen.Synth;

namespace Marvek.Tools.SoundGen;

/// <summary>
/// Friendly babble for the guide: a buzzing source shaped by two formants that move from vowel to vowel,
/// with a sing-song pitch line. It sounds like speech without saying anything.
/// </summary>
internal static class Voice
{
    private const double SyllableSeconds = 0.14;
    private const double MaxHarmonicHz = 4000;

    // First and second formant of a, e, i, o, u.
    private static readonly (double F1, double F2)[] Vowels = [(800, 1250), (420, 2000), (300, 2300), (520, 900), (350, 750)];

    public static Track Phrase(ulong seed, double basePitch, int[] vowels)
    {
        var noise = new Noise(seed);
        // Next gives values from -1 up to 1, so each vowel's pitch is bent by at most 12 percent.
        double[] bends = vowels.Select(_ => 1 + 0.12 * noise.Next()).ToArray();
        double length = vowels.Length * SyllableSeconds + 0.12;
        var t = new Track(length);
        double phase = 0;
        t.Render(0, length, s =>
        {
            // At 0.21 s the position is 1.5: halfway from vowel 1 to vowel 2. It stops at the last
            // index, so the final syllable and the 0.12 s tail hold the last vowel. The phrase
            // needs at least one vowel.
            double pos = Math.Min(s / SyllableSeconds, vowels.Length - 1);
            int i = (int)pos;
            int next = Math.Min(i + 1, vowels.Length - 1);
            double blend = Smooth(pos - i);
            double f0 = basePitch * Lerp(bends[i], bends[next], blend) * (1 + 0.08 * Math.Exp(-s * 3)) * (1 - 0.1 * s / length);
            var (f1a, f2a) = Vowels[vowels[i]];
            var (f1b, f2b) = Vowels[vowels[next]];
            phase += f0 / Track.Rate;
            // Loudness dips to 0.55 at each syllable boundary and reaches 1 in its middle.
            double syllable = 0.55 + 0.45 * Math.Pow(Math.Sin(Math.PI * (s / SyllableSeconds % 1)), 2);
            double voice = Buzz(phase, f0, Lerp(f1a, f1b, blend), Lerp(f2a, f2b, blend));
            return Swell(s, length, 0.03, 0.1) * syllable * voice;
        });
        return t;
    }

    private static double Buzz(double phase, double f0, double f1, double f2)
    {
        double sum = 0;
        // The harmonic count follows the pitch: 225 Hz gives 17, as the 18th would be 4050 Hz. The
        // pitch must be positive for the loop to end.
        for (int h = 1; h * f0 < MaxHarmonicHz; h++)
        {
            double f = h * f0;
            double gain = Resonance(f, f1, 90) + 0.6 * Resonance(f, f2, 130);
            sum += gain / h * Math.Sin(Tau * phase * h);
        }

        return sum;
    }

    /// <summary>
    /// Gives 1 at the centre and one half at one width to either side.
    /// </summary>
    private static double Resonance(double f, double centre, double width) => 1 / (1 + Math.Pow((f - centre) / width, 2));

    private static double Smooth(double x) => x * x * (3 - 2 * x);

    private static double Lerp(double a, double b, double x) => a + (b - a) * x;
}

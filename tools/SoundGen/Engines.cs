using static Marvek.Tools.SoundGen.Synth;

namespace Marvek.Tools.SoundGen;

/// <summary>
/// Car engines from harmonics of the firing rate plus rumble. The loops use only frequencies that fit a
/// whole number of cycles into the loop, and noise that wraps, so they repeat without a seam.
/// </summary>
internal static class Engines
{
    private const double LoopSeconds = 1.5;

    public static Track Idle() => Loop(cycles: 48, harmonics: 40, rumble: 0.35, shake: 4, seed: 301);

    public static Track Drive() => Loop(cycles: 96, harmonics: 30, rumble: 0.55, shake: 9, seed: 302);

    // A short blip of the throttle: up and back down.
    public static Track Rev()
    {
        const double length = 1.2;
        var t = new Track(length);
        var rumble = new Noise(303).Filtered(0.97);
        double phase = 0;
        t.Render(0, length, s =>
        {
            double f0 = 38 + 80 * Math.Pow(Math.Sin(Math.PI * Math.Min(s / 0.9, 1)), 1.5);
            phase += f0 / Track.Rate;
            return Swell(s, length, 0.05, 0.3) * (Body(phase, 24, 0.6) + 0.4 * rumble(s));
        });
        return t;
    }

    private static Track Loop(int cycles, int harmonics, double rumble, int shake, ulong seed)
    {
        var t = new Track(LoopSeconds, loop: true);
        double f0 = cycles / LoopSeconds;
        double[] noise = new Noise(seed).Circular(t.Samples.Length, 0.96);
        for (int i = 0; i < t.Samples.Length; i++)
        {
            double s = i / (double)Track.Rate;
            // The wobble repeats a whole number of times per loop too.
            double wobble = 1 + 0.15 * Math.Sin(Tau * shake / LoopSeconds * s);
            double firing = 0.7 + 0.3 * Math.Sin(Tau * f0 * s);
            t.Samples[i] = wobble * (Body(f0 * s, harmonics, 0.75) + rumble * firing * noise[i] * 3);
        }

        return t;
    }

    /// <summary>Harmonics of the firing rate, falling off with height, with a fixed uneven colour.</summary>
    private static double Body(double phase, int harmonics, double rolloff)
    {
        double sum = 0;
        double level = 1;
        for (int h = 1; h <= harmonics; h++)
        {
            sum += level * (h % 2 == 0 ? 0.6 : 1) * Math.Sin(Tau * phase * h);
            level *= rolloff;
        }

        return sum;
    }
}

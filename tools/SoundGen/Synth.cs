namespace Marvek.Tools.SoundGen;

/// <summary>Building blocks: pitches, envelopes, waveforms and a seeded noise source.</summary>
internal static class Synth
{
    public const double Tau = Math.PI * 2;

    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Fast rise, exponential fall, and a short ramp to silence at the very end.</summary>
    public static double Pluck(double t, double length, double attack, double decay) =>
        Rise(t, attack) * Math.Exp(-Math.Max(0, t - attack) / decay) * Ramp(length - t, 0.02);

    /// <summary>Rise, hold, fall: pads, horns, voices.</summary>
    public static double Swell(double t, double length, double attack, double release) =>
        Rise(t, attack) * Ramp(length - t, release);

    public static double Rise(double t, double attack) => attack <= 0 ? 1 : Math.Clamp(t / attack, 0, 1);

    public static double Ramp(double remaining, double span) => Math.Clamp(remaining / span, 0, 1);

    /// <summary>A sine whose frequency follows a curve, integrated so glides stay smooth.</summary>
    public static Func<double, double> Glide(Func<double, double> frequency)
    {
        double phase = 0;
        return t =>
        {
            double value = Math.Sin(Tau * phase);
            phase += frequency(t) / Track.Rate;
            return value;
        };
    }

    /// <summary>A warm electric-piano tone: a sine modulated by a sine whose depth fades.</summary>
    public static double Keys(double t, double frequency, double brightness) =>
        Math.Sin(Tau * frequency * t + brightness * Math.Exp(-t * 6) * Math.Sin(Tau * frequency * t));

    /// <summary>A bell: inharmonic partials that fade faster the higher they are.</summary>
    public static double Bell(double t, double frequency)
    {
        double[] ratios = [1, 2.76, 5.4, 8.93];
        double[] levels = [1, 0.45, 0.25, 0.12];
        double sum = 0;
        for (int i = 0; i < ratios.Length; i++)
        {
            sum += levels[i] * Math.Exp(-t * (2 + i * 4)) * Math.Sin(Tau * frequency * ratios[i] * t);
        }

        return sum;
    }
}

/// <summary>Seeded noise (xorshift), so every run makes the same files.</summary>
internal sealed class Noise(ulong seed)
{
    private ulong state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public double Next()
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return (state >> 11) * (2.0 / (1UL << 53)) - 1.0;
    }

    /// <summary>Noise through a one-pole low-pass; <paramref name="smoothing"/> near 1 is darker.</summary>
    public Func<double, double> Filtered(double smoothing)
    {
        double y = 0;
        return _ => y += (1 - smoothing) * (Next() - y);
    }

    /// <summary>A whole buffer of low-passed noise that joins its own start, for seamless loops.</summary>
    public double[] Circular(int length, double smoothing)
    {
        double[] raw = new double[length];
        for (int i = 0; i < length; i++)
        {
            raw[i] = Next();
        }

        double y = 0;
        double[] result = new double[length];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < length; i++)
            {
                y += (1 - smoothing) * (raw[i] - y);
                result[i] = y;
            }
        }

        return result;
    }
}

namespace Marvek.Tools.SoundGen;

/// <summary>
/// A mono buffer being mixed. A looping track wraps whatever runs past its end back to the start, so tails
/// of the last notes ring into the first bar and the loop has no seam.
/// </summary>
internal sealed class Track
{
    public const int Rate = 44100;

    private const double PeakDbfs = -3.0;
    private const double EdgeFadeSeconds = 0.004;

    public Track(double seconds, bool loop = false)
    {
        Samples = new double[(int)Math.Round(seconds * Rate)];
        Loop = loop;
    }

    public double[] Samples { get; }

    public bool Loop { get; }

    public double Seconds => Samples.Length / (double)Rate;

    public void Add(long index, double value)
    {
        long n = Samples.Length;
        if (Loop)
        {
            Samples[(int)(((index % n) + n) % n)] += value;
        }
        else if (index >= 0 && index < n)
        {
            Samples[index] += value;
        }
    }

    /// <summary>Renders a voice: <paramref name="sample"/> gets seconds since the start and gives a value.</summary>
    public void Render(double start, double length, Func<double, double> sample)
    {
        long first = (long)Math.Round(start * Rate);
        long count = (long)Math.Round(length * Rate);
        for (long i = 0; i < count; i++)
        {
            Add(first + i, sample(i / (double)Rate));
        }
    }

    /// <summary>Fades the ends of a one-shot (a loop's ends already meet), then scales the peak to -3 dBFS.</summary>
    public short[] Finish()
    {
        if (!Loop)
        {
            FadeEdges();
        }

        double peak = Samples.Max(Math.Abs);
        double gain = peak > 0 ? Math.Pow(10, PeakDbfs / 20) / peak : 0;
        return Samples.Select(s => (short)Math.Round(Math.Clamp(s * gain, -1.0, 1.0) * short.MaxValue)).ToArray();
    }

    private void FadeEdges()
    {
        int fade = Math.Min(Samples.Length / 2, (int)(EdgeFadeSeconds * Rate));
        for (int i = 0; i < fade; i++)
        {
            double g = i / (double)fade;
            Samples[i] *= g;
            Samples[^(i + 1)] *= g;
        }
    }
}

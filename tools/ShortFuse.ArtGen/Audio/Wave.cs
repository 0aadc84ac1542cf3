namespace ShortFuse.ArtGen.Audio;

/// <summary>A mono sample buffer in [-1, 1] at the game's one sample rate.</summary>
public sealed class Wave
{
    public const int SampleRate = 44100;

    public Wave(double seconds)
        : this(new double[(int)Math.Round(seconds * SampleRate)])
    {
    }

    public Wave(double[] samples)
    {
        Samples = samples;
    }

    public double[] Samples { get; }

    /// <summary>
    /// The sample rate written into the file's header. Usually <see cref="SampleRate"/>; a clip meant
    /// to be played faster is stored slower, so it sounds at the normal rate when sped up.
    /// </summary>
    public int FileRate { get; init; } = SampleRate;

    public int Length => Samples.Length;

    public double Seconds => (double)Samples.Length / SampleRate;

    public static int ToSamples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Mixes <paramref name="other"/> in, starting at <paramref name="atSeconds"/>; what falls past the end is dropped.</summary>
    public Wave Mix(Wave other, double atSeconds = 0, double gain = 1)
    {
        int start = ToSamples(atSeconds);
        for (int i = 0; i < other.Length && start + i < Length; i++)
        {
            if (start + i >= 0)
            {
                Samples[start + i] += other.Samples[i] * gain;
            }
        }

        return this;
    }

    public double Peak()
    {
        double peak = 0;
        foreach (double s in Samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/> (0.891 is -1 dBFS).</summary>
    public Wave Normalize(double peak = 0.891)
    {
        double current = Peak();
        if (current > 0)
        {
            double k = peak / current;
            for (int i = 0; i < Length; i++)
            {
                Samples[i] *= k;
            }
        }

        return this;
    }

    /// <summary>Takes out the mean: the cure for an offset that keeps a loop's seam intact, since every sample moves alike.</summary>
    public Wave RemoveMean()
    {
        double mean = Samples.Average();
        for (int i = 0; i < Length; i++)
        {
            Samples[i] -= mean;
        }

        return this;
    }

    /// <summary>Short linear ramps at both ends so playback never starts or stops on a click.</summary>
    public Wave FadeEdges(double inSeconds = 0.002, double outSeconds = 0.012)
    {
        int fadeIn = Math.Min(Length, ToSamples(inSeconds));
        int fadeOut = Math.Min(Length, ToSamples(outSeconds));
        for (int i = 0; i < fadeIn; i++)
        {
            Samples[i] *= (double)i / fadeIn;
        }

        for (int i = 0; i < fadeOut; i++)
        {
            Samples[Length - 1 - i] *= (double)i / fadeOut;
        }

        return this;
    }
}

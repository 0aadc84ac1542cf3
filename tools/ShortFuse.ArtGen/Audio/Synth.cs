namespace ShortFuse.ArtGen.Audio;

public enum Osc
{
    Sine,
    Square,
    Triangle,
    Saw,
}

/// <summary>Oscillators, noise and simple filters; phases are in cycles.</summary>
public static class Synth
{
    /// <summary>
    /// One oscillator sample. A pulse is shifted by its own mean (2 x duty - 1) so a narrow duty
    /// does not push the mix off centre: no offset, no thump where notes start and stop.
    /// </summary>
    public static double Sample(Osc osc, double phase, double duty = 0.5)
    {
        phase -= Math.Floor(phase);
        return osc switch
        {
            Osc.Sine => DetMath.SinCycles(phase),
            Osc.Square => (phase < duty ? 1 : -1) - (2 * duty - 1),
            Osc.Triangle => phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase,
            _ => 2 * phase - 1,
        };
    }

    /// <summary>
    /// A tone whose pitch glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>
    /// over <paramref name="glide"/> seconds, shaped by <paramref name="env"/>.
    /// </summary>
    public static Wave Tone(Osc osc, double fromHz, double toHz, Envelope env, double glide = -1, double duty = 0.5, double vibratoHz = 0, double vibratoDepth = 0)
    {
        if (glide < 0)
        {
            glide = env.Length;
        }

        var w = new Wave(env.Length);
        double phase = 0;
        double octaves = DetMath.Log2(toHz / fromHz);
        for (int i = 0; i < w.Length; i++)
        {
            double t = (double)i / Wave.SampleRate;
            double g = glide <= 0 ? 1 : Math.Min(1, t / glide);
            double hz = fromHz * DetMath.Exp2(octaves * g);
            if (vibratoDepth > 0)
            {
                hz *= 1 + vibratoDepth * DetMath.SinCycles(vibratoHz * t);
            }

            w.Samples[i] = Sample(osc, phase, duty) * env.At(t);
            phase += hz / Wave.SampleRate;
        }

        return w;
    }

    /// <summary>White noise through a low-pass whose cutoff glides from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public static Wave Noise(Envelope env, double fromHz, double toHz, uint seed, bool highPass = false)
    {
        var rng = new Rng(seed);
        var w = new Wave(env.Length);
        double low = 0, band = 0;
        double octaves = DetMath.Log2(toHz / fromHz);
        for (int i = 0; i < w.Length; i++)
        {
            double t = (double)i / Wave.SampleRate;
            double hz = fromHz * DetMath.Exp2(octaves * Math.Min(1, t / env.Length));
            // Chamberlin state-variable filter; stable while f stays well under 1
            double f = 2 * DetMath.Sin(DetMath.Pi * Math.Min(hz, 11000) / Wave.SampleRate);
            double x = rng.NextSigned();
            low += f * band;
            double high = x - low - 0.7 * band;
            band += f * high;
            w.Samples[i] = (highPass ? high : low) * env.At(t);
        }

        return w;
    }

    /// <summary>
    /// A running average, the gentlest low-pass: takes a saw's fizz off. <paramref name="amount"/>
    /// (0..1) is how far each sample moves toward the input; smaller is duller.
    /// </summary>
    public static Wave Smooth(Wave w, double amount)
    {
        double acc = 0;
        for (int i = 0; i < w.Length; i++)
        {
            acc += (w.Samples[i] - acc) * amount;
            w.Samples[i] = acc;
        }

        return w;
    }

    /// <summary>Soft saturation that adds punch without hard clipping.</summary>
    public static Wave Drive(Wave w, double amount)
    {
        for (int i = 0; i < w.Length; i++)
        {
            double x = w.Samples[i] * amount;
            w.Samples[i] = x / (1 + Math.Abs(x));
        }

        return w;
    }
}

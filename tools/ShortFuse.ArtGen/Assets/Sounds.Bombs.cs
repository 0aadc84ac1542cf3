using ShortFuse.ArtGen.Audio;

namespace ShortFuse.ArtGen.Assets;

/// <summary>The bomb's own sounds: set down, and its fuse burning.</summary>
public static partial class Sounds
{
    /// <summary>Seconds of the fuse loop; the crackle pattern repeats at this period.</summary>
    public const double FuseLoopSeconds = 1.2;

    /// <summary>The bomb set down: a wooden knock and the iron shell's clink, without the hiss.</summary>
    private static Wave BombPlace()
    {
        var w = new Wave(0.3);
        w.Mix(Synth.Tone(Osc.Sine, 220, 120, new Envelope(0.001, 0.01, 0.09, 3)));
        w.Mix(Synth.Noise(new Envelope(0.001, 0.004, 0.03, 2), 3200, 1200, 7), 0, 0.45);
        w.Mix(Synth.Tone(Osc.Triangle, 1460, 1440, new Envelope(0.001, 0, 0.16, 4)), 0.004, 0.22);
        w.Mix(Synth.Tone(Osc.Triangle, 2310, 2290, new Envelope(0.001, 0, 0.1, 4)), 0.004, 0.12);
        return w;
    }

    /// <summary>
    /// A burning fuse that loops: bright hiss with a slow flutter and sparse crackles. The noise
    /// is made longer than the loop and its tail cross-faded over the head, so the seam has no
    /// jump; flutter and crackles are placed on the loop's circle.
    /// </summary>
    private static Wave Fuse()
    {
        int n = Wave.ToSamples(FuseLoopSeconds), overlap = Wave.ToSamples(0.15);
        Wave raw = Synth.Noise(new Envelope(0, FuseLoopSeconds + 0.15, 0.0001), 5200, 6800, 31, highPass: true);
        var w = new Wave(new double[n]);
        for (int i = 0; i < n; i++)
        {
            w.Samples[i] = raw.Samples[i];
        }

        for (int i = 0; i < overlap; i++)
        {
            // equal-power cross-fade of the overhang into the start
            double t = (double)i / overlap;
            double fadeIn = DetMath.Sin(t * DetMath.Pi / 2), fadeOut = DetMath.Cos(t * DetMath.Pi / 2);
            w.Samples[i] = raw.Samples[i] * fadeIn + raw.Samples[n + i] * fadeOut;
        }

        for (int i = 0; i < n; i++)
        {
            double phase = (double)i / n;
            w.Samples[i] *= 0.8 + 0.12 * DetMath.SinCycles(7 * phase) + 0.08 * DetMath.SinCycles(3 * phase + 0.25);
        }

        var rng = new Rng(97);
        for (int k = 0; k < 18; k++)
        {
            int at = rng.Range(0, n);
            double gain = rng.Range(0.4, 1.0);
            for (int i = 0; i < 70; i++)
            {
                w.Samples[(at + i) % n] += rng.NextSigned() * (1 - i / 70.0) * gain;
            }
        }

        return w;
    }
}

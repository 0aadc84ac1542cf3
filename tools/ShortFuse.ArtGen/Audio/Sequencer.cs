using System.Globalization;

namespace ShortFuse.ArtGen.Audio;

/// <summary>
/// Lays notes and drum hits on a grid of equal steps and renders a seamless loop: anything that
/// rings past the end wraps round to the start, so the last sample leads straight into the first.
/// </summary>
public sealed class Sequencer
{
    private readonly List<(double Start, double Length, double Hz, Instrument Inst)> _notes = [];
    private readonly List<(double Start, Wave Hit, double Gain)> _hits = [];

    public Sequencer(double stepSeconds)
    {
        StepSeconds = stepSeconds;
    }

    public double StepSeconds { get; }

    /// <summary>
    /// Adds a line of notes such as <c>"D5/2 A4/1 r/3"</c>: pitch (or <c>r</c> for rest) and length in steps.
    /// Returns the step after the last note.
    /// </summary>
    public double Add(Instrument inst, string line, double atStep = 0)
    {
        double step = atStep;
        foreach (string token in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                continue;
            }

            int slash = token.IndexOf('/');
            if (slash < 0)
            {
                throw new FormatException($"Note '{token}' has no '/length'.");
            }

            double len = double.Parse(token[(slash + 1)..], CultureInfo.InvariantCulture);
            string pitch = token[..slash];
            if (pitch != "r")
            {
                _notes.Add((step, len, Frequency(pitch), inst));
            }

            step += len;
        }

        return step;
    }

    /// <summary>A drum line: one character per step, <c>x</c> (full) or <c>o</c> (soft) hits, anything else rests.</summary>
    public void Drum(Wave hit, string pattern, double gain, double atStep = 0, int repeat = 1)
    {
        string steps = pattern.Replace(" ", "", StringComparison.Ordinal).Replace("|", "", StringComparison.Ordinal);
        for (int r = 0; r < repeat; r++)
        {
            for (int i = 0; i < steps.Length; i++)
            {
                if (steps[i] is 'x' or 'o')
                {
                    _hits.Add((atStep + r * steps.Length + i, hit, steps[i] == 'x' ? gain : gain * 0.5));
                }
            }
        }
    }

    public Wave Render(double totalSteps)
    {
        var mix = new Wave(totalSteps * StepSeconds);
        foreach (var n in _notes)
        {
            RenderNote(mix, n.Start * StepSeconds, n.Length * StepSeconds, n.Hz, n.Inst);
            if (n.Inst.OctaveLayer > 0)
            {
                double hz = n.Hz * DetMath.Exp2(n.Inst.OctaveShift);
                RenderNote(mix, n.Start * StepSeconds, n.Length * StepSeconds, hz, n.Inst with { Gain = n.Inst.Gain * n.Inst.OctaveLayer, OctaveLayer = 0 });
            }
        }

        foreach (var h in _hits)
        {
            int start = Wave.ToSamples(h.Start * StepSeconds);
            for (int i = 0; i < h.Hit.Length; i++)
            {
                mix.Samples[(start + i) % mix.Length] += h.Hit.Samples[i] * h.Gain;
            }
        }

        return mix;
    }

    /// <summary>Scientific pitch names: "A4" is 440 Hz, "C#5", "Bb3".</summary>
    public static double Frequency(string pitch)
    {
        int semitone = char.ToUpperInvariant(pitch[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"Unknown note '{pitch}'."),
        };
        int i = 1;
        if (i < pitch.Length && pitch[i] == '#')
        {
            semitone++;
            i++;
        }
        else if (i < pitch.Length && pitch[i] == 'b')
        {
            semitone--;
            i++;
        }

        int octave = int.Parse(pitch[i..], CultureInfo.InvariantCulture);
        int midi = 12 * (octave + 1) + semitone;
        return 440 * DetMath.Exp2((midi - 69) / 12.0);
    }

    private static void RenderNote(Wave mix, double start, double length, double hz, Instrument inst)
    {
        double sounding = length * inst.Gate;
        int first = Wave.ToSamples(start);
        int count = Wave.ToSamples(sounding);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / Wave.SampleRate;
            double amp = Math.Min(1, t / inst.Attack) * Math.Min(1, (sounding - t) / inst.Release);
            amp *= DetMath.Lerp(1, inst.EndLevel, t / sounding);
            double f = hz;
            if (inst.VibratoDepth > 0 && t > 0.12)
            {
                f *= 1 + inst.VibratoDepth * DetMath.SinCycles(inst.VibratoHz * (t - 0.12));
            }

            mix.Samples[(first + i) % mix.Length] += Synth.Sample(inst.Osc, phase, inst.Duty) * amp * inst.Gain;
            phase += f / Wave.SampleRate;
        }
    }
}

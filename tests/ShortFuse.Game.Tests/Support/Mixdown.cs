using ShortFuse.Platform.Audio;

namespace ShortFuse.Game.Tests.Support;

/// <summary>
/// What the speakers got: the voices a recorder heard, mixed sample by sample from their clips at
/// the times, offsets, rates, directions and volumes it kept (two channels; a mono clip feeds both).
/// </summary>
internal sealed class Mixdown
{
    public const int Rate = 44100;

    private Mixdown(float[] left, float[] right)
    {
        Left = left;
        Right = right;
    }

    public float[] Left { get; }

    public float[] Right { get; }

    /// <summary>The largest sample of either channel: 1 and above clips.</summary>
    public float Peak => Math.Max(PeakOf(Left), PeakOf(Right));

    /// <summary>The root mean square of both channels together.</summary>
    public float Rms
    {
        get
        {
            double sum = 0;
            for (int i = 0; i < Left.Length; i++)
            {
                sum += (double)Left[i] * Left[i] + (double)Right[i] * Right[i];
            }
            return Left.Length == 0 ? 0f : (float)Math.Sqrt(sum / (2.0 * Left.Length));
        }
    }

    /// <summary>The loudest <paramref name="seconds"/>-long stretch, as its root mean square.</summary>
    public float LoudestRms(float seconds)
    {
        int window = Math.Max(1, (int)(seconds * Rate));
        double sum = 0, best = 0;
        for (int i = 0; i < Left.Length; i++)
        {
            sum += (double)Left[i] * Left[i] + (double)Right[i] * Right[i];
            if (i >= window)
            {
                sum -= (double)Left[i - window] * Left[i - window] + (double)Right[i - window] * Right[i - window];
            }
            best = Math.Max(best, sum);
        }
        return (float)Math.Sqrt(best / (2.0 * Math.Min(window, Math.Max(1, Left.Length))));
    }

    /// <summary>The mix of the voices <paramref name="which"/> picks (all when null) from <paramref name="from"/> to <paramref name="to"/> seconds of unscaled time.</summary>
    public static Mixdown Of(RecordingAudioOutput output, float from, float to, Func<RecordedVoice, bool>? which = null)
    {
        int n = Math.Max(0, (int)((to - from) * Rate));
        var left = new float[n];
        var right = new float[n];
        foreach (var v in output.Voices)
        {
            if (which != null && !which(v))
            {
                continue;
            }
            var clip = v.Clip;
            int channels = clip.channels;
            double length = clip.samples / (double)clip.frequency;
            float end = v.IsPlaying ? to : v.EndTime;
            float gain = v.EffectiveVolume;
            int first = Math.Max(0, (int)Math.Ceiling((v.StartTime - from) * Rate));
            for (int i = first; i < n; i++)
            {
                double t = from + i / (double)Rate;
                if (t >= end)
                {
                    break;
                }
                double played = (t - v.StartTime) * v.Rate;
                double at = v.Reversed ? v.Offset - played : v.Offset + played;
                if (v.Loop)
                {
                    at = ((at % length) + length) % length;
                }
                else if (at < 0 || at >= length)
                {
                    continue;
                }
                int frame = Math.Min(clip.samples - 1, (int)(at * clip.frequency));
                float l = clip.data[frame * channels];
                float r = channels > 1 ? clip.data[frame * channels + 1] : l;
                left[i] += l * gain;
                right[i] += r * gain;
            }
        }
        return new Mixdown(left, right);
    }

    private static float PeakOf(float[] samples)
    {
        float peak = 0f;
        foreach (float s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }
        return peak;
    }
}

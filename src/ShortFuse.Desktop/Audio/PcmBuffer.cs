using ShortFuse.Platform.Audio;

namespace ShortFuse.Desktop.Audio;

/// <summary>
/// A clip as 16-bit PCM that MonoGame can play: forwards or reversed, sped up by a power of two,
/// at a sample rate the device accepts (8000..48000 Hz).
/// </summary>
internal sealed class PcmBuffer
{
    public const int MinRate = 8000;
    public const int MaxRate = 48000;

    private PcmBuffer(byte[] bytes, int channels, int sampleRate)
    {
        Bytes = bytes;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public byte[] Bytes { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public int Frames => Bytes.Length / BlockAlign;

    public int BlockAlign => Channels * 2;

    /// <summary>
    /// The sample frame of the buffer <see cref="Prepare"/> makes that sounds the clip at
    /// <paramref name="clipSeconds"/>, found without making it.
    /// </summary>
    public static int FrameAt(AudioClip clip, int speedUp, double clipSeconds, bool reversed)
    {
        double clipLength = (double)clip.samples / clip.frequency;
        if (clipLength <= 0)
        {
            return 0;
        }
        int frames = FramesOf(clip, speedUp, out _, out _);
        double fraction = Math.Clamp(clipSeconds / clipLength, 0.0, 1.0);
        if (reversed)
        {
            fraction = 1.0 - fraction;
        }
        return (int)Math.Min(Math.Round(fraction * frames), frames);
    }

    /// <summary>Output frames for the clip sped up <paramref name="speedUp"/> times; the rate they play at and the source frames each consumes.</summary>
    private static int FramesOf(AudioClip clip, int speedUp, out int rate, out double step)
    {
        rate = Math.Clamp(clip.frequency, MinRate, MaxRate);
        step = (double)clip.frequency / rate * speedUp;
        return Math.Max(1, (int)Math.Ceiling(clip.samples / step - 1e-9));
    }

    /// <summary>
    /// Prepares <paramref name="clip"/> played <paramref name="speedUp"/> times faster (1, 2, 4, ...):
    /// averaging neighbouring samples keeps the worst aliasing out of a sped-up buffer.
    /// </summary>
    public static PcmBuffer Prepare(AudioClip clip, bool reversed, int speedUp)
    {
        float[]? backwards = reversed ? clip.ReversedData() : null;
        float At(int i) => backwards != null ? backwards[i] : clip.Sample(i);
        int channels = clip.channels;
        int frames = clip.samples;
        int outFrames = FramesOf(clip, speedUp, out int rate, out double step);
        var bytes = new byte[outFrames * channels * 2];

        if (step == 1.0)
        {
            for (int i = 0; i < frames * channels; i++)
            {
                Write(bytes, i, At(i));
            }
        }
        else if (step > 1.0)
        {
            for (int j = 0; j < outFrames; j++)
            {
                int from = (int)(j * step);
                int to = Math.Clamp((int)((j + 1) * step), from + 1, frames);
                for (int c = 0; c < channels; c++)
                {
                    float sum = 0f;
                    for (int f = from; f < to; f++)
                    {
                        sum += At(f * channels + c);
                    }
                    Write(bytes, j * channels + c, sum / (to - from));
                }
            }
        }
        else
        {
            for (int j = 0; j < outFrames; j++)
            {
                double at = j * step;
                int a = Math.Min((int)at, frames - 1);
                int b = Math.Min(a + 1, frames - 1);
                float t = (float)(at - a);
                for (int c = 0; c < channels; c++)
                {
                    float va = frames > 0 ? At(a * channels + c) : 0f;
                    float vb = frames > 0 ? At(b * channels + c) : 0f;
                    Write(bytes, j * channels + c, va + (vb - va) * t);
                }
            }
        }
        return new PcmBuffer(bytes, channels, rate);
    }

    private static void Write(byte[] bytes, int sample, float value)
    {
        float clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
        short s = (short)MathF.Round(clamped * short.MaxValue);
        bytes[sample * 2] = (byte)s;
        bytes[sample * 2 + 1] = (byte)(s >> 8);
    }
}

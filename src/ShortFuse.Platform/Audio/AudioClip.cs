namespace ShortFuse.Platform.Audio;

/// <summary>A sound in memory: interleaved samples from -1 to 1.</summary>
public sealed class AudioClip
{
    private float[]? _reversed;

    public AudioClip(string name, float[] data, int channels, int frequency)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono or stereo");
        }
        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "the sample rate is above 0");
        }
        if (data.Length % channels != 0)
        {
            throw new ArgumentException($"{data.Length} samples do not split into {channels} channels", nameof(data));
        }
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
        PreciseLength = (double)samples / frequency;
    }

    public string name { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>Samples per channel.</summary>
    public int samples { get; }

    /// <summary>Seconds at normal rate.</summary>
    public float length => (float)PreciseLength;

    /// <summary>Interleaved samples (left, right, left, ... for stereo).</summary>
    public float[] data { get; }

    internal double PreciseLength { get; }

    /// <summary>
    /// The clip back to front, channels kept in place; made once. Hosts whose voices cannot play
    /// backwards play this instead.
    /// </summary>
    public float[] ReversedData()
    {
        if (_reversed != null)
        {
            return _reversed;
        }
        var reversed = new float[data.Length];
        for (int frame = 0; frame < samples; frame++)
        {
            int from = frame * channels;
            int to = (samples - 1 - frame) * channels;
            for (int c = 0; c < channels; c++)
            {
                reversed[to + c] = data[from + c];
            }
        }
        return _reversed = reversed;
    }

    /// <summary>Reads a RIFF/WAVE file of 8-bit or 16-bit PCM, mono or stereo, at any rate.</summary>
    /// <exception cref="Core.ContentException">The bytes are not such a file; names <paramref name="fileForErrors"/>.</exception>
    public static AudioClip FromWav(byte[] bytes, string name, string fileForErrors) => WavReader.Read(bytes, name, fileForErrors);

    public override string ToString() => name;
}

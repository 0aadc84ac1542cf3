namespace ShortFuse.Platform.Audio;

/// <summary>
/// A sound in memory: interleaved samples from -1 to 1. A clip read from a file keeps its 16-bit
/// samples as they are and makes the float copy (<see cref="data"/>, twice their size) only when
/// something asks for it; a host that turns clips into device buffers reads <see cref="Sample"/>.
/// </summary>
public sealed class AudioClip
{
    private readonly short[]? _pcm;
    private float[]? _data;
    private float[]? _reversed;

    public AudioClip(string name, float[] data, int channels, int frequency)
        : this(name, channels, frequency, data.Length, nameof(data))
    {
        _data = data;
    }

    /// <summary>A clip of 16-bit samples (interleaved), kept as they are.</summary>
    internal AudioClip(string name, short[] pcm, int channels, int frequency)
        : this(name, channels, frequency, pcm.Length, nameof(pcm))
    {
        _pcm = pcm;
    }

    private AudioClip(string name, int channels, int frequency, int length, string samplesParameter)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono or stereo");
        }
        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "the sample rate is above 0");
        }
        if (length % channels != 0)
        {
            throw new ArgumentException($"{length} samples do not split into {channels} channels", samplesParameter);
        }
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        samples = length / channels;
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

    /// <summary>Interleaved samples (left, right, left, ... for stereo); made on first use for a clip read from a file.</summary>
    public float[] data => _data ??= ToFloats(_pcm!);

    /// <summary>One interleaved sample, as <see cref="data"/> holds it, without making the float copy.</summary>
    public float Sample(int index) => _pcm != null ? ToFloat(_pcm[index]) : _data![index];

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
        var reversed = new float[samples * channels];
        for (int frame = 0; frame < samples; frame++)
        {
            int from = frame * channels;
            int to = (samples - 1 - frame) * channels;
            for (int c = 0; c < channels; c++)
            {
                reversed[to + c] = Sample(from + c);
            }
        }
        return _reversed = reversed;
    }

    /// <summary>Reads a RIFF/WAVE file of 8-bit or 16-bit PCM, mono or stereo, at any rate.</summary>
    /// <exception cref="Core.ContentException">The bytes are not such a file; names <paramref name="fileForErrors"/>.</exception>
    public static AudioClip FromWav(byte[] bytes, string name, string fileForErrors) => WavReader.Read(bytes, name, fileForErrors);

    public override string ToString() => name;

    private static float[] ToFloats(short[] pcm)
    {
        var floats = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            floats[i] = ToFloat(pcm[i]);
        }
        return floats;
    }

    private static float ToFloat(short sample) => sample / 32768f;
}

using Microsoft.Xna.Framework.Audio;
using ShortFuse.Platform.Audio;

namespace ShortFuse.Desktop.Audio;

/// <summary>
/// The device sounds of one clip, made the first time a voice needs them: forwards and reversed,
/// at each speed-up band. The device keeps its own copy of the samples, so the buffers made for
/// it are not kept here; a voice that starts part-way has its buffer made again.
/// </summary>
internal sealed class ClipSounds
{
    private const int Bands = RatePlan.MaxBand + 1;

    private readonly AudioClip _clip;
    private readonly SoundEffect?[] _sounds = new SoundEffect?[Bands * 2];

    public ClipSounds(AudioClip clip) => _clip = clip;

    /// <summary>The sample frame of that band's buffer that sounds the clip at <paramref name="clipSeconds"/>.</summary>
    public int FrameAt(bool reversed, int band, double clipSeconds) =>
        PcmBuffer.FrameAt(_clip, SpeedUp(band), clipSeconds, reversed);

    /// <summary>The whole buffer as a sound effect, for voices that start at its beginning.</summary>
    public SoundEffect Sound(bool reversed, int band)
    {
        int i = Index(reversed, band);
        if (_sounds[i] is { IsDisposed: false } sound)
        {
            return sound;
        }
        var pcm = Buffer(reversed, band);
        return _sounds[i] = new SoundEffect(pcm.Bytes, pcm.SampleRate, Channels(pcm));
    }

    /// <summary>
    /// A sound of its own for a voice that starts part-way: the rest of the buffer, or for a
    /// looping voice the buffer turned round so that the loop carries on seamlessly. Null when
    /// nothing is left to play.
    /// </summary>
    public SoundEffect? SoundFrom(bool reversed, int band, int frame, bool loop)
    {
        var pcm = Buffer(reversed, band);
        int frames = pcm.Frames;
        if (loop)
        {
            frame %= frames;
            int split = frame * pcm.BlockAlign;
            var turned = new byte[pcm.Bytes.Length];
            pcm.Bytes.AsSpan(split).CopyTo(turned);
            pcm.Bytes.AsSpan(0, split).CopyTo(turned.AsSpan(pcm.Bytes.Length - split));
            return new SoundEffect(turned, pcm.SampleRate, Channels(pcm));
        }
        if (frame >= frames)
        {
            return null;
        }
        // A copy: DesktopGL's offset constructor ignores the offset and plays from the start.
        var rest = pcm.Bytes.AsSpan(frame * pcm.BlockAlign).ToArray();
        return new SoundEffect(rest, pcm.SampleRate, Channels(pcm));
    }

    private PcmBuffer Buffer(bool reversed, int band) => PcmBuffer.Prepare(_clip, reversed, SpeedUp(band));

    private static int SpeedUp(int band) => 1 << Clamped(band);

    private static int Index(bool reversed, int band) => (reversed ? Bands : 0) + Clamped(band);

    private static int Clamped(int band) => Math.Clamp(band, 0, RatePlan.MaxBand);

    private static AudioChannels Channels(PcmBuffer pcm) => pcm.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono;
}

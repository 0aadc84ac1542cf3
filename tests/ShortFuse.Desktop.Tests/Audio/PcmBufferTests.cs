/*
 * Checks how PcmBuffer turns an AudioClip's float samples into 16-bit PCM for a sound device. Each
 * test builds a tiny clip, passes it through PcmBuffer.Prepare with a direction and a speed-up,
 * and compares the resulting shorts, rate or frame count with values worked out by hand. FrameAt
 * is held to the same frame counts, so a position found from the clip alone agrees with the
 * prepared buffer.
 */
using ShortFuse.Desktop.Audio;
using ShortFuse.Platform.Audio;

namespace ShortFuse.Desktop.Tests.Audio;

public sealed class PcmBufferTests
{
    /// <summary>
    /// Samples are two bytes each and stay interleaved by channel. BlockCopy counts bytes, not
    /// elements, hence the byte length as its last argument.
    /// </summary>
    private static short[] Samples(PcmBuffer pcm)
    {
        var s = new short[pcm.Bytes.Length / 2];
        Buffer.BlockCopy(pcm.Bytes, 0, s, 0, pcm.Bytes.Length);
        return s;
    }

    [Fact]
    public void A_reversed_stereo_buffer_plays_the_frames_back_to_front_with_the_channels_in_place()
    {
        var clip = new AudioClip("c", new[] { 0.1f, -0.1f, 0.2f, -0.2f, 0.3f, -0.3f }, 2, 22050);

        var forward = Samples(PcmBuffer.Prepare(clip, reversed: false, speedUp: 1));
        var reversed = Samples(PcmBuffer.Prepare(clip, reversed: true, speedUp: 1));

        // Floats scale by 32767 and round to nearest: 0.1 gives 3276.7, so 3277, and 0.2 gives
        // 6553.4, so 6553.
        Assert.Equal(new short[] { 3277, -3277, 6553, -6553, 9830, -9830 }, forward);
        Assert.Equal(new short[] { 9830, -9830, 6553, -6553, 3277, -3277 }, reversed);
    }

    [Fact]
    public void A_sped_up_buffer_is_shorter_by_the_factor_and_averages_what_it_skips()
    {
        var clip = new AudioClip("c", new[] { 0.5f, 0.1f, -0.5f, -0.1f, 1f, 1f, 1f, 1f, 0.2f }, 1, 44100);

        var pcm = PcmBuffer.Prepare(clip, reversed: false, speedUp: 4);

        Assert.Equal(44100, pcm.SampleRate);
        // Nine samples in groups of four make three frames: the first four cancel to 0, and the
        // leftover 0.2 is averaged over itself alone, giving 6553 rather than a quarter of it.
        Assert.Equal(new short[] { 0, short.MaxValue, 6553 }, Samples(pcm));
    }

    [Theory]
    [InlineData(96000, 48000, 4)]  // above the device's range: halved
    [InlineData(4000, 8000, 16)]   // below it: doubled by interpolation
    [InlineData(22050, 22050, 8)]
    public void Rates_the_device_refuses_are_resampled_into_its_range(int clipRate, int bufferRate, int frames)
    {
        var clip = new AudioClip("c", new float[8], 1, clipRate);

        var pcm = PcmBuffer.Prepare(clip, reversed: false, speedUp: 1);

        Assert.Equal(bufferRate, pcm.SampleRate);
        Assert.Equal(frames, pcm.Frames);
    }

    [Fact]
    public void Samples_outside_minus_one_to_one_are_clipped_not_wrapped()
    {
        var clip = new AudioClip("c", new[] { 1.5f, -3f, float.NaN }, 1, 44100);

        // The lower limit is -32767, not short.MinValue, and NaN becomes silence.
        Assert.Equal(new short[] { short.MaxValue, -short.MaxValue, 0 }, Samples(PcmBuffer.Prepare(clip, false, 1)));
    }

    [Theory]
    [InlineData(0.0, false, 0)]
    [InlineData(0.25, false, 25)]
    [InlineData(1.0, false, 100)]
    [InlineData(0.25, true, 75)]
    [InlineData(1.0, true, 0)]
    [InlineData(5.0, false, 100)]
    public void A_clip_time_maps_to_the_frame_that_sounds_it_in_either_direction(double fractionOfClip, bool reversed, int frame)
    {
        // 400 samples at 8000 Hz last 0.05 s. A quarter of that is sample 100, so frame 25 at four
        // times the speed, or 100 - 25 = 75 reversed. Times past the end are held at 100, one
        // beyond the last frame.
        var clip = new AudioClip("c", new float[400], 1, 8000);

        var pcm = PcmBuffer.Prepare(clip, reversed, speedUp: 4);

        Assert.Equal(100, pcm.Frames);
        // Voices find their frame without the buffer, which the device holds instead.
        Assert.Equal(frame, PcmBuffer.FrameAt(clip, 4, fractionOfClip * clip.length, reversed));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    [InlineData(true, 4)]
    public void A_clip_read_from_a_file_makes_the_same_buffer_as_its_float_samples(bool reversed, int speedUp)
    {
        short[] pcm = { -32768, -1000, 0, 1, 12345, 32767, -20000, 5 };
        var bytes = new List<byte>();
        bytes.AddRange("RIFF"u8.ToArray());
        bytes.AddRange(BitConverter.GetBytes(36 + pcm.Length * 2));
        bytes.AddRange("WAVEfmt "u8.ToArray());
        bytes.AddRange(BitConverter.GetBytes(16));
        bytes.AddRange(BitConverter.GetBytes((short)1)); // PCM
        bytes.AddRange(BitConverter.GetBytes((short)2)); // stereo
        bytes.AddRange(BitConverter.GetBytes(11025));
        bytes.AddRange(BitConverter.GetBytes(11025 * 4));
        bytes.AddRange(BitConverter.GetBytes((short)4));
        bytes.AddRange(BitConverter.GetBytes((short)16));
        bytes.AddRange("data"u8.ToArray());
        bytes.AddRange(BitConverter.GetBytes(pcm.Length * 2));
        bytes.AddRange(pcm.SelectMany(BitConverter.GetBytes));
        var read = AudioClip.FromWav(bytes.ToArray(), "mix", "audio/mix.wav");
        // Dividing by 32768 makes -32768 exactly -1.
        var floats = new AudioClip("mix", pcm.Select(s => s / 32768f).ToArray(), 2, 11025);

        Assert.Equal(Samples(PcmBuffer.Prepare(floats, reversed, speedUp)), Samples(PcmBuffer.Prepare(read, reversed, speedUp)));
        Assert.Equal(floats.data, read.data);
    }
}

/*
 * Checks how AudioClip.FromWav turns WAV bytes into float samples, how it refuses broken files,
 * and how a clip reverses its data. No sound files are read: Fmt and Data describe chunks, and Wav
 * joins them into a complete file in memory. The good files are compared sample by sample, while
 * the broken ones run through one theory that looks for the file name and the fault in the
 * exception.
 */
using System.Text;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>A WAV file put together chunk by chunk, so each test can break exactly one thing.</summary>
    private static byte[] Wav(params (string Id, byte[] Body, int? DeclaredSize)[] chunks)
    {
        // The RIFF size covers everything after its own field, so the "WAVE" tag is counted with
        // the chunks.
        var body = new List<byte>();
        body.AddRange(Encoding.ASCII.GetBytes("WAVE"));
        foreach (var (id, chunk, declared) in chunks)
        {
            body.AddRange(Encoding.ASCII.GetBytes(id));
            // A declared size replaces the true one in the header only; the body stays as given,
            // which is how a cut-off file is imitated.
            body.AddRange(BitConverter.GetBytes(declared ?? chunk.Length));
            body.AddRange(chunk);
            // RIFF chunks start at even offsets, so an odd body gets one pad byte that its size
            // field leaves out.
            if (declared == null && chunk.Length % 2 == 1)
            {
                body.Add(0);
            }
        }
        var file = new List<byte>();
        file.AddRange(Encoding.ASCII.GetBytes("RIFF"));
        file.AddRange(BitConverter.GetBytes(body.Count));
        file.AddRange(body);
        return file.ToArray();
    }

    /// <summary>
    /// Format code 1 is plain PCM. Block align is the bytes of one frame: 2 channels of 16 bits
    /// give 2 * 16 / 8 = 4, unless a test passes a wrong one.
    /// </summary>
    private static (string, byte[], int?) Fmt(int channels, int rate, int bits, int format = 1, int? blockAlign = null)
    {
        var b = new List<byte>();
        b.AddRange(BitConverter.GetBytes((ushort)format));
        b.AddRange(BitConverter.GetBytes((ushort)channels));
        b.AddRange(BitConverter.GetBytes(rate));
        b.AddRange(BitConverter.GetBytes(rate * channels * bits / 8));
        b.AddRange(BitConverter.GetBytes((ushort)(blockAlign ?? channels * bits / 8)));
        b.AddRange(BitConverter.GetBytes((ushort)bits));
        return ("fmt ", b.ToArray(), null);
    }

    private static (string, byte[], int?) Data(byte[] samples, int? declared = null) => ("data", samples, declared);

    private static byte[] Pcm16(params short[] samples) => samples.SelectMany(BitConverter.GetBytes).ToArray();

    [Fact]
    public void Eight_bit_mono_reads_unsigned_samples_around_128()
    {
        var clip = AudioClip.FromWav(Wav(Fmt(1, 11025, 8), Data(new byte[] { 0, 128, 255, 64 })), "blip", "audio/blip.wav");
        Assert.Equal("blip", clip.name);
        Assert.Equal(1, clip.channels);
        Assert.Equal(11025, clip.frequency);
        Assert.Equal(4, clip.samples);
        // Eight-bit samples map by (b - 128) / 128, so 64 gives -0.5 and 255 stops just short of
        // 1.
        Assert.Equal(new[] { -1f, 0f, 127 / 128f, -0.5f }, clip.data);
    }

    [Fact]
    public void Sixteen_bit_stereo_keeps_the_channels_interleaved_and_skips_unknown_chunks()
    {
        // "INFOodd" is 7 bytes long, so a reader that forgot the pad byte would look for "fmt "
        // one byte too early.
        var bytes = Wav(
            ("LIST", Encoding.ASCII.GetBytes("INFOodd"), null), // odd size: padded to even
            Fmt(2, 22050, 16),
            ("cue ", new byte[4], null),
            Data(Pcm16(-32768, 16384, 32767, 0, 0, -16384)));
        var clip = AudioClip.FromWav(bytes, "step", "audio/step.wav");
        Assert.Equal(2, clip.channels);
        // Samples are counted per channel: six values over two channels make three.
        Assert.Equal(3, clip.samples);
        Assert.Equal(3 / 22050f, clip.length, 7);
        Assert.Equal(new[] { -1f, 0.5f, 32767 / 32768f, 0f, 0f, -0.5f }, clip.data);
    }

    /// <summary>
    /// Columns are a label, the file, and a piece of the expected message. In the last row three
    /// 16-bit values make 6 bytes, one and a half stereo frames of 4 bytes.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles => new()
    {
        { "not RIFF", Encoding.ASCII.GetBytes("OggS not a wave file at all"), "no RIFF/WAVE header" },
        { "too short", Encoding.ASCII.GetBytes("RIFF"), "no RIFF/WAVE header" },
        { "no fmt", Wav(Data(Pcm16(1, 2))), "no format (\"fmt \") chunk" },
        { "no data", Wav(Fmt(1, 8000, 16)), "no sound data (\"data\") chunk" },
        { "float samples", Wav(Fmt(1, 8000, 32, format: 3), Data(new byte[8])), "format code 3 is not supported" },
        { "24-bit", Wav(Fmt(1, 8000, 24), Data(new byte[6])), "24-bit samples are not supported" },
        { "six channels", Wav(Fmt(6, 8000, 16), Data(new byte[12])), "6 channels are not supported" },
        { "rate 0", Wav(Fmt(1, 0, 16), Data(new byte[2])), "the sample rate is 0 Hz; expected 8000 to 96000 Hz" },
        { "rate 1 Hz", Wav(Fmt(1, 1, 16), Data(new byte[2])), "the sample rate is 1 Hz; expected 8000 to 96000 Hz" },
        { "rate 7 Hz", Wav(Fmt(2, 7, 16), Data(new byte[4])), "the sample rate is 7 Hz" },
        { "rate 7999 Hz", Wav(Fmt(1, 7999, 16), Data(new byte[2])), "the sample rate is 7999 Hz" },
        { "rate 200 kHz", Wav(Fmt(1, 200000, 16), Data(new byte[2])), "the sample rate is 200000 Hz" },
        { "block align", Wav(Fmt(2, 8000, 16, blockAlign: 2), Data(new byte[8])), "block align 2 does not match" },
        { "data cut short", Wav(Fmt(1, 8000, 16), Data(Pcm16(1, 2), declared: 400)), "the sound data should be 400 bytes but only 4 are there" },
        { "half a frame", Wav(Fmt(2, 8000, 16), Data(Pcm16(1, 2, 3))), "6 bytes is not a whole number of 4-byte sample frames" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_a_content_error_naming_the_file_and_the_fault(string fault, byte[] bytes, string expected)
    {
        var e = Assert.Throws<ContentException>(() => AudioClip.FromWav(bytes, "x", "audio/x.wav"));
        Assert.Equal("audio/x.wav", e.File);
        // Matching only a part leaves the rest of the wording free, and the label tells which row
        // failed.
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{fault}: {e.Message}");
    }

    [Fact]
    public void Reversed_data_runs_back_to_front_keeping_left_and_right()
    {
        var clip = new AudioClip("s", new[] { 1f, 2f, 3f, 4f, 5f, 6f }, 2, 8000);
        // Whole frames swap places: (1,2)(3,4)(5,6) becomes (5,6)(3,4)(1,2). Reversing value by
        // value would exchange left and right.
        Assert.Equal(new[] { 5f, 6f, 3f, 4f, 1f, 2f }, clip.ReversedData());
        // The second call must return the same array, so repeated reversed playback builds no new
        // copy.
        Assert.Same(clip.ReversedData(), clip.ReversedData());
    }
}

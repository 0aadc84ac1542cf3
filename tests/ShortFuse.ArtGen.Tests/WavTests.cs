/*
 * Checks the committed WAV files for format, length, level, clean ends and distinct enemy attacks.
 * The header test pins the layout to 44 bytes followed by 16-bit little-endian samples, and
 * Samples relies on that layout to decode a file for the other checks. Music and effects share the
 * tests but differ in sample rate, peak level and how length is counted, chosen by whether
 * Music.Names holds the clip.
 */
using System.Buffers.Binary;
using System.Text;
using ShortFuse.ArtGen.Assets;

namespace ShortFuse.ArtGen.Tests;

public class WavTests
{

    [Theory]
    [InlineData("jump", 0.05, 1.0)]
    [InlineData("land", 0.05, 1.0)]
    [InlineData("footstep", 0.02, 0.5)]
    [InlineData("attack", 0.1, 1.0)]
    [InlineData("bomb_place", 0.1, 0.5)]
    [InlineData("fuse", 0.5, 2.0)]
    [InlineData("kick", 0.05, 1.0)]
    [InlineData("hit", 0.05, 1.0)]
    [InlineData("death", 0.3, 2.0)]
    [InlineData("explosion", 0.8, 1.6)]
    [InlineData("door_open", 0.2, 1.5)]
    [InlineData("door_in", 0.2, 1.5)]
    [InlineData("alarm", 0.1, 0.5)]
    [InlineData("enemy_attack_bald", 0.1, 0.8)]
    [InlineData("enemy_attack_cap", 0.1, 0.8)]
    [InlineData("enemy_attack_captain", 0.1, 0.8)]
    [InlineData("enemy_attack_cucumber", 0.1, 0.8)]
    [InlineData("enemy_attack_bigguy", 0.1, 0.8)]
    [InlineData("enemy_attack_whale", 0.1, 0.8)]
    [InlineData("cucumber_blow", 0.3, 1.0)]
    [InlineData("bigguy_throw", 0.2, 0.8)]
    [InlineData("whale_gulp", 0.2, 0.8)]
    [InlineData("click", 0.01, 0.2)]
    [InlineData("tick", 0.03, 0.15)]
    [InlineData("level_clear", 0.8, 2.5)]
    // music: seconds as heard, 1.77 times as fast as the file's own rate
    [InlineData("music_menu", 12, 20)]
    [InlineData("music_level", 14, 24)]
    [InlineData("music_level_cave", 14, 24)]
    [InlineData("music_level_fortress", 14, 24)]
    [InlineData("music_boss", 10, 20)]
    public void Sound_is_16_bit_mono_pcm_of_the_right_length(string name, double minSeconds, double maxSeconds)
    {
        byte[] bytes = File.ReadAllBytes(RepoContent.At("audio", name + ".wav"));
        bool music = Music.Names.Contains(name);
        // Music is stored at its own rate, and the rate fields and the length below both depend on
        // it.
        int rate = music ? Music.StoredRate : 44100;

        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the 8 bytes of the tag and the size field itself.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        // A 16-byte format chunk, then format 1 (PCM) and one channel.
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // Bytes per second: one channel of two-byte samples, so 44100 Hz gives 88200.
        Assert.Equal(rate * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        // With data starting at byte 44, this also rules out extra chunks after the samples.
        Assert.Equal(bytes.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));

        // Music is divided by its playback speed to get the time heard: at a speed of 1.77, 26.55
        // s of stored sound lasts 15 s.
        double seconds = Samples(bytes).Length / (double)rate / (music ? Music.PlaybackSpeed : 1);
        Assert.InRange(seconds, minSeconds, maxSeconds);
        Assert.True(bytes.Length < 2_500_000, $"{name}.wav is {bytes.Length} bytes");
    }

    /// <summary>
    /// Rows come from the generator's own list, so a new clip is covered without an edit here, and
    /// fails until its file is committed.
    /// </summary>
    public static TheoryData<string> Clips() => new(ContentGenerator.Audio().Select(a => a.Name));

    /// <summary>
    /// Every clip the generator writes, as committed: peaks near -3 dBFS (music) or -6 dBFS (effects) and nothing clipped, no
    /// offset, and either silent ends (effects) or a seam no rougher than the sound around it (loops).
    /// </summary>
    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_is_level_centred_and_starts_and_ends_cleanly(string name)
    {
        short[] s = Samples(File.ReadAllBytes(RepoContent.At("audio", name + ".wav")));

        // Widened to int first because Math.Abs throws on short.MinValue, which has no positive
        // short counterpart.
        double peak = s.Max(x => Math.Abs((int)x)) / 32768.0;
        double level = Music.Names.Contains(name) ? Music.PeakLevel : Sounds.PeakLevel;
        Assert.InRange(peak, level - 0.01, level + 0.01);
        Assert.DoesNotContain(s, x => x is short.MaxValue or short.MinValue);
        // The limit of 0.005 of full scale is about 164 sample steps.
        double mean = s.Average(x => (double)x) / 32768;
        Assert.True(Math.Abs(mean) < 0.005, $"{name} is off centre by {mean:0.0000}");

        if (Music.Names.Contains(name) || Sounds.Loops.Contains(name))
        {
            // the step across the seam against the largest step within 20 ms either side of it
            int near = 0, span = 882;
            for (int i = 1; i < span; i++)
            {
                // Walks inward from both ends at once: i = 1 compares the first two samples and
                // the last two. The clip needs at least 882 samples, or the indexing throws.
                near = Math.Max(near, Math.Max(Math.Abs(s[i] - s[i - 1]), Math.Abs(s[^i] - s[^(i + 1)])));
            }

            // When the clip loops, the last sample is followed by the first, so this step is heard
            // as a click if it stands out from its surroundings.
            Assert.True(Math.Abs(s[0] - s[^1]) <= near, $"{name} seam step {Math.Abs(s[0] - s[^1])} > {near} nearby");
        }
        else
        {
            // 64 steps is about 0.2% of full scale, quiet enough to count as silence.
            Assert.InRange(s[0], (short)-64, (short)64);
            Assert.InRange(s[^1], (short)-64, (short)64);
        }
    }

    /// <summary>
    /// The six kinds' attacks must tell them apart by ear: no two alike in both length and
    /// brightness (zero crossings per second), the two things heard first in a short sound.
    /// </summary>
    [Fact]
    public void Each_enemy_kind_attacks_with_its_own_sound()
    {
        string[] kinds = ["bald", "cap", "captain", "cucumber", "bigguy", "whale"];
        var heard = kinds.Select(k =>
        {
            short[] s = Samples(File.ReadAllBytes(RepoContent.At("audio", "enemy_attack_" + k + ".wav")));
            int crossings = 0;
            for (int i = 1; i < s.Length; i++)
            {
                // Zero counts as positive, so 5, 0, 5 is no crossing while 5, -1 is one. A pure
                // 440 Hz tone crosses about 880 times a second.
                crossings += (s[i] < 0) != (s[i - 1] < 0) ? 1 : 0;
            }

            double seconds = s.Length / 44100.0;
            return (Kind: k, Seconds: seconds, Brightness: crossings / seconds);
        }).ToList();

        foreach (var a in heard)
        {
            // Ordinal order takes each pair once and never pairs a kind with itself.
            foreach (var b in heard.Where(b => string.CompareOrdinal(a.Kind, b.Kind) < 0))
            {
                // Differences are judged against the larger value: 0.30 s and 0.32 s count as
                // alike, as do 1000 and 1300 crossings a second. A pair fails only when both
                // measures are alike.
                bool sameLength = Math.Abs(a.Seconds - b.Seconds) < 0.1 * Math.Max(a.Seconds, b.Seconds);
                bool sameBrightness = Math.Abs(a.Brightness - b.Brightness) < 0.25 * Math.Max(a.Brightness, b.Brightness);
                Assert.False(sameLength && sameBrightness, $"{a.Kind} and {b.Kind} attack sound alike: {a} / {b}");
            }
        }
    }

    /// <summary>
    /// Skips the 44-byte header and reads the rest as samples without parsing chunks, so it suits
    /// only files with the layout checked above.
    /// </summary>
    private static short[] Samples(byte[] wav)
    {
        var samples = new short[(wav.Length - 44) / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i));
        }

        return samples;
    }
}

using System.Buffers.Binary;
using System.Text;

namespace ShortFuse.ArtGen.Tests;

public class WavTests
{
    private const double MinusOneDb = 0.891;

    [Theory]
    [InlineData("jump", 0.05, 1.0)]
    [InlineData("land", 0.05, 1.0)]
    [InlineData("footstep", 0.02, 0.5)]
    [InlineData("attack", 0.1, 1.0)]
    [InlineData("kick", 0.05, 1.0)]
    [InlineData("hit", 0.05, 1.0)]
    [InlineData("death", 0.3, 2.0)]
    [InlineData("explosion", 0.8, 1.6)]
    [InlineData("door_open", 0.2, 1.5)]
    [InlineData("door_in", 0.2, 1.5)]
    [InlineData("click", 0.01, 0.2)]
    [InlineData("music_level", 16, 24)]
    [InlineData("music_menu", 12, 16)]
    public void Sound_is_16_bit_mono_44100_pcm_of_the_right_length_and_level(string name, double minSeconds, double maxSeconds)
    {
        byte[] bytes = File.ReadAllBytes(RepoContent.At("audio", name + ".wav"));

        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        int dataSize = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, dataSize);

        short[] samples = Samples(bytes);
        double seconds = samples.Length / 44100.0;
        Assert.InRange(seconds, minSeconds, maxSeconds);
        Assert.True(bytes.Length < 2_500_000, $"{name}.wav is {bytes.Length} bytes");

        double peak = samples.Max(s => Math.Abs((int)s)) / 32768.0;
        Assert.InRange(peak, MinusOneDb - 0.01, MinusOneDb + 0.01);
    }

    [Theory]
    [InlineData("jump")]
    [InlineData("explosion")]
    [InlineData("door_open")]
    [InlineData("click")]
    public void Effect_starts_and_ends_in_silence(string name)
    {
        short[] s = Samples(File.ReadAllBytes(RepoContent.At("audio", name + ".wav")));
        Assert.InRange(s[0], (short)-64, (short)64);
        Assert.InRange(s[^1], (short)-64, (short)64);
    }

    [Theory]
    [InlineData("music_level")]
    [InlineData("music_menu")]
    public void Music_loops_without_a_jump_at_the_seam(string name)
    {
        short[] s = Samples(File.ReadAllBytes(RepoContent.At("audio", name + ".wav")));
        // the step across the seam is no bigger than the largest step inside the loop
        int largestStep = 0;
        for (int i = 1; i < s.Length; i++)
        {
            largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        }

        Assert.True(Math.Abs(s[0] - s[^1]) <= largestStep, $"seam step {Math.Abs(s[0] - s[^1])} > {largestStep}");
    }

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

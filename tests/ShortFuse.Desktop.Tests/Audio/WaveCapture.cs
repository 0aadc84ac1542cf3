using System.Buffers.Binary;
using System.Runtime.InteropServices;
using ShortFuse.Desktop.Audio;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;

namespace ShortFuse.Desktop.Tests.Audio;

/// <summary>
/// The real sound output of this test process, captured by OpenAL's wave-file driver. OpenAL
/// reads its configuration once, when it first opens a device, so the capture must be set up
/// before anything in the process plays sound; the tests that use it run alone, after the rest.
/// </summary>
public sealed class WaveCapture : IDisposable
{
    private readonly TempDir _dir = new();

    public WaveCapture()
    {
        File.WriteAllText(_dir.File("alsoft.conf"), $"[general]\ndrivers=wave\n[wave]\nfile={WavePath}\n");
        // OpenAL reads the native environment, which Environment.SetEnvironmentVariable does not change.
        if (OperatingSystem.IsLinux())
        {
            _ = SetEnv("ALSOFT_CONF", _dir.File("alsoft.conf"), 1);
        }
        Output = MonoGameAudioOutput.Open(new Log());
    }

    public string WavePath => _dir.File("capture.wav");

    /// <summary>The device output, or a silent one when OpenAL was opened before the capture was set up.</summary>
    public IAudioOutput Output { get; }

    public long Position => File.Exists(WavePath) ? new FileInfo(WavePath).Length : 0;

    /// <summary>Waits until the device has written <paramref name="seconds"/> of sound after byte <paramref name="from"/>, then returns them (left channel).</summary>
    public float[] Read(long from, double seconds)
    {
        var (rate, channels, header) = Format();
        long wanted = from + (long)(seconds * rate) * channels * 4;
        // The driver writes in real time; this is a guard against a stuck device, not a measurement.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (Position < wanted)
        {
            Assert.True(DateTime.UtcNow < until, "the wave driver stopped writing");
            Thread.Sleep(20);
        }
        from = Math.Max(from, header);
        from -= (from - header) % (channels * 4);
        using var f = new FileStream(WavePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[wanted - from];
        f.Position = from;
        f.ReadExactly(bytes);
        var left = new float[bytes.Length / (channels * 4)];
        for (int i = 0; i < left.Length; i++)
        {
            left[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(i * channels * 4));
        }
        return left;
    }

    /// <summary>Rate, channels and where the samples start; the driver writes 32-bit float samples.</summary>
    public (int Rate, int Channels, long DataStart) Format()
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (Position < 512)
        {
            Assert.True(DateTime.UtcNow < until, "the wave driver wrote no file: OpenAL was opened before the capture was set up");
            Thread.Sleep(20);
        }
        using var f = new FileStream(WavePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var head = new byte[512];
        f.ReadExactly(head);
        int pos = 12, rate = 0, channels = 0, bits = 0;
        while (pos + 8 <= head.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(head, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(pos + 4));
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(pos + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(pos + 12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(pos + 22));
            }
            if (id == "data")
            {
                Assert.Equal(32, bits);
                return (rate, channels, pos + 8);
            }
            pos += 8 + size;
        }
        throw new InvalidDataException("no data chunk in the captured wave file");
    }

    public void Dispose() => _dir.Dispose();

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);
}

/// <summary>What a stretch of captured sound holds.</summary>
public static class Heard
{
    /// <summary>Below this a captured stretch counts as silent.</summary>
    public const float Silence = 0.01f;

    /// <summary>Where a sound starts and ends: above the small step OpenAL leaves when a voice ends.</summary>
    private const float Sounding = 0.05f;

    /// <summary>Seconds from the first to the last sounding sample (0 when silent).</summary>
    public static double Duration(float[] s, int rate)
    {
        var (first, last) = Span(s);
        return first < 0 ? 0 : (last - first) / (double)rate;
    }

    public static float Peak(float[] s)
    {
        float peak = 0;
        foreach (float x in s)
        {
            peak = Math.Max(peak, Math.Abs(x));
        }
        return peak;
    }

    /// <summary>The frequency in the first and last fifth of the sounding part, from zero crossings.</summary>
    public static (double Start, double End) Pitch(float[] s, int rate)
    {
        var (first, last) = Span(s);
        int fifth = (last - first) / 5;
        return (Crossings(s, first, first + fifth, rate), Crossings(s, last - fifth, last, rate));
    }

    private static double Crossings(float[] s, int from, int to, int rate)
    {
        int n = 0;
        for (int i = from + 1; i < to; i++)
        {
            n += (s[i - 1] < 0) != (s[i] < 0) ? 1 : 0;
        }
        return n / 2.0 / ((to - from) / (double)rate);
    }

    private static (int First, int Last) Span(float[] s)
    {
        int first = Array.FindIndex(s, x => Math.Abs(x) > Sounding);
        int last = Array.FindLastIndex(s, x => Math.Abs(x) > Sounding);
        return (first, last);
    }
}

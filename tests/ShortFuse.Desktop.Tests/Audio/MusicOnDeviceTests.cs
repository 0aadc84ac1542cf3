using ShortFuse.Desktop.Audio;
using ShortFuse.Platform.Audio;

namespace ShortFuse.Desktop.Tests.Audio;

/// <summary>
/// The level music from content/, played by the real device the way the game manager plays it
/// (reversed, 1.77 times as fast): the tune must come out at 44100 Hz in the right order, which
/// is the file's samples back to front.
/// </summary>
[Collection(SoundDeviceCollection.Name)]
public sealed class MusicOnDeviceTests
{
    private readonly WaveCapture _capture;

    public MusicOnDeviceTests(WaveCapture capture)
    {
        _capture = capture;
        Assert.IsType<MonoGameAudioOutput>(capture.Output);
        capture.Output.SetMasterVolume(1f);
    }

    [Fact]
    public void The_level_music_played_reversed_and_fast_is_its_tune_at_the_normal_rate()
    {
        var clip = AudioClip.FromWav(File.ReadAllBytes(Path.Combine(TestContent.RealContent, "audio", "music_level.wav")), "music_level", "music_level.wav");
        int rate = _capture.Format().Rate;
        float[] tune = Resampled(clip.ReversedData(), 44100, rate);

        long from = _capture.Position;
        int voice = _capture.Output.Start(clip, true, clip.length, new VoiceSettings(1f, 1.77f, true, false));
        float[] heard = _capture.Read(from, 2.0);
        _capture.Output.Stop(voice);

        // find where the tune starts in what was heard (device latency), then check a stretch a
        // second later sits at the same place: a wrong speed would have drifted off it
        int window = rate / 5;
        var (lag, first) = Best(tune, heard, rate / 10, window, 0, rate / 2);
        var (lagLater, later) = Best(tune, heard, rate * 11 / 10, window, lag - rate / 200, lag + rate / 200);
        Assert.True(first > 0.9 && later > 0.9, $"correlation {first:0.000} at lag {lag}, {later:0.000} a second later at lag {lagLater}");
    }

    private static float[] Resampled(float[] s, int fromRate, int toRate)
    {
        var r = new float[(int)((long)s.Length * toRate / fromRate)];
        for (int i = 0; i < r.Length; i++)
        {
            double at = (double)i * fromRate / toRate;
            int a = (int)at;
            float t = (float)(at - a);
            r[i] = s[a] + (s[Math.Min(a + 1, s.Length - 1)] - s[a]) * t;
        }
        return r;
    }

    /// <summary>The lag in [min, max] at which tune[at..at+window] best matches what was heard, and how well.</summary>
    private static (int Lag, double Correlation) Best(float[] tune, float[] heard, int at, int window, int min, int max)
    {
        (int, double) best = (0, -1);
        for (int lag = Math.Max(min, -at); lag <= max && at + lag + window <= heard.Length; lag++)
        {
            double dot = 0, a2 = 0, b2 = 0;
            for (int i = at; i < at + window; i++)
            {
                double a = tune[i], b = heard[i + lag];
                dot += a * b;
                a2 += a * a;
                b2 += b * b;
            }
            double c = a2 > 0 && b2 > 0 ? dot / Math.Sqrt(a2 * b2) : 0;
            if (c > best.Item2)
            {
                best = (lag, c);
            }
        }
        return best;
    }
}

using ShortFuse.ArtGen.Assets;
using ShortFuse.Game.Level;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Audio;

namespace ShortFuse.Game.Tests.Content;

/// <summary>
/// Each music file from content/, played the way the game manager plays it (reversed and fast),
/// must sound like the tune the generator composed.
/// </summary>
public sealed class MusicPlaybackTests
{
    private const int OutputRate = 44100;

    // a quarter second is long enough to hold a note or two, short enough that a wrong tempo shows
    private const int Window = OutputRate / 4;

    // tempo drift allowed over the loop, in output samples: the stored rate is a whole number of Hz
    private const int MaxLag = 24;

    public static TheoryData<string> Names() => new(Music.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Music_as_the_game_manager_plays_it_is_the_composed_tune(string name)
    {
        var clip = AudioClip.FromWav(File.ReadAllBytes(Path.Combine(RealContent.Root, "audio", name + ".wav")), name, name + ".wav");
        using var game = new TestGame();
        game.Scene(1, s => Rigs.GameManager(s).bgmClip = clip);
        game.Start(1);
        game.Frames(1);

        RecordedVoice voice = game.Sound.Last(name)!;
        Assert.True(voice.Loop && voice.Reversed, voice.ToString());
        double[] intended = Music.Intended(name).Samples;
        float[] heard = Render(clip, voice, intended.Length);

        for (int at = 0; at + Window + MaxLag <= intended.Length; at += Window)
        {
            double best = BestCorrelation(intended, heard, at);
            // linear resampling dulls the hi-hats a little, so even right playback stays just under 1
            Assert.True(best > 0.95, $"{name} at {at / (double)OutputRate:0.00} s: correlation {best:0.000} with the composed tune");
        }
    }

    /// <summary>
    /// What the speakers get: the clip's reversed samples (the buffer hosts play for a negative
    /// pitch), from the voice's starting place, resampled linearly at the voice's rate.
    /// </summary>
    private static float[] Render(AudioClip clip, RecordedVoice voice, int count)
    {
        float[] data = clip.ReversedData();
        double step = voice.Rate * clip.frequency / (double)OutputRate;
        double at = (clip.length - voice.Offset) * clip.frequency;
        var heard = new float[count];
        for (int i = 0; i < count; i++, at += step)
        {
            int a = (int)at;
            float t = (float)(at - a);
            float va = data[a % data.Length], vb = data[(a + 1) % data.Length];
            heard[i] = va + (vb - va) * t;
        }
        return heard;
    }

    /// <summary>The best normalised correlation of one window of the tune with what is heard, over small lags.</summary>
    private static double BestCorrelation(double[] intended, float[] heard, int at)
    {
        double best = -1;
        for (int lag = -MaxLag; lag <= MaxLag; lag++)
        {
            double dot = 0, a2 = 0, b2 = 0;
            for (int i = Math.Max(at, -lag); i < at + Window; i++)
            {
                double a = intended[i], b = heard[i + lag];
                dot += a * b;
                a2 += a * a;
                b2 += b * b;
            }
            if (a2 > 0 && b2 > 0)
            {
                best = Math.Max(best, dot / Math.Sqrt(a2 * b2));
            }
        }
        return best;
    }
}

using ShortFuse.ArtGen.Audio;

namespace ShortFuse.ArtGen.Assets;

/// <summary>
/// The sound effects: short chip-and-noise sounds, each peak-normalised to -6 dBFS and
/// faded at both ends. The player's are here; bombs, enemies and the interface have their own files.
/// </summary>
public static partial class Sounds
{
    /// <summary>
    /// Peak level of every effect: -6 dBFS, so that two effects at full volume that start together
    /// (a bomb placed and kicked at once, two blasts) stay clear of clipping over the music.
    /// </summary>
    public const double PeakLevel = 0.5;

    /// <summary>The effects meant to loop (their ends meet instead of fading out).</summary>
    public static IReadOnlyList<string> Loops { get; } = ["fuse"];

    public static IEnumerable<(string Name, Wave Wave)> All()
    {
        yield return ("jump", Finish(Jump()));
        yield return ("land", Finish(Land()));
        yield return ("footstep", Finish(Footstep()));
        yield return ("attack", Finish(Attack()));
        yield return ("kick", Finish(Kick()));
        yield return ("hit", Finish(Hit()));
        yield return ("death", Finish(Death()));
        yield return ("explosion", Finish(Explosion(), fadeOut: 0.15));
        yield return ("door_open", Finish(DoorOpen()));
        yield return ("door_in", Finish(DoorIn()));
        yield return ("click", Finish(Click()));
        yield return ("bomb_place", Finish(BombPlace()));
        yield return ("fuse", Fuse().RemoveMean().Normalize(PeakLevel));
        yield return ("alarm", Finish(Alarm()));
        yield return ("enemy_attack_bald", Finish(BaldAttack()));
        yield return ("enemy_attack_cap", Finish(CapAttack()));
        yield return ("enemy_attack_captain", Finish(CaptainAttack()));
        yield return ("enemy_attack_cucumber", Finish(CucumberAttack()));
        yield return ("enemy_attack_bigguy", Finish(BigGuyAttack()));
        yield return ("enemy_attack_whale", Finish(WhaleAttack(), fadeOut: 0.05));
        yield return ("cucumber_blow", Finish(CucumberBlow()));
        yield return ("bigguy_throw", Finish(BigGuyThrow()));
        yield return ("whale_gulp", Finish(WhaleGulp()));
        yield return ("tick", Finish(Tick()));
        yield return ("level_clear", Finish(LevelClear(), fadeOut: 0.08));
    }

    private static Wave Finish(Wave w, double fadeOut = 0.012) =>
        BlockDc(w).Normalize(PeakLevel).FadeEdges(0.002, fadeOut).Normalize(PeakLevel);

    /// <summary>A gentle one-pole high-pass (about 20 Hz): drive and low noise leave an offset otherwise.</summary>
    private static Wave BlockDc(Wave w)
    {
        const double r = 0.9971;
        double lastIn = 0, lastOut = 0;
        for (int i = 0; i < w.Length; i++)
        {
            double x = w.Samples[i];
            lastOut = x - lastIn + r * lastOut;
            lastIn = x;
            w.Samples[i] = lastOut;
        }

        return w;
    }

    /// <summary>A springy square-wave chirp upwards.</summary>
    private static Wave Jump()
    {
        var w = Synth.Tone(Osc.Square, 260, 780, new Envelope(0.004, 0.05, 0.14, 2), glide: 0.16, duty: 0.25);
        return w.Mix(Synth.Tone(Osc.Triangle, 520, 1560, new Envelope(0.004, 0.04, 0.12, 2), glide: 0.14), 0, 0.35);
    }

    /// <summary>A soft thud: a falling sine with a puff of low noise.</summary>
    private static Wave Land()
    {
        var w = Synth.Tone(Osc.Sine, 150, 55, new Envelope(0.002, 0.02, 0.16, 3));
        return w.Mix(Synth.Noise(new Envelope(0.001, 0.01, 0.1, 3), 1800, 300, 11), 0, 0.5);
    }

    private static Wave Footstep()
    {
        var w = Synth.Noise(new Envelope(0.001, 0.005, 0.05, 3), 2600, 700, 23);
        return w.Mix(Synth.Tone(Osc.Sine, 120, 70, new Envelope(0.001, 0.005, 0.05, 3)), 0, 0.6);
    }

    /// <summary>The bomb set down (a wooden knock), then the fuse catching and hissing.</summary>
    private static Wave Attack()
    {
        var w = new Wave(0.55);
        w.Mix(Synth.Tone(Osc.Sine, 240, 140, new Envelope(0.001, 0.01, 0.07, 3)));
        w.Mix(Synth.Noise(new Envelope(0.001, 0.004, 0.03, 2), 3000, 1500, 5), 0, 0.5);
        var hiss = Synth.Noise(new Envelope(0.03, 0.3, 0.15, 1), 5000, 7000, 31, highPass: true);
        // crackle: sparse bright clicks on top of the hiss
        var rng = new Rng(97);
        for (int k = 0; k < 14; k++)
        {
            int at = (int)(rng.NextDouble() * (hiss.Length - 200));
            for (int i = 0; i < 60; i++)
            {
                hiss.Samples[at + i] += rng.NextSigned() * (1 - i / 60.0) * 0.9;
            }
        }

        return w.Mix(hiss, 0.05, 0.45);
    }

    /// <summary>A boot against iron: a punchy low knock with a metallic ping.</summary>
    private static Wave Kick()
    {
        var w = Synth.Tone(Osc.Sine, 200, 60, new Envelope(0.001, 0.02, 0.14, 3));
        w.Mix(Synth.Noise(new Envelope(0.001, 0.004, 0.04, 3), 4000, 800, 41), 0, 0.7);
        w.Mix(Synth.Tone(Osc.Triangle, 1250, 1180, new Envelope(0.001, 0, 0.12, 4)), 0.005, 0.25);
        return Synth.Drive(w, 1.6);
    }

    /// <summary>An "ouch": a quick buzzy drop with a wobble.</summary>
    private static Wave Hit()
    {
        var w = Synth.Tone(Osc.Square, 640, 190, new Envelope(0.002, 0.06, 0.18, 2), duty: 0.4, vibratoHz: 28, vibratoDepth: 0.06);
        return w.Mix(Synth.Noise(new Envelope(0.001, 0.01, 0.06, 2), 5000, 1200, 53), 0, 0.4);
    }

    /// <summary>A sad falling run of four notes, each a little lower and longer.</summary>
    private static Wave Death()
    {
        var w = new Wave(1.25);
        string[] notes = ["E5", "C5", "A4", "F4"];
        double t = 0;
        for (int i = 0; i < notes.Length; i++)
        {
            double hz = Sequencer.Frequency(notes[i]);
            double len = 0.16 + i * 0.06;
            double glide = i == notes.Length - 1 ? 0.7 : 1;
            w.Mix(Synth.Tone(Osc.Square, hz, hz * glide, new Envelope(0.004, len * 0.6, len * 0.6, 2), duty: 0.3, vibratoHz: 7, vibratoDepth: 0.012), t, 0.7);
            w.Mix(Synth.Tone(Osc.Triangle, hz / 2, hz / 2 * glide, new Envelope(0.004, len * 0.6, len * 0.6, 2)), t, 0.4);
            t += len;
        }

        return w;
    }

    /// <summary>A punchy boom: a sub drop, a crack, and a long rumbling noise tail.</summary>
    private static Wave Explosion()
    {
        var w = new Wave(1.2);
        w.Mix(Synth.Tone(Osc.Sine, 110, 32, new Envelope(0.002, 0.05, 0.55, 3), glide: 0.4), 0, 1.0);
        w.Mix(Synth.Noise(new Envelope(0.001, 0.02, 0.12, 3), 9000, 2000, 61), 0, 0.9);
        w.Mix(Synth.Noise(new Envelope(0.004, 0.1, 1.05, 3), 2400, 120, 67), 0, 1.3);
        return Synth.Drive(w, 2.2);
    }

    /// <summary>A creaking hinge (a wobbling, filtered saw) ending in a latch clunk.</summary>
    private static Wave DoorOpen()
    {
        var w = new Wave(0.7);
        var creak = Synth.Smooth(Synth.Tone(Osc.Saw, 170, 240, new Envelope(0.04, 0.35, 0.12, 1), vibratoHz: 11, vibratoDepth: 0.08), 0.18);
        w.Mix(creak, 0, 0.8);
        w.Mix(Synth.Tone(Osc.Sine, 130, 80, new Envelope(0.001, 0.01, 0.1, 3)), 0.52, 0.9);
        w.Mix(Synth.Noise(new Envelope(0.001, 0.005, 0.05, 3), 3000, 800, 73), 0.52, 0.5);
        return w;
    }

    /// <summary>A soft whoosh into the dark with a rising two-note chime.</summary>
    private static Wave DoorIn()
    {
        var w = new Wave(0.7);
        w.Mix(Synth.Noise(new Envelope(0.15, 0.1, 0.35, 2), 400, 2400, 79), 0, 0.7);
        w.Mix(Synth.Tone(Osc.Triangle, Sequencer.Frequency("A5"), Sequencer.Frequency("A5"), new Envelope(0.005, 0.06, 0.2, 2)), 0.12, 0.45);
        w.Mix(Synth.Tone(Osc.Triangle, Sequencer.Frequency("E6"), Sequencer.Frequency("E6"), new Envelope(0.005, 0.08, 0.3, 2)), 0.24, 0.4);
        return w;
    }

    private static Wave Click()
    {
        var w = Synth.Tone(Osc.Square, 1500, 1300, new Envelope(0.001, 0.008, 0.02, 2), duty: 0.5);
        return w.Mix(Synth.Tone(Osc.Sine, 3000, 3000, new Envelope(0.001, 0.002, 0.01, 2)), 0, 0.3);
    }
}

using ShortFuse.ArtGen.Audio;

namespace ShortFuse.ArtGen.Assets;

/// <summary>
/// The enemies: the alarm when one notices the player, each kind's own attack (told apart by
/// weight and colour: a thump, a slap, a blade, a squelch, a slam, a splash) and the skills
/// that deal with bombs.
/// </summary>
public static partial class Sounds
{
    /// <summary>"!": two quick rising blips.</summary>
    private static Wave Alarm()
    {
        var w = new Wave(0.3);
        w.Mix(Synth.Tone(Osc.Square, 700, 1050, new Envelope(0.002, 0.04, 0.03, 1), glide: 0.03, duty: 0.25), 0, 0.7);
        w.Mix(Synth.Tone(Osc.Square, 1050, 1580, new Envelope(0.002, 0.07, 0.1, 2), glide: 0.03, duty: 0.25), 0.09, 0.7);
        w.Mix(Synth.Tone(Osc.Triangle, 2100, 3160, new Envelope(0.002, 0.06, 0.1, 2), glide: 0.03), 0.09, 0.25);
        return w;
    }

    /// <summary>A short low swing, for the start of a blow.</summary>
    private static Wave Swish(double seconds, double fromHz, double toHz, uint seed) =>
        Synth.Noise(new Envelope(seconds * 0.6, 0, seconds * 0.4, 2), fromHz, toHz, seed);

    /// <summary>The bald pirate's headbutt: a swing, then a round, hollow thump.</summary>
    private static Wave BaldAttack()
    {
        var w = new Wave(0.35);
        w.Mix(Swish(0.09, 500, 2200, 101), 0, 0.6);
        w.Mix(Synth.Tone(Osc.Sine, 190, 70, new Envelope(0.001, 0.02, 0.16, 3)), 0.08, 1.0);
        w.Mix(Synth.Tone(Osc.Triangle, 380, 150, new Envelope(0.001, 0.01, 0.08, 3)), 0.08, 0.35);
        return Synth.Drive(w, 1.4);
    }

    /// <summary>The cap's slap: a quick, high swing, a snappy crack and a short buzzy smack under it.</summary>
    private static Wave CapAttack()
    {
        var w = new Wave(0.25);
        w.Mix(Swish(0.06, 1500, 5000, 103), 0, 0.6);
        w.Mix(Synth.Noise(new Envelope(0.0005, 0.006, 0.04, 3), 9000, 3000, 107, highPass: true), 0.055, 0.5);
        w.Mix(Synth.Tone(Osc.Square, 620, 300, new Envelope(0.001, 0.03, 0.08, 2), duty: 0.3), 0.055, 0.55);
        w.Mix(Synth.Tone(Osc.Sine, 260, 120, new Envelope(0.001, 0.02, 0.07, 2)), 0.055, 0.7);
        return Synth.Drive(w, 1.5);
    }

    /// <summary>The captain's sabre: a rising steel swish and a ringing, inharmonic "shing".</summary>
    private static Wave CaptainAttack()
    {
        var w = new Wave(0.55);
        w.Mix(Synth.Noise(new Envelope(0.08, 0.02, 0.08, 2), 2500, 9000, 109, highPass: true), 0, 0.7);
        w.Mix(Synth.Tone(Osc.Triangle, 2093, 2080, new Envelope(0.001, 0.01, 0.4, 3)), 0.1, 0.45);
        w.Mix(Synth.Tone(Osc.Sine, 3170, 3150, new Envelope(0.001, 0.005, 0.3, 3)), 0.1, 0.3);
        w.Mix(Synth.Tone(Osc.Sine, 4420, 4400, new Envelope(0.001, 0, 0.18, 3)), 0.1, 0.2);
        return w;
    }

    /// <summary>The cucumber's bump: a wet, wobbling squelch.</summary>
    private static Wave CucumberAttack()
    {
        var w = new Wave(0.32);
        w.Mix(Synth.Tone(Osc.Sine, 340, 140, new Envelope(0.003, 0.06, 0.2, 2), vibratoHz: 32, vibratoDepth: 0.18), 0, 0.9);
        w.Mix(Synth.Noise(new Envelope(0.002, 0.03, 0.12, 2), 1400, 400, 113), 0, 0.6);
        w.Mix(Synth.Tone(Osc.Triangle, 900, 500, new Envelope(0.001, 0.01, 0.05, 2)), 0.02, 0.2);
        return w;
    }

    /// <summary>The big guy's punch: a heavy body slam with a deep, driven boom.</summary>
    private static Wave BigGuyAttack()
    {
        var w = new Wave(0.65);
        w.Mix(Swish(0.12, 300, 1200, 127), 0, 0.5);
        w.Mix(Synth.Tone(Osc.Sine, 100, 34, new Envelope(0.002, 0.05, 0.4, 3), glide: 0.3), 0.1, 1.0);
        w.Mix(Synth.Noise(new Envelope(0.001, 0.03, 0.3, 3), 900, 90, 131), 0.1, 0.9);
        return Synth.Drive(w, 2.0);
    }

    /// <summary>The whale's belly flop: a low bloop, a splash and a few bubbles.</summary>
    private static Wave WhaleAttack()
    {
        var w = new Wave(0.7);
        w.Mix(Synth.Tone(Osc.Sine, 130, 55, new Envelope(0.004, 0.06, 0.3, 2)), 0, 1.0);
        w.Mix(Synth.Noise(new Envelope(0.003, 0.05, 0.45, 3), 3600, 500, 137), 0.01, 0.8);
        var rng = new Rng(139);
        for (int i = 0; i < 4; i++)
        {
            double hz = rng.Range(500.0, 900.0);
            w.Mix(Synth.Tone(Osc.Sine, hz, hz * 1.8, new Envelope(0.002, 0.01, 0.03, 2)), 0.18 + i * 0.09 + rng.Range(0.0, 0.03), 0.25);
        }

        return w;
    }

    /// <summary>The cucumber puffing a fuse out: a breathy blow, the hiss dying, a last fizzle.</summary>
    private static Wave CucumberBlow()
    {
        var w = new Wave(0.75);
        w.Mix(Synth.Noise(new Envelope(0.06, 0.18, 0.22, 2), 900, 2600, 149), 0, 0.9);
        w.Mix(Synth.Noise(new Envelope(0.001, 0.15, 0.25, 2), 6000, 3000, 151, highPass: true), 0, 0.35);
        w.Mix(Synth.Tone(Osc.Sine, 520, 180, new Envelope(0.002, 0.02, 0.1, 2)), 0.46, 0.45);
        w.Mix(Synth.Noise(new Envelope(0.001, 0.01, 0.08, 3), 4000, 1500, 157), 0.46, 0.3);
        return w;
    }

    /// <summary>The big guy hurling a bomb: a low grunt and a whoosh that rises away.</summary>
    private static Wave BigGuyThrow()
    {
        var w = new Wave(0.55);
        // the saw smoothed hard: a chesty grunt
        var grunt = Synth.Smooth(Synth.Tone(Osc.Saw, 120, 92, new Envelope(0.01, 0.06, 0.08, 2), vibratoHz: 22, vibratoDepth: 0.05), 0.12);
        w.Mix(grunt, 0, 1.0);
        w.Mix(Synth.Noise(new Envelope(0.12, 0.05, 0.22, 2), 400, 3200, 163), 0.1, 0.8);
        return w;
    }

    /// <summary>The whale swallowing a bomb: a falling "glug", a second lower one, a soft thump.</summary>
    private static Wave WhaleGulp()
    {
        var w = new Wave(0.55);
        w.Mix(Synth.Tone(Osc.Sine, 420, 130, new Envelope(0.003, 0.05, 0.08, 2), glide: 0.12), 0, 0.9);
        w.Mix(Synth.Tone(Osc.Triangle, 280, 85, new Envelope(0.003, 0.06, 0.1, 2), glide: 0.14), 0.16, 0.8);
        w.Mix(Synth.Tone(Osc.Sine, 90, 45, new Envelope(0.002, 0.02, 0.15, 3)), 0.33, 0.8);
        return w;
    }
}

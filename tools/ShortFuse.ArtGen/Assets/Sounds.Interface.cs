using ShortFuse.ArtGen.Audio;

namespace ShortFuse.ArtGen.Assets;

/// <summary>Sounds of the game's flow: the clock running low and the level cleared.</summary>
public static partial class Sounds
{
    /// <summary>A dry wood-block tick: short enough to play once a second without crowding the music.</summary>
    private static Wave Tick()
    {
        var w = new Wave(0.09);
        w.Mix(Synth.Tone(Osc.Triangle, 1750, 1700, new Envelope(0.0005, 0.012, 0.06, 3)), 0, 0.9);
        w.Mix(Synth.Tone(Osc.Sine, 3500, 3400, new Envelope(0.0005, 0.004, 0.03, 3)), 0, 0.25);
        w.Mix(Synth.Noise(new Envelope(0.0005, 0.002, 0.012, 3), 9000, 5000, 167, highPass: true), 0, 0.35);
        return w;
    }

    /// <summary>A short fanfare in C: a quick run up, a held chord that rings out.</summary>
    private static Wave LevelClear()
    {
        var w = new Wave(1.7);
        (string Note, double At, double Len)[] lead =
        [
            ("G4", 0, 0.1), ("C5", 0.1, 0.1), ("E5", 0.2, 0.1), ("G5", 0.3, 0.18), ("E5", 0.5, 0.1), ("C6", 0.62, 0.8),
        ];
        foreach (var (note, at, len) in lead)
        {
            double hz = Sequencer.Frequency(note);
            var env = new Envelope(0.004, len * 0.7, len * 0.5, 2);
            w.Mix(Synth.Tone(Osc.Square, hz, hz, env, duty: 0.25, vibratoHz: 6, vibratoDepth: len > 0.5 ? 0.01 : 0), at, 0.45);
        }

        foreach (string note in new[] { "E5", "G5" })
        {
            double hz = Sequencer.Frequency(note);
            w.Mix(Synth.Tone(Osc.Square, hz, hz, new Envelope(0.006, 0.5, 0.3, 2), duty: 0.125), 0.62, 0.2);
        }

        (string Note, double At, double Len)[] bass = [("C3", 0, 0.28), ("G3", 0.3, 0.28), ("C3", 0.62, 0.8)];
        foreach (var (note, at, len) in bass)
        {
            double hz = Sequencer.Frequency(note);
            w.Mix(Synth.Tone(Osc.Triangle, hz, hz, new Envelope(0.004, len * 0.7, len * 0.4, 2)), at, 0.6);
        }

        w.Mix(Synth.Noise(new Envelope(0.001, 0.01, 0.25, 3), 9000, 4000, 173, highPass: true), 0.62, 0.2);
        // a little saturation thickens the stacked voices, so the fanfare is not quieter than the effects
        return Synth.Drive(w, 1.6);
    }
}

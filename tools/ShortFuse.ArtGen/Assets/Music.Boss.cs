/*
 * Writes the boss loop as note strings and drum patterns on a Sequencer, then renders it to a
 * Wave. The chord list drives the bass and pad bar by bar and sets the loop's length, while the
 * lead is written out by hand. Octave supplies the upper note of the bass.
 */
using ShortFuse.ArtGen.Audio;

namespace ShortFuse.ArtGen.Assets;

/// <summary>The boss fight's loop.</summary>
public static partial class Music
{
    /// <summary>A fast E-minor drive: octave-leaping bass eighths, a sharp lead and a busy kit.</summary>
    private static Wave Boss()
    {
        // One step is an eighth note at 150 beats a minute, 0.2 s.
        var seq = new Sequencer(60.0 / 150 / 2);
        var lead = new Instrument(Osc.Square, 0.22, Duty: 0.25, Attack: 0.003, Release: 0.03, Gate: 0.9, EndLevel: 0.75, VibratoHz: 7, VibratoDepth: 0.008) { OctaveLayer = 0.2, OctaveShift = 1 };
        var bass = new Instrument(Osc.Square, 0.2, Duty: 0.5, Attack: 0.003, Release: 0.02, Gate: 0.7, EndLevel: 0.7) { OctaveLayer = 0.6, OctaveShift = -1 };
        var pad = new Instrument(Osc.Triangle, 0.12, Attack: 0.05, Release: 0.1, Gate: 0.98, EndLevel: 0.8);

        seq.Add(lead,
            "E5/3 B4/1 E5/2 G5/2 | F#5/2 E5/2 D5/2 B4/2 | C5/3 E5/1 G5/2 E5/2 | F#5/2 A5/2 F#5/2 D5/2 | " +
            "E5/1 E5/1 G5/1 B5/1 A5/2 G5/2 | F#5/2 G5/1 F#5/1 E5/2 B4/2 | C5/2 E5/2 G5/2 C6/2 | B5/3 A5/1 G5/2 F#5/2");

        // One chord a bar: keep the count equal to the lead's eight bars, or the parts end at
        // different times.
        string[] chords = ["Em", "Em", "C", "D", "Em", "Em", "C", "B"];
        for (int b = 0; b < chords.Length; b++)
        {
            var (root, third, fifth, low, _) = Chord(chords[b]);
            string high = Octave(low, 1);
            seq.Add(bass, $"{low}/1 {high}/1 {low}/1 {high}/1 {low}/1 {high}/1 {low}/1 {high}/1", b * Bar4);
            seq.Add(pad, $"{third}/8", b * Bar4);
            seq.Add(pad, $"{fifth}/4 {root}/4", b * Bar4);
        }

        int bars = chords.Length;
        seq.Drum(Kick(), "x..xx...", 0.75, 0, bars);
        seq.Drum(Snare(), "..x...x.", 0.45, 0, bars - 1);
        // The last bar's fill takes the place of the plain snare pattern, which stops one bar
        // early.
        seq.Drum(Snare(), "..x.xxxx", 0.45, (bars - 1) * Bar4);
        seq.Drum(Hat(), "xoxoxoxo", 0.14, 0, bars);
        return seq.Render(bars * Bar4);
    }

    /// <summary>The same pitch name <paramref name="octaves"/> octaves up ("E2" to "E3").</summary>
    private static string Octave(string pitch, int octaves)
    {
        // Finds where the octave number starts, so "F#2" splits into "F#" and "2". The pitch must
        // end in a digit, or the parse throws.
        int digits = pitch.Length - 1;
        while (digits > 0 && char.IsDigit(pitch[digits - 1]))
        {
            digits--;
        }

        int octave = int.Parse(pitch[digits..], System.Globalization.CultureInfo.InvariantCulture);
        return pitch[..digits] + (octave + octaves).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

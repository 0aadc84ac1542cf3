/*
 * Writes the cave and fortress loops as step patterns and renders each to a wave of 64 steps,
 * eight bars of eight. In both methods the melody goes in as one string, a loop over the chord
 * names adds a bar of bass and accompaniment at a time, and the drums follow before Render.
 * Intended picks the tunes by name, then removes the mean and sets the peak, so the gains here
 * balance the voices rather than set the final loudness.
 */
using ShortFuse.ArtGen.Audio;

namespace ShortFuse.ArtGen.Assets;

/// <summary>The second and third worlds' level tunes: the cave and the fortress, both in 4/4.</summary>
public static partial class Music
{
    // one step is an eighth note; eight to a 4/4 bar
    private const int Bar4 = 8;

    /// <summary>The cave: a slow, echoing A-minor tune over harp arpeggios, with drips for percussion.</summary>
    private static Wave Cave()
    {
        // Seconds per step: 60 / 92 is a quarter note and half of that an eighth, about 0.326 s,
        // so the loop lasts about 20.9 s.
        var seq = new Sequencer(60.0 / 92 / 2);
        var lead = new Instrument(Osc.Triangle, 0.4, Attack: 0.01, Release: 0.12, Gate: 0.95, EndLevel: 0.4, VibratoHz: 4.5, VibratoDepth: 0.01);
        var echo = lead with { Gain = 0.14, VibratoDepth = 0 };
        var harp = new Instrument(Osc.Square, 0.07, Duty: 0.125, Attack: 0.003, Release: 0.15, Gate: 0.95, EndLevel: 0.2);
        var bass = new Instrument(Osc.Triangle, 0.42, Attack: 0.02, Release: 0.1, Gate: 0.92, EndLevel: 0.55);

        // The lengths within a bar must add up to 8, or the tune slides against the chords, which
        // are placed by bar number.
        const string melody =
            "A4/2 C5/2 E5/3 D5/1 | C5/2 A4/2 F4/4 | G4/2 B4/2 D5/3 C5/1 | B4/2 G4/2 E4/4 | " +
            "A4/1 B4/1 C5/2 E5/2 A5/2 | G5/2 F5/2 E5/2 C5/2 | B4/2 G#4/2 E5/2 D5/2 | B4/4 G#4/2 r/2";
        seq.Add(lead, melody);
        // the cave answers a dotted quarter later
        seq.Add(echo, melody, 3);

        string[] chords = ["Am", "F", "G", "Em", "Am", "F", "E", "E"];
        for (int b = 0; b < chords.Length; b++)
        {
            // Chord throws on a name it does not list, so a new chord needs an entry there first.
            var (root, third, fifth, low, lowFifth) = Chord(chords[b]);
            seq.Add(bass, $"{low}/4 {lowFifth}/4", b * Bar4);
            seq.Add(harp, $"{root}/1 {third}/1 {fifth}/1 {third}/1 {root}/1 {third}/1 {fifth}/1 {third}/1", b * Bar4);
        }

        int bars = chords.Length;
        seq.Drum(Kick(), "x.......", 0.45, 0, bars);
        seq.Drum(Hat(), "..o...o.", 0.1, 0, bars);
        seq.Drum(Drip(), "....x..........." + "..........x....." + ".....x.........." + "...........x.x..", 0.3, 0, 2);
        return seq.Render(bars * Bar4);
    }

    /// <summary>The fortress: a brisk G-minor march with snare rolls and brass-like stabs.</summary>
    private static Wave Fortress()
    {
        var seq = new Sequencer(60.0 / 116 / 2);
        var lead = new Instrument(Osc.Square, 0.22, Duty: 0.5, Attack: 0.004, Release: 0.04, Gate: 0.85, EndLevel: 0.7, VibratoHz: 6, VibratoDepth: 0.005) { OctaveLayer = 0.3, OctaveShift = -1 };
        var stab = new Instrument(Osc.Square, 0.08, Duty: 0.25, Attack: 0.003, Release: 0.03, Gate: 0.5, EndLevel: 0.6);
        var bass = new Instrument(Osc.Triangle, 0.5, Attack: 0.006, Release: 0.04, Gate: 0.75, EndLevel: 0.8);

        seq.Add(lead,
            "G4/2 G4/1 A4/1 Bb4/2 G4/2 | D5/3 C5/1 Bb4/2 A4/2 | G4/2 Bb4/2 Eb5/3 D5/1 | C5/2 A4/2 F#4/2 D4/2 | " +
            "G4/1 A4/1 Bb4/1 C5/1 D5/2 G5/2 | Eb5/2 D5/1 C5/1 G4/2 C5/2 | A4/2 F#4/1 A4/1 D5/2 C5/2 | Bb4/2 A4/2 G4/4");

        string[] chords = ["Gm", "Gm", "Eb", "D", "Gm", "Cm", "D", "Gm"];
        for (int b = 0; b < chords.Length; b++)
        {
            var (root, third, fifth, low, lowFifth) = Chord(chords[b]);
            seq.Add(bass, $"{low}/2 {lowFifth}/2 {low}/2 {lowFifth}/2", b * Bar4);
            // Two calls on the same steps make the dyads: Gm gives Bb3 with D4 three times, then
            // Bb3 with G3.
            seq.Add(stab, $"r/1 {third}/1 r/1 {third}/1 r/1 {third}/1 r/1 {third}/1", b * Bar4);
            seq.Add(stab, $"r/1 {fifth}/1 r/1 {fifth}/1 r/1 {fifth}/1 r/1 {root}/1", b * Bar4);
        }

        int bars = chords.Length;
        seq.Drum(Kick(), "x...x...", 0.7, 0, bars);
        // Stops one bar short, so the fill below, starting at step 56, has the last bar to itself.
        seq.Drum(Snare(), "..x...x.", 0.4, 0, bars - 1);
        seq.Drum(Snare(), "..x.xoxx", 0.4, (bars - 1) * Bar4);
        seq.Drum(Hat(), "oooooooo", 0.14, 0, bars);
        return seq.Render(bars * Bar4);
    }

    /// <summary>A water drop: a short sine that leaps upwards.</summary>
    private static Wave Drip() => Synth.Tone(Osc.Sine, 1400, 2800, new Envelope(0.001, 0.01, 0.05, 3), glide: 0.03);
}

using ShortFuse.ArtGen.Audio;

namespace ShortFuse.ArtGen.Assets;

/// <summary>
/// The seamless chiptune loops. The game manager plays its music backwards at 1.77 times the
/// speed (pitch -1.77), the menu's included, so each tune is composed and rendered as it should
/// be heard (<see cref="Intended"/>), then stored back to front at 1/1.77 of the sample rate:
/// reversed and sped up 1.77 times, the stored samples come out as the intended ones.
/// </summary>
public static partial class Music
{
    /// <summary>How much faster than normal the game plays music; it also plays it reversed.</summary>
    public const double PlaybackSpeed = 1.77;

    /// <summary>Peak level of every tune (-3 dBFS); the game manager plays music at 0.4 on top of that.</summary>
    public const double PeakLevel = 0.708;

    /// <summary>The header rate of the music files: at <see cref="PlaybackSpeed"/> times it, they sound at 44100 Hz.</summary>
    public static readonly int StoredRate = (int)Math.Round(Wave.SampleRate / PlaybackSpeed);

    /// <summary>Each loop's file name and where it plays.</summary>
    public static IReadOnlyList<string> Names { get; } =
        ["music_menu", "music_level", "music_level_cave", "music_level_fortress", "music_boss"];

    public static IEnumerable<(string Name, Wave Wave)> All() => Names.Select(n => (n, ForPlayback(Intended(n))));

    /// <summary>The tune as the player should hear it, forwards at 44100 Hz.</summary>
    public static Wave Intended(string name) => (name switch
    {
        "music_menu" => Menu(),
        "music_level" => Level(),
        "music_level_cave" => Cave(),
        "music_level_fortress" => Fortress(),
        "music_boss" => Boss(),
        _ => throw new ArgumentException($"No music named '{name}'.", nameof(name)),
    }).RemoveMean().Normalize(PeakLevel);

    /// <summary>Back to front, stored at <see cref="StoredRate"/>. A loop stays a loop: its seam is reversed along with it.</summary>
    public static Wave ForPlayback(Wave intended)
    {
        var samples = (double[])intended.Samples.Clone();
        Array.Reverse(samples);
        return new Wave(samples) { FileRate = StoredRate };
    }

    // one step is an eighth note; six to a bar
    private const int Bar = 6;

    /// <summary>The ship: a jaunty 6/8 shanty in D minor.</summary>
    private static Wave Level()
    {
        var seq = new Sequencer(60.0 / 104 / 3);
        var lead = new Instrument(Osc.Square, 0.26, Duty: 0.25, Gate: 0.86, EndLevel: 0.7, VibratoHz: 5.5, VibratoDepth: 0.006) { OctaveLayer = 0.25, OctaveShift = -1 };
        var stab = new Instrument(Osc.Square, 0.07, Duty: 0.125, Attack: 0.004, Release: 0.025, Gate: 0.55, EndLevel: 0.6);
        var bass = new Instrument(Osc.Triangle, 0.5, Attack: 0.008, Release: 0.04, Gate: 0.8, EndLevel: 0.8);

        seq.Add(lead,
            "D5/2 A4/1 D5/2 E5/1 | F5/2 E5/1 D5/2 A4/1 | G4/2 C5/1 E5/2 C5/1 | G5/2 F5/1 E5/3 | " +
            "D5/2 A4/1 D5/2 F5/1 | A5/2 G5/1 F5/2 D5/1 | E5/2 C#5/1 A4/2 C#5/1 | D5/3 r/1 A4/2 | " +
            "C5/2 F5/1 A5/2 F5/1 | G5/2 E5/1 C5/2 E5/1 | F5/2 D5/1 A4/2 D5/1 | E5/2 C#5/1 E5/2 A5/1 | " +
            "Bb5/2 A5/1 G5/2 F5/1 | E5/2 G5/1 E5/2 C5/1 | C#5/2 E5/1 A5/2 G5/1 | F5/1 E5/1 D5/1 D5/2 A4/1");

        string[] chords = ["Dm", "Dm", "C", "C", "Dm", "Bb", "A", "Dm", "F", "C", "Dm", "A", "Bb", "C", "A", "Dm"];
        for (int b = 0; b < chords.Length; b++)
        {
            var (root, third, fifth, low, lowFifth) = Chord(chords[b]);
            // oom-pah-pah: bass on the two beats, off-beat dyads between
            seq.Add(bass, $"{low}/3 {lowFifth}/3", b * Bar);
            seq.Add(stab, $"r/1 {third}/1 {third}/1 r/1 {third}/1 {third}/1", b * Bar);
            seq.Add(stab, $"r/1 {fifth}/1 {fifth}/1 r/1 {fifth}/1 {root}/1", b * Bar);
        }

        int bars = chords.Length;
        seq.Drum(Kick(), "x..o..", 0.7, 0, bars);
        seq.Drum(Snare(), "...x..", 0.4, 0, bars - 1);
        seq.Drum(Snare(), "...xox", 0.4, (bars - 1) * Bar);
        seq.Drum(Hat(), ".oo.oo", 0.22, 0, bars);
        return seq.Render(bars * Bar);
    }

    /// <summary>The menu: a gentle 3/4 tune in F.</summary>
    private static Wave Menu()
    {
        var seq = new Sequencer(60.0 / 96 / 2);
        var lead = new Instrument(Osc.Triangle, 0.42, Attack: 0.02, Release: 0.08, Gate: 0.94, EndLevel: 0.65, VibratoHz: 4.5, VibratoDepth: 0.008);
        var harp = new Instrument(Osc.Square, 0.06, Duty: 0.125, Attack: 0.004, Release: 0.12, Gate: 0.9, EndLevel: 0.35);
        var bass = new Instrument(Osc.Triangle, 0.36, Attack: 0.03, Release: 0.15, Gate: 0.96, EndLevel: 0.6);

        seq.Add(lead,
            "A4/4 C5/2 | D5/4 A4/2 | Bb4/2 D5/2 F5/2 | E5/4 C5/2 | " +
            "F5/4 C5/2 | E5/2 C5/2 A4/2 | D5/3 C5/1 Bb4/1 G4/1 | A4/4 G4/2");

        string[] chords = ["F", "Dm", "Bb", "C", "F", "Am", "Bb", "F"];
        for (int b = 0; b < chords.Length; b++)
        {
            var (root, third, fifth, low, _) = Chord(chords[b]);
            seq.Add(bass, $"{low}/6", b * Bar);
            seq.Add(harp, $"{root}/1 {fifth}/1 {third}/1 {fifth}/1 {third}/1 {fifth}/1", b * Bar);
        }

        // the one bar with two chords: C under the second half
        seq.Add(harp, "r/3 C4/1 E4/1 G4/1", 6 * Bar);
        seq.Drum(Hat(), "..o.o.", 0.12, 0, chords.Length);
        return seq.Render(chords.Length * Bar);
    }

    /// <summary>Chord tones around middle C, plus a bass root and fifth an octave or two down.</summary>
    internal static (string Root, string Third, string Fifth, string Low, string LowFifth) Chord(string name) => name switch
    {
        "Dm" => ("D4", "F4", "A4", "D3", "A2"),
        "C" => ("C4", "E4", "G4", "C3", "G2"),
        "Bb" => ("Bb3", "D4", "F4", "Bb2", "F2"),
        "A" => ("A3", "C#4", "E4", "A2", "E2"),
        "F" => ("F4", "A4", "C4", "F2", "C3"),
        "Am" => ("A3", "C4", "E4", "A2", "E2"),
        "G" => ("G3", "B3", "D4", "G2", "D3"),
        "Em" => ("E4", "G3", "B3", "E2", "B2"),
        "E" => ("E4", "G#3", "B3", "E2", "B2"),
        "Gm" => ("G3", "Bb3", "D4", "G2", "D3"),
        "Eb" => ("Eb4", "G3", "Bb3", "Eb2", "Bb2"),
        "D" => ("D4", "F#3", "A3", "D2", "A2"),
        "Cm" => ("C4", "Eb4", "G3", "C3", "G2"),
        "B" => ("B3", "D#4", "F#4", "B1", "F#2"),
        _ => throw new ArgumentException($"Unknown chord '{name}'.", nameof(name)),
    };

    internal static Wave Kick() => Synth.Tone(Osc.Sine, 150, 48, new Envelope(0.002, 0.02, 0.09, 2));

    internal static Wave Snare() =>
        Synth.Noise(new Envelope(0.002, 0.015, 0.07, 2), 6000, 2500, 211)
            .Mix(Synth.Tone(Osc.Triangle, 220, 160, new Envelope(0.002, 0.01, 0.05, 2)), 0, 0.5);

    internal static Wave Hat() => Synth.Noise(new Envelope(0.002, 0.004, 0.025, 2), 9000, 9000, 223, highPass: true);
}

namespace ShortFuse.ArtGen.Audio;

/// <summary>
/// A chip voice: oscillator, level and note shape (attack, release, the share of each step it
/// sounds, how far it fades while held) with optional vibrato.
/// </summary>
public sealed record Instrument(Osc Osc, double Gain, double Duty = 0.5, double Attack = 0.006, double Release = 0.03, double Gate = 0.88, double EndLevel = 0.75, double VibratoHz = 0, double VibratoDepth = 0)
{
    /// <summary>A voice an octave (or more) away layered in at this gain; 0 for none.</summary>
    public double OctaveLayer { get; init; }

    public int OctaveShift { get; init; } = -1;
}

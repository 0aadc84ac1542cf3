namespace ShortFuse.ArtGen.Assets.Enemies;

/// <summary>How an enemy looks out of its eyes; the brows carry most of the mood.</summary>
public enum Look
{
    Open,
    Blink,

    /// <summary>Startled: big eyes, brows up.</summary>
    Wide,

    /// <summary>Brows down towards the nose: winding up or striking.</summary>
    Angry,

    /// <summary>Screwed shut: hurt.</summary>
    Squint,
    Dead,
}

public enum Jaw
{
    Flat,
    Grin,
    Open,
    Shout,

    /// <summary>Pursed lips, blowing.</summary>
    Blow,
    Wavy,
}

/// <summary>
/// One drawing of an enemy: offsets in pixels from its rest pose, which stands with the feet'
/// outline on the frame's second-last row.
/// </summary>
public sealed record Stance
{
    /// <summary>Whole-body offset, feet included.</summary>
    public double Dx { get; init; }

    public double Dy { get; init; }

    /// <summary>Offset of everything above the hips; the feet stay put.</summary>
    public double BodyDy { get; init; }

    /// <summary>Forward lean of the upper body in pixels; the hips stay put.</summary>
    public double Lean { get; init; }

    public double HeadDx { get; init; }

    public double HeadDy { get; init; }

    /// <summary>Squash and stretch about the feet.</summary>
    public double ScaleX { get; init; } = 1;

    public double ScaleY { get; init; } = 1;

    public double FrontFootX { get; init; }

    public double FrontFootY { get; init; }

    public double BackFootX { get; init; }

    public double BackFootY { get; init; }

    public double FrontHandX { get; init; }

    public double FrontHandY { get; init; }

    public double BackHandX { get; init; }

    public double BackHandY { get; init; }

    public Look Look { get; init; } = Look.Open;

    public Jaw Jaw { get; init; } = Jaw.Flat;

    /// <summary>Turn of the whole figure about its middle, in radians (clockwise on screen).</summary>
    public double Tilt { get; init; }

    /// <summary>Phase (0..1) for whatever swings on its own: coat tails, a pompom, a tail fin.</summary>
    public double Phase { get; init; }

    /// <summary>Swoosh lines behind the striking limb, 0 none to 1 full.</summary>
    public double Swoosh { get; init; }

    /// <summary>Swoosh lines behind the front foot (a kick), 0 none to 1 full.</summary>
    public double KickSwoosh { get; init; }

    /// <summary>A kind's own dial: how wide the whale gapes, how far the cucumber puffs, how high the captain's hat hops.</summary>
    public double Extra { get; init; }
}

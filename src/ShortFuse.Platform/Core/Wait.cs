namespace ShortFuse.Platform.Core;

/// <summary>
/// What a routine waits for between two steps: <c>yield return Wait.Frame;</c>,
/// <c>yield return Wait.Seconds(0.5f);</c> (game time, frozen while paused) or
/// <c>yield return Wait.For(other);</c> (until another routine ends).
/// </summary>
public readonly struct Wait
{
    internal enum Kind : byte
    {
        Frame,
        Seconds,
        Routine,
    }

    internal Kind What { get; }

    internal float Duration { get; }

    internal Routine? Other { get; }

    private Wait(Kind kind, float duration, Routine? other)
    {
        What = kind;
        Duration = duration;
        Other = other;
    }

    public static Wait Frame => new(Kind.Frame, 0f, null);

    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds, null);

    public static Wait For(Routine routine) => new(Kind.Routine, 0f, routine);
}

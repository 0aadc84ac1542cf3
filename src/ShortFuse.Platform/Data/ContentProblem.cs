namespace ShortFuse.Platform.Data;

/// <summary>One mistake in level data: the file, the place in it (a JSON path or a line) and what was expected.</summary>
public readonly record struct ContentProblem(string File, string Place, string Problem)
{
    public override string ToString() =>
        string.IsNullOrEmpty(Place) ? $"{File}: {Problem}" : $"{File} at {Place}: {Problem}";
}

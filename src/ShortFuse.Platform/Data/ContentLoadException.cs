using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data;

/// <summary>Every mistake found while loading a file and what it refers to, reported at once.</summary>
public sealed class ContentLoadException : ContentException
{
    public ContentLoadException(IReadOnlyList<ContentProblem> problems)
        : base(Describe(problems))
    {
        if (problems.Count == 0)
        {
            throw new ArgumentException("a load failure needs at least one problem", nameof(problems));
        }
        Problems = problems;
    }

    public IReadOnlyList<ContentProblem> Problems { get; }

    /// <summary>The problems carried by any content exception, one or many.</summary>
    public static IReadOnlyList<ContentProblem> ProblemsOf(ContentException e) => e switch
    {
        ContentLoadException many => many.Problems,
        _ => new[] { new ContentProblem(e.File, e.Place, e.Problem) },
    };

    private static string Describe(IReadOnlyList<ContentProblem> problems)
    {
        if (problems.Count == 1)
        {
            return problems[0].ToString();
        }
        var lines = new System.Text.StringBuilder();
        lines.Append(problems.Count).Append(" mistakes in level data:");
        foreach (var p in problems)
        {
            lines.Append("\n  ").Append(p.ToString());
        }
        return lines.ToString();
    }
}

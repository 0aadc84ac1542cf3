using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data;

/// <summary>Collects the mistakes of one load so that all of them are reported together.</summary>
internal sealed class ProblemList
{
    private readonly List<ContentProblem> _problems = new();
    private readonly HashSet<ContentProblem> _seen = new();

    public int Count => _problems.Count;

    public IReadOnlyList<ContentProblem> Items => _problems;

    public void Add(string file, string place, string problem) => Add(new ContentProblem(file, place, problem));

    public void Add(ContentProblem problem)
    {
        // The same template or asset can be reached from many places; say each mistake once.
        if (_seen.Add(problem))
        {
            _problems.Add(problem);
        }
    }

    public void AddAll(ContentException e)
    {
        foreach (var p in ContentLoadException.ProblemsOf(e))
        {
            Add(p);
        }
    }

    public void ThrowIfAny()
    {
        if (_problems.Count > 0)
        {
            throw new ContentLoadException(_problems.ToArray());
        }
    }
}

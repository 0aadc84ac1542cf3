using System.Globalization;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data;

/// <summary>
/// Collects the mistakes of one load so that all of them are reported together: the first
/// <see cref="MaxPerFile"/> of each file, then how many more that file has.
/// </summary>
internal sealed class ProblemList
{
    /// <summary>Mistakes listed per file; a file with more is broken throughout, and the rest would only bury the others.</summary>
    public const int MaxPerFile = 50;

    private readonly List<ContentProblem> _problems = new();
    private readonly HashSet<ContentProblem> _seen = new();
    private readonly Dictionary<string, int> _listed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _unlisted = new(StringComparer.Ordinal);

    public int Count => _problems.Count + _unlisted.Count;

    /// <summary>The listed mistakes, each file's count of unlisted ones after them.</summary>
    public IReadOnlyList<ContentProblem> Items
    {
        get
        {
            if (_unlisted.Count == 0)
            {
                return _problems;
            }
            var all = new List<ContentProblem>(_problems);
            foreach (var (file, more) in _unlisted)
            {
                int last = all.FindLastIndex(p => p.File == file);
                all.Insert(last + 1, new ContentProblem(file, "", $"{more.ToString(CultureInfo.InvariantCulture)} more mistake{(more == 1 ? "" : "s")} in this file (the first {MaxPerFile} are listed)"));
            }
            return all;
        }
    }

    public void Add(string file, string place, string problem) => Add(new ContentProblem(file, place, problem));

    public void Add(ContentProblem problem)
    {
        problem = new ContentProblem(problem.File, Shorten(problem.Place, 300), Shorten(problem.Problem, 600));
        int listed = _listed.GetValueOrDefault(problem.File);
        if (listed >= MaxPerFile)
        {
            if (!_seen.Contains(problem))
            {
                _unlisted[problem.File] = _unlisted.GetValueOrDefault(problem.File) + 1;
            }
            return;
        }
        // The same template or asset can be reached from many places; say each mistake once.
        if (_seen.Add(problem))
        {
            _problems.Add(problem);
            _listed[problem.File] = listed + 1;
        }
    }

    /// <summary>
    /// A message that quotes huge level data (a name of a million characters) keeps its start and
    /// its end, where "expected ..." is.
    /// </summary>
    private static string Shorten(string text, int max)
    {
        if (text.Length <= max)
        {
            return text;
        }
        int tail = max / 3;
        int head = max - tail;
        return $"{text[..head]} ... ({(text.Length - head - tail).ToString(CultureInfo.InvariantCulture)} characters left out) ... {text[^tail..]}";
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
        if (Count > 0)
        {
            throw new ContentLoadException(Items.ToArray());
        }
    }
}

/*
 * Reports faulty content with its parts kept apart, so a catcher can read file, place and problem
 * without parsing the message.
 */
namespace ShortFuse.Platform.Core;

/// <summary>A mistake in level data: which file, where in it, and what was expected.</summary>
public class ContentException : Exception
{
    public ContentException(string file, string place, string problem)
        : base(Describe(file, place, problem))
    {
        File = file;
        Place = place;
        Problem = problem;
    }

    public ContentException(string message)
        : base(message)
    {
        // Empty rather than null when the location is unknown; Problem then holds the whole
        // message.
        File = "";
        Place = "";
        Problem = message;
    }

    public ContentException(string message, Exception inner)
        : base(message, inner)
    {
        File = "";
        Place = "";
        Problem = message;
    }

    public string File { get; }

    public string Place { get; }

    public string Problem { get; }

    /// <summary>
    /// Static, as it runs before the base constructor: "a.json", "row 3", "bad" gives "a.json at
    /// row 3: bad".
    /// </summary>
    private static string Describe(string file, string place, string problem) =>
        string.IsNullOrEmpty(place) ? $"{file}: {problem}" : $"{file} at {place}: {problem}";
}

using System.Globalization;
using System.Text;

namespace ShortFuse.Platform.Core;

/// <summary>
/// Makes any text safe to log: control characters (escape sequences could clear or retitle the
/// player's terminal) become visible escapes, and a line longer than <see cref="MaxLength"/> is cut.
/// Line breaks stay: multi-line reports are written by the game itself.
/// </summary>
public static class LogText
{
    public const int MaxLength = 16000;

    public static string Clean(string text)
    {
        if (text.Length <= MaxLength && !NeedsEscapes(text))
        {
            return text;
        }
        var clean = new StringBuilder(Math.Min(text.Length, MaxLength) + 32);
        int end = Math.Min(text.Length, MaxLength);
        for (int i = 0; i < end; i++)
        {
            AppendVisible(clean, text[i], keepLineBreaks: true);
        }
        if (text.Length > MaxLength)
        {
            clean.Append("... (").Append((text.Length - MaxLength).ToString(CultureInfo.InvariantCulture)).Append(" more characters)");
        }
        return clean.ToString();
    }

    /// <summary>Appends <paramref name="c"/>, or its \uXXXX escape when it is a control character.</summary>
    public static void AppendVisible(StringBuilder to, char c, bool keepLineBreaks)
    {
        if (char.IsControl(c) && !(keepLineBreaks && c == '\n'))
        {
            to.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        else
        {
            to.Append(c);
        }
    }

    private static bool NeedsEscapes(string text)
    {
        foreach (char c in text)
        {
            if (char.IsControl(c) && c != '\n')
            {
                return true;
            }
        }
        return false;
    }
}

namespace ShortFuse.Platform.Data;

/// <summary>"Did you mean" hints for misspelt names in level data.</summary>
internal static class Suggest
{
    private const int MaxNameLength = 64;

    /// <summary>" (did you mean "x"?)" for the closest candidate, or "" when none is close.</summary>
    public static string DidYouMean(string name, IEnumerable<string> candidates)
    {
        // Names are short; comparing a huge bad text with every candidate would take minutes.
        if (name.Length > MaxNameLength)
        {
            return "";
        }
        string? best = null;
        int bestDistance = int.MaxValue;
        string lower = name.ToLowerInvariant();
        foreach (var c in candidates)
        {
            if (c.Length > MaxNameLength * 2)
            {
                continue;
            }
            int d = Distance(lower, c.ToLowerInvariant());
            if (d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }
        return best != null && bestDistance <= Math.Max(1, name.Length / 3) ? $" (did you mean \"{best}\"?)" : "";
    }

    /// <summary>Edits between two names, a swap of two neighbours counting as one ("idel" is one from "idle").</summary>
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++)
        {
            d[i, 0] = i;
        }
        for (int j = 0; j <= b.Length; j++)
        {
            d[0, j] = j;
        }
        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                {
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
                }
            }
        }
        return d[a.Length, b.Length];
    }
}

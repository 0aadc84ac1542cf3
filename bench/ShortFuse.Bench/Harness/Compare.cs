/*
 * Loads two saved figure sets and prints a row for each figure of the later run, then those only
 * the earlier run had. Figures are matched by name, and a match is taken out of the earlier run's
 * dictionary, so what is left at the end is what disappeared. The exit code tells whether both
 * files could be read, 2 if not and 0 otherwise, however the figures moved.
 */
using System.Globalization;

namespace ShortFuse.Bench.Harness;

/// <summary>Prints how each figure changed from one run to another.</summary>
public static class Compare
{
    public static int Run(string before, string after, TextWriter output)
    {
        FigureSet a, b;
        try
        {
            a = FigureSet.Load(before);
            b = FigureSet.Load(after);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("compare: " + e.Message);
            return 2;
        }
        output.WriteLine($"before: {before} ({a.Commit}, {a.Taken})");
        output.WriteLine($"after:  {after} ({b.Commit}, {b.Taken})");
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-40} {1,12} {2,12} {3,-6} {4,9}", "figure", "before", "after", "unit", "change"));
        // ToDictionary throws on a repeated key, so names are grouped first and the last figure of
        // a repeated name wins.
        var old = a.Figures.GroupBy(f => f.Name).ToDictionary(g => g.Key, g => g.Last());
        foreach (var f in b.Figures)
        {
            if (!old.Remove(f.Name, out var was))
            {
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-40} {1,12} {2,12:0.###} {3,-6} {4,9}", f.Name, "-", f.Value, f.Unit, "new"));
                continue;
            }
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-40} {1,12:0.###} {2,12:0.###} {3,-6} {4,9}{5}",
                f.Name, was.Value, f.Value, f.Unit, Change(was.Value, f.Value), f.OverBudget ? "  over budget" : ""));
        }
        foreach (var gone in old.Values)
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-40} {1,12:0.###} {2,12} {3,-6} {4,9}", gone.Name, gone.Value, "-", gone.Unit, "gone"));
        }
        return 0;
    }

    /// <summary>The change in percent of the old value ("+12.5%": costs more now).</summary>
    public static string Change(double before, double after)
    {
        // Equal values go first, so 0 to 0 gives 0% and does not reach the zero test below.
        if (before == after)
        {
            return "0%";
        }
        if (before == 0)
        {
            return after > 0 ? "+inf" : "-inf";
        }
        // Dividing by the absolute value keeps plus meaning a rise: 80 to 90 gives +12.5%, and -4
        // to -2 gives +50.0%.
        return ((after - before) / Math.Abs(before) * 100).ToString("+0.0;-0.0", CultureInfo.InvariantCulture) + "%";
    }
}

/*
 * Holds measured figures, prints them as aligned rows and keeps them as JSON. Add stores a figure
 * and prints its row at once, PrintTable repeats the whole set with a count of those over budget,
 * and Save and Load carry the set through a file.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace ShortFuse.Bench.Harness;

/// <summary>One measured figure; lower is better for all of them. <see cref="Budget"/> is the most the game may cost, when there is one.</summary>
public sealed record Figure(string Name, double Value, string Unit, double? Budget = null, string Note = "")
{
    /// <summary>
    /// Reaching the budget exactly is still within it: with a budget of 0, a value of 0 passes and
    /// 0.1 is over. The JSON leaves this out because it follows from the two stored values.
    /// </summary>
    [JsonIgnore]
    public bool OverBudget => Budget != null && Value > Budget;
}

/// <summary>A run's figures: printed as one table, kept as JSON so two commits can be compared.</summary>
public sealed class FigureSet
{
    /// <summary>
    /// Save and Load share these options; without the same naming policy the camel-case names would
    /// not match on reading. A null budget is not written and comes back as the parameter's
    /// default, null.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public string Commit { get; init; } = "";

    public string Machine { get; init; } = "";

    public string Taken { get; init; } = "";

    public List<Figure> Figures { get; init; } = new();

    public void Add(Figure figure)
    {
        Figures.Add(figure);
        Console.WriteLine(Row(figure));
    }

    public static string Header =>
        string.Format(CultureInfo.InvariantCulture, "{0,-40} {1,12} {2,-6} {3,10}  {4}", "figure", "value", "unit", "budget", "note");

    /// <summary>
    /// The column widths repeat Header's, so change both together. Values round to three decimals
    /// here, 0.0004 to 0, while the JSON keeps them in full.
    /// </summary>
    public static string Row(Figure f) =>
        string.Format(CultureInfo.InvariantCulture, "{0,-40} {1,12:0.###} {2,-6} {3,10}  {4}{5}",
            f.Name, f.Value, f.Unit, f.Budget?.ToString("0.###", CultureInfo.InvariantCulture) ?? "", f.OverBudget ? "OVER BUDGET " : "", f.Note);

    public void PrintTable(TextWriter output)
    {
        output.WriteLine(Header);
        foreach (var f in Figures)
        {
            output.WriteLine(Row(f));
        }
        int over = Figures.Count(f => f.OverBudget);
        output.WriteLine(over == 0 ? "every figure is within its budget" : $"{over} figure{(over == 1 ? " is" : "s are")} over budget");
    }

    public void Save(string path) => File.WriteAllText(path, JsonSerializer.Serialize(this, Json) + "\n");

    /// <summary>
    /// A file holding just the JSON literal null ends in InvalidDataException; malformed JSON
    /// throws JsonException instead.
    /// </summary>
    public static FigureSet Load(string path) =>
        JsonSerializer.Deserialize<FigureSet>(File.ReadAllText(path), Json)
        ?? throw new InvalidDataException(path + ": not a figures file");
}

/*
 * Picks a harness by the first argument and returns its result as the exit code; malformed
 * arguments give 2, and the BenchmarkDotNet path ends with 0.
 */
using BenchmarkDotNet.Running;
using ShortFuse.Bench;
using ShortFuse.Bench.Harness;

// `run` and `compare` are the harness of our own; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "run")
{
    bool quick = args.Contains("--quick");
    string output = Option(args, "--out") ?? Path.Combine(ContentRoot.Repository(), "bench", "results.json");
    string play = Option(args, "--play") ?? Path.Combine(ContentRoot.Repository(), "tests", "ShortFuse.Desktop.Tests", "PlayScripts");
    // Null means no `--only` was given, which skips the check below; names are split on commas
    // without trimming, so "a, b" yields " b".
    var only = Option(args, "--only")?.Split(',').ToHashSet();
    if (only != null && !only.IsSubsetOf(WholeRun.Parts))
    {
        Console.Error.WriteLine("run: --only takes a list of " + string.Join(", ", WholeRun.Parts));
        return 2;
    }
    return WholeRun.Run(new WholeRun.Options(quick, output, play, only));
}
if (args.Length > 0 && args[0] == "allocations")
{
    return AllocationSampler.Run(args);
}
if (args.Length > 0 && args[0] == "compare")
{
    // The count includes the word `compare` itself, so exactly two paths must follow.
    if (args.Length != 3)
    {
        Console.Error.WriteLine("usage: compare BEFORE.json AFTER.json");
        return 2;
    }
    return Compare.Run(args[1], args[2], Console.Out);
}
BenchmarkSwitcher.FromAssembly(typeof(StressScene).Assembly).Run(args);
return 0;

static string? Option(string[] args, string name)
{
    // A name standing last has no value and gives null, as if absent, so callers' defaults apply.
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

using System.Diagnostics;

namespace ShortFuse.Platform.Tests.Data.Tiled;

/// <summary>Runs the real Tiled editor, so a map the game reads is one Tiled reads and writes too.</summary>
public sealed class TiledEditorTests
{
    [TiledFact]
    public void Tiled_reads_a_map_and_exports_it_again_to_one_the_game_loads_to_the_same_objects()
    {
        using var levels = TiledMaps.Content();
        var exported = Path.Combine(levels.Content.Root, "maps", "Exported.tmj");

        var info = new ProcessStartInfo(TiledFactAttribute.Program!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--export-map", Path.Combine(levels.Content.Root, "maps", "Twin.tmj"), exported })
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["QT_QPA_PLATFORM"] = "offscreen";
        using var tiled = Process.Start(info)!;
        var output = tiled.StandardOutput.ReadToEndAsync();
        var errors = tiled.StandardError.ReadToEndAsync();
        // A guard against a hung editor, not a measurement.
        Assert.True(tiled.WaitForExit(TimeSpan.FromSeconds(120)), "tiled --export-map did not end");
        Assert.True(tiled.ExitCode == 0 && File.Exists(exported), $"tiled --export-map failed ({tiled.ExitCode}): {output.Result}{errors.Result}");

        using var twin = TiledMaps.Content();
        Assert.Equal(TiledMaps.Describe(twin.Start("maps/Twin.tmj")), TiledMaps.Describe(levels.Start("maps/Exported.tmj")));
    }
}

/// <summary>A test that needs the Tiled editor; skipped, saying why, when it is not installed.</summary>
public sealed class TiledFactAttribute : FactAttribute
{
    public TiledFactAttribute()
    {
        if (Program == null)
        {
            Skip = "the Tiled map editor is not installed (Debian: apt-get install tiled)";
        }
    }

    public static string? Program => (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator)
        .Select(dir => Path.Combine(dir, "tiled"))
        .FirstOrDefault(File.Exists);
}

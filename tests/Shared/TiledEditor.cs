using System.Diagnostics;
using Xunit;

namespace ShortFuse.Tests.Shared;

/// <summary>The real Tiled map editor, run without a screen (Qt's offscreen platform).</summary>
public static class TiledEditor
{
    /// <summary>The installed <c>tiled</c> program on the PATH, or null.</summary>
    public static string? Program => (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator)
        .Select(dir => Path.Combine(dir, "tiled"))
        .FirstOrDefault(File.Exists);

    /// <summary>Has Tiled read the map at <paramref name="source"/> and write it to <paramref name="target"/> (absolute paths: Tiled 1.8 writes a map's file properties relative to the working folder otherwise).</summary>
    public static void ExportMap(string source, string target) =>
        Run(Program!, target, "--export-map", Path.GetFullPath(source), Path.GetFullPath(target));

    /// <summary>Has Tiled's own renderer (tmxrasterizer, installed with it) draw the map into a PNG file, at one pixel per map pixel.</summary>
    public static void Render(string map, string png, params string[] options) =>
        Run(Path.Combine(Path.GetDirectoryName(Program!)!, "tmxrasterizer"), png, [.. options, Path.GetFullPath(map), Path.GetFullPath(png)]);

    private static void Run(string program, string target, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["QT_QPA_PLATFORM"] = "offscreen";
        using var tiled = Process.Start(info)!;
        var output = tiled.StandardOutput.ReadToEndAsync();
        var errors = tiled.StandardError.ReadToEndAsync();
        // A guard against a hung editor, not a measurement.
        Assert.True(tiled.WaitForExit(TimeSpan.FromSeconds(120)), $"{Path.GetFileName(program)} did not end");
        Assert.True(tiled.ExitCode == 0 && File.Exists(target), $"{Path.GetFileName(program)} {string.Join(' ', arguments)} failed ({tiled.ExitCode}): {output.Result}{errors.Result}");
    }
}

/// <summary>A test that needs the Tiled editor; skipped, saying why, when it is not installed.</summary>
public sealed class TiledFactAttribute : FactAttribute
{
    public TiledFactAttribute()
    {
        if (TiledEditor.Program == null)
        {
            Skip = "the Tiled map editor is not installed (Debian: apt-get install tiled)";
        }
    }
}

/// <summary>A theory that needs the Tiled editor; skipped, saying why, when it is not installed.</summary>
public sealed class TiledTheoryAttribute : TheoryAttribute
{
    public TiledTheoryAttribute()
    {
        if (TiledEditor.Program == null)
        {
            Skip = "the Tiled map editor is not installed (Debian: apt-get install tiled)";
        }
    }
}

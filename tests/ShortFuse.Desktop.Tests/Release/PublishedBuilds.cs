using System.Diagnostics;
using System.IO.Compression;
using System.Text.RegularExpressions;

namespace ShortFuse.Desktop.Tests.Release;

/// <summary>
/// The release builds as a player gets them: publish.sh run once into a temporary dist folder,
/// and each zip unpacked into a folder of its own outside the clone.
/// </summary>
public sealed partial class PublishedBuilds : IDisposable
{
    public static readonly string[] Rids = ["linux-x64", "win-x64", "osx-arm64"];

    // A guard against a hung build, not a measurement: on a fresh machine the runtime packs
    // are downloaded first.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(15);

    private readonly TempDir _dist = new();
    private readonly TempDir _unpacked = new();

    public PublishedBuilds()
    {
        Repo = FindRepo();
        var (exit, output) = Run(Repo, "bash", Path.Combine(Repo, "publish.sh"), "--out", _dist.Path);
        if (exit != 0)
        {
            throw new InvalidOperationException($"publish.sh failed with exit code {exit}:\n{output}");
        }
        Version = VersionLine().Match(output) is { Success: true } m
            ? m.Groups[1].Value
            : throw new InvalidOperationException("publish.sh did not say which version it built:\n" + output);
        PublishOutput = output;
        foreach (string rid in Rids)
        {
            ZipFile.ExtractToDirectory(Zip(rid), Path.Combine(_unpacked.Path, rid));
        }
    }

    /// <summary>The clone the builds were made from.</summary>
    public string Repo { get; }

    /// <summary>The version publish.sh gave the builds.</summary>
    public string Version { get; }

    public string PublishOutput { get; }

    public string Dist => _dist.Path;

    /// <summary>The folder name of a build, as in its zip: letters, digits and . _ - only.</summary>
    public string Name(string rid) => $"ShortFuse-{Regex.Replace(Version, "[^A-Za-z0-9._-]", "-")}-{rid}";

    public string Zip(string rid) => Path.Combine(Dist, Name(rid) + ".zip");

    /// <summary>The unpacked build: the one folder its zip holds.</summary>
    public string Folder(string rid) => Path.Combine(_unpacked.Path, rid, Name(rid));

    /// <summary>Runs a tool to its end; its exit code and everything it printed.</summary>
    public static (int ExitCode, string Output) Run(string workingDirectory, string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} did not end within {Limit.TotalMinutes} minutes");
        }
        p.WaitForExit();
        return (p.ExitCode, output.Result + errors.Result);
    }

    private static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "ShortFuse.sln")) && File.Exists(Path.Combine(dir.FullName, "publish.sh")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("no clone with ShortFuse.sln and publish.sh above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"^publish\.sh: Short Fuse (\S+) into ", RegexOptions.Multiline)]
    private static partial Regex VersionLine();

    public void Dispose()
    {
        _unpacked.Dispose();
        _dist.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class ReleaseCollection : ICollectionFixture<PublishedBuilds>
{
    public const string Name = "Release builds";
}

using System.Diagnostics;

namespace ShortFuse.Desktop.Tests;

/// <summary>A tiny memory file system that the test fills up: a full disk without touching the real ones. Needs root.</summary>
internal sealed class FullDisk : IDisposable
{
    public FullDisk()
    {
        Directory.CreateDirectory(Path);
        if (Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", Path) != 0)
        {
            throw new InvalidOperationException("cannot mount a tmpfs at " + Path);
        }
    }

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "shortfuse-full-" + Guid.NewGuid().ToString("N"));

    /// <summary>Why this machine cannot give the tests one (mounting needs root and the right to mount); null when it can.</summary>
    public static string? Unavailable { get; } = Probe();

    private static string? Probe()
    {
        if (Environment.UserName != "root")
        {
            return "mounting a small file system needs root";
        }
        try
        {
            new FullDisk().Dispose();
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return e.Message;
        }
    }

    /// <summary>Takes every byte left.</summary>
    public void Fill()
    {
        try
        {
            using var filler = File.Create(System.IO.Path.Combine(Path, "filler"));
            var block = new byte[4096];
            while (true)
            {
                filler.Write(block);
                filler.Flush();
            }
        }
        catch (IOException)
        {
            // Full: what was wanted.
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path);
        }
        catch (IOException)
        {
        }
    }

    private static int Run(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, UseShellExecute = false })!;
        process.WaitForExit();
        return process.ExitCode;
    }
}

public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        if (FullDisk.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}

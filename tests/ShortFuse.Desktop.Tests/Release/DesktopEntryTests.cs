/*
 * Installs and then removes the Linux build's menu entry through its install-desktop-entry.sh, and
 * checks what lands on disk. The test unpacks the zip into a folder whose name is hard to quote,
 * runs the script from there and reads the .desktop file back as keys and values. ExecProgram
 * undoes the escaping of the Exec value, so that it can be compared with the real path of the
 * program. Removal comes last and on the same data folder, because it checks that what the first
 * run put there is gone.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;

namespace ShortFuse.Desktop.Tests.Release;

/// <summary>The Linux build's script that puts the game in the desktop's application menu.</summary>
[Collection(ReleaseCollection.Name)]
public sealed class DesktopEntryTests : IDisposable
{
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    private readonly PublishedBuilds _builds;
    private readonly TempDir _dir = new();

    public DesktopEntryTests(PublishedBuilds builds) => _builds = builds;

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_menu_entry_starts_the_program_wherever_it_was_unpacked_and_brings_every_icon_size()
    {
        // a folder name with everything a menu entry's Exec line has to escape
        string unpacked = _dir.File("Games/Short \"Fuse\" $HOME `x` 100% a\\b");
        ZipFile.ExtractToDirectory(_builds.Zip("linux-x64"), unpacked);
        string build = Path.Combine(unpacked, _builds.Name("linux-x64"));
        string data = _dir.File("data");

        var (exit, output) = Script(build, data);

        Assert.True(exit == 0, output);
        string file = Path.Combine(data, "applications", "shortfuse.desktop");
        Assert.True(XDo.Which("desktop-file-validate") != null, "desktop-file-validate is needed (apt-get install desktop-file-utils)");
        var (valid, problems) = PublishedBuilds.Run(data, "desktop-file-validate", file);
        Assert.True(valid == 0, problems);
        // Splits at the first '=' only, so a value may hold more of them. Lines without one, such
        // as a group header, are dropped, and a key given twice makes ToDictionary throw.
        var entry = File.ReadAllLines(file)
            .Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("Short Fuse", entry["Name"]);
        Assert.Equal("shortfuse", entry["Icon"]);
        Assert.Equal(Path.Combine(build, "ShortFuse"), ExecProgram(entry["Exec"]));
        foreach (int size in Sizes)
        {
            var icon = Png.Read(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "shortfuse.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }

        (exit, output) = Script(build, data, "--remove");

        Assert.True(exit == 0, output);
        Assert.False(File.Exists(Path.Combine(data, "applications", "shortfuse.desktop")));
        // GetFiles throws when its folder is missing, so the icons folder itself has to outlive
        // the removal.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "icons"), "*.png", SearchOption.AllDirectories));
    }

    private static (int ExitCode, string Output) Script(string build, string data, params string[] args)
    {
        var info = new ProcessStartInfo("bash") { WorkingDirectory = Path.GetTempPath() };
        info.ArgumentList.Add(Path.Combine(build, "install-desktop-entry.sh"));
        // Sends the script's per-user data to the test's own folder, which keeps the real menu
        // untouched and tells the checks where to look.
        info.Environment["XDG_DATA_HOME"] = data;
        using var script = GameProcess.Start(info, args, display: null);
        // Tuple parts are evaluated left to right, so the output is read after the script has
        // ended.
        return (script.WaitForExit(), script.Output);
    }

    /// <summary>
    /// The program an Exec value names, read as desktops read it: first the escapes of a
    /// string value, then the one double-quoted argument, with %% for a percent sign.
    /// </summary>
    private static string ExecProgram(string value)
    {
        var text = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            // A dollar sign in the path is expected in the file as two backslashes and the dollar:
            // this pass turns the pair into one backslash, and the second pass drops that one.
            if (value[i] == '\\' && i + 1 < value.Length)
            {
                char next = value[++i];
                text.Append(next switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => next });
            }
            else
            {
                text.Append(value[i]);
            }
        }
        string exec = text.ToString();
        Assert.True(exec.Length >= 2 && exec[0] == '"' && exec[^1] == '"', $"Exec is not one quoted program: {value}");
        var program = new StringBuilder();
        for (int i = 1; i < exec.Length - 1; i++)
        {
            // The loop ends before the closing quote, so exec[i + 1] is in range here and in the
            // percent branch.
            if (exec[i] == '\\' && "\"`$\\".Contains(exec[i + 1]))
            {
                program.Append(exec[++i]);
            }
            else if (exec[i] == '%')
            {
                Assert.True(exec[i + 1] == '%', $"a field code in Exec: {value}");
                program.Append(exec[++i]);
            }
            else
            {
                Assert.False(exec[i] is '"' or '`' or '$' or '\\', $"'{exec[i]}' is not escaped in Exec: {value}");
                program.Append(exec[i]);
            }
        }
        return program.ToString();
    }
}

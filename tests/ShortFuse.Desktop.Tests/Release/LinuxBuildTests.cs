/*
 * Runs the published Linux build as a separate process, without a display and in a window, and
 * judges it by its exit code, output, log and screenshot. Player prepares a start environment
 * cleared of .NET, and Play runs the program to its end with it; tests that need a trace or a live
 * window start GameProcess themselves. The check of the trimmed assemblies starts nothing: it
 * compares reflection over the test's own assemblies with the metadata of the published ones. The
 * builds are shared through the collection fixture, while each test has a data folder of its own.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.Json;
using System.Text.RegularExpressions;
using ShortFuse.Platform.Data;

namespace ShortFuse.Desktop.Tests.Release;

/// <summary>
/// The published Linux build, unpacked from its zip outside the clone and started as a player
/// starts it: the program itself, from a folder of its own, with no .NET SDK on the PATH.
/// </summary>
[Collection(ReleaseCollection.Name)]
public sealed class LinuxBuildTests : IDisposable
{
    private const string Rid = "linux-x64";

    private readonly PublishedBuilds _builds;
    private readonly TempDir _data = new();

    public LinuxBuildTests(PublishedBuilds builds) => _builds = builds;

    public void Dispose() => _data.Dispose();

    private string Build => _builds.Folder(Rid);

    private string Launcher => Path.Combine(Build, "ShortFuse");

    /// <summary>
    /// Gives the theory one case per entry of "scenes", by index: three scenes give 0, 1 and 2. It
    /// is static because MemberData is read before any instance or build exists, so the list comes
    /// from the source content, not the published copy.
    /// </summary>
    public static TheoryData<int> BuildList()
    {
        using var project = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestContent.RealContent, "project.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return new TheoryData<int>(Enumerable.Range(0, project.RootElement.GetProperty("scenes").GetArrayLength()));
    }

    [Fact]
    public void Each_build_is_named_and_stamped_with_the_version_from_git()
    {
        string hash = PublishedBuilds.Run(_builds.Repo, "git", "rev-parse", "--short=7", "HEAD").Output.Trim();
        var (tagged, tag) = PublishedBuilds.Run(_builds.Repo, "git", "describe", "--tags", "--exact-match", "--match", "v[0-9]*");
        // On a commit tagged v1.2.0 the version must contain 1.2.0, the tag without its "v". When
        // git finds no exact tag it exits with another code, and the version must then contain "+"
        // and the short hash.
        Assert.Contains(tagged == 0 ? tag.Trim()[1..] : "+" + hash, _builds.Version);
        Assert.All(PublishedBuilds.Rids, rid => Assert.True(File.Exists(_builds.Zip(rid)), _builds.Zip(rid)));

        var (exit, output) = Play("--version");

        Assert.Equal(0, exit);
        Assert.StartsWith($"Short Fuse {_builds.Version} ({Rid}, .NET ", output.Trim());
    }

    [Fact]
    public void The_build_plays_level_one_headless_for_a_few_seconds_and_logs_its_version_first()
    {
        var (exit, output) = Play("--headless", "--scene", "1", "--seconds", "4", "--data-dir", _data.Path);

        Assert.True(exit == 0, output);
        var stopped = Regex.Match(output, @"Short Fuse: stopped after (\d+) frames");
        // 60 frames in 4 seconds is only 15 a second, a low bar that a slow machine can meet while
        // a game that stalls at the start can't.
        Assert.True(stopped.Success && int.Parse(stopped.Groups[1].Value, CultureInfo.InvariantCulture) >= 60, output);
        var log = File.ReadAllLines(_data.File("shortfuse.log"));
        Assert.Contains($"[info] Short Fuse {_builds.Version} ({Rid}, .NET ", log[0]);
        Assert.DoesNotContain(log, line => line.Contains("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public void The_build_starts_no_culture_library_of_the_system()
    {
        // The dynamic loader names each library it starts; a runtime with culture data starts ICU.
        var player = Player();
        player.Environment["LD_DEBUG"] = "libs";
        using var game = GameProcess.Start(player, new[] { "--headless", "--scene", "1", "--frames", "30", "--data-dir", _data.Path }, display: null);

        Assert.True(game.WaitForExit() == 0, game.Output);
        // Shows that the loader's trace was on and reached the output; without it, the missing
        // libicu below would prove nothing.
        Assert.Contains("libcoreclr.so", game.Output);
        Assert.DoesNotContain("libicu", game.Output);
    }

    [Fact]
    public void The_trimmed_build_finds_nothing_wrong_in_its_content()
    {
        var (exit, output) = Play("--check-content");

        Assert.True(exit == 0, output);
        Assert.Contains("has no problems", output);
    }

    [Theory]
    [MemberData(nameof(BuildList))]
    public void The_trimmed_build_starts_every_scene_of_the_build_list_without_errors(int scene)
    {
        var (exit, output) = Play("--headless", "--scene", scene.ToString(CultureInfo.InvariantCulture), "--frames", "60", "--data-dir", _data.Path);

        Assert.True(exit == 0, output);
        Assert.DoesNotContain("[error]", output);
    }

    /// <summary>
    /// Level data reaches components, their fields and the methods its events call by name, so
    /// the trimmer sees no use of them; the published assemblies must still hold every one.
    /// </summary>
    [Fact]
    public void The_trimmed_build_keeps_every_component_type_level_data_can_name_with_its_fields_and_methods()
    {
        var registry = new TypeRegistry(Session.ComponentAssemblies);
        // Read once per assembly and kept by the loaded assembly, so that a registry type leads
        // straight to the published copy of its own.
        var published = Session.ComponentAssemblies.ToDictionary(a => a, a => DeclaredMembers(Path.Combine(Build, a.GetName().Name + ".dll")));
        Assert.NotEmpty(registry.Names);

        foreach (string name in registry.Names)
        {
            if (!registry.TryFind(name, out var type, out _))
            {
                continue; // a name two types share, which level data cannot use
            }
            Assert.True(published[type.Assembly].TryGetValue(type.FullName!, out var members), $"{type.FullName} is missing from the published build");
            const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            // GetMethods leaves constructors out, but the metadata lists them among the methods as
            // .ctor and .cctor, so they are added here. Names are kept with their repeats: if one
            // of two overloads is trimmed away, the lists differ. Sorting removes any difference
            // in order between the two sources.
            var expected = type.GetFields(Declared).Select(f => f.Name)
                .Concat(type.GetMethods(Declared).Select(m => m.Name))
                .Concat(type.GetConstructors(Declared).Select(c => c.Name))
                .Where(n => !n.StartsWith('<')) // compiler-made names differ between debug and release builds
                .Order(StringComparer.Ordinal);
            Assert.Equal(expected, members.Where(n => !n.StartsWith('<')).Order(StringComparer.Ordinal));
        }
    }

    [WindowFact]
    public void In_a_window_the_build_shows_the_menu_with_its_version_under_its_title_and_icon_on_its_own_runtime()
    {
        Assert.True(XDo.Installed && XDo.Which("xprop") != null, "xdotool and xprop are needed (apt-get install xdotool x11-utils)");
        using var display = new VirtualDisplay();
        string shot = _data.File("menu.png");
        using var game = GameProcess.Start(Player(), new[] { "--data-dir", _data.Path, "--screenshot", shot, "--at-frame", "5" }, display.Name);
        // The window is looked up only after the screenshot is reported, when it must exist and
        // the file can be read.
        game.WaitForOutput(" saved to " + shot);
        string window = XDo.WindowOf(display.Name, game.Id);

        Assert.Contains("= \"Short Fuse\"", XDo.Tool("xprop", display.Name, "-id", window, "WM_NAME"));
        // The format has xprop print the property as unsigned 32-bit numbers, separated by commas
        // after an "=", which is what AssertWindowIcon parses.
        AssertWindowIcon(XDo.Tool("xprop", display.Name, "-id", window, "-f", "_NET_WM_ICON", "32c", "=$0+\n", "_NET_WM_ICON"));
        // the runtime the game runs on is the one in its folder, not the machine's
        string coreclr = File.ReadAllLines($"/proc/{game.Id}/maps").Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[^1])
            .First(path => path.EndsWith("/libcoreclr.so", StringComparison.Ordinal));
        Assert.Equal(Path.Combine(Build, "libcoreclr.so"), coreclr);

        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        const int TitleYellow = 0xFFEB04, VersionCream = 0xF6EEDC;
        Assert.True(Count(png, 0, 0, 1280, 360, TitleYellow) > 1000, "the menu's title");
        // Looks only at the last 400 x 40 pixels of the 1280 x 720 shot, so the same colour
        // elsewhere doesn't count.
        Assert.True(Count(png, 880, 680, 1280, 720, VersionCream) > 20, "the version in the bottom right corner");
    }

    /// <summary>xprop prints the icon as width, height, then one ARGB number a pixel.</summary>
    private static void AssertWindowIcon(string xprop)
    {
        var values = xprop[(xprop.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(v => uint.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var icon = Png.Read(Path.Combine(TestContent.RealContent, "icons", "shortfuse_64.png"));
        Assert.Equal(new uint[] { 64, 64 }, values[..2]);
        // Two sizes and 4096 pixels make 4098 numbers; more would mean that the property holds
        // further icons.
        Assert.Equal(2 + 64 * 64, values.Length);
        // the opaque pixels as ARGB, in the order of the rows
        var opaque = Enumerable.Range(0, 64 * 64).Where(i => icon.Alpha(i % 64, i / 64) == 255).ToList();
        // Pixel i lies at (i % 64, i / 64) and at values[2 + i]: i = 130 is (2, 2) and
        // values[132]. Pixels that are not fully opaque are left out of the comparison.
        Assert.Equal(opaque.Select(i => 0xFF000000u | (uint)icon.At(i % 64, i / 64)), opaque.Select(i => values[2 + i]));
    }

    private (int ExitCode, string Output) Play(params string[] args)
    {
        using var game = GameProcess.Start(Player(), args, display: null);
        // WaitForExit has to stay first: the parts are evaluated in order, and the output is
        // complete only once the game has ended.
        return (game.WaitForExit(), game.Output);
    }

    /// <summary>How a player starts the game: the program itself, in a folder of their own, with no .NET on the PATH.</summary>
    private ProcessStartInfo Player()
    {
        var info = new ProcessStartInfo(Launcher) { WorkingDirectory = _data.Path };
        // Variables with these prefixes can steer a .NET runtime, and the test run may have set
        // some. The keys are copied to a list because the loop removes entries from the collection
        // they come from.
        foreach (string name in info.Environment.Keys.ToList())
        {
            if (name.StartsWith("DOTNET_", StringComparison.Ordinal) || name.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase))
            {
                info.Environment.Remove(name);
            }
        }
        // A folder that holds dotnet is dropped whole, with the other tools in it. The launcher is
        // started by its full path and needs no PATH to be found.
        var path = (info.Environment["PATH"] ?? "").Split(':').Where(dir => dir.Length > 0 && !File.Exists(Path.Combine(dir, "dotnet")));
        info.Environment["PATH"] = string.Join(':', path);
        Assert.False(Build.StartsWith(_builds.Repo, StringComparison.Ordinal), "the build is to run away from the clone");
        return info;
    }

    /// <summary>The names of the fields, methods and constructors of each type in an assembly file, by full name.</summary>
    private static Dictionary<string, List<string>> DeclaredMembers(string assembly)
    {
        // Reads the metadata tables without loading the assembly, as the test process already has
        // its own build of the same one loaded.
        using var pe = new PEReader(File.OpenRead(assembly));
        var md = pe.GetMetadataReader();
        var types = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var handle in md.TypeDefinitions)
        {
            var t = md.GetTypeDefinition(handle);
            if (!t.GetDeclaringType().IsNil)
            {
                continue; // components are not nested
            }
            string ns = md.GetString(t.Namespace);
            var members = t.GetFields().Select(f => md.GetString(md.GetFieldDefinition(f).Name))
                .Concat(t.GetMethods().Select(m => md.GetString(md.GetMethodDefinition(m).Name)));
            // Builds the same text as Type.FullName gives for a type that isn't nested, which is
            // how the caller looks it up. A type without a namespace gets no leading dot.
            types[(ns.Length > 0 ? ns + "." : "") + md.GetString(t.Name)] = members.ToList();
        }
        return types;
    }

    /// <summary>
    /// The right and bottom bounds are exclusive. Png.At throws outside the picture, so the
    /// rectangle must lie within it.
    /// </summary>
    private static int Count(Png png, int x0, int y0, int x1, int y1, int colour)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                n += png.At(x, y) == colour ? 1 : 0;
            }
        }
        return n;
    }
}

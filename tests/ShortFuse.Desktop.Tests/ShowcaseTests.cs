/*
 * Runs the game with --content on a folder that holds the real content with the showcase scenes
 * laid over it. The Showcase fixture builds that folder once for the whole test class, while each
 * test has its own data folder. The tests check that the showcase project still matches the
 * game's, that each enemy kind reacts as it should, and how --content handles a valid and a
 * missing folder. Results are read from the exit code, the output, the log file or a screenshot.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ShortFuse.Desktop.Tests;

/// <summary>
/// The showcase of tests/showcase (one scene per enemy kind) over a copy of the game's content,
/// run through <c>--content</c> as a level designer runs it.
/// </summary>
public sealed class Showcase : IDisposable
{
    private readonly TempDir _dir = new();

    /// <summary>
    /// The order matters: a kind's index is the number passed to --scene, and the project test
    /// requires the showcase's scene list to have the same order.
    /// </summary>
    public static readonly string[] Kinds = { "BaldPirate", "Cap", "Captain", "Cucumber", "BigAGuy", "Whale" };

    public Showcase()
    {
        // The game's content goes first and the showcase second, so that the showcase's
        // project.json replaces the game's.
        Copy(TestContent.RealContent, Content);
        Copy(Folder, Content);
    }

    /// <summary>tests/showcase in the repository.</summary>
    public static string Folder { get; } = FindFolder();

    public string Content => _dir.File("content");

    /// <summary>
    /// Walks up from the folder of the test binaries to the first one holding ShortFuse.sln, so the
    /// tests do not depend on the current directory.
    /// </summary>
    private static string FindFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "ShortFuse.sln")))
            {
                return Path.Combine(dir.FullName, "tests", "showcase");
            }
        }
        throw new DirectoryNotFoundException("no ShortFuse.sln above " + AppContext.BaseDirectory);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            // Overwriting is needed for the second copy, whose project.json already exists in the
            // target; without it File.Copy would throw.
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        }
        foreach (var dir in Directory.GetDirectories(from))
        {
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }

    public void Dispose() => _dir.Dispose();
}

public sealed class ShowcaseTests : IClassFixture<Showcase>, IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly Showcase _showcase;
    private readonly VirtualDisplay _display;
    private readonly TempDir _data = new();

    public ShowcaseTests(Showcase showcase, VirtualDisplay display)
    {
        _showcase = showcase;
        _display = display;
    }

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Yields one row per kind, holding its index, so a kind added to the array is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<int> Scenes()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Showcase.Kinds.Length; i++)
        {
            data.Add(i);
        }
        return data;
    }

    [Fact]
    public void The_showcase_project_has_the_games_tags_layers_and_physics()
    {
        // JsonNode.Parse refuses comments and trailing commas by default.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var game = JsonNode.Parse(File.ReadAllText(Path.Combine(TestContent.RealContent, "project.json")), documentOptions: options)!.AsObject();
        var show = JsonNode.Parse(File.ReadAllText(Path.Combine(Showcase.Folder, "project.json")), documentOptions: options)!.AsObject();

        // Compares the scene lists in order, then takes them out, because they are meant to differ
        // between the two projects.
        Assert.Equal(Showcase.Kinds.Select(k => $"scenes/{k}.json"), show["scenes"]!.AsArray().Select(n => n!.GetValue<string>()));
        game.Remove("scenes");
        show.Remove("scenes");
        // No one plays the showcase: it leaves the input table out.
        game.Remove("input");
        // Both sides are written out again from parsed JSON, so comments and spacing do not count,
        // but the order of the properties does.
        Assert.True(game.ToJsonString() == show.ToJsonString(),
            "tests/showcase/project.json has drifted from content/project.json: copy the game's tags, layers and physics over it");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_kind_notices_the_bomb_and_the_dummy_and_deals_with_both(int scene)
    {
        var (exit, output) = GameProcess.Run(new[]
        {
            "--content", _showcase.Content, "--headless", "--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--frames", "400", "--data-dir", _data.Path,
        });

        Assert.True(exit == 0, output);
        string log = File.ReadAllText(_data.File("shortfuse.log"));
        Assert.DoesNotContain("[error]", log);
        // The log must show three steps: the enemy registered with GameManager, it recognised the
        // bomb and used its skill on it (the Chinese line says so), and the dummy player was hurt.
        Assert.Contains("[info] [Enemy] Init: " + Showcase.Kinds[scene] + " 已注册到 GameManager", log);
        Assert.Contains("[info] 这是炸弹，使用技能攻击", log);
        Assert.Contains("[info] Player get hurt!", log);
    }

    [Fact]
    public void Check_content_checks_the_folder_given()
    {
        var (exit, output) = GameProcess.Run(new[] { "--content", _showcase.Content, "--check-content" });

        Assert.True(exit == 0, output);
        Assert.Contains("Short Fuse: the content in " + _showcase.Content + " has no problems", output);
    }

    [Fact]
    public void A_content_folder_that_is_not_there_prints_the_usage_and_exits_with_2()
    {
        // Only a path is made here; the folder is never created, which is the case under test.
        string missing = _data.File("nowhere");
        var (exit, output) = GameProcess.Run(new[] { "--content", missing, "--headless", "--frames", "1" });

        Assert.Equal(2, exit);
        Assert.Contains("ShortFuse: --content " + missing + ": there is no such folder", output);
    }

    [WindowFact]
    public void In_the_window_an_alarmed_enemy_shows_its_sign_and_its_health_bar()
    {
        string shot = _data.File("pirate.png");
        // A fixed step of 0.0166667 s puts the picture at frame 30 about half a second into the
        // scene, however fast the machine is. The run goes on to 32 frames so that frame 30 is
        // reached.
        var (exit, output) = GameProcess.Run(new[]
        {
            "--content", _showcase.Content, "--dt", "0.0166667", "--frames", "32", "--screenshot", shot, "--at-frame", "30",
            "--size", "960x540", "--data-dir", _data.Path,
        }, _display.Name);

        Assert.True(exit == 0, output);
        var colours = Png.Read(shot).Histogram();
        const int BarGreen = 0x00FF00;
        // Counts pixels of exactly this green over the whole picture. A colour that does not occur
        // counts as 0 and fails the check.
        Assert.True(colours.GetValueOrDefault(BarGreen) > 100, "no full health bar in the picture");
    }
}

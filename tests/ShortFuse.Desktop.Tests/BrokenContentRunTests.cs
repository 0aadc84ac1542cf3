/*
 * Runs the built game as a separate process on damaged content and checks its exit code and
 * printed output. Each test prepares an app folder, through TestApp, with one kind of damage, and
 * expects exit code 1, a message giving the file and JSON path, and output that passes
 * AssertPlain.
 */
using System.Text;

namespace ShortFuse.Desktop.Tests;

/// <summary>The built game on content made to break it: every fault is a plain report, never a stack trace or a terminal trick.</summary>
public sealed class BrokenContentRunTests : IDisposable
{
    private readonly TempDir _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Three spaces and "at" begin a .NET stack frame, and U+001B is the raw escape character that
    /// starts terminal sequences.
    /// </summary>
    private static void AssertPlain(string output)
    {
        Assert.DoesNotContain("Unhandled exception", output);
        Assert.DoesNotContain("   at ", output);
        Assert.DoesNotContain('\u001b', output);
    }

    [Fact]
    public void The_content_check_escapes_control_characters_and_lists_50_mistakes_of_a_file_then_how_many_more()
    {
        var objects = Enumerable.Range(0, 120).Select(i => $$"""{"name": "O{{i}}", "tag": "Boss"}""");
        using var app = new TestApp(("Bad", $$"""{"objects": [{"name": "T", "layer": "\u001b]0;owned\u0007\u001b[2J"}, {{string.Join(", ", objects)}}]}"""));

        var (exit, output) = GameProcess.Run(app.Program, new[] { "--check-content" });

        Assert.Equal(1, exit);
        AssertPlain(output);
        Assert.Contains("scenes/Bad.json at $.objects[0].layer: unknown layer \"\\u001B]0;owned\\u0007\\u001B[2J\"", output);
        Assert.Equal(50, output.Split('\n').Count(l => l.StartsWith("scenes/Bad.json at", StringComparison.Ordinal)));
        Assert.Contains("scenes/Bad.json: 71 more mistakes in this file (the first 50 are listed)", output);
    }

    [Theory]
    [InlineData("--check-content")]
    [InlineData("--headless")]
    public void Text_that_is_not_UTF8_in_the_project_file_is_a_content_error_with_its_place(string mode)
    {
        using var app = TestApp.WithStage();
        string project = Path.Combine(app.Content, "project.json");
        // Latin-1 writes U+00FF as the single byte 0xFF, which cannot occur in UTF-8.
        File.WriteAllBytes(project, Encoding.Latin1.GetBytes(File.ReadAllText(project).Replace("MainCamera", "Main\u00FFCamera", StringComparison.Ordinal)));

        var (exit, output) = GameProcess.Run(app.Program, new[] { mode, "--frames", "5", "--data-dir", _data.Path });

        Assert.Equal(1, exit);
        AssertPlain(output);
        Assert.Contains("project.json at $.tags[2]: this text is not valid UTF-8", output);
    }
}

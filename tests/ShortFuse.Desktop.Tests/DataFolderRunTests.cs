/*
 * Runs the built game twice on one data folder and checks that the second run works but leaves the
 * folder alone. StartHolder keeps a first game running there while another is started with
 * GameProcess.Run, and the evidence is the exit code, output, saved files or a screenshot. The
 * program and display are shared by the tests, but each test gets its own data folder.
 */
using ShortFuse.Platform.Core;

namespace ShortFuse.Desktop.Tests;

/// <summary>The built game sharing a data folder with another run of itself.</summary>
public sealed class DataFolderRunTests : IClassFixture<VirtualDisplay>, IClassFixture<StageProgram>, IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly TempDir _data = new();
    private readonly string _program;

    public DataFolderRunTests(VirtualDisplay display, StageProgram stage)
    {
        _display = display;
        _program = stage.Program;
    }

    public void Dispose() => _data.Dispose();

    private GameProcess StartHolder()
    {
        var holder = GameProcess.Start(_program, new[] { "--headless", "--data-dir", _data.Path });
        // Without this wait the second game could reach the folder first and become the one that
        // saves.
        holder.WaitForOutput("Short Fuse: preferences and log in");
        return holder;
    }

    [Fact]
    public void A_second_game_on_a_folder_in_use_runs_says_so_and_saves_nothing_there()
    {
        using var holder = StartHolder();
        string script = Path.Combine(Path.GetTempPath(), "shortfuse-mute-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(script, "0.5 click 120 70\n"); // the mute button, which saves at once

        var (exit, output) = GameProcess.Run(_program, new[] { "--headless", "--frames", "40", "--input", script, "--data-dir", _data.Path });
        File.Delete(script);

        Assert.True(exit == 0, output);
        Assert.Contains($"[warning] Short Fuse: {_data.Path} is in use by another Short Fuse; this one reads it but saves nothing there", output);
        // Proves the click was really played within the 40 frames; otherwise the unsaved mute
        // setting below would prove nothing.
        Assert.Contains("has played its last event", output);
        Assert.Equal(0, new Prefs(_data.File("prefs.json"), new Log(), readOnly: true).GetInt("Muted", 0));
        Assert.DoesNotContain("in use by another", File.ReadAllText(_data.File("shortfuse.log")));
        Assert.Empty(Directory.GetFiles(_data.Path, "*.tmp"));
    }

    [WindowFact]
    public void The_window_of_a_game_that_does_not_save_says_so_at_the_top_and_one_that_saves_does_not()
    {
        // Counts notice-coloured pixels in the top 36 rows of a screenshot taken at frame 5.
        int Notice(string shot)
        {
            var (exit, output) = GameProcess.Run(_program, new[] { "--frames", "8", "--screenshot", shot, "--at-frame", "5", "--data-dir", _data.Path }, _display.Name);
            Assert.True(exit == 0, output);
            var png = Png.Read(shot);
            int n = 0;
            for (int y = 0; y < 36; y++)
            {
                for (int x = 0; x < png.Width; x++)
                {
                    // The notice's warm yellow; nothing else of the stage is drawn up there.
                    int c = png.At(x, y);
                    // Red, green and blue are tested in turn: 0xFFD040 counts, while white fails
                    // on its blue of 255.
                    n += (c >> 16) > 200 && ((c >> 8) & 0xFF) > 180 && (c & 0xFF) < 120 ? 1 : 0;
                }
            }
            return n;
        }

        // This must come before StartHolder, while no other game has the folder.
        Assert.Equal(0, Notice(_data.File("alone.png")));
        using (StartHolder())
        {
            Assert.True(Notice(_data.File("shared.png")) > 100, "no notice at the top of the window");
        }
    }
}

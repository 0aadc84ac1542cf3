using System.Globalization;
using System.Text;
using ShortFuse.Platform.Core;

namespace ShortFuse.Desktop.Tests;

/// <summary>
/// The built game, saving at every click of its mute button, killed (SIGKILL) at random moments,
/// alone and two on one folder: the saves it leaves are always whole. (The platform's kill test
/// does the same hundreds of times with a lighter writer.)
/// </summary>
public sealed class GameKillTests : IClassFixture<StageProgram>, IDisposable
{
    private const int Rounds = 12;

    private readonly TempDir _dir = new();
    private readonly string _program;

    public GameKillTests(StageProgram stage) => _program = stage.Program;

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_game_killed_while_it_saves_leaves_a_whole_save()
    {
        string script = _dir.File("clicks.txt");
        var clicks = new StringBuilder();
        for (int i = 1; i <= 400; i++)
        {
            clicks.Append((i * 0.05).ToString("F2", CultureInfo.InvariantCulture)).Append(" click 120 70\n");
        }
        File.WriteAllText(script, clicks.ToString());
        string data = _dir.File("data");
        var random = new Random(77);

        for (int round = 0; round < Rounds; round++)
        {
            var args = new[] { "--headless", "--input", script, "--data-dir", data };
            using var first = GameProcess.Start(_program, args);
            using var second = round % 3 == 2 ? GameProcess.Start(_program, args) : null;
            first.WaitForOutput("Short Fuse: preferences and log in");
            second?.WaitForOutput("Short Fuse: preferences and log in");
            Thread.Sleep(random.Next(20, 300));
            first.Kill();
            second?.Kill();

            var sink = new MemoryLogSink();
            var log = new Log();
            log.AddSink(sink);
            int muted = new Prefs(Path.Combine(data, "prefs.json"), log, readOnly: true).GetInt("Muted", 0);
            Assert.True(sink.Entries.Count == 0, $"round {round}: {string.Join("; ", sink.Entries.Select(e => e.Message))}");
            Assert.InRange(muted, 0, 1);
        }
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "no round got as far as a save");
    }
}

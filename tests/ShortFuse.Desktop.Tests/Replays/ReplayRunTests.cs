/*
 * Runs the built game headless as a child process and checks that a recorded session plays back to
 * the same outcome. A test writes an input script or a recording into its temporary folder, runs
 * the program on it, and compares text that a regular expression pulls from the output: the state
 * hash, the death line or the forced error. Record, Replay and Run give each process a new data
 * folder, so nothing saved by one run reaches the next. RecordThenReplay instead prepares both
 * data folders itself, to show which settings a replay obeys.
 */
using System.Text.RegularExpressions;

namespace ShortFuse.Desktop.Tests.Replays;

/// <summary>The real program headless: recordings of the first level and of a scene that can be made to fail.</summary>
public sealed partial class ReplayRunTests : IDisposable
{
    /// <summary>
    /// The smallest scene for the forced-error test: a camera and an object whose DebugFault
    /// component raises the error after F9 goes down.
    /// </summary>
    private const string FaultScene =
        """
        { "objects": [
            { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] },
            { "name": "Fault", "components": [ { "type": "DebugFault" } ] } ] }
        """;

    // Walk right, then drop three bombs where the player stands: the third blast kills him.
    private const string BombScript =
        """
        0.2  down Right
        1.0  up   Right
        2.0  down J
        2.05 up   J
        2.6  down J
        2.65 up   J
        3.2  down J
        3.25 up   J
        """;

    /// <summary>
    /// xUnit builds a new instance for each test case, so fixed names such as "session.replay"
    /// cannot clash between tests. Within one test a helper that may be called twice needs a unique
    /// name.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_recording_replays_to_the_state_it_recorded_every_time_and_one_input_a_frame_later_gives_another()
    {
        string recording = Record(BombScript, 420);
        // Record does not ask for a state hash, so the hash to compare with comes from a second
        // run of the same script. That also requires two plain runs of one script to agree.
        string recordedHash = HashOf(Run("--headless", "--scene", "1", "--frames", "420", "--input", Script(BombScript), "--state-hash"));
        // Here the recording goes in through --input, so scene and frame count must be given
        // again. Replay passes neither.
        string asScript = HashOf(Run("--headless", "--scene", "1", "--frames", "420", "--input", recording, "--state-hash"));

        string first = HashOf(Replay(recording));
        string second = HashOf(Replay(recording));
        // Only the first bomb key press moves, by one frame, and every frame line stays. This
        // guards against a hash too coarse to notice a small change in the input.
        string moved = HashOf(Replay(MoveToNextFrame(recording, " down J")));

        Assert.Equal(recordedHash, first);
        Assert.Equal(first, second);
        Assert.Equal(recordedHash, asScript); // a recording is an input script too
        Assert.NotEqual(first, moved);
    }

    [Fact]
    public void A_replay_starts_from_the_recorded_preferences_and_leaves_the_players_own_alone()
    {
        // The two files disagree on Muted (1 recorded, 0 here), and only the recorded one has a
        // sceneIndex, so a replay that read the player's own file would start from other values.
        string own = "{\"version\":1,\"values\":{\"Muted\":{\"int\":0}}}";
        var (recorded, replayed, recording, replayData) = RecordThenReplay("prefs.json",
            "{\"version\":1,\"values\":{\"Muted\":{\"int\":1},\"sceneIndex\":{\"int\":1}}}", own, BombScript, 120);

        Assert.Equal(HashOf(recorded), HashOf(replayed));
        Assert.Contains("\"Muted\":{\"int\":1}", File.ReadAllText(recording));
        // Compared as whole text: a session saves its preferences when it ends, so a replay that
        // saved the recorded ones here would change the file.
        Assert.Equal(own, File.ReadAllText(Path.Combine(replayData, "prefs.json")));
    }

    [Fact]
    public void A_replay_plays_with_the_recorded_bindings_whatever_the_player_has_bound_since()
    {
        // The recording player dropped bombs with Q; on the replaying machine Q is nothing.
        string own = "{\"version\":1,\"values\":{\"keys.Bomb\":{\"string\":\"J X\"}}}";
        // Replacing " J" turns both the down and the up lines into Q and leaves the Right lines as
        // they are.
        var (recorded, replayed, _, replayData) = RecordThenReplay("settings.json",
            "{\"version\":1,\"values\":{\"keys.Bomb\":{\"string\":\"Q X\"}}}", own, BombScript.Replace(" J", " Q"), 420);

        Assert.Equal(HashOf(recorded), HashOf(replayed));
        // Equal hashes alone could mean that Q did nothing in either run. Matching the J script
        // under default bindings shows that the Q presses really dropped the bombs.
        Assert.Equal(HashOf(Run("--headless", "--scene", "1", "--frames", "420", "--input", Script(BombScript), "--state-hash")), HashOf(recorded));
        Assert.Equal(own, File.ReadAllText(Path.Combine(replayData, "settings.json")));
    }

    /// <summary>
    /// Records <paramref name="script"/> in the first level with <paramref name="file"/> of the data
    /// folder holding <paramref name="recorded"/>, then replays it from another folder whose copy holds
    /// <paramref name="own"/>; both outputs, the recording and the replaying folder.
    /// </summary>
    private (string Recorded, string Replayed, string Recording, string ReplayData) RecordThenReplay(
        string file, string recorded, string own, string script, int frames)
    {
        string recordData = Directory.CreateDirectory(_dir.File("record-data")).FullName;
        File.WriteAllText(Path.Combine(recordData, file), recorded);
        string replayData = Directory.CreateDirectory(_dir.File("replay-data")).FullName;
        File.WriteAllText(Path.Combine(replayData, file), own);
        string recording = _dir.File("session.replay");
        // Calls GameProcess directly because Run would add a --data-dir of its own, and this run
        // must read the prepared folder.
        var (exit, output) = GameProcess.Run(new[] { "--headless", "--scene", "1", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", Script(script), "--record", recording, "--state-hash", "--data-dir", recordData });
        Assert.True(exit == 0, output);
        var (replayExit, replayOutput) = GameProcess.Run(new[] { "--headless", "--replay", recording, "--state-hash", "--data-dir", replayData });
        Assert.True(replayExit == 0, replayOutput);
        return (output, replayOutput, recording, replayData);
    }

    [Fact]
    public void A_recorded_death_replays_to_the_same_death_frame()
    {
        // The recording has to run past the third blast. The last bomb key goes down at 3.2 s, and
        // 600 frames at 60 a second last 10 s.
        string recording = Record(BombScript, 600, out string log);
        // DeathOf fails the test when nobody died, so the comparison below can never pass on two
        // runs without a death.
        string died = DeathOf(log);

        string replayed = DeathOf(Replay(recording));

        Assert.Equal(died, replayed);
    }

    [Fact]
    public void The_bug_report_of_a_forced_error_replays_to_the_same_error_in_the_same_frame()
    {
        using var app = new TestApp(("Fault", FaultScene));
        string data = Path.Combine(_dir.Path, "data");
        // F9 goes down at 0.5 s, which is frame 30 at 60 frames a second. The run still goes on to
        // its 60 frames and exits with 0, as the error does not end the program.
        var (exit, output) = GameProcess.Run(app.Program, new[] { "--headless", "--frames", "60", "--input", Script("0.5 down F9\n0.6 up F9"), "--data-dir", data, "--state-hash" });
        Assert.True(exit == 0, output);
        var written = BugReportLine().Match(output);
        Assert.True(written.Success, output);
        string report = written.Groups[1].Value;
        Assert.Equal(data, Path.GetDirectoryName(report));
        string error = ErrorOf(output);

        // The bug report is itself a recording, so it goes straight to --replay, with a different
        // data folder from the one it was written in.
        var (replayExit, replayOutput) = GameProcess.Run(app.Program, new[] { "--headless", "--replay", report, "--data-dir", Path.Combine(_dir.Path, "again") });

        Assert.True(replayExit == 0, replayOutput);
        Assert.Equal(error, ErrorOf(replayOutput));
        Assert.Contains("in frame 30", error);
        // The first run was given 60 frames but the replay stops after 30: the report holds the
        // frames up to the error and no more.
        Assert.Contains("Short Fuse: stopped after 30 frames", replayOutput);
        // Replaying a report raises the same error again but must not write a further report.
        Assert.DoesNotMatch(BugReportLine(), replayOutput);
    }

    [Theory]
    [InlineData("0.1 frame 1 0.1\n0.1 down Kaboom", 4, "\"Kaboom\" is not a key")]
    [InlineData("0.1 frame 1 0.1\n0.2 frame 3 0.1", 4, "frame 3 is out of order: frame 2 comes next")]
    [InlineData("0.1 frame 1 0.1\n0.1 press 12x 40", 4, "x \"12x\" is not a number of pixels")]
    [InlineData("0.1 frame 1 fast", 3, "the frame time \"fast\" is not a number of seconds")]
    [InlineData("0.1 down J", 3, "\"0.1 down J\" comes before the first frame line")]
    public void A_broken_recording_is_refused_with_its_line_and_what_is_wrong(string lines, int line, string problem)
    {
        string file = _dir.File("broken.replay");
        File.WriteAllText(file, "0 recording 1 scene 1 size 1280 720 seed 1\n0 prefs {\"version\":1,\"values\":{}}\n" + lines + "\n");

        var (exit, output) = GameProcess.Run(new[] { "--headless", "--replay", file, "--data-dir", _dir.Path });

        Assert.Equal(2, exit);
        Assert.Contains($"{file} line {line}: {problem}", output);
    }

    private string Record(string script, int frames) => Record(script, frames, out _);

    /// <summary>
    /// Leaves the hash out and hands back the path of the recording; the program's log comes out
    /// through output for tests that search it.
    /// </summary>
    private string Record(string script, int frames, out string output)
    {
        string file = _dir.File($"session-{Guid.NewGuid():N}.replay");
        output = Run("--headless", "--scene", "1", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", Script(script), "--record", file);
        return file;
    }

    private string Replay(string recording) => Run("--headless", "--replay", recording, "--state-hash");

    /// <summary>
    /// Adds --data-dir itself, so callers must not pass one. A non-zero exit fails the test with
    /// the program's whole output as the message.
    /// </summary>
    private string Run(params string[] args)
    {
        var (exit, output) = GameProcess.Run(args.Concat(new[] { "--data-dir", _dir.File("data-" + Guid.NewGuid().ToString("N")) }));
        Assert.True(exit == 0, output);
        return output;
    }

    private string Script(string text)
    {
        string file = _dir.File($"script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>A copy of the recording with the first line holding <paramref name="what"/> moved into the next frame.</summary>
    private string MoveToNextFrame(string recording, string what)
    {
        var lines = File.ReadAllLines(recording).ToList();
        int at = lines.FindIndex(l => l.Contains(what, StringComparison.Ordinal));
        // FindIndex gives -1 when nothing matches, and index 0 is the recording's header line, so
        // a usable match lies above 0.
        Assert.True(at > 0, $"no \"{what}\" in the recording");
        string moved = lines[at];
        lines.RemoveAt(at);
        // After the removal, index at holds the line that followed the moved one, so the search
        // starts there. The moved input must not belong to the last frame, or there is no next
        // frame line to find.
        int next = lines.FindIndex(at, l => l.Contains(" frame ", StringComparison.Ordinal));
        string time = lines[next].Split(' ')[0];
        // Input lines stand after the line of their frame and carry its time. So "0.1 down J"
        // ahead of "0.2 frame 2 0.1" becomes "0.2 down J" right after it.
        lines.Insert(next + 1, time + moved[moved.IndexOf(' ', StringComparison.Ordinal)..]);
        string file = _dir.File($"moved-{Guid.NewGuid():N}.replay");
        File.WriteAllLines(file, lines);
        return file;
    }

    /// <summary>
    /// Returns the whole matched text, not just the digits, so comparing two results also compares
    /// the frame at which the hash was taken.
    /// </summary>
    private static string HashOf(string output)
    {
        var m = Regex.Match(output, @"Short Fuse: state hash ([0-9a-f]{16}) at frame (\d+)");
        Assert.True(m.Success, output);
        return m.Value;
    }

    private static string DeathOf(string output)
    {
        var m = Regex.Match(output, @"\[PlayerController\] died in frame \d+");
        Assert.True(m.Success, "the player did not die:\n" + output);
        return m.Value;
    }

    private static string ErrorOf(string output)
    {
        var m = Regex.Match(output, @"\[error\] [^\n]*fault forced[^\n]*");
        Assert.True(m.Success, "no forced fault:\n" + output);
        // The pattern runs up to the line feed, so with Windows line ends it would also take in
        // the carriage return.
        return m.Value.TrimEnd('\r');
    }

    [GeneratedRegex(@"Short Fuse: bug report written to (\S+\.replay);")]
    private static partial Regex BugReportLine();
}

/*
 * Starts the game as its own process with --headless and judges it from outside, by its exit code,
 * its console output and the files in its data folder. Runs that end by themselves go through
 * GameProcess.Run, which returns the code and the whole output. The signal and full-disk tests
 * have no frame limit, so they use Start, wait for a line that shows how far the game has got, and
 * end it with TERM. The tests use the StageProgram fixture's program, except the scene theory,
 * which runs the build with the repository's content.
 */
using System.Diagnostics;
using ShortFuse.Desktop.Input;
using ShortFuse.Desktop.Replays;

namespace ShortFuse.Desktop.Tests;

public sealed class HeadlessRunTests : IClassFixture<StageProgram>, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own folder and
    /// finds no log or preferences of another.
    /// </summary>
    private readonly TempDir _data = new();
    private readonly string _program;

    public HeadlessRunTests(StageProgram stage) => _program = stage.Program;

    public void Dispose() => _data.Dispose();

    [Fact]
    public void A_headless_run_of_30_frames_ends_cleanly_and_writes_its_log_in_the_data_folder()
    {
        var (exit, output) = GameProcess.Run(_program, new[] { "--headless", "--frames", "30", "--data-dir", _data.Path });

        Assert.True(exit == 0, output);
        string log = File.ReadAllText(_data.File("shortfuse.log"));
        Assert.Contains("[info] Short Fuse: preferences and log in " + _data.Path, log);
        Assert.Contains("[info] Short Fuse: stopped after 30 frames", log);
        Assert.Contains("Short Fuse: stopped after 30 frames", output);
    }

    [Fact]
    public void Stats_print_the_frames_times_collections_steady_allocations_and_memory_in_lines_the_bench_reads()
    {
        // 700 frames are the 600 of warm-up plus 100 that count for the allocation figures. The
        // warning level also shows that the stats lines do not depend on the console's log level.
        var (exit, output) = GameProcess.Run(_program, new[] { "--headless", "--frames", "700", "--stats", "--log-level", "warning", "--data-dir", _data.Path });

        Assert.True(exit == 0, output);
        var stats = output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("stats ", StringComparison.Ordinal)).ToList();
        // The order matters as well as the names: the bench reads these lines, and stats[1] and
        // stats[5] below pick out update_us and memory by position.
        Assert.Equal(new[] { "frames", "update_us", "draw_us", "gc", "alloc", "memory" }, stats.Select(l => l.Split(' ')[1]));
        // Turns each figure into a key of line name and figure name: "stats frames count=700"
        // gives "frames.count" with the value 700. A figure printed twice on one line would make
        // ToDictionary throw.
        var values = stats.SelectMany(l => l.Split(' ').Skip(2).Select(p => l.Split(' ')[1] + "." + p))
            .ToDictionary(p => p[..p.IndexOf('=')], p => double.Parse(p[(p.IndexOf('=') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(700, values["frames.count"]);
        // Times differ from machine to machine, so only their order is checked: median, then 99th
        // percentile, then worst.
        Assert.True(values["update_us.median"] > 0 && values["update_us.median"] <= values["update_us.p99"] && values["update_us.p99"] <= values["update_us.worst"], stats[1]);
        // A headless run draws no frames.
        Assert.Equal(0, values["draw_us.drawn"]);
        Assert.Equal(100, values["alloc.frames"]); // counted after the 600 frames of warm-up
        Assert.True(values["memory.peak_rss_mb"] > 10, stats[5]);
        // How many collections happen is up to the runtime, so only the presence of the figure is
        // checked.
        Assert.Contains("gc.gen0", values.Keys);
    }

    [Fact]
    public void An_unknown_option_prints_the_usage_and_exits_with_2()
    {
        var (exit, output) = GameProcess.Run(_program, new[] { "--headless", "--fast" });

        Assert.Equal(2, exit);
        Assert.Contains("ShortFuse: unknown option \"--fast\"", output);
        Assert.Contains("Usage: ShortFuse [options]", output);
        Assert.Empty(Directory.GetFileSystemEntries(_data.Path));
    }

    [Fact]
    public void A_terminate_signal_ends_the_run_the_normal_way()
    {
        using var game = GameProcess.Start(_program, new[] { "--headless", "--data-dir", _data.Path });
        // The signal must not arrive while the process is still starting up, so the test waits for
        // a line the running game prints.
        game.WaitForOutput("Short Fuse: preferences and log in");

        using (var kill = Process.Start("kill", new[] { "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }))
        {
            kill.WaitForExit();
            // This is the exit code of the kill command and says only that the signal was sent;
            // the game's own code is checked after it.
            Assert.Equal(0, kill.ExitCode);
        }
        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("Short Fuse: stopped after", File.ReadAllText(_data.File("shortfuse.log")));
    }

    [FullDiskFact]
    public void A_full_disk_costs_the_saves_and_the_log_but_never_the_game()
    {
        using var disk = new FullDisk();
        // A log that ends on a page boundary, so its next line needs space the disk no longer has.
        File.WriteAllBytes(Path.Combine(disk.Path, "shortfuse.log"), System.Text.Encoding.ASCII.GetBytes(new string('.', 4095) + "\n"));
        // The order counts: the log must be written while there is still room. The input script
        // goes into the other folder, since nothing more fits here.
        disk.Fill();
        string script = _data.File("mute.txt");
        File.WriteAllText(script, "1 click 120 70\n"); // the mute button, which saves at once
        using var game = GameProcess.Start(_program, new[] { "--headless", "--input", script, "--data-dir", disk.Path });
        // The click, and with it the failing save, has to happen before the run is ended.
        game.WaitForOutput("has played its last event");

        using (var kill = Process.Start("kill", new[] { "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }))
        {
            kill.WaitForExit();
        }

        // WaitForExit also waits for the redirected output to be read to its end, so Output is
        // complete from here on.
        Assert.Equal(0, game.WaitForExit());
        string output = game.Output;
        Assert.DoesNotContain("Unhandled", output);
        // Lines of a .NET stack trace begin this way, so even an exception that was caught and
        // printed in full would be found.
        Assert.DoesNotContain("   at ", output);
        // Exactly one message for each file: the failure must be reported, but not again for every
        // further line or save that fails.
        Assert.Equal(1, Count(output, "[error] Log: cannot write the log file " + Path.Combine(disk.Path, "shortfuse.log")));
        Assert.Equal(1, Count(output, "[error] Prefs: could not save preferences to " + Path.Combine(disk.Path, "prefs.json")));
        Assert.Contains("Short Fuse: stopped after", output);
    }

    /// <summary>
    /// Counts occurrences that do not overlap, as the search goes on behind each match: "aa" is
    /// found twice in "aaaa". The part must not be empty, or the search would not move on.
    /// </summary>
    private static int Count(string text, string part)
    {
        int n = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
        {
            n++;
        }
        return n;
    }

    [Fact]
    public void Seconds_of_game_time_at_a_fixed_frame_time_end_the_run_after_the_right_frame()
    {
        // 1 s at 0.05 s a frame is 20 frames. 0.05 has no exact binary form, so a careless sum
        // could end the run a frame early or late.
        var (exit, output) = GameProcess.Run(_program, new[] { "--headless", "--dt", "0.05", "--seconds", "1", "--data-dir", _data.Path });

        Assert.True(exit == 0, output);
        Assert.Contains("Short Fuse: stopped after 20 frames", output);
    }

    [Fact]
    public void The_console_shows_only_the_chosen_level_while_the_log_file_keeps_everything()
    {
        var (exit, output) = GameProcess.Run(_program, new[] { "--headless", "--frames", "2", "--log-level", "warning", "--data-dir", _data.Path });

        Assert.True(exit == 0, output);
        // The stop message is an info line, so it must be missing here and present in the file.
        Assert.DoesNotContain("[info]", output);
        Assert.Contains("[info] Short Fuse: stopped after 2 frames", File.ReadAllText(_data.File("shortfuse.log")));
    }

    [Fact]
    public void A_headless_run_plays_its_input_script_by_time_and_says_so_in_the_log()
    {
        string script = _data.File("walk.txt");
        // Four events, as the comment line does not count. The last two share the time 1 s, which
        // is frame 60 at the default 60 frames a second, and the run goes on for 30 more.
        File.WriteAllText(script, "# walk, then jump\n0 down Right\n0.5 down Space\n1 up Space\n1 up Right\n");

        var (exit, output) = GameProcess.Run(_program, new[] { "--headless", "--frames", "90", "--input", script, "--data-dir", _data.Path });

        Assert.True(exit == 0, output);
        string log = File.ReadAllText(_data.File("shortfuse.log"));
        Assert.Contains($"[info] Input: the script {script} has played its last event (4 in all) by frame 60", log);
        Assert.Contains("[info] Short Fuse: stopped after 90 frames", log);
    }

    [Fact]
    public void A_scripted_click_on_the_mute_button_reaches_the_game_in_a_headless_run()
    {
        string script = _data.File("mute.txt");
        // 0.5 s is frame 30, and a click counts as one event although it both presses and
        // releases.
        File.WriteAllText(script, "0.5 click 120 70\n");

        var (exit, output) = GameProcess.Run(_program, new[] { "--headless", "--frames", "40", "--input", script, "--data-dir", _data.Path });

        Assert.True(exit == 0, output);
        Assert.Contains($"[info] Input: the script {script} has played its last event (1 in all) by frame 30", File.ReadAllText(_data.File("shortfuse.log")));
        // Read back from the file after the process has ended. The default of 0 makes a missing
        // save fail the test too.
        Assert.Equal(1, new ShortFuse.Platform.Core.Prefs(_data.File("prefs.json"), new ShortFuse.Platform.Core.Log()).GetInt("Muted", 0));
    }

    [Fact]
    public void A_bad_input_script_names_its_line_prints_the_usage_and_exits_with_2()
    {
        string script = _data.File("input.txt");
        // The bad key stands on the third line with the comment counted, so the number in the
        // message is the one an editor shows.
        File.WriteAllText(script, "# jump\n0.5 down Space\n1 down Jump\n");

        var (exit, output) = GameProcess.Run(_program, new[] { "--headless", "--input", script, "--data-dir", _data.File("data") });

        Assert.Equal(2, exit);
        Assert.Contains($"ShortFuse: {script} line 3: \"Jump\" is not a key (MonoGame's Keys) or a gamepad button (its Buttons)", output);
        Assert.Contains("Usage: ShortFuse [options]", output);
    }

    [Theory]
    [InlineData("--input", "/dev/zero")]
    [InlineData("--input", "huge")]
    [InlineData("--replay", "/dev/zero")]
    [InlineData("--replay", "huge")]
    public void A_script_or_recording_too_big_to_be_one_is_refused_with_exit_2_before_it_fills_memory(string option, string file)
    {
        bool replay = option == "--replay";
        // Taken from the program's own constants, so the test follows when a limit changes.
        int limit = replay ? Recording.MaxBytes : InputScript.MaxBytes;
        // "huge" stands for a regular file one byte over the limit, made by setting its length
        // without writing its content. /dev/zero is the other case: it never ends, so its size
        // cannot be known before reading. The stream is closed at the end of this block, before
        // the game opens the file.
        if (file == "huge")
        {
            file = _data.File("huge.txt");
            using var stream = File.Create(file);
            stream.SetLength(limit + 1);
        }

        var (exit, output) = GameProcess.Run(_program, new[] { "--headless", option, file, "--data-dir", _data.File("data") });

        Assert.Equal(2, exit);
        Assert.Contains($"ShortFuse: {file}: the {(replay ? "recording" : "input script")} is larger than {limit / (1024 * 1024)} MB", output);
        Assert.DoesNotContain("out of memory", output, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("OutOfMemory", output);
    }

    [Fact]
    public void A_scene_past_the_build_list_prints_the_usage_and_exits_with_2()
    {
        var (exit, output) = GameProcess.Run(_program, new[] { "--headless", "--scene", "99", "--data-dir", _data.Path });

        Assert.Equal(2, exit);
        // The message goes on with the number of scenes, which is left out so that adding one does
        // not break the test.
        Assert.Contains("ShortFuse: --scene 99: the build list has", output);
        Assert.Contains("Usage: ShortFuse [options]", output);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_real_content_starts_and_runs_each_scene_without_errors(int scene)
    {
        // This overload of Run takes no program and so starts BuiltProgram, with the real content.
        var (exit, output) = GameProcess.Run(new[] { "--headless", "--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", "120", "--data-dir", _data.Path });

        Assert.True(exit == 0, output);
        string log = File.ReadAllText(_data.File("shortfuse.log"));
        // The game can log errors and still exit with 0, as it does on a full disk, so the exit
        // code alone would not show them.
        Assert.DoesNotContain("[error]", log);
        Assert.Contains("Short Fuse: stopped after 120 frames", log);
    }
}

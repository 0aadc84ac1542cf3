/*
 * Checks how Log turns a format and its arguments into one line for its sinks, and how FileLogSink
 * gets lines to disk, rotates a full file and copes when it can't write. The formatting tests
 * attach a MemoryLogSink and compare the stored message. The file tests write through a
 * FileLogSink, directly or by way of an Engine, and read the file back; where writing must fail, a
 * memory sink passed to it catches its complaint.
 */
using System.Globalization;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Tests.Core;

public sealed class LogTests
{
    /// <summary>
    /// Rows of format, arguments and exact expected text. They also pin rounding (2/3 under F3
    /// gives 0.667), padding that doesn't cut longer numbers (123 under 00 stays 123) and null as
    /// nothing between the brackets.
    /// </summary>
    public static TheoryData<string, object?[], string> Formats => new()
    {
        { "{0:F3}", new object?[] { 1.5f }, "1.500" },
        { "{0:F3}", new object?[] { 2.0 / 3.0 }, "0.667" },
        { "{0:F2}", new object?[] { 3f }, "3.00" },
        { "{0:F1}", new object?[] { 12345.67f }, "12345.7" },
        { "{0:00}", new object?[] { 7 }, "07" },
        { "{0:00}", new object?[] { 123 }, "123" },
        { "{0:00}:{1:00}", new object?[] { 1, 5 }, "01:05" },
        { "{0} {1}", new object?[] { true, false }, "True False" },
        { "{0}", new object?[] { 0.1f }, "0.1" },
        { "{0}", new object?[] { 1234.5f }, "1234.5" },
        { "{0}", new object?[] { -2.25 }, "-2.25" },
        { "{0}", new object?[] { 3f }, "3" },
        { "{0}", new object?[] { float.MaxValue }, "3.4028235E+38" },
        { "[{0}]", new object?[] { null }, "[]" },
        { "[Bomb] {0} 爆炸 {1:F2}", new object?[] { "bomb", 0.5f }, "[Bomb] bomb 爆炸 0.50" },
    };

    /// <summary>
    /// A formatter that followed the current culture would give 1,500 for the first row instead of
    /// 1.500.
    /// </summary>
    [Theory]
    [MemberData(nameof(Formats))]
    public void Formatting_is_the_same_under_a_culture_that_writes_decimal_commas(string format, object?[] args, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // Proves the switch took hold; without German culture data the rows below could pass
            // for the wrong reason.
            Assert.Equal("1,5", 1.5f.ToString(CultureInfo.CurrentCulture));

            var sink = new MemoryLogSink();
            var log = new Log();
            log.AddSink(sink);
            log.Info(format, args);
            Assert.Equal(expected, Assert.Single(sink.Entries).Message);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData(LogLevel.Info)]
    [InlineData(LogLevel.Warning)]
    [InlineData(LogLevel.Error)]
    public void Every_sink_gets_each_line_at_its_level(LogLevel level)
    {
        var a = new MemoryLogSink();
        var b = new MemoryLogSink();
        var log = new Log();
        log.AddSink(a);
        log.AddSink(b);
        switch (level)
        {
            case LogLevel.Info:
                log.Info("LevelTimer: {0:F1}", 2.5f);
                break;
            case LogLevel.Warning:
                log.Warning("LevelTimer: {0:F1}", 2.5f);
                break;
            default:
                log.Error("LevelTimer: {0:F1}", 2.5f);
                break;
        }
        Assert.True(a.Contains(level, "LevelTimer: 2.5"));
        Assert.True(b.Contains(level, "LevelTimer: 2.5"));
    }

    /// <summary>
    /// {1} asks for a second argument while one is given, which makes string.Format throw. The
    /// check covers just the start of the message, so text may follow the raw format.
    /// </summary>
    [Fact]
    public void A_broken_format_is_written_as_it_is_instead_of_throwing()
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        log.Warning("[Enemy] {1} missing", "only one");
        Assert.StartsWith("[Enemy] {1} missing", Assert.Single(sink.Entries).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_file_sink_moves_a_full_file_to_dot_one_and_starts_a_new_one()
    {
        using var dir = new TempDir();
        string path = dir.File("logs/shortfuse.log");
        const int cap = 1024;
        using (var sink = new FileLogSink(path, maxBytes: cap))
        {
            for (int i = 1; i <= 200; i++)
            {
                sink.Write(LogLevel.Warning, "line " + i.ToString("0000", CultureInfo.InvariantCulture));
            }
        }

        var current = File.ReadAllLines(path);
        var older = File.ReadAllLines(path + ".1");
        Assert.False(File.Exists(path + ".2"));
        Assert.InRange(new FileInfo(path).Length, 1, cap);
        // The line that crosses the cap still goes into the old file, so .1 ends slightly over the
        // cap.
        Assert.InRange(new FileInfo(path + ".1").Length, cap + 1, cap + 100);
        Assert.All(current.Concat(older), l => Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d \[warning\] line \d{4}$", l));

        // The two files hold the newest lines, in order, with none missing between them.
        var numbers = older.Concat(current).Select(l => int.Parse(l[^4..], CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(200, numbers[^1]);
        // Earlier rotations dropped the oldest lines, so the run is counted from whatever number
        // survived first.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
    }

    [Fact]
    public void The_file_gets_info_lines_at_the_end_of_the_frame_and_warnings_and_errors_at_once()
    {
        using var dir = new TempDir();
        string path = dir.File("shortfuse.log");
        var engine = new Engine();
        var sink = new FileLogSink(path);
        engine.Log.AddSink(sink);
        // Reads while the sink still holds the file open, hence FileShare.ReadWrite. The slice
        // drops 13 characters, the time and a space.
        string[] Lines()
        {
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[13..]).ToArray();
        }

        engine.Log.Info("held");
        Assert.Empty(Lines());
        engine.Log.Warning("at once");
        // The warning pushes the held info line out ahead of itself, so the file keeps the order
        // of the calls.
        Assert.Equal(new[] { "[info] held", "[warning] at once" }, Lines());
        engine.Log.Info("in the frame");
        engine.Frame(1f / 60f);
        Assert.Equal("[info] in the frame", Lines()[^1]);
        engine.Log.Info("after the last frame");
        engine.Log.Error("failed");
        Assert.Equal("[error] failed", Lines()[^1]);
        engine.Log.Info("at the end");
        // No frame or warning follows the last info line, so Dispose has to write it.
        sink.Dispose();
        Assert.Equal(new[] { "[info] held", "[warning] at once", "[info] in the frame", "[info] after the last frame", "[error] failed", "[info] at the end" }, Lines());
    }

    /// <summary>
    /// /dev/full is a Linux device that fails writes with a no-space error. Two writes and two
    /// Dispose calls must still give one entry in the fallback sink.
    /// </summary>
    [Fact]
    public void A_log_file_on_a_full_disk_is_given_up_with_one_message_and_closing_it_throws_nothing()
    {
        var console = new MemoryLogSink();
        var sink = new FileLogSink("/dev/full", console);

        sink.Write(LogLevel.Info, "first");
        sink.Write(LogLevel.Error, "second");
        sink.Dispose();
        sink.Dispose();

        var said = Assert.Single(console.Entries);
        Assert.Equal(LogLevel.Error, said.Level);
        Assert.StartsWith("Log: cannot write the log file /dev/full (", said.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A plain open of a pipe for writing blocks until something opens it for reading, which
    /// nothing does here, so the sink has to notice the file type first.
    /// </summary>
    [Fact]
    public async Task A_named_pipe_where_the_log_file_should_be_is_refused_without_waiting_for_a_reader()
    {
        using var dir = new TempDir();
        string path = dir.File("shortfuse.log");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
        {
            await mkfifo.WaitForExitAsync();
        }
        var console = new MemoryLogSink();

        // A guard, not a measurement: the write takes microseconds, a hang forever.
        await Task.Run(() =>
        {
            // Runs on a pool thread, because a blocking open on the calling thread would keep the
            // timeout from being reached.
            using var sink = new FileLogSink(path, console);
            sink.Write(LogLevel.Info, "hello");
        }).WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Contains("is not a regular file", Assert.Single(console.Entries).Message);
    }

    [Theory]
    [InlineData("bomb \u001b]0;owned\u0007 \u001b[2J\r", "bomb \\u001B]0;owned\\u0007 \\u001B[2J\\u000D")]
    [InlineData("two\nlines\tand \u0085", "two\nlines\\u0009and \\u0085")]
    [InlineData("plain 炸弹", "plain 炸弹")]
    public void Every_sink_gets_control_characters_as_escapes_and_line_breaks_as_they_are(string message, string logged)
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);

        log.Warning(message);

        Assert.Equal(logged, Assert.Single(sink.Entries).Message);
    }

    [Fact]
    public void A_line_longer_than_the_limit_is_cut_with_how_much_was_left_out()
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);

        log.Error(new string('x', LogText.MaxLength + 12345));

        // The suffix comes on top of the limit: MaxLength characters stay and the 12345 dropped
        // ones are counted after them.
        Assert.Equal(new string('x', LogText.MaxLength) + "... (12345 more characters)", Assert.Single(sink.Entries).Message);
    }
}

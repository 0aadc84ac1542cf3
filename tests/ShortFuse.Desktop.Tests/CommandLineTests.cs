namespace ShortFuse.Desktop.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("", false, null, null)]
    [InlineData("--headless --frames 30", true, 30, null)]
    [InlineData("--frames 1 --data-dir /tmp/sf", false, 1, "/tmp/sf")]
    [InlineData("--data-dir a --data-dir b", false, null, "b")]
    public void Options_are_read_in_any_order(string line, bool headless, int? frames, string? dataDir)
    {
        var options = CommandLine.Parse(Split(line), out string? error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal(headless, options.Headless);
        Assert.Equal(frames, options.Frames);
        Assert.Equal(dataDir, options.DataDirectory);
    }

    [Theory]
    [InlineData("--frames", "--frames needs a whole number of frames, 1 or more")]
    [InlineData("--frames 0", "--frames needs a whole number of frames, 1 or more")]
    [InlineData("--frames -5", "--frames needs a whole number of frames, 1 or more")]
    [InlineData("--frames 2.5", "--frames needs a whole number of frames, 1 or more")]
    [InlineData("--frames 99999999999", "--frames needs a whole number of frames, 1 or more")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--headless extra", "unknown option \"extra\"")]
    [InlineData("-frames 3", "unknown option \"-frames\"")]
    public void A_bad_command_line_says_what_is_wrong(string line, string expected)
    {
        Assert.Null(CommandLine.Parse(Split(line), out string? error));
        Assert.Equal(expected, error);
    }

    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}

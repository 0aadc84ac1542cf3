namespace ShortFuse.Desktop.Tests;

public sealed class WindowRunTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly TempDir _data = new();

    public WindowRunTests(VirtualDisplay display) => _display = display;

    public void Dispose() => _data.Dispose();

    [WindowFact]
    public void A_window_run_of_30_frames_opens_the_window_and_ends_cleanly()
    {
        var (exit, output) = GameProcess.Run(new[] { "--frames", "30", "--data-dir", _data.Path }, _display.Name);

        Assert.True(exit == 0, output);
        string log = File.ReadAllText(_data.File("shortfuse.log"));
        Assert.Contains("[info] Short Fuse: window open at 1280x720", log);
        Assert.Contains("[info] Short Fuse: stopped after 30 frames", log);
    }

    [WindowFact]
    public void Taking_the_focus_from_the_window_and_giving_it_back_reaches_the_game()
    {
        Assert.True(XDo.Installed, "xdotool is not installed (apt-get install xdotool)");
        using var game = GameProcess.Start(new[] { "--data-dir", _data.Path }, _display.Name);
        game.WaitForOutput("Short Fuse: window open at");
        string window = XDo.WindowOf(_display.Name, game.Id);

        XDo.Run(_display.Name, "windowfocus", "--sync", window);
        XDo.Run(_display.Name, "windowfocus", XDo.Root(_display.Name));
        game.WaitForOutput("Short Fuse: the window lost the focus");
        XDo.Run(_display.Name, "windowfocus", "--sync", window);
        game.WaitForOutput("Short Fuse: the window has the focus again");
    }
}

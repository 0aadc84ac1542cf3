namespace ShortFuse.Desktop.Tests;

/// <summary>
/// Where the menus' buttons sit on the default 1280x720 screen (pixels from the top left), from
/// the layouts of scenes/MainMenu.json, scenes/Thanks.json and prefabs/GameOverPanel.json.
/// </summary>
internal static class ScreenButtons
{
    public static readonly (int X, int Y) Continue = (640, 330);
    public static readonly (int X, int Y) NewGame = (640, 410);
    public static readonly (int X, int Y) Sound = (640, 490);
    public static readonly (int X, int Y) Quit = (640, 570);

    public static readonly (int X, int Y) TryAgain = (640, 390);
    public static readonly (int X, int Y) GameOverMainMenu = (640, 462);

    public static readonly (int X, int Y) ThanksMainMenu = (640, 480);
}

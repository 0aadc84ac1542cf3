using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace ShortFuse.Desktop.Tests;

/// <summary>
/// The first level's on-screen buttons in the real program's window: fingers pushed into SDL's
/// event queue by an input script, and the mouse moved and pressed through the X server.
/// </summary>
public sealed partial class TouchControlsWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    // Window pixels (1280x720) of the middles of the level's buttons.
    private const int RightX = 208, RightY = 648, JumpX = 1184, JumpY = 642;

    // A guard against a hung game, not a measurement.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly VirtualDisplay _display;
    private readonly TempDir _data = new();

    public TouchControlsWindowTests(VirtualDisplay display) => _display = display;

    public void Dispose() => _data.Dispose();

    [WindowFact]
    public void A_finger_on_the_right_button_walks_the_player_right_while_another_charges_a_jump()
    {
        string shot = _data.File("walked.png");
        File.WriteAllText(_data.File("fingers.txt"),
            $"""
            # the player has appeared by 2 s
            2.0 touch 0 {RightX} {RightY}
            2.6 touch 1 {JumpX} {JumpY}
            3.2 lift 1
            3.5 lift 0
            """);

        using var app = WithoutEnemies();
        var (exit, output) = GameProcess.Run(app.Program, new[]
        {
            "--scene", "1", "--dt", "0.02", "--frames", "200", "--input", _data.File("fingers.txt"),
            "--screenshot", shot, "--at-frame", "190", "--data-dir", _data.File("data"),
        }, _display.Name);

        Assert.True(exit == 0, output);
        Assert.Contains("[JumpButtonCharge] OnJumpButtonDown returned chargeStarted=True", output);
        Assert.Contains("chargeTime=0.60s ratio=0.40 force=10.2", output);
        Assert.Contains("[PlayerController] >>> JUMP EXECUTED", output);
        Assert.DoesNotContain("FALLBACK", output);
        // The player starts in the entry door near x = 208; 1.5 s of walking takes it past the middle.
        Assert.True(BandanaX(Png.Read(shot)) > 600, $"the player's bandana is at x = {BandanaX(Png.Read(shot))}");
    }

    [WindowFact]
    public void A_mouse_hold_on_the_jump_button_charges_a_higher_jump_than_a_tap()
    {
        using var app = WithoutEnemies();
        using var game = StartLevel(app.Program);
        var (tap, hold) = TapThenHold(game);

        Assert.True(tap < 6.5f, $"a tap jumped with {tap}");
        Assert.True(hold > tap + 1f, $"the hold jumped with {hold}, the tap with {tap}");
        Assert.DoesNotContain("FALLBACK", game.Output);
    }

    [WindowFact]
    public void When_the_mouse_does_not_count_as_a_touch_a_mouse_hold_is_released_at_once()
    {
        using var app = WithoutEnemies(("project.json", project =>
            project.Replace("\"mouseCountsAsTouch\": true", "\"mouseCountsAsTouch\": false", StringComparison.Ordinal)));
        using var game = StartLevel(app.Program);
        var (tap, hold) = TapThenHold(game);

        Assert.True(hold < 6.5f && tap < 6.5f, $"the hold jumped with {hold}, the tap with {tap}");
        Assert.Contains("[JumpButtonCharge] FALLBACK Released (PointerUp漏触发) | chargeStarted=True", game.Output);
    }

    /// <summary>
    /// The program with the game's content, its first level's enemies switched off: a pirate
    /// walking into the player would cut a charge short.
    /// </summary>
    private static TestApp WithoutEnemies(params (string File, Func<string, string> Edit)[] more) =>
        TestApp.WithRealContent([("maps/Level1.tmj", HideEnemies), .. more]);

    /// <summary>The Tiled map with its enemies hidden, which places them switched off.</summary>
    private static string HideEnemies(string map)
    {
        var json = JsonNode.Parse(map)!;
        foreach (var layer in json["layers"]!.AsArray())
        {
            foreach (var o in layer!["objects"]?.AsArray() ?? new JsonArray())
            {
                if (File.Exists(Path.Combine(TestContent.RealContent, "prefabs", "enemies", (string)o!["type"]! + ".json")))
                {
                    o["visible"] = false;
                }
            }
        }
        return json.ToJsonString();
    }

    private GameProcess StartLevel(string program)
    {
        Assert.True(XDo.Installed, "xdotool is not installed (apt-get install xdotool)");
        var game = GameProcess.Start(program, new[] { "--scene", "1", "--data-dir", _data.Path }, _display.Name);
        try
        {
            game.WaitForOutput("[JumpButtonCharge] 初始化完成");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>A click on the jump button, then a press held for 1.2 s: the forces of their jumps.</summary>
    private (float Tap, float Hold) TapThenHold(GameProcess game)
    {
        string window = XDo.WindowOf(_display.Name, game.Id);
        XDo.Run(_display.Name, "mousemove", "--sync", "--window", window, JumpX.ToString(CultureInfo.InvariantCulture), JumpY.ToString(CultureInfo.InvariantCulture));

        float tap = Jump(game, () => XDo.Run(_display.Name, "click", "1"));
        float hold = Jump(game, () =>
        {
            XDo.Run(_display.Name, "mousedown", "1");
            Thread.Sleep(1200);
            XDo.Run(_display.Name, "mouseup", "1");
        });
        return (tap, hold);
    }

    /// <summary>
    /// Presses the jump button as <paramref name="press"/> does until the player takes the press (it
    /// has appeared and stands on the ground), and returns the force the release gave the jump.
    /// </summary>
    private static float Jump(GameProcess game, Action press)
    {
        var until = DateTime.UtcNow + Patience;
        while (true)
        {
            int ups = Count(game, "[JumpButtonCharge] EVENT PointerUp");
            int accepted = Count(game, "[JumpButtonCharge] OnJumpButtonDown returned chargeStarted=True");
            int releases = Count(game, "OnJumpButtonUp → canJump=true");
            press();
            while (Count(game, "[JumpButtonCharge] EVENT PointerUp") == ups)
            {
                Assert.True(DateTime.UtcNow < until, "the press did not reach the jump button; the game said:\n" + game.Output);
                Thread.Sleep(20);
            }
            if (Count(game, "[JumpButtonCharge] OnJumpButtonDown returned chargeStarted=True") > accepted)
            {
                while (Count(game, "OnJumpButtonUp → canJump=true") == releases)
                {
                    Assert.True(DateTime.UtcNow < until, "the charge was not released; the game said:\n" + game.Output);
                    Thread.Sleep(20);
                }
                var forces = ReleaseForce().Matches(game.Output);
                return float.Parse(forces[^1].Groups[1].Value, CultureInfo.InvariantCulture);
            }
            Assert.True(DateTime.UtcNow < until, "the player never took a press; the game said:\n" + game.Output);
            Thread.Sleep(100);
        }
    }

    private static int Count(GameProcess game, string text) => Regex.Matches(game.Output, Regex.Escape(text)).Count;

    [GeneratedRegex(@"OnJumpButtonUp → canJump=true \| frame=\d+ chargeTime=[0-9.]+s ratio=[0-9.]+ force=([0-9.]+)")]
    private static partial Regex ReleaseForce();

    /// <summary>The mean x of the bandana's red in the picture above the buttons' strip.</summary>
    private static double BandanaX(Png png)
    {
        const int Bandana = 0xD83A3F;
        long sum = 0, n = 0;
        for (int y = 0; y < 560; y++)
        {
            for (int x = 64; x < 1216; x++)
            {
                if (png.At(x, y) == Bandana)
                {
                    sum += x;
                    n++;
                }
            }
        }
        Assert.True(n > 20, "no player in the picture");
        return (double)sum / n;
    }
}

/*
 * Tests that JumpKey passes the space key on to the player as a press and a release. A
 * ManualInputSource replaces the engine's input before the game starts; the tests set the key, run
 * frames so that it is read, and judge the result by the PlayerController's log lines.
 */
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Input;

namespace ShortFuse.Game.Tests.Player;

public sealed class JumpKeyTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly ManualInputSource _keys = new();

    public void Dispose() => _game.Dispose();

    private int Lines(string start) => _game.Log.Entries.Count(e => e.Message.StartsWith(start, StringComparison.Ordinal));

    [Fact]
    public void Holding_the_key_charges_and_letting_go_jumps()
    {
        _game.Engine.Input.Source = _keys;
        _game.Scene(1, s =>
        {
            Rigs.GameManager(s);
            Rigs.Floor(s);
            Rigs.Player(s);
            s.CreateObject("Keys").AddComponent<JumpKey>();
        });
        _game.Start(1);
        _game.Frames(3);

        _keys.SetKey(Key.Space, true);
        // 76 frames of 0.02 s are 1.52 s, just past the 1.5 s of a full charge.
        _game.Frames(76);
        _keys.SetKey(Key.Space, false);
        _game.Frames(2);

        // A single start over 76 held frames shows that holding the key does not count as pressing
        // it again.
        Assert.Equal(1, Lines("[PlayerController] Charge STARTED"));
        Assert.Contains(_game.Log.Entries, e => e.Message.Contains("ratio=1.00 force=18.0", StringComparison.Ordinal));
        Assert.Equal(1, Lines("[PlayerController] >>> JUMP EXECUTED"));
    }

    [Fact]
    public void A_refused_press_is_never_released()
    {
        _game.Engine.Input.Source = _keys;
        _game.Scene(1, s =>
        {
            Rigs.GameManager(s);
            // There is no floor in this scene, so the press is refused for not being on the
            // ground.
            Rigs.Player(s, y: 5f);
            s.CreateObject("Keys").AddComponent<JumpKey>();
        });
        _game.Start(1);
        _game.Frames(3);

        _keys.SetKey(Key.Space, true);
        _game.Frames(3);
        _keys.SetKey(Key.Space, false);
        _game.Frames(2);

        // The key is down for three frames but the refusal is logged once, so a refused press is
        // not retried while the key is held.
        Assert.Equal(1, Lines("[PlayerController] OnJumpButtonDown BLOCKED by !isGround"));
        Assert.Equal(0, Lines("[PlayerController] OnJumpButtonUp"));
    }
}

/*
 * Tests walking by key and by touch button, and what movement does to the body's velocity. The
 * constructor starts a game with a player standing on a floor, and xUnit makes a new instance for
 * every test, so no key or velocity carries over.
 */
using System.Numerics;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Input;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Tests.Player;

public sealed class MovementTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly PlayerController _player;
    private readonly ManualInputSource _keys = new();

    public MovementTests()
    {
        // A readonly field cannot be assigned inside a lambda, so the callback fills a local that
        // is copied to the field after the start.
        PlayerController player = null!;
        _game.Engine.Input.Source = _keys;
        _game.Scene(1, s =>
        {
            Rigs.GameManager(s);
            Rigs.Floor(s);
            player = Rigs.Player(s);
        });
        _game.Start(1);
        _game.Frames(3);
        _player = player;
    }

    public void Dispose() => _game.Dispose();

    private Rigidbody Body => _player.GetComponent<Rigidbody>()!;

    /// <summary>
    /// Facing is read from the turn about the Y axis, not from a mirrored scale.
    /// </summary>
    private bool FacingLeft => _player.transform.EulerAngles.Y > 90f;

    [Fact]
    public void The_keyboard_walks_the_player_and_turns_it()
    {
        _keys.SetKey(Key.Left, true);
        _game.Frames(5);

        Assert.Equal(-5f, Body.velocity.X, 3);
        Assert.True(FacingLeft);
        Assert.True(_player.isGround);
    }

    [Fact]
    public void A_held_touch_button_wins_over_the_keyboard()
    {
        _keys.SetKey(Key.Left, true);
        // One call is enough: the direction stays held over the following frames until StopMove.
        _player.MoveRight();
        _game.Frames(5);

        Assert.Equal(5f, Body.velocity.X, 3);
        Assert.False(FacingLeft);
    }

    [Fact]
    public void Letting_go_stops_at_once_and_keeps_the_facing()
    {
        _player.MoveLeft();
        _game.Frames(5);
        _player.StopMove();
        _game.Frames(1);

        Assert.Equal(0f, Body.velocity.X, 3);
        Assert.True(FacingLeft);
    }

    [Fact]
    public void A_knock_back_keeps_its_rise_but_loses_its_sideways_push_at_the_next_step()
    {
        // With no direction held, the next step sets the sideways speed to 0, wiping out the 8,
        // while the rise of 6 loses no more than that step's gravity.
        Body.AddForce(new Vector2(8f, 6f), ForceMode.Impulse);
        _game.Frames(1);

        Assert.Equal(0f, Body.velocity.X, 3);
        Assert.True(Body.velocity.Y > 4f);
    }
}

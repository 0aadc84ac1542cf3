/*
 * Checks how the player enters and leaves a level through a door: hidden and held still for a
 * delay, then shown with the door_out animation, then back at idle and free to walk. The
 * constructor starts a level whose player waits 1.5 seconds. The tests then advance game time and
 * compare the sprite, the animator and the position on each side of that moment. The exact times
 * matter, since the appearance comes in the first frame after the delay, not at its end.
 */
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Game.Tests.Player;

public sealed class AppearanceTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly PlayerController _player;

    public AppearanceTests()
    {
        // The scene's builder assigns this local, and the readonly field takes it over once the
        // game has started.
        PlayerController player = null!;
        // In the air, so that a player who is not held still would fall.
        _game.Scene(1, s =>
        {
            Rigs.GameManager(s);
            Rigs.Floor(s);
            player = Rigs.Player(s, p => p.playerAppearDelay = 1.5f, y: 1f);
        });
        _game.Start(1);
        _player = player;
    }

    public void Dispose() => _game.Dispose();

    private SpriteRenderer Sprite => _player.GetComponent<SpriteRenderer>()!;

    private Animator Anim => _player.GetComponent<Animator>()!;

    [Fact]
    public void The_player_stays_hidden_and_frozen_for_the_delay_then_steps_out_of_the_door()
    {
        // Walking is asked for while the player is still frozen. The request must be kept, because
        // the player is expected to have moved right at the end without a second call.
        _player.MoveRight();
        _game.Seconds(1f);
        // A jump, unlike walking, is refused outright, and the log line names the flag that
        // blocked it.
        Assert.False(_player.OnJumpButtonDown());
        Assert.Contains(_game.Log.Entries, e => e.Message.StartsWith("[PlayerController] OnJumpButtonDown BLOCKED by !_appearReady |", StringComparison.Ordinal));

        // This brings the time to exactly 1.5 seconds, at which the player is still hidden; one
        // more frame shows it.
        _game.Seconds(0.5f);
        Assert.False(Sprite.enabled);
        Assert.Equal(0f, _player.transform.Position.X, 4);
        // Held at zero velocity each step, it only sinks by one step of gravity at a time,
        // where falling freely would have taken it 11 m down by now.
        Assert.InRange(_player.transform.Position.Y, 0.5f, 1f);

        _game.Frames(1);
        Assert.True(Sprite.enabled);
        // The sprite appears one frame before the animator enters door_out, so the two are checked
        // in separate frames.
        Assert.False(Anim.IsInState(0, "door_out"));
        _game.Frames(1);
        Assert.True(Anim.IsInState(0, "door_out"));
        Assert.True(_player.transform.Position.X > 0f);
    }

    [Fact]
    public void A_pause_during_the_delay_holds_the_appearance_back()
    {
        _game.Seconds(1f);
        _game.Engine.Time.TimeScale = 0f;
        // Two seconds pass for the program but none for the game, so 0.5 of the delay is still
        // left afterwards.
        _game.Seconds(2f);
        Assert.False(Sprite.enabled);

        _game.Engine.Time.TimeScale = 1f;
        // Counted game time is now 1 + 0.52 = 1.52 seconds, just past the delay of 1.5.
        _game.Seconds(0.52f);
        Assert.True(Sprite.enabled);
    }

    [Fact]
    public void After_the_door_out_passage_the_animation_is_back_at_idle()
    {
        // The extra 0.02 carries the time past the delay, as the door_out passage has not begun at
        // 1.5 itself.
        _game.Seconds(1.5f + 0.02f);
        _game.Seconds(Rigs.DoorOutLength);
        _game.Frames(1);
        // Fresh from the reset: the next physics step writes the ground test and walking again.
        Assert.Equal("player_idle", Anim.IsInTransition(0) ? Anim.GetNextStateName(0) : Anim.GetCurrentStateName(0));
        Assert.False(Anim.GetBool("running"));
        Assert.Equal(0f, Anim.GetFloat("speed"));
        Assert.False(Anim.GetBool("dead"));
    }

    [Fact]
    public void Walking_during_the_door_in_passage_drives_the_animation()
    {
        // One second more than the delay, so the player is out and can take orders.
        _game.Seconds(2.5f);
        _player.PlayDoorIn();
        // Called after PlayDoorIn, to show that the passage does not block walking or the values
        // that drive the animation.
        _player.MoveLeft();
        _game.Frames(3);

        Assert.True(Anim.IsInState(0, "door_in"));
        Assert.True(Anim.GetBool("running"));
        Assert.Equal(5f, Anim.GetFloat("speed"));
        Assert.True(_player.transform.Position.X < 0f);
        Assert.True(Facing_left());
    }

    /// <summary>
    /// The player turns about the Y axis, and facing left is 180 degrees. The limit of 90 tells the
    /// two sides apart without an exact comparison.
    /// </summary>
    private bool Facing_left() => _player.transform.EulerAngles.Y > 90f;
}

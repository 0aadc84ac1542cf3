/*
 * Tests how a held jump button turns into a jump of the PlayerController, mostly through the log
 * lines it writes. StartOnFloor builds a fresh scene and runs a few frames, then a test presses,
 * lets time pass, releases and reads the log, the power bar and the body's velocity. A release
 * does not move the player by itself; the jump comes out of a later frame. The log is never
 * cleared within a test, so counts cover everything since the game was made.
 */
using System.Numerics;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Tests.Player;

public sealed class ChargedJumpTests : IDisposable
{
    private readonly TestGame _game = new();
    /// <summary>
    /// Assigned inside the scene callback of StartOnFloor, so a test must call that before it
    /// touches the player or Body.
    /// </summary>
    private PlayerController _player = null!;

    public void Dispose() => _game.Dispose();

    private Rigidbody Body => _player.GetComponent<Rigidbody>()!;

    /// <summary>
    /// Three frames of 0.02 s run after the start, so an appear delay of 0 is over when a test
    /// begins while one of 5 s is not. Without a floor the player has nothing to stand on.
    /// </summary>
    private void StartOnFloor(bool floor = true, float appearDelay = 0f, float y = 0f)
    {
        _game.Scene(1, s =>
        {
            Rigs.GameManager(s);
            if (floor)
            {
                Rigs.Floor(s);
            }
            _player = Rigs.Player(s, p => p.playerAppearDelay = appearDelay, y);
        });
        _game.Start(1);
        _game.Frames(3);
    }

    /// <summary>
    /// Matches the start of a message by ordinal comparison, so a prefix must be exact up to its
    /// last character, arrows and spaces included.
    /// </summary>
    private int Lines(string start) => _game.Log.Entries.Count(e => e.Message.StartsWith(start, StringComparison.Ordinal));

    [Theory]
    [InlineData(0, 5f, "0.00s ratio=0.00 force=5.0")]
    [InlineData(37, 11.5f, "0.75s ratio=0.50 force=11.5")]
    [InlineData(150, 18f, "3.00s ratio=1.00 force=18.0")]
    public void The_longer_the_hold_the_higher_the_take_off(int frames, float force, string logged)
    {
        // The force rises from 5 to 18 over a charge of 1.5 s: 0.75 s is ratio 0.50, giving 5 + 13
        // * 0.5 = 11.5. At 3.00 s the ratio stays at 1.00.
        StartOnFloor();
        Assert.True(_player.OnJumpButtonDown());
        Assert.True(_player.powerBar!.IsActive());
        _game.Frames(frames);
        // 37 frames of 0.02 s make 0.74 s; the extra 0.01 s brings the charge to the 0.75 s the
        // log must show.
        if (frames == 37)
        {
            _game.Engine.Frame(0.01f);
        }
        _player.OnJumpButtonUp();
        Assert.False(_player.powerBar.IsActive());
        Assert.Single(_game.Log.Entries, e => e.Message.Contains("OnJumpButtonUp → canJump=true", StringComparison.Ordinal) && e.Message.Contains("chargeTime=" + logged, StringComparison.Ordinal));

        _game.Frames(1);

        Assert.Equal(1, Lines("[PlayerController] >>> JUMP EXECUTED"));
        // jumpForce is logged as 10 but not used for a charged jump. The invariant culture keeps
        // 11.5 from being written with a decimal comma on some machines.
        Assert.Contains(_game.Log.Entries, e => e.Message.EndsWith($"| currentJumpForce={force.ToString(System.Globalization.CultureInfo.InvariantCulture)} force={force.ToString(System.Globalization.CultureInfo.InvariantCulture)} jumpForce=10 <<<", StringComparison.Ordinal));
        // The take-off velocity, less one step of quadruple gravity.
        Assert.InRange(Body.velocity.Y, force - 1f, force);
        Assert.True(_player.isJump);
        Assert.True(_game.Engine.Find("JumpFX")!.ActiveSelf);
    }

    /// <summary>
    /// Each line names the blocking reason and then all three flags, so a row also pins down the
    /// state the setup must reach. The order of precedence is not yet appeared, dead, not on the
    /// ground.
    /// </summary>
    public static TheoryData<string, bool, float, bool> BlockedCases => new()
    {
        // reason, floor, appear delay, killed first
        { "BLOCKED by !_appearReady | isGround=False isDead=False _appearReady=False", false, 5f, false },
        { "BLOCKED by isDead | isGround=True isDead=True _appearReady=True", true, 0f, true },
        { "BLOCKED by !isGround | isGround=False isDead=False _appearReady=True", false, 0f, false },
        // Several reasons at once: the first in the order above is the one named.
        { "BLOCKED by !_appearReady | isGround=False isDead=True _appearReady=False", false, 5f, true },
        { "BLOCKED by isDead | isGround=False isDead=True _appearReady=True", false, 0f, true },
    };

    [Theory]
    [MemberData(nameof(BlockedCases))]
    public void A_press_is_refused_for_the_first_reason_that_holds(string line, bool floor, float delay, bool killed)
    {
        StartOnFloor(floor, delay, y: floor ? 0f : 5f);
        if (killed)
        {
            // Three points is the player's full health, so this one hit kills.
            _player.GetHit(3f);
        }

        Assert.False(_player.OnJumpButtonDown());
        Assert.Contains(_game.Log.Entries, e => e.Message == "[PlayerController] OnJumpButtonDown " + line);
        Assert.False(_player.powerBar!.IsActive());
        Assert.Equal(0, Lines("[PlayerController] Charge STARTED"));
    }

    [Fact]
    public void A_jump_released_in_the_air_waits_for_the_ground()
    {
        StartOnFloor();
        Assert.True(_player.OnJumpButtonDown());
        // Lifts the player off the floor while the button is still held, so that the release
        // happens in mid-air.
        Body.AddForce(new Vector2(0f, 6f), ForceMode.Impulse);
        _game.Frames(3);
        Assert.False(_player.isGround);
        _player.OnJumpButtonUp();

        int frames = 0;
        // The count is tested first, so frames is not raised again once the jump has run and
        // equals the number of frames played. If no jump comes, the loop gives up after 200 and
        // the next assertion fails.
        while (Lines("[PlayerController] >>> JUMP EXECUTED") == 0 && frames++ < 200)
        {
            _game.Frames(1);
        }

        Assert.Equal(1, Lines("[PlayerController] >>> JUMP EXECUTED"));
        Assert.True(frames > 5);
        // The waiting jump is tried once per frame, and the last of these tries is the one that
        // succeeds.
        Assert.Equal(frames, Lines("[PlayerController] Jump() ENTRY"));
        // The charge stopped at the release: 3 frames are 0.06 s, ratio 0.04, force 5.52, and a
        // step of gravity brings that below 5. Counting the time in the air would give more.
        Assert.InRange(Body.velocity.Y, 4f, 5f);
    }

    [Fact]
    public void A_hit_during_the_charge_cancels_it()
    {
        StartOnFloor();
        Assert.True(_player.OnJumpButtonDown());
        _game.Frames(10);
        _player.GetHit(1f);
        Assert.False(_player.powerBar!.IsActive());

        _player.OnJumpButtonUp();
        _game.Frames(5);

        Assert.Contains(_game.Log.Entries, e => e.Message == "[PlayerController] OnJumpButtonUp - isJumpCharging=False");
        // The arrow line belongs to a release that ends a running charge; the line with the dash
        // above is the answer when there is none.
        Assert.Equal(0, Lines("[PlayerController] OnJumpButtonUp →"));
        Assert.Equal(0, Lines("[PlayerController] Jump() ENTRY"));
        Assert.True(_player.isGround);
    }

    [Fact]
    public void The_plain_jump_is_only_for_a_player_on_the_ground_and_not_charging()
    {
        StartOnFloor();
        Assert.True(_player.OnJumpButtonDown());
        _player.ButtionJump();
        Assert.Equal(0, Lines("[PlayerController] ButtionJump"));
        _player.OnJumpButtonUp();
        _game.Frames(5);
        Assert.False(_player.isGround);
        _player.ButtionJump();
        // Still zero after two calls: the first was refused for the running charge, the second for
        // being in the air.
        Assert.Equal(0, Lines("[PlayerController] ButtionJump"));

        // After the charged jump nothing charged is left: the next plain jump uses jumpForce.
        for (int i = 0; i < 200 && !_player.isGround; i++)
        {
            _game.Frames(1);
        }
        _player.ButtionJump();
        Assert.Equal(1, Lines("[PlayerController] ButtionJump → canJump=true"));
        _game.Frames(1);
        // A currentJumpForce of 0 means no charge is stored, and the force then falls back to
        // jumpForce.
        Assert.Contains(_game.Log.Entries, e => e.Message.Contains("| currentJumpForce=0 force=10 jumpForce=10 <<<", StringComparison.Ordinal));
    }
}

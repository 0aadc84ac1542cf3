/*
 * Tests how the player loses health and dies, and what the HUD, the sounds and the animator show
 * of it. The constructor starts a game with a HUD, a floor and a player at full health 3. Tests
 * call GetHit directly; effects checked before the next frame must come from that call, while
 * animator states need a frame to follow. ShownIcons writes the health icons as + for shown and -
 * for hidden.
 */
using System.Numerics;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Tests.Player;

public sealed class PlayerHealthTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly HudRig _hud;
    private readonly PlayerController _player;

    public PlayerHealthTests()
    {
        HudRig hud = null!;
        PlayerController player = null!;
        _game.Scene(1, s =>
        {
            Rigs.GameManager(s);
            hud = Rigs.Hud(s);
            Rigs.Floor(s);
            player = Rigs.Player(s);
        });
        _game.Start(1);
        _game.Frames(2);
        _hud = hud;
        _player = player;
    }

    public void Dispose() => _game.Dispose();

    private Animator Anim => _player.GetComponent<Animator>()!;

    [Fact]
    public void Two_hits_hurt_and_the_third_kills()
    {
        Assert.Equal("+++", _hud.ShownIcons());

        _player.GetHit(1f);
        Assert.Equal(2f, _player.health);
        Assert.Equal("++-", _hud.ShownIcons());
        Assert.NotNull(_game.Engine.Find("TempAudio_hit"));
        _game.Frames(1);
        Assert.True(Anim.IsInState(1, "player_hit"));

        // 30 frames are 0.6 s, time for the hit reaction to end, so that the next hit starts one
        // of its own.
        _game.Frames(30);
        _player.GetHit(1f);
        _game.Frames(30);
        Assert.Equal("+--", _hud.ShownIcons());
        Assert.False(_hud.GameOverPanel!.ActiveSelf);
        _player.GetHit(1f);

        Assert.Equal(0f, _player.health);
        Assert.True(_player.isDead);
        Assert.Equal("---", _hud.ShownIcons());
        // Shown by the death itself, before the game manager's next look.
        Assert.True(_hud.GameOverPanel.ActiveSelf);
        // Three hits but two hit sounds, because the fatal one plays the death sound instead.
        Assert.Equal(2, _game.Count("[Player] 播放: hit"));
        Assert.NotNull(_game.Engine.Find("TempAudio_Death"));
        Assert.True(Anim.GetBool("hit"));
        _game.Frames(1);
        Assert.True(Anim.GetBool("dead"));
    }

    [Fact]
    public void A_hit_during_the_hit_reaction_subtracts_but_does_not_restart_it()
    {
        _player.GetHit(1f);
        _game.Frames(2);
        Assert.True(Anim.IsInState(1, "player_hit"));

        _player.GetHit(1f);

        Assert.Equal(1f, _player.health);
        // The hit trigger was used up on entering player_hit; its staying unset shows that the
        // second hit did not ask for the reaction again.
        Assert.False(Anim.GetBool("hit"));
    }

    [Fact]
    public void Half_a_point_left_is_death()
    {
        // 3 - 2.5 leaves 0.5. One whole point left is survived, as in the test of three hits, but
        // less than that is death and health is set to 0.
        _player.GetHit(2.5f);

        Assert.True(_player.isDead);
        Assert.Equal(0f, _player.health);
    }

    [Fact]
    public void The_clock_running_out_kills_at_any_health()
    {
        _player.health = 1000f;
        // The largest float exceeds any finite health, and 1000 minus it is still finite, so the
        // result is an ordinary negative number.
        _player.GetHit(float.MaxValue);

        Assert.True(_player.isDead);
    }

    [Fact]
    public void A_hit_while_dead_changes_nothing_and_plays_nothing()
    {
        _player.GetHit(3f);
        _game.Frames(1);
        int voices = _game.Sound.Voices.Count;
        // Shows an icon by hand that zero health keeps hidden. If the hit on the dead player
        // refreshed the HUD, it would vanish and the check below would fail.
        _hud.Icons.Transform.GetChild(0).SceneObject.SetActive(true);

        _player.GetHit(1f);

        Assert.Equal(0f, _player.health);
        Assert.Equal(voices, _game.Sound.Voices.Count);
        Assert.Equal("+--", _hud.ShownIcons());
    }

    [Fact]
    public void A_dead_player_is_held_still_whatever_pushes_it()
    {
        _player.GetHit(3f);
        var body = _player.GetComponent<Rigidbody>()!;
        // Tries both ways of moving a dead player, a push from outside and a held direction.
        body.AddForce(new Vector2(6f, 6f), ForceMode.Impulse);
        _player.MoveRight();
        var before = _player.transform.Position;
        _game.Frames(10);

        Assert.Equal(before.X, _player.transform.Position.X, 3);
        Assert.Equal(before.Y, _player.transform.Position.Y, 1);
    }
}

/*
 * Checks what each kind of enemy does with a bomb, with the skill methods mostly called by events
 * in the skill animation. Start builds a scene with one enemy and, if asked, a player to the left;
 * Chosen lays a bomb, lists it as a target and puts the enemy into its attack state. Tests then
 * let seconds pass and compare positions, layers, animator states and flags with the event times
 * in the options. A few tests call the skill method directly, to aim it at a target the normal
 * choice might not give.
 */
using System.Numerics;
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Tests.Enemies;

/// <summary>Each kind's answer to a bomb it has chosen, through its real skill animation.</summary>
public sealed class KindTests : IDisposable
{
    private readonly TestGame _game = new TestGame().WithEnemyLayers();
    private Scene _scene = null!;

    public void Dispose() => _game.Dispose();

    private T Start<T>(EnemyRigs.Options options, bool withPlayer = false) where T : Enemy, new()
    {
        T enemy = null!;
        _game.Scene(1, s =>
        {
            _scene = s;
            if (withPlayer)
            {
                Rigs.Floor(s);
                // Far to the left, while the bombs lie to the right, so a throw towards the player
                // differs in direction from one towards the bomb.
                Rigs.Player(s).transform.Position = new Vector3(-4f, 0f, 0f);
            }
            enemy = EnemyRigs.Enemy<T>(s, typeof(T).Name, 0f, options);
        });
        _game.Start(1);
        _game.Frames(1);
        return enemy;
    }

    private Bomb Chosen(Enemy enemy, float x, float waitTime = 5f)
    {
        var bomb = BombRigs.Bomb(_game.Engine, _scene, new Vector3(x, 0f, 0f), waitTime: waitTime);
        enemy.attackList.Add(bomb);
        // An enemy already attacking is left in its state, so adding a second bomb does not enter
        // it anew.
        if (enemy.CurrentState != enemy.attackState)
        {
            enemy.TransitionToState(enemy.attackState);
        }
        return bomb.GetComponent<Bomb>()!;
    }

    /// <summary>
    /// Health that falls below 1 becomes 0: 1.5 - 1 = 0.5 counts as dead and reads 0, while 3 - 2 =
    /// 1 is still alive.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1, 0f)]
    [InlineData(3f, 1, 2f)]
    [InlineData(3f, 2, 1f)]
    [InlineData(3f, 3, 0f)]
    public void Health_below_one_is_death_and_every_hit_shows(float health, int hits, float left)
    {
        var pirate = Start<Cap>(new EnemyRigs.Options { Health = health });
        for (int i = 0; i < hits; i++)
        {
            pirate.GetHit(1f);
        }
        Assert.Equal(left, pirate.health);
        Assert.Equal(left == 0f, pirate.isDead);
        Assert.True(pirate.anim!.GetBool("hit"));
    }

    [Fact]
    public void The_captain_backs_away_facing_the_bomb_while_his_second_layer_plays_skill()
    {
        // A 5 s cool-down allows one skill use in the 2 s this test runs, so the walk back is not
        // interrupted by another retreat.
        var captain = Start<Captain>(new EnemyRigs.Options { Speed = 2f, SkillRange = 1f, SkillLength = 0.8f, AttackRate = 5f });
        Chosen(captain, 0.5f);

        // At speed 2 the net retreat is about 2 units a second, so half a second takes him to
        // roughly -1.
        _game.Seconds(0.5f);
        Assert.Equal(Captain.SkillState, captain.anim!.GetCurrentStateName(Captain.SkillLayer));
        // Two speeds away, one towards: about one speed a second away from the bomb.
        Assert.InRange(captain.transform.Position.X, -1.1f, -0.8f);
        // Zero means he still faces right, towards the bomb, although he moves left.
        Assert.Equal(0f, captain.transform.EulerAngles.Y);

        // Once the skill has played he walks back to the bomb.
        _game.Seconds(1.5f);
        Assert.InRange(captain.transform.Position.X, 0.4f, 0.5f);
    }

    [Fact]
    public void The_cucumber_puts_a_bomb_out_and_a_second_blast_lights_it_again()
    {
        var cucumber = Start<Cucumber>(new EnemyRigs.Options { SkillEvents = new[] { (0.3f, "SetOff") }, SkillLength = 0.6f });
        var bomb = Chosen(cucumber, 0.5f, waitTime: 2f);

        // Well past the 2 s fuse, so a bomb that has not exploded by now was really put out.
        _game.Seconds(3f);
        Assert.Equal(Bomb.StateOff, bomb.GetComponent<Platform.Animation.Animator>()!.GetCurrentStateName(0));
        // Putting a bomb out moves it to another layer, and lighting it moves it back.
        Assert.Equal(BombRigs.NpcLayer, bomb.sceneObject.Layer);
        Assert.False(bomb.HasExploded);

        // A short fuse close by: this bomb goes off within the 0.3 s below, and its blast relights
        // the first one.
        BombRigs.Bomb(_game.Engine, _scene, new Vector3(2f, 0f, 0f), waitTime: 0.1f);
        _game.Seconds(0.3f);
        Assert.Equal(Bomb.StateOn, bomb.GetComponent<Platform.Animation.Animator>()!.GetCurrentStateName(0));
        Assert.Equal(BombRigs.BombLayer, bomb.sceneObject.Layer);

        // Lit again and in reach, it is noticed anew and put out again.
        _game.Seconds(1.5f);
        Assert.Equal(Bomb.StateOff, bomb.GetComponent<Platform.Animation.Animator>()!.GetCurrentStateName(0));
    }

    [Fact]
    public void Put_out_or_swallowed_only_a_bomb_a_player_target_is_left_alone()
    {
        var whale = Start<Whale>(new EnemyRigs.Options(), withPlayer: true);
        // A second kind on the same object lets one scene check both skills against the same
        // player target.
        var cucumberLike = whale.sceneObject.AddComponent<Cucumber>();
        cucumberLike.targetPoint = _game.Engine.FindFirst<PlayerController>()!.transform;
        whale.targetPoint = cucumberLike.targetPoint;

        whale.Swalow();
        cucumberLike.SetOff();

        Assert.True(whale.targetPoint.SceneObject.ActiveSelf);
        Assert.Equal(0, whale.BombsEaten);
    }

    [Fact]
    public void A_swallowed_bomb_is_gone_for_the_whale_which_turns_to_the_next_one_and_never_swallows_it_twice()
    {
        var whale = Start<Whale>(new EnemyRigs.Options { Health = 10f, SkillEvents = new[] { (0.3f, "Swalow") }, SkillLength = 0.6f, AttackRate = 1f }, withPlayer: true);
        whale.scale = 1.25f;
        whale.attackList.Add(_game.Engine.FindFirst<PlayerController>()!.sceneObject);
        var first = Chosen(whale, whale.transform.Position.X + 0.3f);
        var second = Chosen(whale, whale.transform.Position.X + 0.9f);

        // The event at 0.3 s has fired, but the 1 s cool-down has not passed, so exactly one bomb
        // can be gone.
        _game.Seconds(0.5f);
        Assert.Equal(1, whale.BombsEaten);
        Assert.False(first.sceneObject.ActiveSelf);
        // Removed by hand, as the noticing area would do for a bomb that is switched off.
        whale.attackList.Remove(first.sceneObject);

        // The swallowed bomb lies nearest, yet the whale goes on to the one still burning.
        _game.Seconds(1.5f);
        Assert.Equal(2, whale.BombsEaten);
        Assert.False(second.sceneObject.ActiveSelf);
        whale.attackList.Remove(second.sceneObject);

        // With only the player left in sight there is nothing more to swallow.
        _game.Seconds(2f);
        Assert.Equal(2, whale.BombsEaten);
        // The third bomb is the one that kills, so after two the whale must still be alive.
        Assert.False(whale.isDead);
    }

    [Fact]
    public void A_bomb_another_whale_swallowed_first_cannot_be_swallowed_again()
    {
        var whale = Start<Whale>(new EnemyRigs.Options());
        var bomb = Chosen(whale, whale.transform.Position.X + 0.3f);
        // Turned off and inactive is the state a swallowed bomb is left in, reached here without a
        // second whale.
        bomb.TurnOff();
        bomb.sceneObject.SetActive(false);
        // Aimed at the bomb directly, so that the refusal has to come from Swalow itself and not
        // from the choice of target.
        whale.targetPoint = bomb.transform;

        whale.Swalow();

        Assert.Equal(0, whale.BombsEaten);
        Assert.Equal(1f, whale.transform.LocalScale.X);
    }

    [Fact]
    public void The_big_guy_carries_a_burning_bomb_and_throws_it_towards_the_player()
    {
        var guy = Start<BigAGuy>(new EnemyRigs.Options
        {
            SkillEvents = new[] { (0.2f, "PickUpBomb"), (0.8f, "ThrowAway") },
            SkillLength = 1.2f,
        }, withPlayer: true);
        var bomb = Chosen(guy, 0.5f);

        // The samples fall at 0.4, 0.7 and 0.9 s: after the pick-up at 0.2, still carrying, and
        // after the throw at 0.8.
        _game.Seconds(0.4f);
        Assert.True(guy.hasBomb);
        Assert.Same(guy.pickupPoint, bomb.transform.Parent);
        Assert.Equal(guy.pickupPoint!.Position, bomb.transform.Position);
        // Kinematic while carried, so that gravity does not pull it out of his hands; the throw
        // must make it dynamic again.
        Assert.Equal(BodyType.Kinematic, bomb.GetComponent<Rigidbody>()!.bodyType);
        float x = guy.transform.Position.X;

        _game.Seconds(0.3f);
        Assert.Equal(x, guy.transform.Position.X);

        _game.Seconds(0.2f);
        Assert.False(guy.hasBomb);
        // The group's parent is the scene's root.
        Assert.Null(bomb.transform.Parent);
        var body = bomb.GetComponent<Rigidbody>()!;
        Assert.Equal(BodyType.Dynamic, body.bodyType);
        // Left and up: towards the player at -4, although the bomb was picked up on the right.
        Assert.True(body.velocity.X < 0f && body.velocity.Y > 0f);
        Assert.Equal(Bomb.StateOn, bomb.GetComponent<Platform.Animation.Animator>()!.GetCurrentStateName(0));
    }

    [Fact]
    public void Without_a_player_or_a_group_the_big_guy_throws_where_he_faces_into_the_scene()
    {
        var guy = Start<BigAGuy>(new EnemyRigs.Options
        {
            SkillEvents = new[] { (0.2f, "PickUpBomb"), (0.8f, "ThrowAway") },
            SkillLength = 1.2f,
        });
        // Takes him out of his group, so there is no parent above him to hand the bomb to when he
        // throws it.
        guy.transform.SetParent(null, keepWorld: true);
        var bomb = Chosen(guy, 0.5f);

        _game.Seconds(1f);
        Assert.False(guy.hasBomb);
        Assert.Null(bomb.transform.Parent);
        // He faces the bomb he lifted, to the right.
        Assert.True(bomb.GetComponent<Rigidbody>()!.velocity.X > 0f);
        Assert.DoesNotContain(_game.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_bomb_that_blows_up_in_the_big_guys_hands_leaves_him_standing_idle_but_hurt()
    {
        var guy = Start<BigAGuy>(new EnemyRigs.Options
        {
            SkillEvents = new[] { (0.2f, "PickUpBomb"), (1.8f, "ThrowAway") },
            SkillLength = 2f,
        }, withPlayer: true);
        // The 0.3 s fuse runs out between the pick-up at 0.2 s and the throw at 1.8 s, so the
        // blast comes while he is holding the bomb.
        Chosen(guy, 0.5f, waitTime: 0.3f);

        _game.Seconds(3f);
        Assert.Null(_game.Engine.FindFirst<Bomb>());
        // The throw event found no bomb and left the flag set, which keeps him from walking.
        Assert.True(guy.hasBomb);
        Assert.Equal(2f, guy.health);
        float x = guy.transform.Position.X;

        // Something else in reach changes nothing: his hands are still "full".
        var crate = _scene.CreateObject("Crate");
        crate.Transform.Position = new Vector3(2f, 0f, 0f);
        guy.attackList.Add(crate);
        _game.Seconds(1f);
        Assert.Equal(x, guy.transform.Position.X);
        Assert.Same(guy.attackState, guy.CurrentState);
    }

    [Fact]
    public void The_whale_grows_with_each_bomb_it_swallows_and_dies_on_the_last()
    {
        var whale = Start<Whale>(new EnemyRigs.Options { Health = 10f, SkillEvents = new[] { (0.3f, "Swalow") }, SkillLength = 0.6f, AttackRate = 1f });
        whale.scale = 1.25f;
        var body = whale.GetComponent<BoxCollider>()!;
        // Taken before any growth: scaling up must not sink the feet into the floor or lift them,
        // so the collider's lower edge has to stay here.
        float bottom = body.bounds.min.Y;
        var eaten = new List<Bomb>();
        for (int i = 1; i <= 3; i++)
        {
            var bomb = Chosen(whale, whale.transform.Position.X + 0.3f);
            eaten.Add(bomb);
            // Longer than the 1 s cool-down, so the whale is ready again for the next bomb on each
            // pass.
            _game.Seconds(1.2f);
            // What the noticing area reports as the swallowed bomb is switched off.
            whale.attackList.Remove(bomb.sceneObject);
            Assert.Equal(i, whale.BombsEaten);
            // The factor multiplies each time: 1.25, then 1.5625, then about 1.953.
            Assert.Equal(MathF.Pow(1.25f, i), whale.transform.LocalScale.X, 4);
            Assert.Equal(i == 3, whale.isDead);
            Assert.Equal(bottom, body.bounds.min.Y, 4);
        }
        Assert.All(eaten, b => Assert.False(b.sceneObject.ActiveSelf));
        Assert.All(eaten, b => Assert.Equal(BombRigs.NpcLayer, b.sceneObject.Layer));
        // No hit was taken from the 10 points; the third bomb alone sets health to 0.
        Assert.Equal(0f, whale.health);
        Assert.True(whale.anim!.GetBool("dead"));
    }
}

/*
 * Plays a level from the last enemy's death to the arrival in the next one, checking the links
 * between enemy, manager, door and player. The constructor builds both levels and runs two frames,
 * so every test begins with a living enemy, a closed door and a player who has 2 health. Setting
 * isDead and stepping one frame sets off the save and the opening; walking right then takes the
 * player into the door. Saved preferences carry the level index and the health across the scene
 * change.
 */
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Level;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Tests.Level;

/// <summary>The whole road: last enemy down, progress saved, door open, the player walks in, next level.</summary>
public sealed class LevelClearTests : IDisposable
{
    private readonly TestGame _game = new();
    private Enemy _grunt = null!;
    private Door _door = null!;
    private PlayerController _player = null!;

    public LevelClearTests()
    {
        // Stored before Start so the player begins with 2. Being neither full health nor zero, the
        // value can be recognised when it is saved at the clear and loaded again in level 2.
        _game.Prefs.SetFloat("playerHealth", 2f);
        _game.Scene(1, s =>
        {
            Rigs.GameManager(s);
            Rigs.Hud(s);
            Rigs.Floor(s);
            _player = Rigs.Player(s);
            _grunt = Rigs.Enemy(s, "Grunt");
            _door = Rigs.Door(s, 3f);
        });
        // Has no enemy and no door, so the game stays in level 2, and a player whose loaded health
        // can be read.
        _game.Scene(2, s =>
        {
            Rigs.GameManager(s);
            Rigs.Floor(s);
            Rigs.Player(s);
        });
        _game.Start(1);
        _game.Frames(2);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_last_death_saves_progress_and_then_opens_the_door_in_the_same_call()
    {
        Assert.False(_door.TriggerArea!.enabled);
        _grunt.isDead = true;
        _game.Frames(1);

        var lines = _game.Log.Entries.Select(e => e.Message).ToList();
        string[] road =
        {
            "[Enemy] Grunt isDead=true，上报 GameManager.EnemyDead",
            "[GameManager] EnemyDead 收到: Grunt, 列表中 enemies 数量: 1",
            "[GameManager] Grunt 已移除，剩余 enemies: 0",
            "[GameManager] 所有敌人已清除，准备开门",
            "[GameManager] 调用 doorExit.OpenDoor()",
            "[Door] OpenDoor 调用: anim=True, coll=True",
            "[Door] 播放 open 动画",
            "[Enemy] Grunt EnemyDead 已调用",
        };
        // A missing line gives -1, which is ruled out first. Comparing the positions with their
        // sorted copy then proves the order. The door's lines fall before the enemy's closing
        // line, so the opening happens inside its EnemyDead call.
        var positions = road.Select(line => lines.IndexOf(line)).ToList();
        Assert.DoesNotContain(-1, positions);
        Assert.Equal(positions.Order(), positions);

        Assert.Equal(2, _game.Prefs.GetInt("sceneIndex"));
        Assert.Equal(2f, _game.Prefs.GetFloat("playerHealth"));
        Assert.True(_door.TriggerArea.enabled);
        Assert.True(_door.TriggerArea.isTrigger);
        Assert.True(_door.GetComponent<Animator>()!.IsInState(0, "open"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void Walking_into_the_open_door_loads_the_next_level_after_the_door_in_passage(float pause)
    {
        _grunt.isDead = true;
        _game.Frames(1);
        _player.MoveRight();
        // The limit of 200 frames lets a player who never reaches the door fail the assertion
        // below instead of looping for ever.
        for (int i = 0; i < 200 && !_door.IsTriggered; i++)
        {
            _game.Frames(1);
        }
        Assert.True(_door.IsTriggered);
        Assert.True(_player.GetComponent<Animator>()!.IsInState(0, "door_in"));
        var time = _game.Engine.Time;
        float entered = time.Time;
        float enteredUnscaled = time.UnscaledTime;

        _game.Frames(10);
        // Freezes the game in the middle of the passage. With a pause of 0.5 the scaled time from
        // entry to loading must still equal DoorInLength while the unscaled time is 0.5 longer, so
        // the wait has to follow game time.
        time.TimeScale = 0f;
        _game.Seconds(pause);
        time.TimeScale = 1f;
        for (int i = 0; i < 200 && _game.ActiveIndex == 1; i++)
        {
            _game.Frames(1);
        }

        Assert.Equal(2, _game.ActiveIndex);
        Assert.Equal(Rigs.DoorInLength, time.Time - entered, 3);
        Assert.Equal(Rigs.DoorInLength + pause, time.UnscaledTime - enteredUnscaled, 3);
        Assert.Equal(1, _game.Count("[GameManager] EnemyDead 收到: Grunt, 列表中 enemies 数量: 1"));

        // The new level's player starts with the health saved at the clear.
        _game.Frames(1);
        Assert.Equal(2f, _game.Engine.FindFirst<PlayerController>()!.health);
    }

    [Fact]
    public void Touching_the_closed_door_does_nothing()
    {
        _player.MoveRight();
        _game.Seconds(2f);

        // The door stands at x = 3, so a position beyond 3.5 proves the player really walked
        // through it and didn't stop short.
        Assert.True(_player.transform.Position.X > 3.5f);
        Assert.False(_door.IsTriggered);
        Assert.Equal(1, _game.ActiveIndex);
    }

    [Fact]
    public void The_last_death_while_the_player_is_dead_keeps_the_old_health_and_still_opens()
    {
        // A hit of 5 against 2 health is fatal. The clear must then leave the stored health at 2,
        // since saving a dead player's health would start the next level with none, while the
        // level index is still saved.
        _player.GetHit(5f);
        _grunt.isDead = true;
        _game.Frames(1);

        Assert.Equal(2f, _game.Prefs.GetFloat("playerHealth"));
        Assert.Equal(2, _game.Prefs.GetInt("sceneIndex"));
        Assert.True(_door.TriggerArea!.enabled);
        Assert.True(GameManager.instance!.gameOver);
    }
}

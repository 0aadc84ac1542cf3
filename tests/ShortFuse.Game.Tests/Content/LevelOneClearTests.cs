using ShortFuse.Game.Enemies;
using ShortFuse.Game.Level;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Tests.Content;

/// <summary>The real first level played to a clear with the player's own bombs.</summary>
public sealed class LevelOneClearTests : IDisposable
{
    private const float Dt = 0.02f;

    private readonly MemoryLogSink _log = new();
    private readonly Engine _engine;

    public LevelOneClearTests()
    {
        GameManager.instance = null;
        var content = RealContent.Open();
        var log = new Log();
        log.AddSink(_log);
        _engine = new Engine(content.Project.Settings, log, new Prefs(null, log));
        // A stand-in for the level after it, so the door has somewhere to lead.
        var scenes = content.Levels.BuildList(content.Project).ToList();
        scenes.Add(new SceneEntry("Next", new CodeScene(s => s.CreateObject("Next level"))));
        _engine.Scenes.SetBuildList(scenes);
    }

    public void Dispose() => GameManager.instance = null;

    private PlayerController Player => _engine.FindFirst<PlayerController>()!;

    [Fact]
    public void Bombs_kill_every_enemy_the_door_opens_and_leads_to_the_next_scene()
    {
        Assert.True(_engine.Start(1));
        _engine.StepSeconds(2f, Dt);
        var enemies = _engine.FindAll<Enemy>();
        Assert.Equal(new[] { "Pirate 1", "Pirate 2" }, enemies.Select(e => e.name));
        Assert.Equal(2, GameManager.instance!.enemies.Count);
        var door = _engine.Find("ExitDoor")!.GetComponent<BoxCollider>()!;
        Assert.False(door.enabled);

        var player = Player;
        float clock = 0f;
        while (enemies.Any(e => !e.isDead) && clock < 120f && !player.isDead && player.Exists())
        {
            clock += Hunt(enemies.Where(e => !e.isDead).MinBy(e => MathF.Abs(e.transform.Position.X - Player.transform.Position.X))!);
        }
        Assert.False(player.isDead);
        Assert.All(enemies, e => Assert.True(e.isDead, e.name + " is still standing"));
        Assert.Equal(1, _log.Count("[GameManager] 所有敌人已清除，准备开门"));
        Assert.Equal(1, _log.Count("[GameManager] 调用 doorExit.OpenDoor()"));
        Assert.Equal(2, _engine.Prefs.GetInt("sceneIndex"));

        // The last run may already have carried the player through the open door.
        if (player.Exists())
        {
            Assert.True(door.enabled);
            player.MoveRight();
            _engine.StepSeconds(4f, Dt);
        }
        Assert.Equal(2, _engine.Scenes.ActiveScene.BuildIndex);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }

    // Walks up to the enemy, drops a bomb out of its reach and runs clear of the blast; the
    // game time this took.
    private float Hunt(Enemy enemy)
    {
        var player = Player;
        float dx = enemy.transform.Position.X - player.transform.Position.X;
        if (MathF.Abs(dx) > 2.2f)
        {
            if (dx > 0f)
            {
                player.MoveRight();
            }
            else
            {
                player.MoveLeft();
            }
            _engine.Frame(Dt);
            return Dt;
        }
        player.StopMove();
        // A cluster of three: the enemy can deal with one bomb in its cool-down, not all.
        for (int i = 0; i < 3; i++)
        {
            player.ButtonAttack();
            _engine.StepSeconds(0.52f, Dt);
        }
        if (dx > 0f)
        {
            player.MoveLeft();
        }
        else
        {
            player.MoveRight();
        }
        _engine.StepSeconds(0.6f, Dt);
        player.StopMove();
        _engine.StepSeconds(5f, Dt);
        return 7.16f;
    }
}

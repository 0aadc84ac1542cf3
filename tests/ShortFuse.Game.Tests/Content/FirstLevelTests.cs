using ShortFuse.Game.Bombs;
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Hud;
using ShortFuse.Game.Level;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;
using ShortFuse.Platform.Physics;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Tests.Content;

/// <summary>The real menu and first level from content/, played headless.</summary>
public sealed class FirstLevelTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly Engine _engine;

    public FirstLevelTests() => _engine = RealContent.Engine(_log);

    public void Dispose() => RealContent.Forget();

    private PlayerController Player => _engine.FindFirst<PlayerController>()!;

    [Fact]
    public void The_content_has_no_mistakes() =>
        Assert.Empty(ContentValidator.ValidateAll(RealContent.Root, new[] { typeof(Engine).Assembly, typeof(GameManager).Assembly }));

    [Fact]
    public void The_player_appears_on_the_floor_walks_and_jumps_onto_a_platform()
    {
        Assert.True(_engine.Start(1));
        _engine.StepSeconds(2f, 0.02f);
        var player = Player;
        Assert.True(player.isGround);
        Assert.Equal(3f, player.health);
        Assert.Equal(-6f, player.transform.Position.X, 1);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);

        // A full jump from beside the first platform, steered onto it in the air.
        float floorY = player.transform.Position.Y;
        Assert.True(player.OnJumpButtonDown());
        _engine.StepSeconds(1.5f, 0.02f);
        player.OnJumpButtonUp();
        player.MoveRight();
        _engine.StepSeconds(0.5f, 0.02f);
        player.StopMove();
        _engine.StepSeconds(1f, 0.02f);

        Assert.True(player.isGround);
        Assert.Equal(floorY + 3f, player.transform.Position.Y, 1);
        Assert.Contains(_log.Entries, e => e.Message == "[Player] 播放: jump");
    }

    [Fact]
    public void The_floor_holds_the_player_from_wall_to_wall()
    {
        Assert.True(_engine.Start(1));
        // The floor alone: the enemies would stop the walk.
        foreach (var enemy in _engine.FindAll<Enemy>())
        {
            _engine.DestroyImmediate(enemy.transform.Root.SceneObject);
        }
        _engine.StepSeconds(2f, 0.02f);
        var player = Player;
        float floorY = player.transform.Position.Y;
        float lowest = floorY;
        player.MoveLeft();
        for (int i = 0; i < 60; i++)
        {
            _engine.Frame(0.02f);
            lowest = MathF.Min(lowest, player.transform.Position.Y);
        }
        // Against the wall, less the physics' contact skin.
        Assert.InRange(player.transform.Position.X, -7.65f, -7.6f);
        player.MoveRight();
        for (int i = 0; i < 200; i++)
        {
            _engine.Frame(0.02f);
            lowest = MathF.Min(lowest, player.transform.Position.Y);
        }

        Assert.InRange(player.transform.Position.X, 7.6f, 7.65f);
        Assert.Equal(floorY, lowest, 2);
    }

    [Fact]
    public void The_player_places_the_bomb_of_the_template()
    {
        Assert.True(_engine.Start(1));
        _engine.StepSeconds(2f, 0.02f);
        Player.ButtonAttack();
        _engine.Frame(0.02f);

        var bomb = _engine.FindFirst<Bomb>()!;
        Assert.Equal(Player.transform.Position.X, bomb.transform.Position.X, 1);
    }

    [Fact]
    public void The_menu_starts_the_first_level()
    {
        Assert.True(_engine.Start(0));
        _engine.Step(2, 0.02f);
        _engine.Find("Canvas")!.Transform.Find("New Game")!.SceneObject.GetComponent<Button>()!.onClick.Invoke();
        _engine.Step(3, 0.02f);

        Assert.Equal(1, _engine.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(_engine.FindFirst<PlayerController>());
    }
}

using System.Numerics;
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Tests.Enemies;

/// <summary>Enemies keep to their floor: no walking into walls or off edges.</summary>
public sealed class FootingTests : IDisposable
{
    private readonly TestGame _game = new TestGame().WithEnemyLayers();

    public void Dispose() => _game.Dispose();

    private static void Block(Scene scene, string name, Vector2 center, Vector2 size)
    {
        var block = scene.CreateObject(name);
        block.Layer = TestGame.GroundLayer;
        block.Transform.Position = new Vector3(center, 0f);
        block.AddComponent<Rigidbody>().bodyType = BodyType.Static;
        block.AddComponent<BoxCollider>().size = size;
    }

    // The enemy's body is 0.8 wide and stands at x = 0 with its feet at y = -0.5; it walks right
    // towards a point at x = 5.
    [Theory]
    [InlineData("edge", 1.6f)]   // floor ends at x = 2
    [InlineData("wall", 1.6f)]   // wall starts at x = 2
    [InlineData("floor", 5f)]    // floor all the way
    [InlineData("open", 5f)]     // no ground at all: it walks as it always did
    public void A_chasing_enemy_stops_at_a_wall_or_the_edge_of_its_floor(string room, float stopsAt)
    {
        Cap cap = null!;
        _game.Scene(1, s =>
        {
            cap = EnemyRigs.Enemy<Cap>(s, "Cap", 0f, new EnemyRigs.Options { Speed = 2f });
            switch (room)
            {
                case "edge":
                    Block(s, "Floor", new Vector2(-3f, -1f), new Vector2(10f, 1f));
                    break;
                case "wall":
                    Block(s, "Floor", new Vector2(0f, -1f), new Vector2(20f, 1f));
                    Block(s, "Wall", new Vector2(3f, 1f), new Vector2(2f, 3f));
                    break;
                case "floor":
                    Block(s, "Floor", new Vector2(0f, -1f), new Vector2(20f, 1f));
                    break;
            }
        });
        _game.Start(1);
        // Its patrol stays out of the way: the test makes the steps.
        cap.enabled = false;
        var target = cap.pointB!;
        target.Position = new Vector3(5f, 0f, 0f);
        cap.targetPoint = target;

        for (int i = 0; i < 240; i++)
        {
            cap.MoveToTarget();
            _game.Frames(1);
        }

        Assert.Equal(stopsAt, cap.transform.Position.X, 0.05f);
        Assert.Equal(0f, cap.transform.Position.Y);
        bool blocked = room is "edge" or "wall";
        Assert.Equal(blocked, cap.StepBlocked);
        if (blocked)
        {
            // Still facing what it wants to reach.
            Assert.Equal(0f, cap.transform.EulerAngles.Y);
        }
    }

    [Fact]
    public void A_patrol_that_meets_an_edge_before_its_point_turns_back_there()
    {
        Cap cap = null!;
        _game.Scene(1, s =>
        {
            cap = EnemyRigs.Enemy<Cap>(s, "Cap", 0f, new EnemyRigs.Options { Speed = 2f, PatrolHalfWidth = 3f });
            Block(s, "Floor", new Vector2(-0.5f, -1f), new Vector2(5f, 1f));
        });
        _game.Start(1);
        // Point B (x = 3) lies past the floor's right edge at x = 2, point A (x = -3) past the
        // left one at x = -3: the walk turns where the body's front reaches an edge.
        float least = 0f, most = 0f;
        int turns = 0;
        float heading = 0f;
        for (int i = 0; i < 600; i++)
        {
            float before = cap.transform.Position.X;
            _game.Frames(1);
            float step = cap.transform.Position.X - before;
            if (step != 0f && MathF.Sign(step) != heading)
            {
                turns += heading == 0f ? 0 : 1;
                heading = MathF.Sign(step);
            }
            least = MathF.Min(least, cap.transform.Position.X);
            most = MathF.Max(most, cap.transform.Position.X);
        }

        Assert.Equal(1.6f, most, 0.05f);
        Assert.Equal(-2.6f, least, 0.05f);
        Assert.True(turns >= 2, $"turned {turns} times");
        Assert.Equal(0f, cap.transform.Position.Y);
    }

    // The captain's body is 0.8 wide at x = 0; the bomb he backs away from lies east of him, and
    // behind him to the west a wall rises, or his floor ends, where his back is at x = -1.5.
    [Theory]
    [InlineData("wall")]
    [InlineData("edge")]
    public void A_captain_backing_away_from_a_bomb_stops_at_a_wall_or_edge_behind_him(string room)
    {
        Captain captain = null!;
        Scene scene = null!;
        _game.Scene(1, s =>
        {
            scene = s;
            captain = EnemyRigs.Enemy<Captain>(s, "Captain", 0f, new EnemyRigs.Options { Speed = 2f, SkillRange = 1f, SkillLength = 0.8f, AttackRate = 5f });
            if (room == "wall")
            {
                Block(s, "Floor", new Vector2(0f, -1f), new Vector2(20f, 1f));
                Block(s, "Wall", new Vector2(-2.5f, 1f), new Vector2(2f, 3f));
            }
            else
            {
                Block(s, "Floor", new Vector2(2.5f, -1f), new Vector2(8f, 1f));
            }
        });
        _game.Start(1);
        _game.Frames(1);
        var bomb = BombRigs.Bomb(_game.Engine, scene, new Vector3(0.5f, 0f, 0f));
        captain.attackList.Add(bomb);
        captain.TransitionToState(captain.attackState);

        float least = 0f;
        for (int i = 0; i < 60; i++)
        {
            _game.Frames(1);
            least = MathF.Min(least, captain.transform.Position.X);
        }

        // Without the wall or the edge he would have backed off to about -1.6.
        Assert.InRange(least, -1.15f, -0.9f);
        Assert.Equal(0f, captain.transform.Position.Y);
        Assert.Equal(0f, captain.transform.EulerAngles.Y);
    }
}

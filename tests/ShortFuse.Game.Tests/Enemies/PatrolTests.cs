/*
 * Checks how a patrolling enemy picks its point, walks, turns, waits for its idle clip and reports
 * missing points. Start places one pirate in an otherwise empty scene without stepping a frame, so
 * a test can still move or clear the patrol points before the first update.
 */
using System.Numerics;
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Tests.Enemies;

public sealed class PatrolTests : IDisposable
{
    private readonly TestGame _game = new TestGame().WithEnemyLayers();

    public void Dispose() => _game.Dispose();

    private BaldPirate Start(EnemyRigs.Options? options = null, float x = 0f)
    {
        BaldPirate pirate = null!;
        _game.Scene(1, s => pirate = EnemyRigs.Enemy<BaldPirate>(s, "Pirate", x, options));
        _game.Start(1);
        return pirate;
    }

    /// <summary>
    /// With the enemy at x = 0, points at -3 and 1 are 3 and 1 away, so PointA wins; -2 and 2, or 2
    /// and 2, are equally far and give PointB. The heights differ by the same amount from the
    /// enemy, so x decides the result.
    /// </summary>
    [Theory]
    [InlineData(-3f, 1f, "PointA")]
    [InlineData(-1f, 3f, "PointB")]
    [InlineData(-2f, 2f, "PointB")]
    [InlineData(2f, 2f, "PointB")]
    public void The_farther_patrol_point_along_x_is_chosen_and_a_tie_gives_point_b(float a, float b, string expected)
    {
        var pirate = Start();
        pirate.pointA!.Position = new Vector3(a, 5f, 0f);
        pirate.pointB!.Position = new Vector3(b, -5f, 0f);
        pirate.SwitchPoint();
        Assert.Equal(expected, pirate.targetPoint!.SceneObject.Name);
    }

    [Fact]
    public void A_patrol_walks_at_its_speed_to_the_farther_point_turns_there_and_walks_back()
    {
        // The points are 3 to the left and 6 to the right: right is farther.
        var pirate = Start(new EnemyRigs.Options { Speed = 2f, PatrolHalfWidth = 3f }, x: -3f);
        pirate.pointA!.Position = new Vector3(-6f, 0f, 0f);
        pirate.pointB!.Position = new Vector3(3f, 0f, 0f);
        // The points were moved after the rig was built, so the state is entered again to choose
        // between their new positions.
        pirate.patrolState.EnterState(pirate);

        _game.Seconds(1f);
        Assert.Equal(1, pirate.animState);
        Assert.Same(pirate.patrolState, pirate.CurrentState);
        // One second at speed 2 takes the enemy from -3 to about -1, with no idle pause before
        // setting off.
        Assert.InRange(pirate.transform.Position.X, -1.1f, -0.9f);
        Assert.Equal(0f, pirate.transform.EulerAngles.Y);

        _game.Seconds(3f);
        Assert.Equal("PointA", pirate.targetPoint!.SceneObject.Name);
        // It reaches x = 3 after three seconds and has up to one second to walk back, which gives
        // about 1; the upper bound leaves room for a short stop at the turn.
        Assert.InRange(pirate.transform.Position.X, 0.9f, 2.1f);
        Assert.Equal(180f, pirate.transform.EulerAngles.Y, 3);
        Assert.Equal(0f, pirate.transform.Position.Y);
    }

    [Fact]
    public void While_idle_plays_a_patrolling_enemy_stands_still()
    {
        var pirate = Start(new EnemyRigs.Options { IdleLength = 0.5f });
        // The clip lasts 0.5 s: at 0.4 s the enemy must still stand at 0, and at 0.9 s it must
        // have left.
        _game.Seconds(0.4f);
        Assert.Equal(0f, pirate.transform.Position.X);

        _game.Seconds(0.5f);
        Assert.NotEqual(0f, pirate.transform.Position.X);
    }

    [Fact]
    public void Without_patrol_points_the_enemy_stands_and_says_why_every_frame()
    {
        var pirate = Start();
        pirate.pointB = null;
        // The target is cleared as well, so that no point chosen earlier is left to walk to.
        pirate.targetPoint = null;
        _game.Frames(3);

        Assert.Equal(0f, pirate.transform.Position.X);
        // One entering the patrol, one a frame.
        Assert.Equal(4, _game.Log.Messages(LogLevel.Error).Count(m => m == "[Enemy] Pirate 的 pointA 或 pointB 未赋值，请在关卡编辑器中为该敌人设置巡逻点"));
        Assert.Equal(3, _game.Count("[PatrolState] Pirate targetPoint 仍为空，请检查 pointA/pointB 是否已赋值"));
    }
}

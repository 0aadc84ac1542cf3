/*
 * Checks the small bar over an ordinary enemy (its size, colour, place and facing) and the slider
 * interface a boss uses instead. Start builds a scene with a main camera and one enemy and runs
 * the first frame, so each test begins with the bar already built. Tests then change health,
 * directly or through GetHit, and run a frame before reading the result.
 */
using System.Numerics;
using ShortFuse.Game.Common;
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Game.Tests.Enemies;

public sealed class HealthBarTests : IDisposable
{
    private readonly TestGame _game = new TestGame().WithEnemyLayers();

    public void Dispose() => _game.Dispose();

    private T Start<T>(float health, Action<Scene, T>? more = null, bool boss = false) where T : Enemy, new()
    {
        T enemy = null!;
        _game.Scene(1, s =>
        {
            var camera = s.CreateObject("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.AddComponent<Camera>();
            enemy = EnemyRigs.Enemy<T>(s, "Grunt", 0f, new EnemyRigs.Options { Health = health, Speed = 0f });
            enemy.isBoss = boss;
            // Runs while the scene is still being built, so whatever a test adds here exists
            // before the enemy's first frame.
            more?.Invoke(s, enemy);
        });
        _game.Start(1);
        _game.Frames(1);
        return enemy;
    }

    /// <summary>
    /// Starting from 4, health 3 gives width 0.75 and a colour halfway from green to yellow: red
    /// 0.5, green about 0.961. Health 2 is full yellow, and health 1 is halfway from yellow to red,
    /// with green down to 235/510, about 0.461.
    /// </summary>
    [Theory]
    [InlineData(4f, 1f, 0f, 1f)]
    [InlineData(3f, 0.75f, 0.5f, (1f + 235f / 255f) / 2f)]
    [InlineData(2f, 0.5f, 1f, 235f / 255f)]
    [InlineData(1f, 0.25f, 1f, 235f / 510f)]
    public void The_fill_shrinks_from_the_right_and_runs_from_green_through_yellow_to_red(float health, float width, float red, float green)
    {
        var grunt = Start<BaldPirate>(4f);
        // Written straight to the field, without GetHit: the bar follows the value itself on the
        // next frame.
        grunt.health = health;
        _game.Frames(1);

        Assert.Equal(width, grunt.HealthBarFillRect!.sizeDelta.X, 5);
        Assert.Equal(0.08f, grunt.HealthBarFillRect.sizeDelta.Y, 5);
        var c = grunt.HealthBarFill!.color;
        Assert.Equal(red, c.r, 3);
        Assert.Equal(green, c.g, 3);
    }

    [Fact]
    public void The_bar_is_the_last_child_half_as_wide_as_the_enemy_and_faces_the_camera_when_the_enemy_turns()
    {
        var grunt = Start<Cap>(3f);
        var bar = grunt.HealthBar!;
        Assert.Same(bar.Transform, grunt.transform.GetChild(grunt.transform.ChildCount - 1));
        Assert.Equal("HealthBarCanvas", bar.Name);
        Assert.Equal("Bg", bar.Transform.GetChild(0).SceneObject.Name);
        Assert.Equal("Fill", bar.Transform.GetChild(0).GetChild(0).SceneObject.Name);
        // The rig's body is 0.8 wide and it has no sprite.
        Assert.Equal(new Vector3(0.4f, 0.4f, 1f), bar.Transform.LocalScale);
        Assert.Equal(new Vector3(0f, 1.2f, 0f), bar.Transform.LocalPosition);

        // Its patrol turns it to the left.
        grunt.targetPoint!.Position = new Vector3(-3f, 0f, 0f);
        _game.Frames(2);
        Assert.True(Facing.IsFacingLeft(grunt.transform));
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared; close to 1 means the bar is not turned.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, bar.Transform.Rotation)) > 0.9999f);
        // A flip by negative scale would not show in the rotation, so it is checked separately.
        Assert.False(bar.Transform.IsMirrored);
    }

    [Fact]
    public void A_sprite_renderer_without_a_sprite_yet_leaves_the_width_to_the_collider()
    {
        var grunt = Start<BaldPirate>(3f, (_, e) => e.sceneObject.AddComponent<SpriteRenderer>());
        Assert.Equal(0.4f, grunt.HealthBar!.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void A_killed_enemy_empties_its_bar_and_hides_it_the_same_frame()
    {
        var grunt = Start<BaldPirate>(1f);
        // Takes health from 1 to 0; a single frame must both empty the bar and hide it.
        grunt.GetHit(1f);
        _game.Frames(1);
        Assert.Equal(0f, grunt.HealthBarFillRect!.sizeDelta.X);
        Assert.Equal(NamedColors.Red, grunt.HealthBarFill!.color);
        Assert.False(grunt.HealthBar!.ActiveSelf);
    }

    [Fact]
    public void A_bar_built_at_health_zero_shows_empty_rather_than_no_number()
    {
        // Here the starting health is zero too, so a plain health / maximum would be 0 / 0, which
        // is NaN. NaN would fail the comparison with 0 below.
        var grunt = Start<BaldPirate>(0f);
        Assert.Equal(0f, grunt.HealthBarFillRect!.sizeDelta.X);
        Assert.Equal(NamedColors.Red, grunt.HealthBarFill!.color);
    }

    [Fact]
    public void A_boss_builds_no_bar_and_drives_the_boss_slider_instead()
    {
        RecordingBossUi ui = null!;
        var boss = Start<Captain>(5f, (s, _) => ui = s.CreateObject("Canvas").AddComponent<RecordingBossUi>(), boss: true);
        boss.GetHit(1f);
        _game.Frames(1);

        Assert.Null(boss.HealthBar);
        // Comparing whole lists checks order and count as well: the maximum is sent once, then the
        // value 5 at the start and 4 after the hit.
        Assert.Equal(new[] { 5f }, ui.Maximums);
        Assert.Equal(new[] { 5f, 4f }, ui.Values);
    }

    [Fact]
    public void A_boss_without_a_slider_is_reported_once()
    {
        Start<Captain>(5f, boss: true);
        // Further frames after the one in Start, so a warning repeated each frame would raise the
        // count above 1.
        _game.Frames(5);
        Assert.Equal(1, _game.Count("[Enemy] 场景中没有 Boss 血条（IBossHealthUi），Boss 的生命值不会显示"));
    }

    /// <summary>
    /// Stands in for the boss slider and keeps every call in order, so that repeated calls are
    /// visible too.
    /// </summary>
    private sealed class RecordingBossUi : Component, IBossHealthUi
    {
        public List<float> Maximums { get; } = new();

        public List<float> Values { get; } = new();

        public void SetBossHealth(float health) => Maximums.Add(health);

        public void UpdateBossHealth(float health) => Values.Add(health);
    }
}

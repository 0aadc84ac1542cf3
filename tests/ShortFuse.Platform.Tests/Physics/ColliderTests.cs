/*
 * Checks how a collider's shape follows its transform, its settings and the body it hangs on. Each
 * test builds its own PhysicsScene, adds boxes or circles, changes a transform or a setting, and
 * then reads bounds, OverlapPoint or a scene query. Moves made through a transform show up without
 * a step, while a new size or offset needs a step or SyncSettings before queries see it. The tests
 * with moving bodies run a fixed number of steps and judge where things end up.
 */
using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Platform.Tests.Physics;

public sealed class ColliderTests
{
    /// <summary>
    /// Rows describe a 2 by 1 box at x = 5 with offset (1, 0.5). The centre is 5 plus the scaled
    /// offset, which a half turn about y negates: the row 180, 2, 3 gives 5 - 2 = 3, then 0.5 * 3 =
    /// 1.5 and a width of 2 * 2 = 4. A scale of -1 mirrors the offset but leaves the width
    /// positive.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> BoxBounds => new()
    {
        // Y angle, scale x, scale y -> centre x, centre y, size x (size y is 1 * scale y)
        { 0f, 1f, 1f, 6f, 0.5f, 2f },
        { 180f, 1f, 1f, 4f, 0.5f, 2f },
        { 0f, 2f, 3f, 7f, 1.5f, 4f },
        { 180f, 2f, 3f, 3f, 1.5f, 4f },
        { 0f, -1f, 1f, 4f, 0.5f, 2f },
    };

    [Theory]
    [MemberData(nameof(BoxBounds))]
    public void Box_bounds_follow_position_scale_and_mirroring(float yAngle, float sx, float sy, float cx, float cy, float width)
    {
        var world = new PhysicsScene();
        var box = world.Box("box", new Vector2(5, 0), new Vector2(2, 1));
        box.offset = new Vector2(1, 0.5f);
        box.transform.LocalScale = new Vector3(sx, sy, 1);
        box.transform.EulerAngles = new Vector3(0, yAngle, 0);

        var b = box.bounds;

        Assert.Equal(cx, b.center.X, 4);
        Assert.Equal(cy, b.center.Y, 4);
        Assert.Equal(width, b.size.X, 4);
        Assert.Equal(sy, b.size.Y, 4);
        // The lower corner has to agree with centre and size, within a tolerance because a half
        // turn leaves small rounding errors.
        Assert.Equal(new Vector3(cx - width / 2, cy - sy / 2, 0), b.min, new Vector3Comparer(4));
    }

    [Fact]
    public void A_child_collider_of_a_mirrored_parent_sits_on_the_other_side()
    {
        var world = new PhysicsScene();
        var player = world.Object("player", new Vector2(0, 0));
        var hitBox = world.Box("hitBox", new Vector2(1.5f, 0), new Vector2(1, 1), trigger: true);
        hitBox.transform.SetParent(player.Transform);

        // The half turn swings the child round its parent from x = 1.5 to -1.5. No step follows,
        // so bounds and queries must take the move from the transform.
        player.Transform.EulerAngles = new Vector3(0, 180, 0);

        Assert.Equal(-1.5f, hitBox.bounds.center.X, 4);
        Assert.Null(world.Physics.OverlapCircle(new Vector2(1.5f, 0), 0.2f));
        Assert.Same(hitBox, world.Physics.OverlapCircle(new Vector2(-1.5f, 0), 0.2f));
    }

    [Fact]
    public void Rotated_box_bounds_enclose_the_turned_box()
    {
        var world = new PhysicsScene();
        var box = world.Box("box", Vector2.Zero, new Vector2(2, 2));
        box.transform.EulerAngles = new Vector3(0, 0, 45);

        // A 2 by 2 box has a half diagonal of sqrt(2), about 1.414, so turned by 45 degrees its
        // bounds are about 2.83 wide.
        float half = MathF.Sqrt(2f);
        Assert.Equal(2 * half, box.bounds.size.X, 4);
        Assert.True(box.OverlapPoint(new Vector2(0, half - 0.01f)));
        // This point is within the bounds but outside the box: it lies 1.27 out along the
        // diagonal, where the turned box has a face at distance 1.
        Assert.False(box.OverlapPoint(new Vector2(0.9f, 0.9f)));
    }

    [Fact]
    public void A_circle_scales_with_the_larger_axis()
    {
        var world = new PhysicsScene();
        var circle = world.Circle("c", Vector2.Zero, 0.5f);
        circle.transform.LocalScale = new Vector3(1, 3, 1);

        // The y scale of 3 makes the radius 0.5 * 3 = 1.5 in both directions, so points along x
        // are tested against 1.5 although the x scale is 1.
        Assert.Equal(new Vector3(3, 3, 0), circle.bounds.size);
        Assert.True(circle.OverlapPoint(new Vector2(1.4f, 0)));
        Assert.False(circle.OverlapPoint(new Vector2(1.6f, 0)));
    }

    [Fact]
    public void A_disabled_collider_contains_no_point()
    {
        var world = new PhysicsScene();
        var box = world.Box("box", Vector2.Zero, Vector2.One);
        Assert.True(box.OverlapPoint(Vector2.Zero));
        box.enabled = false;
        Assert.False(box.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void A_collider_hangs_on_the_nearest_enabled_body_above_it_and_is_static_without_one()
    {
        var world = new PhysicsScene();
        // The floor lies far below, so the enemy is still falling freely when the steps end.
        world.Floor(top: -20f);
        var enemy = world.Box("enemy", new Vector2(0, 5), Vector2.One, BodyType.Dynamic);
        var rb = enemy.GetComponent<Rigidbody>()!;
        var hitBox = world.Box("hitBox", new Vector2(1, 5), new Vector2(0.5f, 0.5f), trigger: true);
        // Parenting keeps the world position, so the hit box stays at (1, 5) and then falls with
        // the enemy.
        hitBox.transform.SetParent(enemy.transform);
        var loose = world.Box("loose", new Vector2(8, 5), Vector2.One);

        Assert.Same(rb, enemy.attachedRigidbody);
        Assert.Same(rb, hitBox.attachedRigidbody);
        Assert.Null(loose.attachedRigidbody);
        world.Steps(20);
        Assert.True(hitBox.bounds.center.Y < 4.5f);
        Assert.Same(hitBox, world.Physics.OverlapCircle(new Vector2(1, hitBox.bounds.center.Y), 0.1f));
        Assert.Equal(5f, loose.bounds.center.Y);

        // Without an enabled body above it the hit box becomes static where it is: further steps
        // leave its height exactly unchanged, and queries still find it there.
        rb.enabled = false;
        Assert.Null(hitBox.attachedRigidbody);
        float y = hitBox.bounds.center.Y;
        world.Steps(20);
        Assert.Equal(y, hitBox.bounds.center.Y);
        Assert.Same(hitBox, world.Physics.OverlapCircle(new Vector2(1, y), 0.1f));
    }

    [Fact]
    public void Changed_size_and_offset_reach_queries_at_the_next_step_or_sync_and_a_layer_at_once()
    {
        var world = new PhysicsScene();
        var box = world.Box("box", Vector2.Zero, Vector2.One, layer: "Bomb");
        int bombs = world.Physics.GetMask("Bomb");
        Assert.Same(box, world.Physics.OverlapCircle(Vector2.Zero, 0.1f, bombs));

        // The half width grows from 0.5 to 3, so x = 2.8 is inside the new size only. The query
        // misses it until the step has run.
        box.size = new Vector2(6, 1);
        Assert.Null(world.Physics.OverlapCircle(new Vector2(2.8f, 0), 0.1f, bombs));
        world.Steps(1);
        Assert.Same(box, world.Physics.OverlapCircle(new Vector2(2.8f, 0), 0.1f, bombs));
        box.offset = new Vector2(0, 10);
        world.Physics.SyncSettings();
        Assert.Null(world.Physics.OverlapCircle(new Vector2(2.8f, 0), 0.1f, bombs));
        Assert.Same(box, world.Physics.OverlapCircle(new Vector2(2.8f, 10), 0.1f, bombs));
        // Unlike size and offset, the layer is compared with the mask at once, with no step or
        // sync in between.
        box.sceneObject.Layer = world.Layer("Ground");
        Assert.Null(world.Physics.OverlapCircle(new Vector2(2.8f, 10), 0.1f, bombs));
    }

    [Fact]
    public void A_collider_offset_on_a_flipped_body_blocks_on_the_flipped_side()
    {
        var world = new PhysicsScene();
        var wall = world.Object("wall", new Vector2(0, 0));
        var shield = wall.AddComponent<BoxCollider>();
        shield.size = new Vector2(0.5f, 4);
        shield.offset = new Vector2(2, 0);
        wall.AddComponent<Rigidbody>().bodyType = BodyType.Kinematic;
        var ball = world.Circle("ball", new Vector2(-4, 0), 0.25f, BodyType.Dynamic).GetComponent<Rigidbody>()!;
        ball.gravityScale = 0f;

        // Flipped, the shield covers x from -2.25 to -1.75, so the ball of radius 0.25 is stopped
        // near -2.5. Unblocked, its 50 steps at 5 units a second would take it to x = 1, outside
        // the accepted range.
        wall.Transform.EulerAngles = new Vector3(0, 180, 0);
        ball.velocity = new Vector2(5, 0);
        world.Steps(50);

        Assert.InRange(ball.position.X, -4f, -2.2f);
    }

    [Fact]
    public void A_body_whose_offset_collider_flips_every_step_stays_on_the_floor()
    {
        var world = new PhysicsScene();
        world.Floor(top: 0f);
        var player = world.Box("player", new Vector2(0, 0.6f), new Vector2(0.6f, 1), BodyType.Dynamic);
        player.offset = new Vector2(0.2f, 0);
        var rb = player.GetComponent<Rigidbody>()!;
        rb.freezeRotation = true;
        rb.gravityScale = 4f;
        world.Steps(50);

        for (int i = 0; i < 100; i++)
        {
            // Even steps face one way and odd steps the other, moving the collider's centre
            // between x = -0.2 and 0.2. The box is 1 high, so its body should stay at about y =
            // 0.5 without sinking, hopping or drifting sideways.
            player.transform.EulerAngles = new Vector3(0, (i & 1) == 0 ? 180 : 0, 0);
            world.Steps(1);
            Assert.InRange(rb.position.Y, 0.49f, 0.53f);
        }
        Assert.Equal(0f, rb.position.X, 3);
    }

    [Fact]
    public void Triggers_weigh_nothing()
    {
        var world = new PhysicsScene();
        var obj = world.Object("enemy", Vector2.Zero);
        var rb = obj.AddComponent<Rigidbody>();
        rb.gravityScale = 0f;
        rb.mass = 2f;
        obj.AddComponent<BoxCollider>().size = new Vector2(1, 1);
        var area = obj.AddComponent<BoxCollider>();
        area.size = new Vector2(10, 10);
        area.isTrigger = true;

        rb.AddForce(new Vector2(2, 0), ForceMode.Impulse);
        Assert.Equal(1f, rb.velocity.X, 4);
        // An impulse of 2 on mass 2 adds 1 to the velocity. It adds 1 again once the big area is
        // solid, so the set mass holds however many solid colliders share the body.
        area.isTrigger = false;
        rb.AddForce(new Vector2(2, 0), ForceMode.Impulse);
        Assert.Equal(2f, rb.velocity.X, 4);
    }

    /// <summary>
    /// Counts two vectors as equal when the difference on each axis rounds to zero at the given
    /// digits; with 4 digits that allows about 0.00005.
    /// </summary>
    private sealed class Vector3Comparer(int digits) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) =>
            MathF.Round(a.X - b.X, digits) == 0 && MathF.Round(a.Y - b.Y, digits) == 0 && MathF.Round(a.Z - b.Z, digits) == 0;

        /// <summary>
        /// Vectors that are equal within the tolerance must share a hash code, and a constant is
        /// the simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

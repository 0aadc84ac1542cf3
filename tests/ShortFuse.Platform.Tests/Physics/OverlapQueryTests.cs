/*
 * Checks what the scene's point, circle and area queries find, and how much work is done to keep
 * them up to date. Tests place colliders in a fresh PhysicsScene, change transforms, layers or
 * settings, and ask the scene's Physics object for matches. Results come in creation order,
 * filtered by a layer mask, by the trigger setting and by whether collider and object are active.
 * Moved transforms are taken in when a query is made, and SyncVisits counts that work, so two
 * tests compare its value before and after a change. One further test covers the conversion
 * between layer names, numbers and masks.
 */
using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Platform.Tests.Physics;

public sealed class OverlapQueryTests
{
    [Fact]
    public void Queries_keep_to_the_mask_and_report_in_creation_order()
    {
        var world = new PhysicsScene();
        // Created right to left, so that neither position nor the broad phase gives this order.
        var far = world.Circle("far", new Vector2(1.5f, 0), 0.5f, BodyType.Dynamic, layer: "Bomb");
        var ground = world.Box("ground", new Vector2(0, -1), new Vector2(4, 1), layer: "Ground");
        var near = world.Circle("near", new Vector2(0.5f, 0), 0.5f, BodyType.Dynamic, layer: "Bomb");
        var player = world.Box("player", new Vector2(-1, 0), Vector2.One, BodyType.Dynamic, layer: "Player");
        var physics = world.Physics;

        Assert.Equal(new Collider[] { far, ground, near, player }, physics.OverlapCircleAll(Vector2.Zero, 2f));
        Assert.Equal(new Collider[] { far, near }, physics.OverlapCircleAll(Vector2.Zero, 2f, physics.GetMask("Bomb")));
        Assert.Equal(new Collider[] { ground, player }, physics.OverlapCircleAll(Vector2.Zero, 2f, physics.GetMask("Ground", "Player")));
        // A single-result query returns the earliest created match and not the nearest: near is
        // closer to the centre, but far was made first.
        Assert.Same(far, physics.OverlapCircle(Vector2.Zero, 2f, physics.GetMask("Bomb")));
        Assert.Same(ground, physics.OverlapCircle(Vector2.Zero, 2f, physics.GetMask("Ground")));
        Assert.Null(physics.OverlapCircle(Vector2.Zero, 2f, physics.GetMask("Ghost")));
        // A mask of 0 selects no layer, so it does not mean "everything".
        Assert.Null(physics.OverlapCircle(Vector2.Zero, 2f, 0));

        // The list starts with an unrelated collider to show that the query replaces old contents
        // instead of adding to them.
        var results = new List<Collider> { player };
        Assert.Equal(1, physics.OverlapCircleNonAlloc(new Vector2(0.5f, 0), 0.1f, results, physics.GetMask("Bomb")));
        Assert.Equal(new Collider[] { near }, results);
    }

    /// <summary>
    /// The turned box has corners 0.707 from the origin and faces 0.5 away along the diagonals. The
    /// point (0.55, 0.55) is 0.778 out, so 0.278 from the face: radius 0.25 misses and 0.3 hits. A
    /// test against the bounds alone would report both.
    /// </summary>
    public static TheoryData<float, float, float, bool> ExactShapes => new()
    {
        // Circle (x, y, r) against a unit box at the origin turned 45 degrees.
        { 0f, 0.75f, 0.05f, true },
        { 0.55f, 0.55f, 0.25f, false },
        { 0.55f, 0.55f, 0.3f, true },
        { 0f, 0.707f + 0.3f, 0.29f, false },
        { 0f, 0.707f + 0.3f, 0.31f, true },
    };

    [Theory]
    [MemberData(nameof(ExactShapes))]
    public void A_circle_hits_only_what_it_really_touches(float x, float y, float r, bool hit)
    {
        var world = new PhysicsScene();
        var box = world.Box("diamond", Vector2.Zero, Vector2.One);
        box.transform.EulerAngles = new Vector3(0, 0, 45);

        var found = world.Physics.OverlapCircle(new Vector2(x, y), r);

        // The box is the only collider, so a miss gives null and the comparison is false.
        Assert.Equal(hit, found == box);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Whether_queries_see_triggers_is_the_project_setting(bool hitTriggers)
    {
        var world = new PhysicsScene(s => s.QueriesHitTriggers = hitTriggers);
        var area = world.Box("area", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var body = world.Box("body", Vector2.Zero, Vector2.One, BodyType.Dynamic);

        var all = world.Physics.OverlapCircleAll(Vector2.Zero, 0.5f);

        Assert.Equal(hitTriggers ? new Collider[] { area, body } : new Collider[] { body }, all);
        Assert.Equal(hitTriggers, world.Physics.QueriesHitTriggers);
        // The setting can also be changed while the scene runs, and the next query follows it. The
        // expected count swaps: 1 when triggers were visible before, 2 when they were not.
        world.Physics.QueriesHitTriggers = !hitTriggers;
        Assert.Equal(hitTriggers ? 1 : 2, world.Physics.OverlapCircleAll(Vector2.Zero, 0.5f).Length);
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_never_found()
    {
        var world = new PhysicsScene();
        var bomb = world.Circle("bomb", Vector2.Zero, 0.5f, BodyType.Dynamic, layer: "Bomb");
        var swallowed = world.Circle("swallowed", Vector2.Zero, 0.5f, BodyType.Dynamic, layer: "Bomb");
        var child = world.Box("child", Vector2.Zero, Vector2.One);
        // As a child of the swallowed bomb, this box must vanish and return with its parent
        // although it is never switched off itself.
        child.transform.SetParent(swallowed.transform);
        var template = world.Engine.CreateTemplate("template");
        // A template's collider sits at the same place but is not part of the running scene, so no
        // query below may return it.
        template.AddComponent<CircleCollider>();

        // What an exploding bomb does: switch off its own collider, then look around.
        bomb.enabled = false;
        swallowed.sceneObject.SetActive(false);

        Assert.Empty(world.Physics.OverlapCircleAll(Vector2.Zero, 3f));
        swallowed.sceneObject.SetActive(true);
        Assert.Equal(new Collider[] { swallowed, child }, world.Physics.OverlapCircleAll(Vector2.Zero, 3f));
        world.Engine.Destroy(swallowed.sceneObject);
        // A destroy takes effect at the end of the frame, so one step has to pass before the
        // queries are empty.
        world.Steps(1);
        Assert.Empty(world.Physics.OverlapCircleAll(Vector2.Zero, 3f));
    }

    [Fact]
    public void Queries_see_objects_where_code_has_just_put_them()
    {
        var world = new PhysicsScene();
        var enemy = world.Box("enemy", Vector2.Zero, Vector2.One, BodyType.Kinematic);
        var created = world.Engine.CreateObject("new");
        created.Transform.Position = new Vector3(20, 0, 0);
        var fresh = created.AddComponent<CircleCollider>();

        // No step runs in this test, so both the moved enemy and the object created a moment ago
        // have to be picked up by the queries themselves.
        enemy.transform.Position = new Vector3(10, 0, 0);

        Assert.Null(world.Physics.OverlapCircle(Vector2.Zero, 0.5f));
        Assert.Same(enemy, world.Physics.OverlapCircle(new Vector2(10, 0), 0.5f));
        Assert.Same(fresh, world.Physics.OverlapCircle(new Vector2(20, 0), 0.5f));
    }

    [Fact]
    public void A_static_collider_under_a_parent_moved_by_code_is_found_where_the_parent_took_it()
    {
        var world = new PhysicsScene();
        var platform = world.Object("platform", Vector2.Zero);
        var edge = world.Box("edge", new Vector2(1, 0), Vector2.One);
        edge.transform.SetParent(platform.Transform);
        // The step lets the static collider settle at (1, 0) first. The later move touches only
        // its parent, and the query must still notice that the child went along to (1, 6).
        world.Steps(1);

        platform.Transform.Position = new Vector3(0, 6, 0);

        Assert.Null(world.Physics.OverlapCircle(new Vector2(1, 0), 0.2f));
        Assert.Same(edge, world.Physics.OverlapCircle(new Vector2(1, 6), 0.2f));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void A_query_brings_in_line_only_what_moved_since_the_step(bool moveOne, int synced)
    {
        var world = new PhysicsScene();
        world.Floor();
        var crates = new List<BoxCollider>();
        for (int i = 0; i < 200; i++)
        {
            crates.Add(world.Box("crate", new Vector2(i * 2f, 0.5f), Vector2.One, BodyType.Kinematic));
        }
        // Steps run before the counter is read, so the cost of first placing 200 crates is left
        // out of the difference.
        world.Steps(2);
        long before = world.Physics.SyncVisits;

        if (moveOne)
        {
            crates[7].transform.Position = new Vector3(-30, 0.5f, 0);
        }
        var probe = world.Physics.OverlapCircle(new Vector2(-30, 0.5f), 0.2f);
        // This looks at x = 14, where crate 7 stood at first. Its result is not used: the query is
        // there to show that two queries together stay within the expected count, far below one
        // visit per crate.
        world.Physics.OverlapCircle(new Vector2(14, 0.5f), 0.2f);

        Assert.Equal(moveOne ? crates[7] : null, probe);
        Assert.Equal(synced, world.Physics.SyncVisits - before);
    }

    [Theory]
    [InlineData("nothing", 0)]
    [InlineData("size", 1)]
    [InlineData("moved", 1)]
    public void A_step_brings_in_line_only_the_static_colliders_that_moved_or_changed_a_setting(string change, int synced)
    {
        var world = new PhysicsScene();
        var crates = new List<BoxCollider>();
        for (int i = 0; i < 200; i++)
        {
            crates.Add(world.Box("crate", new Vector2(i * 2f, 0.5f), Vector2.One));
        }
        world.Steps(2);
        long before = world.Physics.SyncVisits;

        var crate = crates[7];
        if (change == "size")
        {
            crate.size = new Vector2(3f, 1f);
        }
        if (change == "moved")
        {
            crate.transform.Position = new Vector3(-30, 0.5f, 0);
        }
        world.Steps(1);

        // The counter is compared before the point queries below, so any syncing they do cannot
        // affect it.
        Assert.Equal(synced, world.Physics.SyncVisits - before);
        // Crate 7 is centred at x = 14. Widened to 3 it reaches 15.5, so 15.3 is inside; at its
        // old size it ended at 14.5, and the next crate starts at 15.5.
        Assert.Equal(change == "size" ? crate : null, world.Physics.OverlapPoint(new Vector2(15.3f, 0.5f)));
        Assert.Equal(change == "moved" ? crate : null, world.Physics.OverlapPoint(new Vector2(-30, 0.5f)));
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        var world = new PhysicsScene();
        var physics = world.Physics;

        Assert.Equal(8, physics.NameToLayer("Ground"));
        Assert.Equal(-1, physics.NameToLayer("Nowhere"));
        Assert.Equal("Bomb", physics.LayerToName(10));
        Assert.Equal((1 << 8) | (1 << 10), physics.GetMask("Ground", "Bomb"));
        // An unknown name adds no bit and leaves a warning in the log, while the known names in
        // the same call still count.
        Assert.Equal(1 << 8, physics.GetMask("Ground", "Nowhere"));
        Assert.Contains(world.Log.Messages(LogLevel.Warning), m => m.Contains("\"Nowhere\"", StringComparison.Ordinal));

        LayerMask mask = physics.GetMask("Bomb");
        Assert.True(mask.Contains(10));
        Assert.False(mask.Contains(8));
        Assert.Equal(1 << 10, (int)mask);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void A_point_anywhere_inside_a_long_box_far_from_its_centre_is_found(float turn)
    {
        // Rounding on the way back from the box's axes once lost points some units from the
        // centre of a wide floor.
        var world = new PhysicsScene();
        var floor = world.Box("floor", new Vector2(-3f, -1f), new Vector2(10f, 1f), BodyType.Static);
        floor.transform.EulerAngles = new Vector3(0f, 0f, turn);
        // These are the box's own directions after the turn; at 30 degrees axis is about (0.866,
        // 0.5) and up about (-0.5, 0.866).
        var axis = new Vector2(MathF.Cos(turn * MathF.PI / 180f), MathF.Sin(turn * MathF.PI / 180f));
        var up = new Vector2(-axis.Y, axis.X);
        var missed = new List<float>();
        // Walks almost the whole length, 4.95 of a half length of 5, at 0.35 above the middle
        // where the half height is 0.5. Misses are collected so that a failure shows every place
        // that was lost.
        for (float along = -4.95f; along < 4.95f; along += 0.01f)
        {
            var point = new Vector2(-3f, -1f) + axis * along + up * 0.35f;
            if (world.Physics.OverlapPoint(point) == null)
            {
                missed.Add(along);
            }
        }
        Assert.Empty(missed);
        // A point 0.05 past the end must not be found, so the search cannot pass by being too
        // generous.
        Assert.Null(world.Physics.OverlapPoint(new Vector2(-3f, -1f) + axis * 5.05f));
    }

    [Theory]
    [InlineData(1.0f, 0f, 1.0f, 3f, "wall")]      // a segment up the wall's face
    [InlineData(0.9f, 0f, 0.9f, 3f, null)]        // a hair in front of it
    [InlineData(0f, -1f, 0.5f, -0.4f, null)]      // a box short of it
    [InlineData(3.5f, 2.9f, 0f, 2.5f, "wall")]    // corners in either order
    [InlineData(1.5f, 3.05f, 1.5f, 4f, null)]     // above it
    public void An_area_finds_what_it_touches(float ax, float ay, float bx, float by, string? expected)
    {
        var world = new PhysicsScene();
        // The wall covers x from 1 to 3 and y from 0 to 3. A zero-width area at x = 1 counts as
        // touching it, one at 0.9 does not, and an area starting at y = 3.05 lies just above it.
        world.Box("wall", new Vector2(2f, 1.5f), new Vector2(2f, 3f), BodyType.Static);
        Assert.Equal(expected, world.Physics.OverlapArea(new Vector2(ax, ay), new Vector2(bx, by))?.name);
    }
}

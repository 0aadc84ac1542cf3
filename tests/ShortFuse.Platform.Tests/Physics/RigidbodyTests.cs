/*
 * Pins down how a Rigidbody behaves as seen from game code: gravity, impulses and forces, rest and
 * sleep, layer filtering, kinematic carrying, teleports, mirrored rotation, switching simulation
 * off and template copies. Each test builds its own PhysicsScene, changes the body through its
 * properties or its transform, advances whole steps of 0.02 seconds and compares the result with
 * hand-worked motion. Several also check that transform and body agree, since either side can move
 * the other.
 */
using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Platform.Tests.Physics;

public sealed class RigidbodyTests
{
    [Theory]
    [InlineData(4f)]
    [InlineData(0.5f)]
    public void A_body_falls_in_proportion_to_its_gravity_scale(float scale)
    {
        var world = new PhysicsScene();
        var normal = world.Box("normal", new Vector2(0, 100), Vector2.One, BodyType.Dynamic).GetComponent<Rigidbody>()!;
        var scaled = world.Box("scaled", new Vector2(10, 100), Vector2.One, BodyType.Dynamic).GetComponent<Rigidbody>()!;
        scaled.gravityScale = scale;

        // 50 steps make one second, in which a body under Earth-like gravity falls about 5 units.
        world.Steps(50);

        float fallNormal = 100 - normal.position.Y;
        float fallScaled = 100 - scaled.position.Y;
        Assert.InRange(fallNormal, 4f, 6f);
        // Comparing the two falls, not absolute distances, keeps the check independent of the
        // exact gravity and of how the step integrates it.
        Assert.Equal(scale, fallScaled / fallNormal, 3);
        Assert.Equal(scale, scaled.velocity.Y / normal.velocity.Y, 3);
        // The right side is the body's own height worked back from its fall, so this checks that
        // the transform was moved along with the body.
        Assert.Equal(100 - fallScaled, scaled.transform.Position.Y, 4);
    }

    [Fact]
    public void A_body_at_gravity_scale_zero_stays_where_it_is()
    {
        var world = new PhysicsScene();
        var rb = world.Box("floating", new Vector2(3, 7), Vector2.One, BodyType.Dynamic).GetComponent<Rigidbody>()!;
        rb.gravityScale = 0f;

        world.Steps(100);

        Assert.Equal(new Vector2(3, 7), rb.position);
        Assert.Equal(Vector2.Zero, rb.velocity);
    }

    /// <summary>
    /// Pairs of shape and mass. The shape is matched by its start and end, so "box+trigger" gets
    /// both a solid box and a trigger circle, while "none" leaves the body without a collider.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        { "box", 2f },
        { "circle", 0.5f },
        { "none", 3f },
        { "box+trigger", 4f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void An_impulse_changes_the_velocity_by_impulse_over_mass(string shape, float mass)
    {
        var world = new PhysicsScene();
        var obj = world.Object("body", new Vector2(0, 10));
        var rb = obj.AddComponent<Rigidbody>();
        rb.gravityScale = 0f;
        // Set before the colliders are added, so the test also proves that adding a shape, solid
        // or trigger, does not replace the mass.
        rb.mass = mass;
        if (shape.StartsWith("box", StringComparison.Ordinal))
        {
            obj.AddComponent<BoxCollider>().size = new Vector2(1, 2);
        }
        if (shape == "circle")
        {
            obj.AddComponent<CircleCollider>().radius = 0.7f;
        }
        if (shape.EndsWith("trigger", StringComparison.Ordinal))
        {
            var area = obj.AddComponent<CircleCollider>();
            area.radius = 3f;
            area.isTrigger = true;
        }

        rb.AddForce(new Vector2(4, 6), ForceMode.Impulse);

        // Read before any step: an impulse changes the velocity at once. With mass 2, (4, 6) gives
        // (2, 3).
        Assert.Equal(4 / mass, rb.velocity.X, 4);
        Assert.Equal(6 / mass, rb.velocity.Y, 4);
        world.Steps(10);
        Assert.Equal(4 / mass, rb.velocity.X, 4);
        // Ten steps at constant speed, as there is no gravity: with mass 2 that is 10 * 0.02 * 2 =
        // 0.4 units.
        Assert.Equal(10 * PhysicsScene.Step * 4 / mass, rb.position.X, 3);
    }

    [Fact]
    public void A_body_switched_off_and_on_again_keeps_its_mass_and_starts_at_rest()
    {
        var world = new PhysicsScene();
        var obj = world.Object("body", new Vector2(0, 10));
        var rb = obj.AddComponent<Rigidbody>();
        rb.gravityScale = 0f;
        rb.mass = 4f;
        rb.velocity = new Vector2(3, 0);

        obj.SetActive(false);
        obj.SetActive(true);

        // Switching the object off drops the velocity of 3 set above; only settings survive.
        Assert.Equal(Vector2.Zero, rb.velocity);
        rb.AddForce(new Vector2(8, 0), ForceMode.Impulse);
        // 8 / 4 = 2, which holds only if the mass of 4 outlived the switch.
        Assert.Equal(2f, rb.velocity.X, 4);
    }

    [Fact]
    public void A_force_acts_over_the_next_step_only()
    {
        var world = new PhysicsScene();
        var rb = world.Box("body", new Vector2(0, 10), Vector2.One, BodyType.Dynamic).GetComponent<Rigidbody>()!;
        rb.gravityScale = 0f;
        rb.mass = 2f;

        rb.AddForce(new Vector2(10, 0));
        // Unlike an impulse, a plain force waits for the step before it shows in the velocity.
        Assert.Equal(Vector2.Zero, rb.velocity);
        world.Steps(1);
        // Acceleration 10 / 2 = 5 over 0.02 seconds gives 0.1.
        Assert.Equal(10f / 2f * PhysicsScene.Step, rb.velocity.X, 5);
        world.Steps(5);
        // Still 0.1 after five more steps: the force is used up by the first and the body is not
        // slowed.
        Assert.Equal(10f / 2f * PhysicsScene.Step, rb.velocity.X, 5);
    }

    [Fact]
    public void A_box_dropped_on_a_static_floor_comes_to_rest_on_it()
    {
        var world = new PhysicsScene();
        world.Floor(top: 0f);
        var rb = world.Box("crate", new Vector2(0, 3), Vector2.One, BodyType.Dynamic).GetComponent<Rigidbody>()!;
        rb.gravityScale = 4f;

        world.Steps(150);

        // A unit box on a floor at y = 0 has its centre at 0.5; the range leaves room for a small
        // contact gap or overlap.
        Assert.InRange(rb.position.Y, 0.49f, 0.53f);
        Assert.InRange(MathF.Abs(rb.velocity.Y), 0f, 0.05f);
        Assert.Equal(rb.position.Y, rb.transform.Position.Y, 5);
        Assert.True(rb.IsSleeping());

        // Lifted by code while asleep, it falls again.
        rb.transform.Position = new Vector3(0, 3, 0);
        world.Steps(10);
        // Still in the air after 0.2 seconds, but below 2.9: the upper bound proves that moving
        // the transform woke the body.
        Assert.InRange(rb.position.Y, 0.6f, 2.9f);
        world.Steps(150);
        Assert.InRange(rb.position.Y, 0.49f, 0.53f);
    }

    [Fact]
    public void Bodies_on_layers_that_do_not_collide_pass_through_each_other()
    {
        var world = new PhysicsScene();
        world.Floor(top: 0f, layer: "Ground");
        var solid = world.Box("solid", new Vector2(0, 2), Vector2.One, BodyType.Dynamic, layer: "Player").GetComponent<Rigidbody>()!;
        // Stands over the same floor as the solid box, which is 100 wide, so only the layer pair
        // lets it through.
        var ghost = world.Box("ghost", new Vector2(5, 2), Vector2.One, BodyType.Dynamic, layer: "Ghost").GetComponent<Rigidbody>()!;

        world.Steps(100);

        Assert.InRange(solid.position.Y, 0.49f, 0.53f);
        // Two seconds of free fall cover roughly 20 units, so -10 leaves a wide margin.
        Assert.True(ghost.position.Y < -10f, $"the ghost should have fallen through, it is at {ghost.position.Y}");
    }

    [Fact]
    public void A_kinematic_body_carried_by_a_moving_parent_follows_it_and_is_thrown_from_where_it_is()
    {
        var world = new PhysicsScene();
        var carrier = world.Object("carrier", new Vector2(0, 5));
        var carryPoint = world.Object("pickupPoint", new Vector2(0, 6));
        carryPoint.Transform.SetParent(carrier.Transform);
        var bomb = world.Circle("bomb", new Vector2(3, 0.3f), 0.3f, BodyType.Dynamic, layer: "Bomb");
        var rb = bomb.GetComponent<Rigidbody>()!;
        // Gives the bomb some speed before pickup, to show later that none of it is left when it
        // is thrown.
        rb.velocity = new Vector2(2, 0);

        // Picking up is moving to the carry point, then parenting, then turning kinematic, so the
        // bomb keeps a zero offset from its new parent.
        bomb.transform.Position = carryPoint.Transform.Position;
        bomb.transform.SetParent(carryPoint.Transform);
        rb.bodyType = BodyType.Kinematic;
        for (int i = 1; i <= 20; i++)
        {
            carrier.Transform.Position = new Vector3(i * 0.1f, 5, 0);
            world.Steps(1);
        }

        // The carrier ends at x = 20 * 0.1 = 2 and the carry point sits one unit above it, hence
        // (2, 6).
        Assert.Equal(new Vector2(2f, 6f), rb.position);
        Assert.Equal(new Vector3(2f, 6f, 0f), bomb.transform.Position);
        // The query looks at the collision shape, so it shows that the shape was carried too and
        // not just the transform.
        Assert.Same(bomb, world.Physics.OverlapCircle(new Vector2(2, 6), 0.1f, world.Physics.GetMask("Bomb")));

        rb.bodyType = BodyType.Dynamic;
        bomb.transform.SetParent(null);
        rb.gravityScale = 0f;
        rb.AddForce(new Vector2(3, 1), ForceMode.Impulse);
        world.Steps(5);

        // Only the impulse counts: neither the old speed of 2 nor the carrier's motion is added.
        Assert.Equal(new Vector2(3, 1) / rb.mass, rb.velocity);
        // Thrown from x = 2 at speed 3 for 0.1 seconds: 2.3. This relies on the default mass being
        // 1.
        Assert.Equal(2f + 5 * PhysicsScene.Step * 3f, rb.position.X, 4);
    }

    [Fact]
    public void A_kinematic_body_under_a_falling_body_is_where_its_transform_is_after_every_step()
    {
        var world = new PhysicsScene();
        var carrier = world.Box("carrier", new Vector2(0, 10), Vector2.One, BodyType.Dynamic, layer: "Player");
        var bomb = world.Circle("bomb", new Vector2(0, 11), 0.3f, BodyType.Kinematic, layer: "Bomb");
        // The parent is itself moved by the simulation, so the child's final place is known only
        // once the carrier has been stepped.
        bomb.transform.SetParent(carrier.transform);
        var rb = bomb.GetComponent<Rigidbody>()!;

        for (int i = 0; i < 20; i++)
        {
            world.Steps(1);
            // The engine body itself, as the step's overlap pass sees it.
            var shown = bomb.transform.Position;
            Assert.Equal(shown.Y, rb.Body!.Position.Y, 5);
        }
        // Shows that the carrier did fall, by about 0.8 units in 0.4 seconds; without motion the
        // comparison in the loop would prove nothing.
        Assert.True(bomb.transform.Position.Y < 10.5f);
        Assert.Same(bomb, world.Physics.OverlapCircle(new Vector2(0, bomb.transform.Position.Y), 0.05f, world.Physics.GetMask("Bomb")));
    }

    [Fact]
    public void Code_that_moves_a_transform_moves_its_body()
    {
        var world = new PhysicsScene();
        var rb = world.Box("crate", new Vector2(0, 0), Vector2.One, BodyType.Dynamic).GetComponent<Rigidbody>()!;
        rb.gravityScale = 0f;
        rb.velocity = new Vector2(1, 0);
        world.Steps(1);

        rb.transform.Position = new Vector3(10, 20, 0);
        // No step has run since the transform was set, so the body's position reflects it at once.
        Assert.Equal(new Vector2(10, 20), rb.position);
        world.Steps(1);

        // One more step at speed 1 adds 0.02: the teleport neither stops the body nor counts as
        // motion.
        Assert.Equal(10 + PhysicsScene.Step, rb.position.X, 4);
        Assert.Equal(20f, rb.position.Y, 4);
        Assert.Equal(new Vector2(1, 0), rb.velocity);
    }

    [Fact]
    public void A_turning_mirrored_body_keeps_its_mirror_and_only_its_z_angle_changes()
    {
        var world = new PhysicsScene();
        var rb = world.Box("wheel", new Vector2(0, 0), Vector2.One, BodyType.Dynamic).GetComponent<Rigidbody>()!;
        rb.gravityScale = 0f;
        // Drag would slow the spin and spoil the exact angle expected below.
        rb.angularDrag = 0f;
        rb.transform.EulerAngles = new Vector3(0, 180, 0);
        rb.angularVelocity = 90f;

        // 25 steps are half a second, so 90 degrees per second turns the wheel by 45.
        world.Steps(25);

        var euler = rb.transform.EulerAngles;
        Assert.Equal(180f, euler.Y, 3);
        Assert.Equal(0f, euler.X, 3);
        Assert.Equal(45f, rb.rotation, 1);
        // Mirrored, a visible counter-clockwise turn is a negative Z angle.
        Assert.Equal(360f - 45f, euler.Z, 1);
        // Poses.AngleOf gives radians and must find the body's 45 degrees again in the mirrored
        // rotation, undoing the sign change that the Z angle shows.
        Assert.Equal(45f, Poses.AngleOf(rb.transform.Rotation) * Poses.RadToDeg, 1);
    }

    [Fact]
    public void A_body_with_frozen_rotation_never_turns()
    {
        var world = new PhysicsScene();
        world.Floor(top: 0f);
        var rb = world.Box("player", new Vector2(0, 0.6f), Vector2.One, BodyType.Dynamic).GetComponent<Rigidbody>()!;
        rb.freezeRotation = true;
        rb.transform.EulerAngles = new Vector3(0, 180, 0);
        // A push at the top edge would tip a free box over.
        world.Steps(1);
        // Slides the box along the floor, where friction below its centre would turn a body that
        // was free to rotate.
        rb.AddForce(new Vector2(20, 0), ForceMode.Impulse);
        world.Steps(30);

        // Compared exactly: the half turn set by code has to survive 30 steps without any rounding
        // drift.
        Assert.Equal(new Vector3(0, 180, 0), rb.transform.EulerAngles);
        Assert.Equal(0f, rb.angularVelocity);
    }

    [Fact]
    public void A_body_that_stops_being_dynamic_stops_moving()
    {
        var world = new PhysicsScene();
        var rb = world.Box("bomb", new Vector2(0, 5), Vector2.One, BodyType.Dynamic).GetComponent<Rigidbody>()!;
        rb.velocity = new Vector2(5, 5);

        rb.bodyType = BodyType.Kinematic;
        world.Steps(10);

        // A kinematic body does move by its velocity, so the switch must clear it; otherwise ten
        // steps at 5 would carry the body a whole unit.
        Assert.Equal(Vector2.Zero, rb.velocity);
        Assert.Equal(new Vector2(0, 5), rb.position);
    }

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_and_by_move_position()
    {
        var world = new PhysicsScene();
        var rb = world.Box("platform", new Vector2(0, 0), Vector2.One, BodyType.Kinematic).GetComponent<Rigidbody>()!;
        rb.velocity = new Vector2(0, 1);
        world.Steps(10);
        // Ten steps at speed 1 make 0.2 units.
        Assert.Equal(0.2f, rb.transform.Position.Y, 4);

        rb.MovePosition(new Vector2(1, 0.2f));
        world.Steps(1);
        // Lands on the target exactly, so the body's own velocity of (0, 1) is not added during
        // that step.
        Assert.Equal(new Vector2(1, 0.2f), rb.position);
        // The velocity set earlier is back in force after the move.
        Assert.Equal(new Vector2(0, 1), rb.velocity);

        // Further than one step may carry a body: it arrives all the same.
        rb.MovePosition(new Vector2(9, 0.2f));
        // Eight units in one step would be a speed of 400 units per second.
        world.Steps(1);
        Assert.Equal(9f, rb.position.X, 3);
    }

    [Fact]
    public void A_body_that_is_not_simulated_neither_falls_nor_is_found()
    {
        var world = new PhysicsScene();
        var box = world.Box("crate", new Vector2(0, 5), Vector2.One, BodyType.Dynamic);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.simulated = false;

        world.Steps(20);

        Assert.Equal(new Vector2(0, 5), rb.position);
        // Colliders of a body that is not simulated are left out of queries as well.
        Assert.Null(world.Physics.OverlapCircle(new Vector2(0, 5), 1f));
        rb.simulated = true;
        // Brings the world up to date with the changed flag without running a step, so the query
        // below finds the body where it was.
        world.Physics.SyncSettings();
        Assert.Same(box, world.Physics.OverlapCircle(new Vector2(0, 5), 1f));
    }

    [Fact]
    public void Settings_travel_with_template_copies()
    {
        var world = new PhysicsScene();
        var template = world.Engine.CreateTemplate("bomb");
        var rb = template.AddComponent<Rigidbody>();
        rb.mass = 2.5f;
        rb.gravityScale = 0f;
        rb.freezeRotation = true;
        template.AddComponent<CircleCollider>().radius = 0.25f;

        var copy = world.Engine.Instantiate(template, new Vector3(1, 2, 0), Quaternion.Identity);
        var copied = copy.GetComponent<Rigidbody>()!;
        // Applied straight after instantiation, before any step: the copy must already be a
        // working body with the template's mass, as 5 / 2.5 = 2 shows.
        copied.AddForce(new Vector2(5, 0), ForceMode.Impulse);

        Assert.Equal(2f, copied.velocity.X, 4);
        Assert.True(copied.freezeRotation);
        Assert.Equal(0.25f, copy.GetComponent<CircleCollider>()!.radius);
        world.Steps(5);
        // The height stays at 2 only if the gravity scale of zero was copied too.
        Assert.Equal(2f, copied.position.Y, 4);
    }
}

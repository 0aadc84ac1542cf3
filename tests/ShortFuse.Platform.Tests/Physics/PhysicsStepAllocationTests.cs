/*
 * Guards the physics step against garbage: once a scene has warmed up, further steps must allocate
 * zero bytes. Both tests build a scene, run it until it settles, then measure a batch of steps
 * with Allocations.Quietest and check that the physics really did its work meanwhile.
 */
using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;
using ShortFuse.Tests.Shared;

namespace ShortFuse.Platform.Tests.Physics;

public sealed class PhysicsStepAllocationTests
{
    private sealed class StayCounter : Component
    {
        /// <summary>
        /// Static, so the stays of all areas add up in one number; it has to be reset before the
        /// measured run.
        /// </summary>
        public static int Stays;

        protected internal override void onOverlapStay(Collider other) => Stays++;
    }

    [Fact]
    public void A_busy_step_in_steady_state_allocates_nothing()
    {
        var world = new PhysicsScene();
        // Spans x from -50 to 350, so all crates, at x = 0 to 299, stand on it.
        world.Box("floor", new Vector2(150, -0.5f), new Vector2(400, 1), layer: "Ground");
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 300; i++)
        {
            var box = world.Box("crate" + i, new Vector2(i, 0.3f), new Vector2(0.5f, 0.5f), BodyType.Dynamic, layer: "Player");
            var rb = box.GetComponent<Rigidbody>()!;
            rb.freezeRotation = true;
            bodies.Add(rb);
        }
        for (int k = 0; k < 60; k++)
        {
            // Area k spans 5k to 5k + 4 and so touches exactly the five crates 5k to 5k + 4; crate
            // 5k + 5 begins at 5k + 4.75, outside it.
            var area = world.Box("area" + k, new Vector2(5 * k + 2, 0.5f), new Vector2(4, 2), trigger: true);
            area.sceneObject.AddComponent<StayCounter>();
        }
        world.Steps(100);

        // Keep every body awake and moving, back and forth, so nothing sleeps and no pair changes.
        void Step(int n)
        {
            foreach (var rb in bodies)
            {
                // One step at 0.5 moves a crate 0.01 units and the next brings it back, too little
                // to enter or leave an area. The vertical speed is kept so gravity and contact
                // still act.
                rb.velocity = new Vector2((n & 1) == 0 ? 0.5f : -0.5f, rb.velocity.Y);
            }
            world.Physics.Step(PhysicsScene.Step);
        }
        for (int n = 0; n < 200; n++)
        {
            Step(n);
        }
        StayCounter.Stays = 0;
        long allocated = Allocations.Quietest(() =>
        {
            for (int n = 0; n < 100; n++)
            {
                Step(n);
            }
        });

        Assert.Equal(0, allocated);
        // Three passes of the measured action, 100 steps each, 60 areas with five crates apiece:
        // 90000 stays. A lower count would mean that the steps were cheap because overlaps were
        // missed.
        Assert.Equal(3 * 100 * 60 * 5, StayCounter.Stays);
        Assert.All(bodies, rb => Assert.True(rb.IsAwake()));
    }

    [Fact]
    public void A_body_walked_by_code_that_turns_about_the_vertical_axis_keeps_its_fixtures()
    {
        var world = new PhysicsScene();
        world.Box("floor", new Vector2(0, -0.5f), new Vector2(40, 1), layer: "Ground");
        var walker = world.Box("walker", new Vector2(0, 0.6f), new Vector2(0.5f, 1f), BodyType.Kinematic);
        var area = world.Box("area", new Vector2(0, 0.8f), new Vector2(7f, 2.4f), trigger: true);
        // The area hangs on the walker, so each move or turn of the walker has to carry the area's
        // shape along.
        area.transform.SetParent(walker.transform, keepWorld: true);
        world.Steps(10);

        long allocated = Allocations.Quietest(() =>
        {
            for (int n = 0; n < 100; n++)
            {
                walker.transform.Position = new Vector3(n * 0.04f, 0.6f, 0f);
                if (n % 10 == 0)
                {
                    // Faces the other way every tenth step, at n = 0, 10, 20 and so on,
                    // alternating 180 and 0 degrees.
                    walker.transform.EulerAngles = new Vector3(0f, (n / 10) % 2 == 0 ? 180f : 0f, 0f);
                }
                world.Physics.Step(PhysicsScene.Step);
            }
        });

        Assert.Equal(0, allocated);
        // The area reaches 3.5 units to either side of the walker, so a point 3 units ahead is
        // inside only if the shape followed it.
        Assert.True(area.OverlapPoint(new Vector2(walker.transform.Position.X + 3f, 0.8f)));
    }
}

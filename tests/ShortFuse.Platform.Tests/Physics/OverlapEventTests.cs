/*
 * Checks which objects hear that an overlap begins, stays or ends, how often, and in which order.
 * Small logging components write lines such as "area.begin(mover)" into one shared list, and tests
 * compare that list with the expected one. Stage sets up the usual pair, a trigger area and a
 * moving box, while tests that need other shapes build a PhysicsScene themselves. Events come with
 * physics steps, so tests change something, run steps and only then read the list. Its order
 * matters: within a pair, the side whose collider was created first is told first.
 */
using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Platform.Tests.Physics;

public sealed class OverlapEventTests
{
    private sealed class OverlapLog : Component
    {
        // A delegate, not a list: template copies share it.
        public Action<string> Journal = _ => { };

        /// <summary>
        /// Runs after the journal entry is written, so the entry is there even when the handler
        /// throws or switches something off.
        /// </summary>
        public Action<Collider>? OnBegin;

        protected internal override void onOverlapBegin(Collider other)
        {
            Journal($"{name}.begin({other.name})");
            OnBegin?.Invoke(other);
        }

        protected internal override void onOverlapStay(Collider other) => Journal($"{name}.stay({other.name})");

        protected internal override void onOverlapEnd(Collider other) => Journal($"{name}.end({other.name})");
    }

    /// <summary>Journals its onBegin as well, to show which comes first.</summary>
    private sealed class Newcomer : Component
    {
        public Action<string> Journal = _ => { };

        protected internal override void onBegin() => Journal($"{name}.onBegin");

        protected internal override void onOverlapBegin(Collider other) => Journal($"{name}.begin({other.name})");

        protected internal override void onOverlapStay(Collider other) => Journal($"{name}.stay({other.name})");
    }

    private sealed class StepSpawner : Component
    {
        public Action? Spawn;

        protected internal override void onPhysicsStep()
        {
            var spawn = Spawn;
            // Cleared before the call, so a spawn happens once even though this hook runs again on
            // later steps.
            Spawn = null;
            spawn?.Invoke();
        }
    }

    /// <summary>
    /// A 2 by 2 trigger area at the origin and a 0.5 box that starts outside it, both logging into
    /// one journal. They overlap while the mover's centre is within 1 + 0.25 = 1.25 of the origin
    /// on both axes. The area is created first, so its entry leads each pair.
    /// </summary>
    private sealed class Stage
    {
        public Stage(BodyType areaBody = BodyType.Static, string moverLayer = "Player")
        {
            World = new PhysicsScene();
            Area = World.Box("area", Vector2.Zero, new Vector2(2, 2), trigger: true);
            // Static stands for having no Rigidbody at all, so a body is added for the other types
            // only.
            if (areaBody != BodyType.Static)
            {
                Area.sceneObject.AddComponent<Rigidbody>().bodyType = areaBody;
            }
            Mover = World.Box("mover", new Vector2(-3.02f, 0), new Vector2(0.5f, 0.5f), BodyType.Dynamic, layer: moverLayer);
            Body = Mover.GetComponent<Rigidbody>()!;
            // Without gravity the mover stays where a test puts it unless it is given a velocity.
            Body.gravityScale = 0f;
            AreaLog = Area.sceneObject.AddComponent<OverlapLog>();
            // Property initialisers run before the constructor body, so the journal list already
            // exists here.
            AreaLog.Journal = Journal.Add;
            Mover.sceneObject.AddComponent<OverlapLog>().Journal = Journal.Add;
        }

        public PhysicsScene World { get; }

        public BoxCollider Area { get; }

        public OverlapLog AreaLog { get; }

        public BoxCollider Mover { get; }

        public Rigidbody Body { get; }

        public List<string> Journal { get; } = new();

        public int Count(string entry) => Journal.Count(e => e == entry);

        /// <summary>Puts the mover inside the area and lets the overlap begin and stay a little.</summary>
        public void Inside()
        {
            // The first of the three steps begins the overlap and the other two report a stay.
            // Clearing the journal afterwards leaves callers with only what their own change
            // causes.
            Mover.transform.Position = Vector3.Zero;
            World.Steps(3);
            Assert.Equal(1, Count("area.begin(mover)"));
            Assert.Equal(2, Count("area.stay(mover)"));
            Journal.Clear();
        }
    }

    /// <summary>
    /// The same 60 steps run with one or with two steps to a frame. The journal must match in both
    /// cases, which ties stays to physics steps and not to frames.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.04f)]
    public void A_pass_through_begins_once_stays_every_physics_step_and_ends_once(float frame)
    {
        var stage = new Stage();
        stage.Body.velocity = new Vector2(5, 0);

        // 0.1 a step from x = -3.02: inside (|x| <= 1.25) from step 18 to step 42.
        stage.World.Engine.StepSeconds(60 * PhysicsScene.Step, frame);

        var expected = new List<string> { "area.begin(mover)", "mover.begin(area)" };
        // The begin falls on step 18, at x = -1.22, so stays run from step 19 to step 42, at x =
        // 1.18. Step 43 reaches 1.28 and ends the overlap; the 17 steps after it would expose a
        // repeated end.
        for (int i = 19; i <= 42; i++)
        {
            expected.Add("area.stay(mover)");
            expected.Add("mover.stay(area)");
        }
        expected.Add("area.end(mover)");
        expected.Add("mover.end(area)");
        Assert.Equal(expected, stage.Journal);
    }

    /// <summary>
    /// Ways for one side to drop out of an overlap. They differ in who is left to listen: with a
    /// disabled collider or an unsimulated body both objects stay active and hear the end, while a
    /// deactivated or destroyed object hears nothing and its partner alone is told.
    /// </summary>
    public enum Leaving
    {
        DisableArea,
        DisableMover,
        DeactivateArea,
        DeactivateMover,
        DestroyArea,
        DestroyMover,
        StopSimulatingMover,
    }

    [Theory]
    [InlineData(Leaving.DisableArea, new[] { "area.end(mover)", "mover.end(area)" })]
    [InlineData(Leaving.DisableMover, new[] { "area.end(mover)", "mover.end(area)" })]
    [InlineData(Leaving.DeactivateArea, new[] { "mover.end(area)" })]
    [InlineData(Leaving.DeactivateMover, new[] { "area.end(mover)" })]
    // A destroy takes effect at the end of the frame, after that frame's step.
    [InlineData(Leaving.DestroyArea, new[] { "area.stay(mover)", "mover.stay(area)", "mover.end(area)" })]
    [InlineData(Leaving.DestroyMover, new[] { "area.stay(mover)", "mover.stay(area)", "area.end(mover)" })]
    [InlineData(Leaving.StopSimulatingMover, new[] { "area.end(mover)", "mover.end(area)" })]
    public void An_overlap_ends_exactly_once_when_either_side_leaves_the_physics(Leaving how, string[] ends)
    {
        var stage = new Stage();
        stage.Inside();

        switch (how)
        {
            case Leaving.DisableArea:
                stage.Area.enabled = false;
                break;
            case Leaving.DisableMover:
                stage.Mover.enabled = false;
                break;
            case Leaving.DeactivateArea:
                stage.Area.sceneObject.SetActive(false);
                break;
            case Leaving.DeactivateMover:
                stage.Mover.sceneObject.SetActive(false);
                break;
            case Leaving.DestroyArea:
                stage.World.Engine.Destroy(stage.Area.sceneObject);
                break;
            case Leaving.DestroyMover:
                stage.World.Engine.Destroy(stage.Mover.sceneObject);
                break;
            case Leaving.StopSimulatingMover:
                stage.Body.simulated = false;
                break;
        }
        // One step would be enough to deliver the end; the others make a second end or a stray
        // stay show up in the exact comparison.
        stage.World.Steps(4);

        Assert.Equal(ends, stage.Journal);
    }

    [Theory]
    [InlineData(Leaving.DisableArea)]
    [InlineData(Leaving.DeactivateMover)]
    public void Coming_back_begins_a_new_overlap(Leaving how)
    {
        var stage = new Stage();
        stage.Inside();

        // Off and on again within one frame: the old overlap ends, a new one begins.
        if (how == Leaving.DisableArea)
        {
            stage.Area.enabled = false;
            stage.Area.enabled = true;
        }
        else
        {
            stage.Mover.sceneObject.SetActive(false);
            stage.Mover.sceneObject.SetActive(true);
        }
        // The first step delivers the new begin and the second a single stay, which is why one of
        // each is expected.
        stage.World.Steps(2);

        // Only the area's entries are counted, because a mover that was deactivated does not hear
        // its own end.
        Assert.Equal(1, stage.Count("area.end(mover)"));
        Assert.Equal(1, stage.Count("area.begin(mover)"));
        Assert.Equal(1, stage.Count("area.stay(mover)"));
        Assert.True(stage.Journal.IndexOf("area.end(mover)") < stage.Journal.IndexOf("area.begin(mover)"));
    }

    [Fact]
    public void A_collider_switched_off_by_an_overlap_callback_ends_its_overlap_once_at_the_next_step()
    {
        var stage = new Stage();
        // The area switches itself off while its begin is being delivered. The mover must still
        // get its half of that begin, and the end has to wait for the next step instead of
        // arriving inside the callback.
        stage.AreaLog.OnBegin = other => stage.Area.enabled = false;

        stage.Mover.transform.Position = Vector3.Zero;
        stage.World.Steps(1);
        Assert.Equal(new[] { "area.begin(mover)", "mover.begin(area)" }, stage.Journal);
        // The end belongs to the first of these steps; the other two show that it is not repeated.
        stage.World.Steps(3);

        Assert.Equal(new[] { "area.begin(mover)", "mover.begin(area)", "area.end(mover)", "mover.end(area)" }, stage.Journal);
    }

    [Theory]
    [InlineData(BodyType.Static, "Default", 1)]
    [InlineData(BodyType.Kinematic, "Default", 1)]
    [InlineData(BodyType.Static, "Ground", 0)]
    public void A_kinematic_mover_meets_static_and_kinematic_triggers_unless_their_layers_do_not_collide(BodyType areaBody, string areaLayer, int begins)
    {
        // The mover sits on the Ghost layer, which in this scene meets Default but not Ground. The
        // Ground row therefore expects no events although the shapes lie on top of each other.
        var stage = new Stage(areaBody, moverLayer: "Ghost");
        stage.Area.sceneObject.Layer = stage.World.Layer(areaLayer);
        stage.Body.bodyType = BodyType.Kinematic;

        stage.Mover.transform.Position = Vector3.Zero;
        stage.World.Steps(2);

        Assert.Equal(begins, stage.Count("area.begin(mover)"));
        Assert.Equal(begins, stage.Count("mover.begin(area)"));
    }

    [Fact]
    public void Two_static_colliders_never_meet_but_two_triggers_on_bodies_both_hear_of_it_once()
    {
        var world = new PhysicsScene();
        var journal = new List<string>();
        // These two share the same spot and one is a trigger, yet neither has a body, so their
        // pair must be absent from the journal.
        var wall = world.Box("wall", Vector2.Zero, Vector2.One);
        var door = world.Box("door", Vector2.Zero, Vector2.One, trigger: true);
        wall.sceneObject.AddComponent<OverlapLog>().Journal = journal.Add;
        door.sceneObject.AddComponent<OverlapLog>().Journal = journal.Add;
        var alarm = world.Circle("alarm", new Vector2(5, 0), 1f, BodyType.Kinematic, trigger: true);
        // The circles' centres are 0.5 apart and their radii add up to 1.5, so they overlap from
        // the first step. Both are triggers, which could lead to the pair being reported from both
        // sides; the exact list rules that out.
        var hitBox = world.Circle("hitBox", new Vector2(5.5f, 0), 0.5f, BodyType.Kinematic, trigger: true);
        alarm.sceneObject.AddComponent<OverlapLog>().Journal = journal.Add;
        hitBox.sceneObject.AddComponent<OverlapLog>().Journal = journal.Add;

        world.Steps(1);

        Assert.Equal(new[] { "alarm.begin(hitBox)", "hitBox.begin(alarm)" }, journal);
    }

    [Fact]
    public void A_collider_made_a_trigger_after_it_was_built_reports_in_creation_order_until_it_is_solid_again()
    {
        var world = new PhysicsScene();
        var journal = new List<string>();
        // The early circle touches both others, while late and mover are apart: late starts at x =
        // 0.3 and mover ends at -0.55. In the first step early and mover are both solid and
        // kinematic, so that contact raises no event.
        var early = world.Circle("early", Vector2.Zero, 1f, BodyType.Kinematic);
        var late = world.Circle("late", new Vector2(0.8f, 0), 0.5f, BodyType.Kinematic, trigger: true);
        var mover = world.Box("mover", new Vector2(-0.8f, 0), new Vector2(0.5f, 0.5f), BodyType.Kinematic);
        foreach (var c in new Collider[] { early, late, mover })
        {
            c.sceneObject.AddComponent<OverlapLog>().Journal = journal.Add;
        }
        world.Steps(1);
        Assert.Equal(new[] { "early.begin(late)", "late.begin(early)" }, journal);

        // Now the earlier of two triggers, its pass is the one that finds their pair.
        early.isTrigger = true;
        journal.Clear();
        // The pair with late carries on as a stay, since changing which side is a trigger does not
        // start it afresh. The mover begins now because early has become a trigger.
        world.Steps(1);
        Assert.Equal(new[] { "early.stay(late)", "late.stay(early)", "early.begin(mover)", "mover.begin(early)" }, journal);

        early.isTrigger = false;
        journal.Clear();
        // The pair with late survives because late is still a trigger, whereas early and mover are
        // both solid again and so their overlap ends.
        world.Steps(1);
        Assert.Equal(new[] { "early.stay(late)", "late.stay(early)", "early.end(mover)", "mover.end(early)" }, journal);
    }

    [Fact]
    public void A_trigger_on_a_child_reports_to_the_child_and_to_its_bodys_object_and_an_object_with_two_colliders_is_met_twice()
    {
        var world = new PhysicsScene();
        var journal = new List<string>();
        // The enemy's own box ends at x = 0.5 and the player's starts at 1.75, so whatever the
        // enemy hears must come through its child.
        var enemy = world.Box("enemy", new Vector2(0, 0), Vector2.One, BodyType.Kinematic);
        enemy.sceneObject.AddComponent<OverlapLog>().Journal = journal.Add;
        var hitBox = world.Box("hitPoint", new Vector2(2, 0), Vector2.One, trigger: true);
        hitBox.transform.SetParent(enemy.transform);
        hitBox.sceneObject.AddComponent<OverlapLog>().Journal = journal.Add;
        var player = world.Box("player", new Vector2(2, 0), new Vector2(0.5f, 0.5f), BodyType.Dynamic);
        // A second collider on the same object makes a second pair with the child, which doubles
        // the expected entries.
        player.sceneObject.AddComponent<CircleCollider>().radius = 0.3f;
        player.GetComponent<Rigidbody>()!.gravityScale = 0f;

        world.Steps(1);

        // Each object hears each pair once, passed the player's collider; the player (whose
        // colliders sit on its own object) is passed the child's.
        Assert.Equal(new[] { "hitPoint.begin(player)", "enemy.begin(player)", "hitPoint.begin(player)", "enemy.begin(player)" }, journal);
    }

    [Fact]
    public void A_noticing_area_on_its_own_layer_tells_the_enemy_body_of_the_player_until_the_area_goes()
    {
        var world = new PhysicsScene(s =>
        {
            s.SetLayerName(12, "Notice");
            // The area sees only the player: the ground passes through it unheard.
            for (int layer = 0; layer < 32; layer++)
            {
                s.SetLayersCollide(12, layer, layer == 9);
            }
        });
        var journal = new List<string>();
        world.Floor(-1f);
        var enemy = world.Box("enemy", Vector2.Zero, Vector2.One, BodyType.Dynamic);
        enemy.GetComponent<Rigidbody>()!.gravityScale = 0f;
        enemy.sceneObject.AddComponent<OverlapLog>().Journal = journal.Add;
        // The circle covers x from 1 to 5, reaching the player but not the enemy's own box. It
        // also reaches down to y = -2, below the floor's top at -1, so without the layer rule the
        // enemy would hear of the ground too.
        var area = world.Circle("area", new Vector2(3, 0), 2f, layer: "Notice", trigger: true);
        area.transform.SetParent(enemy.transform);
        var player = world.Box("player", new Vector2(4, 0), new Vector2(0.5f, 0.5f), BodyType.Kinematic, layer: "Player");
        player.sceneObject.AddComponent<OverlapLog>().Journal = journal.Add;

        world.Steps(2);
        // The enemy stays active when its area goes, so it still hears the end, delivered by the
        // next step.
        area.sceneObject.SetActive(false);
        world.Steps(2);

        Assert.Equal(new[] { "enemy.begin(player)", "player.begin(area)", "enemy.stay(player)", "player.stay(area)", "enemy.end(player)", "player.end(area)" }, journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_object_made_during_the_physics_phase_begins_before_it_hears_of_an_overlap(bool fromOverlapHook)
    {
        var stage = new Stage();
        var template = stage.World.Engine.CreateTemplate("blast");
        var circle = template.AddComponent<CircleCollider>();
        circle.radius = 1f;
        circle.isTrigger = true;
        template.AddComponent<Newcomer>().Journal = stage.Journal.Add;
        // The blast appears on top of the mover, so an overlap is ready to be reported as soon as
        // the new object takes part in a step.
        void Spawn() => stage.World.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        if (fromOverlapHook)
        {
            stage.AreaLog.OnBegin = _ => Spawn();
        }
        else
        {
            stage.Mover.sceneObject.AddComponent<StepSpawner>().Spawn = Spawn;
        }
        stage.Mover.transform.Position = Vector3.Zero;

        // Frames of three steps: the steps after the spawn used to report the overlap at once.
        stage.World.Engine.Step(2, 3 * PhysicsScene.Step);

        // The filter keeps the mover's entries about the blast as well, so the mover must not hear
        // of the new object before its onBegin has run either.
        var blast = stage.Journal.Where(e => e.Contains("blast", StringComparison.Ordinal)).ToList();
        Assert.Equal("blast.onBegin", blast[0]);
        Assert.Contains("blast.begin(mover)", blast);
        Assert.Contains("mover.begin(blast)", blast);
    }

    [Fact]
    public void A_failing_handler_is_reported_and_the_others_still_hear()
    {
        var stage = new Stage();
        // The log writes its entry before this throws, so "area.begin(mover)" is still expected.
        // The exception must neither keep the mover from hearing nor stop the stays of the next
        // step.
        stage.AreaLog.OnBegin = _ => throw new InvalidOperationException("boom");

        stage.Mover.transform.Position = Vector3.Zero;
        stage.World.Steps(2);

        Assert.Equal(new[] { "area.begin(mover)", "mover.begin(area)", "area.stay(mover)", "mover.stay(area)" }, stage.Journal);
        Assert.Contains(stage.World.Log.Messages(LogLevel.Error), m => m.Contains("onOverlapBegin", StringComparison.Ordinal) && m.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_disabled_component_hears_nothing()
    {
        var stage = new Stage();
        // This disables the listener and not the collider, so the overlap itself goes on and the
        // mover hears it as usual.
        stage.AreaLog.enabled = false;

        stage.Mover.transform.Position = Vector3.Zero;
        stage.World.Steps(2);

        Assert.Equal(new[] { "mover.begin(area)", "mover.stay(area)" }, stage.Journal);
    }
}

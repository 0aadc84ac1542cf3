/*
 * Pins down when the engine calls component hooks and in which order, from creation through frames
 * to destruction. Most tests build a TestGame, attach a Recorder to objects with Record, and
 * compare the journal of "name.hook" lines; Take returns the lines since the last Take, so calling
 * it without using the result clears what came before. Small components defined here probe what a
 * hook can see, or misbehave on purpose. Changes made by a call are checked before the next frame,
 * and those that wait are checked after it.
 */
using System.Numerics;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// Counts the recorders that can be found from inside its own onCreate. The initial -1 tells a
    /// hook that never ran from one that found nothing.
    /// </summary>
    private sealed class Collector : Component
    {
        public int FoundInCreate = -1;

        protected internal override void onCreate() => FoundInCreate = Engine.FindAll<Recorder>().Count;
    }

    /// <summary>
    /// Keeps the world position as it was during onCreate, since a check made afterwards could not
    /// show that the object was moved too late.
    /// </summary>
    private sealed class PositionProbe : Component
    {
        public Vector3 SeenInCreate;

        protected internal override void onCreate() => SeenInCreate = transform.Position;
    }

    /// <summary>
    /// Switches another component off and straight on again in the middle of a frame pass. Other
    /// must be set before the first frame.
    /// </summary>
    private sealed class Toggler : Component
    {
        public Component? Other;

        protected internal override void onFrame()
        {
            Other!.enabled = false;
            Other.enabled = true;
        }
    }

    private sealed class Thrower : Component
    {
        protected internal override void onFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Every_create_runs_before_any_begin_and_every_begin_before_the_first_frame()
    {
        var game = TestGame.Create("Level", (g, scene) =>
        {
            var a = scene.CreateObject("a");
            g.Record(a);
            var child = scene.CreateObject("a1");
            child.Transform.SetParent(a.Transform);
            g.Record(child);
            g.Record(scene.CreateObject("b"));
        });
        Assert.True(game.Engine.Start(0));
        game.Frame();
        // Create and enabled come as a pair for each object, parent before child, while begin,
        // frame and late each go through all objects before the next hook starts.
        Assert.Equal(
            new[]
            {
                "a.create", "a.enabled", "a1.create", "a1.enabled", "b.create", "b.enabled",
                "a.begin", "a1.begin", "b.begin",
                "a.frame", "a1.frame", "b.frame", "a.late", "a1.late", "b.late",
            },
            game.Take());
    }

    [Fact]
    public void An_onCreate_already_sees_every_object_of_its_starting_scene_as_active()
    {
        Collector? collector = null;
        var game = TestGame.Create("Level", (g, scene) =>
        {
            // The collector comes first in the scene, so its onCreate runs ahead of the others'.
            // It must still find all three: the enemy, its child and the door.
            collector = scene.CreateObject("manager").AddComponent<Collector>();
            var enemy = scene.CreateObject("enemy");
            g.Record(enemy);
            var child = scene.CreateObject("enemy child");
            child.Transform.SetParent(enemy.Transform);
            g.Record(child);
            g.Record(scene.CreateObject("door"));
        });
        Assert.True(game.Engine.Start(0));
        Assert.Equal(3, collector!.FoundInCreate);
    }

    [Fact]
    public void A_template_copy_is_created_during_the_call_and_begins_before_its_next_frame()
    {
        var game = TestGame.Started("a");
        game.Frame();
        var template = game.Engine.CreateTemplate("bomb");
        game.Record(template);
        game.Take();

        var copy = game.Engine.Instantiate(template, new Vector3(2, 3, 0), Quaternion.Identity);
        // Create and enabled have run before Instantiate returns, but begin waits for the next
        // frame, where it precedes the frame hooks of older objects as well.
        Assert.Equal(new[] { "bomb.create", "bomb.enabled" }, game.Take());
        Assert.NotSame(template.GetComponent<Recorder>(), copy.GetComponent<Recorder>());
        Assert.True(template.GetComponent<Recorder>()!.Exists());

        game.Frame();
        Assert.Equal(new[] { "bomb.begin", "a.frame", "bomb.frame", "a.late", "bomb.late" }, game.Take());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_is_already_in_place_when_its_onCreate_runs(bool underParent)
    {
        var game = TestGame.Started();
        var parent = game.Engine.CreateObject("parent").Transform;
        parent.Position = new Vector3(5, 1, 0);
        // The moved and turned parent and the template's far-off position make a wrong order
        // visible: a copy created before being placed would report something other than (2, 3, 0).
        parent.EulerAngles = new Vector3(0, 180, 0);
        var template = game.Engine.CreateTemplate("bomb");
        template.Transform.LocalPosition = new Vector3(100, 100, 0);
        template.AddComponent<PositionProbe>();

        // The position passed here is in world space, so the result is the same with or without
        // the parent.
        var copy = game.Engine.Instantiate(template, new Vector3(2, 3, 0), Quaternion.Identity, underParent ? parent : null);

        AssertNear(new Vector3(2, 3, 0), copy.GetComponent<PositionProbe>()!.SeenInCreate);
        AssertNear(new Vector3(2, 3, 0), copy.Transform.Position);
        Assert.Equal(underParent ? parent : null, copy.Transform.Parent);
    }

    [Fact]
    public void A_copy_under_a_parent_can_keep_the_templates_local_placement()
    {
        var game = TestGame.Started();
        var parent = game.Engine.CreateObject("parent").Transform;
        // The expected world position follows from scale, turn and shift: local (1, 2, -1) scaled
        // by (2, 2, 1) is (2, 4, -1), half a turn about Y makes it (-2, 4, 1), and adding (5, 1,
        // 0) gives (3, 5, 1).
        parent.Position = new Vector3(5, 1, 0);
        parent.EulerAngles = new Vector3(0, 180, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var template = game.Engine.CreateTemplate("panel");
        template.Transform.LocalPosition = new Vector3(1, 2, -1);
        template.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        template.Transform.LocalScale = new Vector3(3, 3, 1);
        template.AddComponent<PositionProbe>();

        // Without a position argument the template's placement is read as local to the parent,
        // unlike the overload that takes a world position.
        var copy = game.Engine.Instantiate(template, parent);

        Assert.Same(parent, copy.Transform.Parent);
        AssertNear(new Vector3(1, 2, -1), copy.Transform.LocalPosition);
        AssertNear(new Vector3(0, 0, 90), copy.Transform.LocalEulerAngles);
        AssertNear(new Vector3(3, 3, 1), copy.Transform.LocalScale);
        // Mirrored and doubled by the parent: one unit right of it is two units left.
        AssertNear(new Vector3(3, 5, 1), copy.GetComponent<PositionProbe>()!.SeenInCreate);
    }

    [Fact]
    public void A_destroyed_object_goes_at_the_end_of_the_frame_and_is_absent_afterwards()
    {
        var game = TestGame.Started("a", "b");
        game.Frame();
        var a = game.Engine.Find("a")!;
        var recorder = a.GetComponent<Recorder>();
        game.Take();

        game.Engine.Destroy(a);
        // Destroy only schedules the removal. The object still gets its frame and late hooks, and
        // disabled and destroyed follow after them.
        Assert.True(a.Exists());
        game.Frame();
        Assert.False(a.Exists());
        Assert.False(recorder.Exists());
        Assert.False(a.Transform.Exists());
        Assert.Null(game.Engine.Find("a"));
        Assert.Equal(new[] { "a.frame", "b.frame", "a.late", "b.late", "a.disabled", "a.destroyed" }, game.Take());
        game.Frame();
        Assert.Equal(new[] { "b.frame", "b.late" }, game.Take());
    }

    /// <summary>
    /// Each frame adds 0.125 s times the time scale. At scale 0.5 that is 0.0625 s, so 0.5 s takes
    /// eight frames; a delay of 0.3 s is first passed by the third frame, at 0.375 s.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 4)]
    [InlineData(0.5f, 0.5f, 8)]
    [InlineData(0.3f, 1f, 3)]
    public void A_delayed_destroy_counts_game_time(float delay, float timeScale, int framesUntilGone)
    {
        var game = TestGame.Started("a");
        game.Engine.Time.TimeScale = timeScale;
        var a = game.Engine.Find("a")!;
        game.Engine.Destroy(a, delay);
        game.Engine.Step(framesUntilGone - 1, 0.125f);
        Assert.True(a.Exists());
        game.Engine.Frame(0.125f);
        Assert.False(a.Exists());
    }

    [Fact]
    public void Deactivating_disables_the_subtree_and_reactivating_enables_it_without_a_second_create_or_begin()
    {
        var game = TestGame.Started("parent");
        var parent = game.Engine.Find("parent")!;
        var child = game.Engine.CreateObject("child");
        child.Transform.SetParent(parent.Transform);
        game.Record(child);
        // This frame gets create and begin out of the way, so their absence after reactivation
        // means that they were not repeated.
        game.Frame();
        game.Take();

        parent.SetActive(false);
        Assert.Equal(new[] { "parent.disabled", "child.disabled" }, game.Take());
        // The child is inactive only through its parent. Its own flag stays true, which is why it
        // comes back when the parent does.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        game.Step(3);
        Assert.Empty(game.Take());

        parent.SetActive(true);
        Assert.Equal(new[] { "parent.enabled", "child.enabled" }, game.Take());
        game.Frame();
        Assert.Equal(new[] { "parent.frame", "child.frame", "parent.late", "child.late" }, game.Take());
    }

    [Fact]
    public void An_object_that_starts_inactive_is_created_only_when_first_activated()
    {
        var game = TestGame.Create("Level", (g, scene) =>
        {
            var sleeper = scene.CreateObject("sleeper");
            sleeper.SetActive(false);
            g.Record(sleeper);
        });
        Assert.True(game.Engine.Start(0));
        game.Step(2);
        Assert.Empty(game.Take());

        // The object is fetched as a scene root because Find does not return inactive objects, as
        // the next line checks.
        var sleeper = game.Engine.Scenes.ActiveScene.GetRoot(0);
        Assert.Null(game.Engine.Find("sleeper"));
        sleeper.SetActive(true);
        game.Frame();
        Assert.Equal(new[] { "sleeper.create", "sleeper.enabled", "sleeper.begin", "sleeper.frame", "sleeper.late" }, game.Take());
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_begins_when_it_is_enabled()
    {
        var game = TestGame.Create("Level", (g, scene) => g.Record(scene.CreateObject("a")).enabled = false);
        Assert.True(game.Engine.Start(0));
        game.Step(2);
        // Disabling the component holds back enabled and begin but not create, because the object
        // itself is active; on an inactive object even create would wait.
        Assert.Equal(new[] { "a.create" }, game.Take());

        game.Engine.Find("a")!.GetComponent<Recorder>()!.enabled = true;
        game.Frame();
        Assert.Equal(new[] { "a.enabled", "a.begin", "a.frame", "a.late" }, game.Take());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_component_switched_off_and_on_during_a_pass_keeps_its_one_call_in_it(bool togglerFirst)
    {
        var game = TestGame.Create("Level", (g, scene) =>
        {
            // Creation order decides whose turn comes first, so the toggling happens before a's
            // call in one case and after it in the other. Neither may lose a call or add a second
            // one.
            var toggler = togglerFirst ? scene.CreateObject("toggler").AddComponent<Toggler>() : null;
            var a = g.Record(scene.CreateObject("a"));
            (toggler ?? scene.CreateObject("toggler").AddComponent<Toggler>()).Other = a;
        });
        Assert.True(game.Engine.Start(0));
        game.Step(2);
        // Two frames must give exactly two calls of each hook.
        Assert.Equal(2, game.Journal.Count(l => l == "a.frame"));
        Assert.Equal(2, game.Journal.Count(l => l == "a.late"));
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_others_still_run()
    {
        var game = TestGame.Create("Level", (g, scene) =>
        {
            // The faulty object comes first, so b's calls depend on the engine carrying on after
            // the exception.
            scene.CreateObject("faulty").AddComponent<Thrower>();
            g.Record(scene.CreateObject("b"));
        });
        Assert.True(game.Engine.Start(0));
        game.Step(2);
        Assert.Equal(2, game.Journal.Count(l => l == "b.frame"));
        // Two entries for two frames: a component that threw is not switched off but called again
        // in the next frame.
        Assert.Equal(2, game.Errors().Count(e => e.StartsWith("onFrame of \"faulty\" (Thrower) failed", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Turning by angles leaves small rounding errors, so vectors count as equal when less than
    /// 0.0001 apart.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

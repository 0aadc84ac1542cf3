using System.Numerics;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Tests.Core;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        // A delegate, not a list: template copies get their own lists but share delegates.
        public Action<string> Journal = _ => { };

        protected internal override void onCreate() => Journal(name + ".create");

        protected internal override void onEnabled() => Journal(name + ".enabled");

        protected internal override void onBegin() => Journal(name + ".begin");

        protected internal override void onFrame() => Journal(name + ".frame");

        protected internal override void onLateFrame() => Journal(name + ".late");

        protected internal override void onDisabled() => Journal(name + ".disabled");

        protected internal override void onDestroyed() => Journal(name + ".destroyed");
    }

    private static (Engine, List<string>) SceneWith(params string[] names)
    {
        var journal = new List<string>();
        var engine = new Engine();
        engine.Scenes.SetBuildList(new[]
        {
            new SceneEntry("Level", new CodeScene(scene =>
            {
                foreach (var n in names)
                {
                    scene.CreateObject(n).AddComponent<Recorder>().Journal = journal.Add;
                }
            })),
        });
        Assert.True(engine.Start(0));
        return (engine, journal);
    }

    [Fact]
    public void Every_create_runs_before_any_begin_and_every_begin_before_the_first_frame()
    {
        var (engine, journal) = SceneWith("a", "b");
        engine.Frame(1 / 60f);
        Assert.Equal(new[] { "a.create", "a.enabled", "b.create", "b.enabled", "a.begin", "b.begin", "a.frame", "b.frame", "a.late", "b.late" }, journal);
    }

    [Fact]
    public void A_template_copy_is_created_during_the_call_and_begins_before_its_next_frame()
    {
        var (engine, journal) = SceneWith("a");
        engine.Frame(1 / 60f);
        var template = engine.CreateTemplate("bomb");
        template.AddComponent<Recorder>().Journal = journal.Add;
        journal.Clear();

        var copy = engine.Instantiate(template, new Vector3(2, 3, 0), Quaternion.Identity);
        Assert.Equal(new[] { "bomb.create", "bomb.enabled" }, journal);
        Assert.Equal(new Vector3(2, 3, 0), copy.Transform.Position);
        Assert.NotSame(template.GetComponent<Recorder>(), copy.GetComponent<Recorder>());

        journal.Clear();
        engine.Frame(1 / 60f);
        Assert.Equal(new[] { "bomb.begin", "a.frame", "bomb.frame", "a.late", "bomb.late" }, journal);
    }

    [Fact]
    public void A_destroyed_object_goes_at_the_end_of_the_frame_and_is_absent_afterwards()
    {
        var (engine, journal) = SceneWith("a");
        engine.Frame(1 / 60f);
        var a = engine.Find("a")!;
        var recorder = a.GetComponent<Recorder>();
        journal.Clear();

        engine.Destroy(a);
        Assert.True(a.Exists());
        engine.Frame(1 / 60f);
        Assert.False(a.Exists());
        Assert.False(recorder.Exists());
        Assert.Null(engine.Find("a"));
        Assert.Equal(new[] { "a.frame", "a.late", "a.disabled", "a.destroyed" }, journal);
    }
}

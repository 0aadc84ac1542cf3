/*
 * Steps an engine by hand over scenes built in code and compares the journal of hooks with the
 * exact order expected. A call to LoadScene only asks for the change: the old scene finishes its
 * next frame, is then taken down, and the new one is created and enabled at the end of that same
 * frame. Its begin hooks and the load notifications follow in the frame after. Tests therefore
 * call Take to discard earlier lines before the frames they measure.
 */
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Tests.Core;

public sealed class SceneLoadTests
{
    /// <summary>Listens from onEnabled, as a level's manager does, and writes what it hears.</summary>
    private sealed class Listener : Component
    {
        /// <summary>
        /// Does nothing until set, since the test can only assign it after AddComponent has
        /// returned the component.
        /// </summary>
        public Action<string> Journal = _ => { };

        protected internal override void onEnabled()
        {
            // Subscribed here and removed in onDisabled, so a listener in an unloaded scene stops
            // hearing. That is why the menu's listener adds no lines when Level1 is announced.
            Scenes.SceneLoaded += OnLoaded;
            Scenes.ActiveSceneChanged += OnChanged;
        }

        protected internal override void onDisabled()
        {
            Scenes.SceneLoaded -= OnLoaded;
            Scenes.ActiveSceneChanged -= OnChanged;
        }

        protected internal override void onBegin() => Journal(name + ".begin");

        protected internal override void onFrame() => Journal(name + ".frame");

        private void OnLoaded(Scene scene, LoadSceneMode mode) => Journal(name + " heard loaded " + scene.Name + " " + mode);

        private void OnChanged(Scene previous, Scene next) => Journal(name + " heard active " + previous.Name + " -> " + next.Name);
    }

    /// <summary>The class-wide instance pattern of the level managers.</summary>
    private sealed class Manager : Component
    {
        /// <summary>
        /// Nothing clears this on unload, so it goes on referring to the destroyed manager; tests
        /// must ask Exists rather than compare with null.
        /// </summary>
        public static Manager? instance;

        protected internal override void onCreate() => instance = this;
    }

    private sealed class Stepper : Component
    {
        public List<int> Steps = new();

        /// <summary>
        /// Adds one entry per step, so a frame with two steps appears twice and a frame with none
        /// is absent.
        /// </summary>
        protected internal override void onPhysicsStep() => Steps.Add(Time.FrameCount);
    }

    /// <summary>
    /// The frames, counted from the scene's first, whose physics steps a scene gets in its first 12
    /// frames of 1/60 s: started as the first scene, or loaded after <paramref name="framesBefore"/> frames of another.
    /// </summary>
    private static List<int> PhysicsFramesOfALevel(int? framesBefore)
    {
        // A placeholder that the Level builder replaces through the captured variable. If the
        // level were never built, the list returned would be empty.
        var stepper = new Stepper();
        var engine = new Engine();
        engine.Scenes.SetBuildList(new[]
        {
            new SceneEntry("Menu", new CodeScene(_ => { })),
            new SceneEntry("Level", new CodeScene(scene => stepper = scene.CreateObject("stepper").AddComponent<Stepper>())),
        });
        int before = 0;
        if (framesBefore is int frames)
        {
            engine.Start(0);
            engine.Step(frames);
            engine.Scenes.LoadScene(1);
            // The scene changes at the end of this frame, so the count taken next is that of the
            // last frame before the level's own. With 2 frames before, three have run by then, and
            // subtracting them makes the level's first frame comparable with the first frame of a
            // fresh start.
            engine.Frame(1f / 60f);
            before = engine.Time.FrameCount;
        }
        else
        {
            engine.Start(1);
        }
        engine.Step(12);
        return stepper.Steps.Select(f => f - before).ToList();
    }

    /// <summary>
    /// Different run lengths before the load would show physics time left over from the menu as a
    /// shifted list of frames.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_scene_loaded_during_the_run_gets_its_physics_steps_in_the_same_frames_as_one_the_run_starts_in(int framesBefore)
    {
        var started = PhysicsFramesOfALevel(null);

        Assert.Equal(started, PhysicsFramesOfALevel(framesBefore));
    }

    /// <summary>
    /// The manager's object has no recorder, so only "menu" and "level" write to the journal.
    /// </summary>
    private static TestGame Levels() => TestGame.Create(
        TestGame.Scene("Menu", (g, scene) =>
        {
            g.Record(scene.CreateObject("menu"));
            scene.CreateObject("menu manager").AddComponent<Manager>();
        }),
        TestGame.Scene("Level1", (g, scene) => g.Record(scene.CreateObject("level"))));

    [Theory]
    [InlineData("index")]
    [InlineData("name")]
    public void A_load_replaces_the_scene_after_the_rest_of_the_frame_and_the_old_objects_become_absent(string by)
    {
        var game = Levels();
        Assert.True(game.Engine.Start(0));
        game.Frame();
        var menu = game.Engine.Find("menu")!;
        var oldManager = Manager.instance;
        Assert.True(oldManager.Exists());
        game.Take();

        if (by == "index")
        {
            game.Engine.Scenes.LoadScene(1);
        }
        else
        {
            game.Engine.Scenes.LoadScene("Level1");
        }
        // The request alone changes nothing; the menu is still active until a frame has run.
        Assert.Equal("Menu", game.Engine.Scenes.ActiveScene.Name);
        game.Frame();

        // The old scene gets its whole frame, late hook included, and is fully destroyed before
        // the new one is created. There is no "level.begin" yet, because that belongs to the next
        // frame.
        Assert.Equal(new[] { "menu.frame", "menu.late", "menu.disabled", "menu.destroyed", "level.create", "level.enabled" }, game.Take());
        Assert.False(menu.Exists());
        Assert.False(oldManager.Exists());
        Assert.Null(game.Engine.Find("menu"));
        Assert.Equal("Level1", game.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, game.Engine.Scenes.ActiveScene.BuildIndex);
        game.Frame();
        Assert.Equal(new[] { "level.begin", "level.frame", "level.late" }, game.Take());
    }

    [Fact]
    public void Objects_kept_across_loads_survive_with_their_children_and_keep_running()
    {
        var game = Levels();
        Assert.True(game.Engine.Start(0));
        var keeper = game.Engine.CreateObject("ads");
        game.Record(keeper);
        var child = game.Engine.CreateObject("banner");
        child.Transform.SetParent(keeper.Transform);
        // Called on the child, yet the parent is expected in the kept scene too: the whole tree
        // moves, not just the object named.
        game.Engine.Scenes.DontDestroyOnLoad(child);
        game.Frame();
        game.Take();

        game.Engine.Scenes.LoadScene(1);
        game.Frame();
        game.Frame();

        Assert.True(keeper.Exists());
        Assert.True(child.Exists());
        Assert.Same(game.Engine.Scenes.KeptScene, keeper.Scene);
        Assert.Same(keeper, game.Engine.Find("ads"));
        Assert.Same(child, game.Engine.Find("banner"));
        var lines = game.Take();
        Assert.DoesNotContain("ads.disabled", lines);
        // One line from the frame that performs the load and one from the level's first frame, so
        // the kept object misses neither.
        Assert.Equal(2, lines.Count(l => l == "ads.frame"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Load_notifications_come_after_the_scene_begins_and_before_its_first_frame(bool laterLoad)
    {
        var game = TestGame.Create(
            TestGame.Scene("Menu", (g, scene) => scene.CreateObject("menu").AddComponent<Listener>().Journal = g.Journal.Add),
            TestGame.Scene("Level1", (g, scene) =>
            {
                scene.CreateObject("a").AddComponent<Listener>().Journal = g.Journal.Add;
                scene.CreateObject("b").AddComponent<Listener>().Journal = g.Journal.Add;
            }));
        Assert.True(game.Engine.Start(laterLoad ? 0 : 1));
        // Brings the later load to the same point as a direct start: Level1 is enabled but has not
        // begun. The lines from the menu and the change are thrown away.
        if (laterLoad)
        {
            game.Frame();
            game.Engine.Scenes.LoadScene(1);
            game.Frame();
            game.Take();
        }

        game.Frame();
        // A run that starts in Level1 has no scene before it, and the notification then carries an
        // empty name.
        string previous = laterLoad ? "Menu" : "";
        Assert.Equal(
            new[]
            {
                "a.begin", "b.begin",
                "a heard loaded Level1 Single", "b heard loaded Level1 Single",
                $"a heard active {previous} -> Level1", $"b heard active {previous} -> Level1",
                "a.frame", "b.frame",
            },
            game.Take());
        // A second frame shows that begin and the notifications come only once.
        game.Frame();
        Assert.Equal(new[] { "a.frame", "b.frame" }, game.Take());
    }

    [Theory]
    [InlineData("7", "SceneManager: no scene with build index 7 (the build list has 2)")]
    [InlineData("-1", "SceneManager: no scene with build index -1 (the build list has 2)")]
    [InlineData("Level9", "SceneManager: no scene named \"Level9\" in the build list")]
    public void An_unknown_scene_is_logged_and_the_current_scene_keeps_running(string target, string error)
    {
        var game = Levels();
        Assert.True(game.Engine.Start(0));
        game.Frame();
        game.Take();

        // Numbers, including -1, go to the overload by index and other text to the overload by
        // name, so both error messages are covered.
        if (int.TryParse(target, out int index))
        {
            game.Engine.Scenes.LoadScene(index);
        }
        else
        {
            game.Engine.Scenes.LoadScene(target);
        }
        // Two frames, because a load would take effect at the end of the first and show its result
        // in the second.
        game.Step(2);

        Assert.Equal(new[] { error }, game.Errors());
        Assert.Equal("Menu", game.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(new[] { "menu.frame", "menu.late", "menu.frame", "menu.late" }, game.Take());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_that_cannot_be_built_leaves_the_old_one_running_and_never_starts_half(bool contentError)
    {
        var game = TestGame.Create(
            TestGame.Scene("Menu", (g, scene) => g.Record(scene.CreateObject("menu"))),
            TestGame.Scene("Broken", (g, scene) =>
            {
                // The recorder is attached before the throw, so any hook reaching the half-built
                // object would appear in the journal.
                g.Record(scene.CreateObject("half built"));
                // A content error is reported with its file and place, while any other exception
                // must still be caught and its message logged.
                throw contentError
                    ? new ContentException("scenes/broken.json", "objects[3].components[0]", "unknown component type \"Bomm\"")
                    : new InvalidOperationException("reader fault");
            }));
        Assert.True(game.Engine.Start(0));
        game.Frame();
        game.Take();

        game.Engine.Scenes.LoadScene("Broken");
        game.Step(2);

        Assert.Equal("Menu", game.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(new[] { "menu.frame", "menu.late", "menu.frame", "menu.late" }, game.Take());
        var error = Assert.Single(game.Errors());
        Assert.Contains(contentError ? "scenes/broken.json at objects[3].components[0]: unknown component type \"Bomm\"" : "reader fault", error);
        Assert.Null(game.Engine.Find("half built"));
    }

    [Fact]
    public void Starting_on_a_scene_that_cannot_be_built_reports_failure()
    {
        var game = TestGame.Create("Broken", (_, _) => throw new ContentException("scenes/a.json", "", "empty file"));
        // The first call fails because the builder throws, the second because the list has only
        // index 0. Each returns false and logs one error.
        Assert.False(game.Engine.Start(0));
        Assert.False(game.Engine.Start(3));
        Assert.Equal(2, game.Errors().Length);
    }
}

/*
 * Runs the scenes of the real build list headless and inspects what stands in them after a little
 * game time. The build list is read by position: index 0 is the menu, the last index the closing
 * scene, and the levels lie between, so the last level is at count minus two. xUnit builds a new
 * instance for each case, so the constructor sets up the engine, log, scene list and ground mask
 * afresh each time. A case starts a scene by index, steps the engine until the state it needs has
 * come about, and only then looks objects up and asserts.
 */
using System.Numerics;
using ShortFuse.Game.Common;
using ShortFuse.Game.Controls;
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Hud;
using ShortFuse.Game.Level;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Tests.Content;

/// <summary>
/// The real build list from content/: every scene starts, every level has what a level needs,
/// each exit leads on to the next scene and the last level to the closing scene.
/// </summary>
public sealed class LevelSetTests : IDisposable
{
    /// <summary>
    /// Seconds of game time per frame, so 2.5 seconds are about 125 frames.
    /// </summary>
    private const float Dt = 0.02f;

    private readonly MemoryLogSink _log = new();
    private readonly Engine _engine;
    private readonly IReadOnlyList<string> _scenes;
    /// <summary>
    /// A mask with the one bit of the ground layer set: layer 8, say, would give 256. OnGround
    /// passes it so that the query looks at that layer alone.
    /// </summary>
    private readonly int _groundMask;

    public LevelSetTests()
    {
        _engine = RealContent.Engine(_log);
        var content = RealContent.Open();
        _scenes = content.Project.Scenes;
        _groundMask = 1 << content.Project.Settings.NameToLayer("Ground");
    }

    public void Dispose() => RealContent.Forget();

    /// <summary>Build indices of the levels: everything between the menu and the closing scene.</summary>
    public static TheoryData<int> Levels()
    {
        // xUnit asks for this static data before an instance exists, so the count is read from the
        // content and not from _scenes. Eleven scenes give the indices 1 to 9.
        var data = new TheoryData<int>();
        int count = RealContent.Open().Project.Scenes.Count;
        for (int i = 1; i < count - 1; i++)
        {
            data.Add(i);
        }
        return data;
    }

    public static TheoryData<int> AllScenes()
    {
        var data = new TheoryData<int>();
        int count = RealContent.Open().Project.Scenes.Count;
        for (int i = 0; i < count; i++)
        {
            data.Add(i);
        }
        return data;
    }

    /// <summary>
    /// Level names must match their build index, which lets the other tests use one number for
    /// both. Directory and extension are cut off before comparing.
    /// </summary>
    [Fact]
    public void The_build_list_is_the_menu_then_at_least_eight_levels_in_order_then_the_closing_scene()
    {
        var names = _scenes.Select(s => Path.GetFileNameWithoutExtension(s)).ToList();

        Assert.Equal("MainMenu", names[0]);
        Assert.Equal("Thanks", names[^1]);
        Assert.True(names.Count - 2 >= 8, $"only {names.Count - 2} levels");
        for (int i = 1; i < names.Count - 1; i++)
        {
            Assert.Equal("Level" + i, names[i]);
        }
    }

    [Theory]
    [MemberData(nameof(AllScenes))]
    public void Every_scene_starts_and_runs_without_an_error(int index)
    {
        Assert.True(_engine.Start(index));
        _engine.StepSeconds(3f, Dt);

        // Also fails when a scene moves on to another by itself within the three seconds.
        Assert.Equal(index, _engine.Scenes.ActiveScene.BuildIndex);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_has_its_manager_a_player_that_lands_on_the_floor_and_both_doors(int index)
    {
        Assert.True(_engine.Start(index));
        // Time enough for the player to come out of the entry door and land; the isGround check
        // below depends on it.
        _engine.StepSeconds(2.5f, Dt);

        var manager = Assert.Single(_engine.FindAll<GameManager>());
        Assert.NotNull(manager.bgmClip);
        var player = Assert.Single(_engine.FindAll<PlayerController>());
        Assert.True(player.groundCheck.Exists() && player.jumpFX.Exists() && player.landFX.Exists() && player.bombPrefab.Exists());
        Assert.True(player.isGround, "the player does not stand on the floor after stepping out of the entry door");
        var entry = _engine.Find("Entry");
        Assert.NotNull(entry);
        // The player steps out where the entry door stands.
        Assert.Equal(entry.Transform.Position.X, player.transform.Position.X, 1);

        var door = Assert.Single(_engine.FindAll<Door>());
        // Compares references: the door the manager holds has to be the very one standing in the
        // scene.
        Assert.Same(door, manager.RegisteredDoor);
        var area = door.GetComponent<BoxCollider>();
        // A closed door is a trigger whose collider is disabled; the exit test reads the same
        // enabled flag to tell that the door has opened.
        Assert.True(area != null && area.isTrigger && !area.enabled);
        // Both doors stand on something solid, so the player can walk through them.
        Assert.True(OnGround(entry.Transform.Position), "the entry door floats");
        Assert.True(OnGround(door.transform.Position), "the exit door floats");

        // The HUD: its manager with the hearts, the clock counting for this level's player, the
        // level label, and the camera fitted to the window.
        Assert.Single(_engine.FindAll<UIManager>());
        var timer = Assert.Single(_engine.FindAll<LevelTimer>());
        Assert.Same(player, timer.playerController);
        Assert.True(timer.timeLimit >= 60f, $"{timer.timeLimit} s is no time to clear a room");
        Assert.NotNull(_engine.FindFirst<LevelDisplay>());
        Assert.NotNull(_engine.FindFirst<CameraScaler>());

        // The controls: keyboard and pad for this player, and the on-screen buttons.
        Assert.Same(player, Assert.Single(_engine.FindAll<PlayerInput>()).player);
        Assert.Equal(2, _engine.FindAll<ButtonMovement>().Count);
        Assert.NotNull(_engine.FindFirst<JumpButtonCharge>());
        Assert.NotNull(_engine.FindFirst<ButtonBomb>());
        Assert.NotNull(_engine.FindFirst<ButtonKick>());
    }

    [Fact]
    public void The_time_limits_are_generous_first_and_never_longer_later()
    {
        var limits = new List<float>();
        for (int i = 1; i < _scenes.Count - 1; i++)
        {
            // One engine goes through all the levels in turn, so limits[0] belongs to level 1 and
            // limits[i] to level i + 1.
            Assert.True(_engine.Start(i));
            _engine.Step(1, Dt);
            limits.Add(_engine.FindFirst<LevelTimer>()!.timeLimit);
        }

        Assert.True(limits[0] >= 180f, $"the first level gives {limits[0]} s");
        for (int i = 1; i < limits.Count; i++)
        {
            Assert.True(limits[i] <= limits[i - 1], $"level {i + 1} gives more time ({limits[i]} s) than level {i} ({limits[i - 1]} s)");
        }
        // The loop lets equal neighbours pass, so 180, 180, 180 would get this far; this line
        // demands that the limit drops somewhere on the way.
        Assert.True(limits[^1] < limits[0]);
    }

    [Fact]
    public void The_last_level_shows_its_boss_on_the_boss_bar()
    {
        Assert.True(_engine.Start(_scenes.Count - 2));
        _engine.StepSeconds(0.5f, Dt);
        var boss = Assert.Single(_engine.FindAll<Enemy>(), e => e.isBoss);
        var bar = _engine.FindFirst<UIManager>()!.bossHealthBar!;

        Assert.True(bar.sceneObject.ActiveInHierarchy);
        // Both the bar's maximum and its value are held against the boss's current health, so this
        // passes only while the boss is unhurt; hence the short run before it.
        Assert.Equal(boss.health, bar.maxValue);
        Assert.Equal(boss.health, bar.value);
    }

    /// <summary>
    /// These rows are fixed, unlike the data taken from the build list: a level added there is
    /// checked here only once it has a row of its own.
    /// </summary>
    [Theory]
    [InlineData(1, "tiles", "background", "music_level")]
    [InlineData(2, "tiles", "background", "music_level")]
    [InlineData(3, "tiles", "background", "music_level")]
    [InlineData(4, "tiles_cave", "background_cave", "music_level_cave")]
    [InlineData(5, "tiles_cave", "background_cave", "music_level_cave")]
    [InlineData(6, "tiles_cave", "background_cave", "music_level_cave")]
    [InlineData(7, "tiles_fortress", "background_fortress", "music_level_fortress")]
    [InlineData(8, "tiles_fortress", "background_fortress", "music_level_fortress")]
    [InlineData(9, "tiles_fortress", "background_fortress", "music_boss")]
    public void Each_world_uses_its_own_tiles_backdrop_and_music(int index, string tiles, string backdrop, string music)
    {
        Assert.True(_engine.Start(index));
        _engine.Step(1, Dt);

        foreach (var map in _engine.FindAll<Tilemap>())
        {
            var cells = map.cellBounds;
            // The upper bound is exclusive: xMin -3 with width 5 covers -3 to 1.
            for (int x = cells.xMin; x < cells.xMin + cells.width; x++)
            {
                for (int y = cells.yMin; y < cells.yMin + cells.height; y++)
                {
                    var tile = map.GetTile(x, y);
                    // Empty cells are allowed. The message is built even when the check passes, so
                    // it too must cope with a null tile.
                    Assert.True(tile == null || tile.texturePath == $"sprites/{tiles}.png", $"{map.sceneObject.Name} ({x}, {y}) is {tile?.texturePath}");
                }
            }
        }
        var backdrop0 = _engine.Find("Background")!.GetComponent<SpriteRenderer>()!.sprite!;
        Assert.Equal($"sprites/{backdrop}.png", backdrop0.texturePath);
        Assert.Equal(music, _engine.FindFirst<GameManager>()!.bgmClip!.name);
    }

    /// <summary>
    /// The saved scene index is read with -1 as its default, so a level that saves nothing fails
    /// instead of matching by chance.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_exit_door_leads_to_the_next_scene_and_the_last_to_the_closing_scene(int index)
    {
        Assert.True(_engine.Start(index));
        _engine.StepSeconds(2.5f, Dt);
        var door = _engine.FindFirst<Door>()!;

        // Every enemy down at once: the level is clear, the way on is saved and the door opens.
        foreach (var enemy in _engine.FindAll<Enemy>())
        {
            ((IDamageable)enemy).GetHit(100f);
        }
        _engine.StepSeconds(0.5f, Dt);
        Assert.True(door.GetComponent<BoxCollider>()!.enabled, "the exit door did not open");
        // Puts the player's body straight into the doorway, a little below the door's centre, so
        // the layout between the two doors plays no part.
        Player.GetComponent<Rigidbody>()!.position = new Vector2(door.transform.Position.X, door.transform.Position.Y - 0.3f);
        // Ends on the frame the scene changes, or after 300 frames (6 seconds), when the assertion
        // below reports a door that led nowhere.
        for (int i = 0; i < 300 && _engine.Scenes.ActiveScene.BuildIndex == index; i++)
        {
            _engine.Frame(Dt);
        }

        Assert.Equal(index + 1, _engine.Scenes.ActiveScene.BuildIndex);
        // Continue from the menu goes where the door went: a scene of the build list.
        Assert.Equal(index + 1, _engine.Prefs.GetInt("sceneIndex", -1));
        if (index == _scenes.Count - 2)
        {
            Assert.Equal("Thanks", _engine.Scenes.ActiveScene.Name);
        }
    }

    [Fact]
    public void The_closing_scene_thanks_the_player_and_leads_back_to_the_menu()
    {
        Assert.True(_engine.Start(_scenes.Count - 1));
        _engine.Step(2, Dt);
        var canvas = _engine.Find("Canvas")!.Transform;
        var title = canvas.Find("Title")!.SceneObject.GetComponent<Label>()!;
        // The comparison is case-sensitive, so the title must be in capitals.
        Assert.Contains("THANK", title.text);
        Assert.NotNull(title.font);

        // Raises the click event directly, without pointer input; the steps after it give the
        // scene change time to happen.
        canvas.Find("Main Menu")!.SceneObject.GetComponent<Button>()!.onClick.Invoke();
        _engine.Step(2, Dt);

        Assert.Equal(0, _engine.Scenes.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// Looked up anew at each use, so it finds the player of the scene now running.
    /// </summary>
    private PlayerController Player => _engine.FindFirst<PlayerController>()!;

    // Something of the ground layer right below a door's bottom edge (doors are two units high).
    private bool OnGround(Vector3 doorCentre)
    {
        // With a door centred at height 5 the bottom edge is at 4 and the probe at 3.9, reaching
        // from 3.7 to 4.1; a gap of up to about 0.3 below the door still counts as standing.
        var below = new Vector2(doorCentre.X, doorCentre.Y - 1.1f);
        return _engine.Physics.OverlapCircle(below, 0.2f, _groundMask) != null;
    }
}

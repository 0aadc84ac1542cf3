/*
 * Checks how an exit door prepares its trigger box, picks an opening animation and sends whoever
 * enters to the next level. StartWith builds level 1 with a game manager, one door and optional
 * extras, runs two frames and returns the door; a test then calls OpenDoor and inspects the box,
 * the animator, the log or the active scene. The recurring rule is that a missing part, be it
 * animator, state or box, may cost the animation or cause a log entry but must not leave the
 * player stuck.
 */
using System.Numerics;
using ShortFuse.Game.Level;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Tests.Level;

public sealed class DoorTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Puts the door at x = 3 in scene 1. The two frames matter when a clip is given, because the
    /// state named after it starts playing in the second one.
    /// </summary>
    private Door StartWith(Rigs.DoorOptions options, AnimationClip? clip = null, Action<Scene>? more = null)
    {
        Door door = null!;
        _game.Scene(1, s =>
        {
            Rigs.GameManager(s);
            door = Rigs.Door(s, 3f, options, clip);
            more?.Invoke(s);
        });
        _game.Start(1);
        _game.Frames(2);
        return door;
    }

    [Fact]
    public void A_door_without_a_box_gets_a_closed_trigger_box()
    {
        var door = StartWith(new Rigs.DoorOptions(Collider: false, States: "open"));

        Assert.True(_game.Log.Contains(LogLevel.Warning, "[Door] 未找到 BoxCollider2D，已自动添加并设为触发器"));
        var box = door.GetComponent<BoxCollider>()!;
        Assert.Same(box, door.TriggerArea);
        Assert.True(box.isTrigger);
        // The added box stays disabled until OpenDoor, so a door that had to repair itself can't
        // be used early.
        Assert.False(box.enabled);
        Assert.Same(door, GameManager.instance!.RegisteredDoor);
    }

    [Fact]
    public void A_box_that_is_not_a_trigger_is_repaired_when_the_door_opens()
    {
        var door = StartWith(new Rigs.DoorOptions(Trigger: false, States: "open"));
        door.OpenDoor();

        Assert.True(_game.Log.Contains(LogLevel.Warning, "[Door] BoxCollider2D 的 isTrigger 未勾选，已自动修复"));
        Assert.True(door.TriggerArea!.isTrigger);
        Assert.True(door.TriggerArea.enabled);
    }

    /// <summary>
    /// Columns are the animator's states, the clip's name, the expected log level and line, and the
    /// state playing afterwards. "open" is preferred, the clip's name is the fallback, and with
    /// neither the animator remains in "closed". A null clip shows up as an empty name in the
    /// warning.
    /// </summary>
    public static TheoryData<string[], string?, LogLevel, string, string?> OpeningCases => new()
    {
        { new[] { "open", "door_open" }, "door_open", LogLevel.Info, "[Door] 播放 open 动画", "open" },
        { new[] { "door_open" }, "door_open", LogLevel.Info, "[Door] open 状态不存在，回退播放 door_open", "door_open" },
        { new[] { "opening" }, "door_open", LogLevel.Warning, "[Door] 未找到 \"open\" 或 \"door_open\" 动画状态，跳过动画，碰撞体逻辑继续执行", "closed" },
        { new[] { "opening" }, null, LogLevel.Warning, "[Door] 未找到 \"open\" 或 \"\" 动画状态，跳过动画，碰撞体逻辑继续执行", "closed" },
    };

    [Theory]
    [MemberData(nameof(OpeningCases))]
    public void Opening_plays_the_first_state_that_exists_and_opens_anyway(string[] states, string? clipName, LogLevel level, string line, string? playing)
    {
        var clip = clipName == null ? null : Rigs.Clip(clipName, 0.3f);
        var door = StartWith(new Rigs.DoorOptions(States: states), clip);
        door.OpenDoor();

        // In the second case the door is already playing door_open after its two start frames, so
        // it is this log line, not the state check, that proves OpenDoor took the fallback.
        Assert.True(_game.Log.Contains(level, line));
        Assert.True(door.GetComponent<Animator>()!.IsInState(0, playing!));
        Assert.True(door.TriggerArea!.enabled);
    }

    [Fact]
    public void The_state_named_after_the_clip_plays_one_frame_after_start()
    {
        // Doesn't use StartWith, which runs two frames at once; this test has to look between the
        // first and the second.
        _game.Scene(1, s =>
        {
            Rigs.GameManager(s);
            Rigs.Door(s, 3f, new Rigs.DoorOptions(States: "door_open"), Rigs.Clip("door_open", 0.3f));
        });
        _game.Start(1);
        _game.Frames(1);
        var anim = _game.Engine.Find("Door")!.GetComponent<Animator>()!;
        Assert.False(anim.IsInState(0, "door_open"));
        _game.Frames(1);
        Assert.True(anim.IsInState(0, "door_open"));
    }

    [Fact]
    public void Without_an_animator_only_the_animation_is_lost()
    {
        var door = StartWith(new Rigs.DoorOptions(Animator: false));
        door.OpenDoor();

        Assert.True(_game.Log.Contains(LogLevel.Info, "[Door] OpenDoor 调用: anim=False, coll=True"));
        Assert.Single(_game.Log.Messages(LogLevel.Error), m => m.StartsWith("[Door] ", StringComparison.Ordinal));
        Assert.True(door.TriggerArea!.enabled);
    }

    [Fact]
    public void A_box_lost_before_opening_advances_to_the_next_level_after_2_seconds()
    {
        var door = StartWith(new Rigs.DoorOptions(States: "open"));
        _game.Engine.Destroy(door.TriggerArea!);
        // Steps a frame so that the destruction has taken effect before the door looks for its
        // box.
        _game.Frames(1);

        door.OpenDoor();
        Assert.True(_game.Log.Contains(LogLevel.Info, "[Door] OpenDoor 调用: anim=True, coll=False"));
        Assert.Single(_game.Log.Messages(LogLevel.Error), m => m.StartsWith("[Door] ", StringComparison.Ordinal));
        // Without a box nobody can enter, so a timer does the advancing. At 1.98 seconds level 1
        // must still be active, and one more frame reaches the 2-second mark.
        _game.Seconds(1.98f);
        Assert.Equal(1, _game.ActiveIndex);
        _game.Frames(1);
        Assert.Equal(2, _game.ActiveIndex);
    }

    [Fact]
    public void A_player_tagged_object_without_a_player_controller_leaves_at_once()
    {
        var door = StartWith(new Rigs.DoorOptions(States: "open"), more: s =>
        {
            var crate = s.CreateObject("Crate");
            // Has the player's tag but no PlayerController, so there is no entry animation to wait
            // for. Gravity is off to keep it level with the door.
            crate.Tag = "Player";
            crate.Transform.Position = new Vector3(-3f, 0f, 0f);
            crate.AddComponent<Rigidbody>().gravityScale = 0f;
            crate.AddComponent<BoxCollider>();
        });
        door.OpenDoor();
        var crate = _game.Engine.Find("Crate")!;
        // Moved in after opening, so that the overlap begins while the box is enabled. The loop
        // below is capped at five frames, which turns a missed trigger into a failed assertion
        // instead of a hang.
        crate.Transform.Position = new Vector3(3f, 0f, 0f);
        for (int i = 0; i < 5 && !door.IsTriggered; i++)
        {
            _game.Frames(1);
        }

        Assert.True(door.IsTriggered);
        Assert.Equal(2, _game.ActiveIndex);
    }

    [Fact]
    public void A_player_without_a_door_in_clip_leaves_in_the_frame_it_enters()
    {
        var door = StartWith(new Rigs.DoorOptions(States: "open"), more: s =>
        {
            Rigs.Floor(s);
            // Without this clip there is no passage to wait for, so the scene index must already
            // be 2 in the frame where IsTriggered turns true.
            Rigs.Player(s, p => p.doorInClip = null);
        });
        door.OpenDoor();
        _game.Engine.FindFirst<ShortFuse.Game.Player.PlayerController>()!.MoveRight();
        for (int i = 0; i < 100 && !door.IsTriggered; i++)
        {
            _game.Frames(1);
        }

        Assert.True(door.IsTriggered);
        Assert.Equal(2, _game.ActiveIndex);
    }

    [Fact]
    public void Opening_twice_logs_twice_and_keeps_the_door_open()
    {
        var door = StartWith(new Rigs.DoorOptions(States: "open"));
        door.OpenDoor();
        door.OpenDoor();

        Assert.Equal(2, _game.Count("[Door] OpenDoor 调用: anim=True, coll=True"));
        Assert.True(door.TriggerArea!.enabled);
    }
}

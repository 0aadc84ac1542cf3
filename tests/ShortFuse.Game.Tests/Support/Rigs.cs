/*
 * Builds floors, doors, enemies, the HUD and a wired-up player straight into a scene, so that a
 * test needs no level files. Each builder creates its object, adds the components, fills in their
 * fields and hands back the piece the test goes on to use. Player draws on PlayerController for
 * its animator and on Clip and Sound for its assets. Floor and Player take their layers from
 * TestGame, and the player's ground mask has to name the floor's layer for the two to work
 * together.
 */
using System.Numerics;
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Level;
using ShortFuse.Game.Player;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Game.Tests.Support;

/// <summary>The level pieces the tests build in code: what level data would hold.</summary>
internal static class Rigs
{
    /// <summary>
    /// Both lengths are in seconds and are used twice, for the animator's passage states and for
    /// the clips in the player's fields, so the two stay in step.
    /// </summary>
    public const float DoorInLength = 0.8f;
    public const float DoorOutLength = 0.5f;

    /// <summary>
    /// A silent mono clip at 1000 samples a second: 0.5 s gives 500 zero samples, and a fraction of
    /// a sample is cut off.
    /// </summary>
    public static AudioClip Sound(string name, float seconds = 0.5f) =>
        new(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// The clip has no frames; its length is set by hand, since timing is what it supplies.
    /// </summary>
    public static AnimationClip Clip(string name, float seconds)
    {
        var clip = new AnimationClip(name);
        clip.length = seconds;
        return clip;
    }

    public static GameManager GameManager(Scene scene) =>
        scene.CreateObject("GameManager").AddComponent<GameManager>();

    public static HudRig Hud(Scene scene) => new(scene);

    /// <summary>
    /// Only the component is added; a test that needs a collider, body or animator on the enemy
    /// adds it itself.
    /// </summary>
    public static Enemy Enemy(Scene scene, string name) => scene.CreateObject(name).AddComponent<Enemy>();

    /// <summary>A floor whose top is at y = -0.5, where the player's feet stand.</summary>
    public static SceneObject Floor(Scene scene, float width = 40f)
    {
        var floor = scene.CreateObject("Floor");
        floor.Layer = TestGame.GroundLayer;
        // The centre at -1 plus half the height of 1 puts the top at -0.5, level with the bottom
        // of the player's 1-high box when the player is at y = 0.
        floor.Transform.Position = new Vector3(0f, -1f, 0f);
        var body = floor.AddComponent<Rigidbody>();
        body.bodyType = BodyType.Static;
        floor.AddComponent<BoxCollider>().size = new Vector2(width, 1f);
        return floor;
    }

    /// <summary>
    /// States has no default of its own: new DoorOptions(Trigger: false) gives a door with "closed"
    /// but no "open", so name "open" again when passing options. Without Animator the states are
    /// ignored.
    /// </summary>
    public sealed record DoorOptions(bool Collider = true, bool Trigger = true, bool Animator = true, params string[] States);

    /// <summary>An exit door at <paramref name="x"/>; by default with an "open" state and a trigger box.</summary>
    public static Door Door(Scene scene, float x, DoorOptions? options = null, AnimationClip? exitOpenClip = null)
    {
        options ??= new DoorOptions(States: "open");
        var obj = scene.CreateObject("Door");
        obj.Transform.Position = new Vector3(x, 0f, 0f);
        if (options.Collider)
        {
            var box = obj.AddComponent<BoxCollider>();
            box.size = new Vector2(1f, 2f);
            box.isTrigger = options.Trigger;
        }
        if (options.Animator)
        {
            var controller = new AnimatorController("door");
            var layer = controller.AddLayer("Base");
            layer.AddState("closed", Clip("door_closed", 0.2f));
            foreach (var state in options.States)
            {
                layer.AddState(state, Clip(state, 0.3f));
            }
            obj.AddComponent<Animator>().controller = controller;
        }
        // Added after the collider and animator, so both are already on the object when the door
        // arrives; exitOpenClip is set only once AddComponent has returned.
        var door = obj.AddComponent<Door>();
        door.exitOpenClip = exitOpenClip;
        return door;
    }

    /// <summary>The player's animation content: the parameters it writes, idle and the passages, and the hit layer.</summary>
    public static AnimatorController PlayerController()
    {
        var c = new AnimatorController("player");
        c.AddParameter(AnimatorParameter.Bool("dead"));
        c.AddParameter(AnimatorParameter.Bool("ground"));
        c.AddParameter(AnimatorParameter.Bool("jump"));
        c.AddParameter(AnimatorParameter.Bool("running"));
        c.AddParameter(AnimatorParameter.Float("speed"));
        c.AddParameter(AnimatorParameter.Trigger("hit"));
        // No transition joins these states, so the controller never moves between idle and the
        // passages by itself; they have to be played by name.
        var body = c.AddLayer("Base");
        body.AddState("player_idle", Clip("idle", 0.4f));
        body.AddState("door_in", Clip("door_in", DoorInLength));
        body.AddState("door_out", Clip("door_out", DoorOutLength));
        // A layer of its own lets a hit play without disturbing the state of "Base". The trigger
        // leads from whichever state is current to "player_hit", which returns to the clipless
        // "none" when its 0.3 s have played.
        var hit = c.AddLayer("Hit");
        hit.AddState("none", null);
        hit.AddState("player_hit", Clip("player_hit", 0.3f)).AddTransition("none").AfterExitTime(1f);
        hit.AddAnyStateTransition("player_hit").When(AnimatorConditionMode.If, "hit");
        return c;
    }

    /// <summary>
    /// The player standing on a floor at x = 0, appearing at once unless told otherwise, with the
    /// passages, the dust objects and six short sounds.
    /// </summary>
    public static PlayerController Player(Scene scene, Action<PlayerController>? configure = null, float y = 0f)
    {
        var jumpFx = scene.CreateObject("JumpFX");
        jumpFx.SetActive(false);
        var landFx = scene.CreateObject("LandFX");
        landFx.SetActive(false);

        var obj = scene.CreateObject("Player");
        obj.Tag = "Player";
        obj.Layer = TestGame.PlayerLayer;
        obj.Transform.Position = new Vector3(0f, y, 0f);
        var body = obj.AddComponent<Rigidbody>();
        body.freezeRotation = true;
        var box = obj.AddComponent<BoxCollider>();
        box.size = new Vector2(0.8f, 1f);
        // Without friction, as a walking character's collider is set up.
        box.friction = 0f;
        obj.AddComponent<Animator>().controller = PlayerController();
        obj.AddComponent<SpriteRenderer>();
        var feet = scene.CreateObject("GroundCheck");
        feet.Transform.SetParent(obj.Transform, keepWorld: false);
        // With a check radius of 0.1 the circle spans y -0.65 to -0.45 for a player at y = 0, so
        // it overlaps the floor's top at -0.5. Moving the feet or shrinking the radius can lose
        // the ground.
        feet.Transform.LocalPosition = new Vector3(0f, -0.55f, 0f);

        var player = obj.AddComponent<PlayerController>();
        player.speed = 5f;
        player.jumpForce = 10f;
        player.groundCheck = feet.Transform;
        player.checkRadius = 0.1f;
        // A mask with the ground layer's bit alone, 1 << 8 = 256. The player's own box, on layer
        // 9, also reaches into the circle and must not count as ground.
        player.groundLayer = new LayerMask(1 << TestGame.GroundLayer);
        player.playerAppearDelay = 0f;
        player.jumpFX = jumpFx;
        player.landFX = landFx;
        player.doorInClip = Clip("door_in", DoorInLength);
        player.doorOutClip = Clip("door_out", DoorOutLength);
        player.jumpClip = Sound("jump");
        player.landClip = Sound("land");
        player.attackClip = Sound("attack");
        player.hitClip = Sound("hit");
        player.deathClip = Sound("death", 1f);
        player.footstepClip = Sound("footstep", 0.2f);
        // Runs last, so a test can override any value set above, but only after the component has
        // been added.
        configure?.Invoke(player);
        return player;
    }
}

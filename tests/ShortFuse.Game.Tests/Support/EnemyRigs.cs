/*
 * Builds enemies of any kind for tests, with their layers, scene objects and animations. A test
 * calls WithEnemyLayers on the game first, then Enemy inside a scene callback, with an Options
 * record for whatever differs from the defaults. Enemy lays out the objects and leaves the body,
 * the animator and the enemy component to Body, which takes the animation from Controller. Parts
 * are tied together by name: the attack clip switches the child called HitBox, and clip events
 * name the methods they call.
 */
using System.Numerics;
using ShortFuse.Game.Enemies;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Tests.Support;

/// <summary>
/// Enemies as a kind's template holds them: a group with the enemy and its two patrol points;
/// the enemy on a kinematic body with the alarm sign first, a noticing area and a hit box.
/// </summary>
internal static class EnemyRigs
{
    /// <summary>
    /// The numbers follow on from the bomb layers 10 to 12 and must stay apart from them, since
    /// collisions are set per layer.
    /// </summary>
    public const int SenseLayer = 13;
    public const int HitBoxLayer = 14;
    public const float AlarmLength = 0.6f;
    /// <summary>
    /// Must stay above 0.35 s, the time of the key that switches the hit box off again.
    /// </summary>
    public const float AttackLength = 0.5f;

    /// <summary>The bomb layers plus the noticing areas' and hit boxes', colliding as project.json has them.</summary>
    public static TestGame WithEnemyLayers(this TestGame game)
    {
        game.WithBombLayers();
        var s = game.Settings;
        s.SetLayerName(SenseLayer, "EnemySense");
        s.SetLayerName(HitBoxLayer, "HitBox");
        // Goes through every layer, so that pairs not wanted are switched off as well. The three
        // rows agree wherever they meet, for example enemy against hit box is off in both, so
        // their order does not matter.
        for (int layer = 0; layer < ProjectSettings.LayerCount; layer++)
        {
            // An enemy's own collider meets the ground and other enemies but not players or bombs;
            // those are left to the noticing area and the hit box.
            s.SetLayersCollide(BombRigs.EnemyLayer, layer, layer is TestGame.GroundLayer or BombRigs.EnemyLayer);
            s.SetLayersCollide(SenseLayer, layer, layer is TestGame.PlayerLayer or BombRigs.BombLayer);
            s.SetLayersCollide(HitBoxLayer, layer, layer is TestGame.PlayerLayer or BombRigs.BombLayer or BombRigs.NpcLayer);
        }
        return game;
    }

    /// <summary>
    /// Init-only values, so a test names just what it changes and the rest keeps its default.
    /// </summary>
    public sealed record Options
    {
        public float Health { get; init; } = 3f;
        public float Speed { get; init; } = 2f;
        /// <summary>
        /// The patrol points lie this far to either side of the start: with 3, an enemy at x = 5
        /// walks between 2 and 8.
        /// </summary>
        public float PatrolHalfWidth { get; init; } = 3f;
        /// <summary>
        /// The full width of the area; 6 reaches 3 to each side of its centre.
        /// </summary>
        public float SenseWidth { get; init; } = 6f;
        public float AttackRate { get; init; } = 1f;
        public float AttackRange { get; init; } = 1f;
        public float SkillRange { get; init; } = 1f;

        /// <summary>Stands in idle for this long before each walk; 0 walks at once.</summary>
        public float IdleLength { get; init; }

        /// <summary>Events of the skill clip, (time, method).</summary>
        public (float Time, string Function)[] SkillEvents { get; init; } = Array.Empty<(float, string)>();

        /// <summary>
        /// Should cover the latest time in SkillEvents, as the skill state is left when the clip
        /// ends.
        /// </summary>
        public float SkillLength { get; init; } = 0.5f;

        /// <summary>False: the alarm sign has no animator to time it by.</summary>
        public bool AlarmAnimated { get; init; } = true;

        /// <summary>No children at all: the noticing area is a trigger on the enemy itself.</summary>
        public bool Bare { get; init; }
    }

    /// <summary>An enemy of kind <typeparamref name="T"/> at <paramref name="x"/> on the floor line y = 0, patrolling around it.</summary>
    public static T Enemy<T>(Scene scene, string name, float x, Options? options = null) where T : Enemy, new()
    {
        options ??= new Options();
        var group = scene.CreateObject(name + " Group");
        // The points hang on the group and not on the enemy, so they stay where they are while it
        // walks.
        var pointA = Child(scene, group, "PointA", new Vector3(x - options.PatrolHalfWidth, 0f, 0f));
        var pointB = Child(scene, group, "PointB", new Vector3(x + options.PatrolHalfWidth, 0f, 0f));

        var obj = scene.CreateObject(name);
        obj.Transform.SetParent(group.Transform, keepWorld: false);
        obj.Tag = "Enemy";
        obj.Layer = BombRigs.EnemyLayer;
        obj.Transform.Position = new Vector3(x, 0f, 0f);

        if (options.Bare)
        {
            var own = obj.AddComponent<BoxCollider>();
            own.size = new Vector2(options.SenseWidth, 2f);
            own.isTrigger = true;
            // Leaves before any child is made, so a bare enemy has no alarm, no hit box and, for a
            // BigAGuy, no pickupPoint or power set here.
            return Body<T>(obj, pointA, pointB, options);
        }

        // Made before the other children so that the alarm sign is the enemy's first child; keep
        // this order.
        var alarm = Child(scene, obj, "Alarm", new Vector3(0f, 1f, 0f));
        if (options.AlarmAnimated)
        {
            alarm.AddComponent<Animator>().controller = AlarmController();
        }
        alarm.SetActive(false);

        var sense = Child(scene, obj, "Sense", Vector3.Zero);
        sense.Layer = SenseLayer;
        var area = sense.AddComponent<BoxCollider>();
        area.size = new Vector2(options.SenseWidth, 2f);
        area.isTrigger = true;

        // Starts inactive and is switched on and off by the attack clip. Its name must match the
        // activation keys in Controller. It has a kinematic body of its own, so its trigger does
        // not belong to the enemy's body.
        var hitBox = Child(scene, obj, "HitBox", new Vector3(0.6f, 0f, 0f));
        hitBox.Layer = HitBoxLayer;
        hitBox.AddComponent<Rigidbody>().bodyType = BodyType.Kinematic;
        var box = hitBox.AddComponent<BoxCollider>();
        box.size = new Vector2(0.8f, 0.8f);
        box.isTrigger = true;
        hitBox.AddComponent<HitPoint>();
        hitBox.SetActive(false);

        var enemy = Body<T>(obj, pointA, pointB, options);
        if (enemy is BigAGuy big)
        {
            big.pickupPoint = Child(scene, obj, "Pickup", new Vector3(0f, 0.8f, 0f)).Transform;
            big.power = 4f;
        }
        return enemy;
    }

    /// <summary>
    /// The enemy component goes on last, when the body, collider, animator and any children are
    /// already in place. The captain is recognised by exact type, so a class derived from Captain
    /// would get the single-layer animation.
    /// </summary>
    private static T Body<T>(SceneObject obj, SceneObject pointA, SceneObject pointB, Options options) where T : Enemy, new()
    {
        obj.AddComponent<Rigidbody>().bodyType = BodyType.Kinematic;
        obj.AddComponent<BoxCollider>().size = new Vector2(0.8f, 1f);
        obj.AddComponent<Animator>().controller = Controller(typeof(T) == typeof(Captain), options);
        var enemy = obj.AddComponent<T>();
        enemy.health = options.Health;
        enemy.speed = options.Speed;
        enemy.pointA = pointA.Transform;
        enemy.pointB = pointB.Transform;
        enemy.attackRate = options.AttackRate;
        enemy.attackRange = options.AttackRange;
        enemy.skillRange = options.SkillRange;
        return enemy;
    }

    /// <summary>
    /// An enemy's animation: idle, run, attack (its hit box on from 0.15 to 0.35 s), skill, hit
    /// and dead on layer 0; the captain's skill on a layer 1 of its own.
    /// </summary>
    public static AnimatorController Controller(bool skillOnSecondLayer, Options options)
    {
        var c = new AnimatorController("enemy");
        c.AddParameter(AnimatorParameter.Int("state"));
        c.AddParameter(AnimatorParameter.Bool("dead"));
        c.AddParameter(AnimatorParameter.Trigger("attack"));
        c.AddParameter(AnimatorParameter.Trigger("skill"));
        c.AddParameter(AnimatorParameter.Trigger("hit"));
        var body = c.AddLayer("Base");
        var idle = body.AddState("idle", Loop("idle", 0.4f));
        // With a length, idle plays its clip through once and then walks, whatever the state
        // parameter says. Without one, idle is left as soon as state is above 0.
        if (options.IdleLength > 0f)
        {
            idle.clip = Rigs.Clip("idle", options.IdleLength);
            idle.AddTransition("run").AfterExitTime(1f);
        }
        else
        {
            idle.AddTransition("run").When(AnimatorConditionMode.Greater, "state", 0f);
        }
        body.AddState("run", Loop("run", 0.4f));
        var attack = new AnimationClip("attack") { length = AttackLength };
        attack.AddActivationKey("HitBox", 0.15f, true).AddActivationKey("HitBox", 0.35f, false);
        body.AddState("attack", attack).AddTransition("run").AfterExitTime(1f);
        var hit = body.AddState("hit", Rigs.Clip("hit", 0.3f));
        // Both ways out wait for the end of the 0.3 s clip and test dead in opposite senses, so
        // exactly one of them applies.
        hit.AddTransition("dead").AfterExitTime(1f).When(AnimatorConditionMode.If, "dead");
        hit.AddTransition("run").AfterExitTime(1f).When(AnimatorConditionMode.IfNot, "dead");
        body.AddState("dead", Rigs.Clip("dead", 0.6f));
        body.AddAnyStateTransition("attack").When(AnimatorConditionMode.If, "attack");
        // Lets a hit during the hit state start it again from the beginning; without this the
        // second trigger could not re-enter it.
        body.AddAnyStateTransition("hit").When(AnimatorConditionMode.If, "hit").canTransitionToSelf = true;

        var skillClip = new AnimationClip("skill") { length = options.SkillLength };
        foreach (var (time, function) in options.SkillEvents)
        {
            skillClip.AddEvent(time, function);
        }
        var skillLayer = body;
        // The state to return to must be on the same layer as the skill: run on the base layer,
        // none on the second one.
        string back = "run";
        if (skillOnSecondLayer)
        {
            skillLayer = c.AddLayer("Skill");
            // An empty resting state, so the second layer plays nothing between skills while the
            // base layer carries on with its own states.
            skillLayer.AddState("none", null);
            back = "none";
        }
        skillLayer.AddState("skill", skillClip).AddTransition(back).AfterExitTime(1f);
        skillLayer.AddAnyStateTransition("skill").When(AnimatorConditionMode.If, "skill");
        return c;
    }

    /// <summary>
    /// One state with no way out; its clip length is what the alarm can be timed by.
    /// </summary>
    public static AnimatorController AlarmController()
    {
        var c = new AnimatorController("alarm");
        c.AddLayer("Base").AddState("alarm", Rigs.Clip("alarm", AlarmLength));
        return c;
    }

    private static AnimationClip Loop(string name, float seconds) => new(name, isLooping: true) { length = seconds };

    private static SceneObject Child(Scene scene, SceneObject parent, string name, Vector3 position)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        obj.Transform.Position = position;
        return obj;
    }
}

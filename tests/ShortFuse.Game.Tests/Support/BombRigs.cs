using System.Numerics;
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Common;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Tests.Support;

/// <summary>Bombs and targets as the bomb template and the level would hold them.</summary>
internal static class BombRigs
{
    public const int BombLayer = 10;
    public const int NpcLayer = 11;
    public const int EnemyLayer = 12;

    /// <summary>Names the layers the bomb moves between; call before building scenes.</summary>
    public static TestGame WithBombLayers(this TestGame game)
    {
        game.Settings.SetLayerName(BombLayer, "Bomb");
        game.Settings.SetLayerName(NpcLayer, "NPC");
        game.Settings.SetLayerName(EnemyLayer, "Enemy");
        return game;
    }

    /// <summary>
    /// The bomb's animation: lit, put out, and an explosion whose events blast and remove it
    /// (without events when <paramref name="withEvents"/> is false, so the bomb stays).
    /// </summary>
    public static AnimatorController Controller(bool withEvents)
    {
        var c = new AnimatorController("bomb");
        var layer = c.AddLayer("Base");
        layer.AddState(ShortFuse.Game.Bombs.Bomb.StateOn, new AnimationClip("bomb_on", isLooping: true) { length = 0.3f });
        layer.AddState(ShortFuse.Game.Bombs.Bomb.StateOff, new AnimationClip("bomb_off", isLooping: true) { length = 0.6f });
        var explosion = new AnimationClip("bomb_explotion") { length = 0.8f };
        if (withEvents)
        {
            explosion.AddEvent(0.1f, "Explotion").AddEvent(0.8f, "DestroyThis");
        }
        layer.AddState(ShortFuse.Game.Bombs.Bomb.StateExplosion, explosion);
        return c;
    }

    /// <summary>A bomb object (tag "Bomb", layer "Bomb") built into a scene, or as a template when <paramref name="scene"/> is null.</summary>
    public static SceneObject Bomb(Engine engine, Scene? scene, Vector3 position, bool withEvents = true, float waitTime = 5f)
    {
        var obj = scene != null ? scene.CreateObject("Bomb") : engine.CreateTemplate("Bomb");
        Fill(obj, position, withEvents, waitTime);
        return obj;
    }

    public static void Fill(SceneObject obj, Vector3 position, bool withEvents = true, float waitTime = 5f)
    {
        obj.Tag = "Bomb";
        obj.Layer = BombLayer;
        obj.Transform.Position = position;
        var body = obj.AddComponent<Rigidbody>();
        body.gravityScale = 0f;
        obj.AddComponent<CircleCollider>().radius = 0.3f;
        obj.AddComponent<Animator>().controller = Controller(withEvents);
        var bomb = obj.AddComponent<ShortFuse.Game.Bombs.Bomb>();
        bomb.waitTime = waitTime;
        bomb.bombForce = 3f;
        bomb.radius = 3f;
        bomb.targetLayer = new LayerMask((1 << BombLayer) | (1 << NpcLayer) | (1 << EnemyLayer) | (1 << TestGame.PlayerLayer));
    }

    /// <summary>Something that can be hurt, floating (no gravity) on the enemy layer.</summary>
    public static Target Target(Scene scene, string name, Vector3 position, bool twoColliders = false)
    {
        var obj = scene.CreateObject(name);
        obj.Tag = "Enemy";
        obj.Layer = EnemyLayer;
        obj.Transform.Position = position;
        obj.AddComponent<Rigidbody>().gravityScale = 0f;
        obj.AddComponent<BoxCollider>().size = new Vector2(0.5f, 0.5f);
        if (twoColliders)
        {
            obj.AddComponent<CircleCollider>().radius = 0.2f;
        }
        return obj.AddComponent<Target>();
    }
}

internal sealed class Target : Component, IDamageable
{
    public List<float> Hits { get; } = new();

    public void GetHit(float damage) => Hits.Add(damage);
}

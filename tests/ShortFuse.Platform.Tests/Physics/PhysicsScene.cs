/*
 * Boots a real engine on one code-built scene with four named layers, so physics tests can drive
 * it through the public API. The constructor starts the engine and runs one frame; a test then
 * adds shapes through Box, Circle or Floor, which build on Object, and advances time with Steps or
 * steps the world directly. Settings, including the layer table, are fixed before the engine is
 * built, and the placing helpers look layers up there by name.
 */
using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Platform.Tests.Physics;

/// <summary>A running headless engine with an empty level, and helpers to put bodies in it.</summary>
internal sealed class PhysicsScene
{
    public const float Step = 0.02f;

    public PhysicsScene(Action<ProjectSettings>? configure = null)
    {
        var settings = new ProjectSettings();
        settings.SetLayerName(8, "Ground");
        settings.SetLayerName(9, "Player");
        settings.SetLayerName(10, "Bomb");
        settings.SetLayerName(11, "Ghost");
        // Ghost passes through Ground; this is the pair that tests of non-colliding layers rely
        // on.
        settings.SetLayersCollide(11, 8, false);
        // Runs after the defaults, so a test can override them, and before the engine receives the
        // settings.
        configure?.Invoke(settings);
        Log = new MemoryLogSink();
        var log = new Log();
        log.AddSink(Log);
        Engine = new Engine(settings, log);
        Engine.Scenes.SetBuildList(new[] { new SceneEntry("Level", new CodeScene(_ => { })) });
        Assert.True(Engine.Start(0));
        Engine.Frame(Step);
    }

    public Engine Engine { get; }

    public MemoryLogSink Log { get; }

    public PhysicsWorld Physics => Engine.Physics;

    public int Layer(string name) => Engine.Settings.NameToLayer(name);

    /// <summary>Frames of exactly one physics step each.</summary>
    public void Steps(int count) => Engine.Step(count, Step);

    public SceneObject Object(string name, Vector2 position, string? layer = null)
    {
        var obj = Engine.CreateObject(name);
        obj.Transform.Position = new Vector3(position, 0f);
        if (layer != null)
        {
            obj.Layer = Layer(layer);
        }
        return obj;
    }

    /// <summary>
    /// A null body adds no Rigidbody, which leaves the collider static. Otherwise the Rigidbody
    /// goes on first, so it is already there when the collider is added.
    /// </summary>
    public BoxCollider Box(string name, Vector2 position, Vector2 size, BodyType? body = null, string? layer = null, bool trigger = false)
    {
        var obj = Object(name, position, layer);
        if (body != null)
        {
            obj.AddComponent<Rigidbody>().bodyType = body.Value;
        }
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public CircleCollider Circle(string name, Vector2 position, float radius, BodyType? body = null, string? layer = null, bool trigger = false)
    {
        var obj = Object(name, position, layer);
        if (body != null)
        {
            obj.AddComponent<Rigidbody>().bodyType = body.Value;
        }
        var circle = obj.AddComponent<CircleCollider>();
        circle.radius = radius;
        circle.isTrigger = trigger;
        return circle;
    }

    /// <summary>A wide static floor whose top is at y = <paramref name="top"/>.</summary>
    public BoxCollider Floor(float top = 0f, string layer = "Ground") =>
        Box("Floor", new Vector2(0f, top - 0.5f), new Vector2(100f, 1f), layer: layer);
}

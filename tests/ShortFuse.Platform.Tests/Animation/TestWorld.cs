/*
 * Gives a test an engine already running one empty scene, so it can create objects, advance frames
 * and count log messages straight away. The constructor attaches the memory sink before starting
 * the engine, which lets messages logged during the start be counted too. Frame helpers advance
 * 1/60 s per frame unless a test passes its own step.
 */
using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Platform.Tests.Animation;

/// <summary>A started engine with one empty running scene, and its log.</summary>
internal sealed class TestWorld
{
    public TestWorld(ProjectSettings? settings = null)
    {
        Engine = new Engine(settings);
        Engine.Log.AddSink(Log);
        Engine.Scenes.SetBuildList(new[] { new SceneEntry("Test", new CodeScene(_ => { })) });
        Assert.True(Engine.Start(0));
    }

    public Engine Engine { get; }

    /// <summary>
    /// Property initializers run before the constructor body, so the sink exists when the
    /// constructor attaches it.
    /// </summary>
    public MemoryLogSink Log { get; } = new();

    public SceneObject Create(string name) => Engine.CreateObject(name);

    public SceneObject CreateChild(SceneObject parent, string name)
    {
        var child = Engine.CreateObject(name);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        return child;
    }

    public void Frame(float dt = 1f / 60f) => Engine.Frame(dt);

    public void Frames(int count, float dt = 1f / 60f) => Engine.Step(count, dt);

    public int Warnings(string part) => CountOf(LogLevel.Warning, part);

    public int Errors(string part) => CountOf(LogLevel.Error, part);

    public static Sprite Sprite(string name) => new("sprites/test.png", new PixelRect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 32f, name);

    private int CountOf(LogLevel level, string part)
    {
        int n = 0;
        foreach (var m in Log.Messages(level))
        {
            // Case matters, and a message holding the part twice still counts once.
            if (m.Contains(part, StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }
}

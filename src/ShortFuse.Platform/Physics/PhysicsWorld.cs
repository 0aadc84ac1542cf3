using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Physics;

/// <summary>The 2D physics world of the running scenes.</summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;

    internal PhysicsWorld(Engine engine) => _engine = engine;

    internal Engine Engine => _engine;

    /// <summary>One fixed step: bodies follow code-moved transforms, the world steps, transforms follow bodies, overlap events go out.</summary>
    internal void Step(float dt)
    {
    }
}

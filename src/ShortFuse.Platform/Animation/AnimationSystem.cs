using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Animation;

/// <summary>Advances every animator once per frame, after routines.</summary>
public sealed class AnimationSystem
{
    private readonly Engine _engine;

    internal AnimationSystem(Engine engine) => _engine = engine;

    internal Engine Engine => _engine;

    internal void Advance(float dt)
    {
    }
}

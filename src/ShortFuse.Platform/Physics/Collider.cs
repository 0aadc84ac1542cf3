using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Physics;

/// <summary>Base of the 2D colliders.</summary>
public abstract class Collider : Component
{
}

using System.Diagnostics.CodeAnalysis;

namespace ShortFuse.Platform.Core;

/// <summary>
/// The one presence test: a reference is absent when it was never set, or when its object was
/// destroyed (an exploded bomb, anything of a scene that has been replaced).
/// </summary>
public static class Presence
{
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this Component? component) =>
        component is not null && !component.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this Transform? transform) =>
        transform is not null && !transform.SceneObject.IsDestroyed;
}

/*
 * Works out by reflection which hooks a component type overrides and caches the answer as bit
 * flags. Lifecycle tests these bits when a component joins, to choose the hook lists it enters.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace ShortFuse.Platform.Core;

/// <summary>Which lifecycle hooks a component type overrides; found once per type by reflection.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    LateFrame = 4,
    DebugDraw = 8,
    Overlap = 16,
}

internal static class HookMasks
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, "onFrame"))
        {
            mask |= HookMask.Frame;
        }
        if (Overrides(type, "onPhysicsStep"))
        {
            mask |= HookMask.PhysicsStep;
        }
        if (Overrides(type, "onLateFrame"))
        {
            mask |= HookMask.LateFrame;
        }
        if (Overrides(type, "onDebugDraw"))
        {
            mask |= HookMask.DebugDraw;
        }
        // The three overlap hooks share one bit, so a type that overrides only onOverlapStay gets
        // 16 too.
        if (Overrides(type, "onOverlapBegin") || Overrides(type, "onOverlapStay") || Overrides(type, "onOverlapEnd"))
        {
            mask |= HookMask.Overlap;
        }
        return mask;
    }

    private static bool Overrides(Type type, string hook)
    {
        var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // A same-named method declared with new is its own base definition, so it fails the first
        // test; an override inherited from a class between Component and this type still passes.
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}

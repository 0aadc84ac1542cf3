using ShortFuse.Platform.Rendering;

namespace ShortFuse.Platform.Animation;

/// <summary>One picture of a clip, shown for <paramref name="duration"/> seconds of clip time.</summary>
public readonly record struct AnimationFrame(Sprite? sprite, float duration);

/// <summary>At <paramref name="time"/> seconds into the clip, call the public method <paramref name="functionName"/>().</summary>
public readonly record struct AnimationEvent(float time, string functionName);

/// <summary>At <paramref name="time"/> seconds into the clip, switch the object at <paramref name="path"/> on or off.</summary>
/// <remarks>The path is relative to the animator's object ("HitBox", "Arm/HitBox"); an empty path is that object itself.</remarks>
public readonly record struct ActivationKey(string path, float time, bool active);

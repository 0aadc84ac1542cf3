namespace ShortFuse.Platform.Physics;

/// <summary>
/// Discrete bodies are tested where they end each step; continuous ones are also swept against
/// static and kinematic bodies so that fast ones do not pass through thin walls (at a cost).
/// </summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
}

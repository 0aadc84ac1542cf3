namespace ShortFuse.Platform.Physics;

/// <summary>How a body moves: by forces and gravity, only by its velocity and code, or not at all.</summary>
public enum BodyType
{
    Dynamic,
    Kinematic,
    Static,
}

using nkast.Aether.Physics2D.Dynamics;

namespace ShortFuse.Platform.Physics;

/// <summary>One shape of a collider: its place on the body it hangs on, and the engine fixture built from it.</summary>
internal sealed class ColliderShape
{
    public ColliderShape(Collider owner) => Owner = owner;

    public Collider Owner { get; }

    /// <summary>The shape in the body's own space.</summary>
    public ShapeGeometry Local { get; set; }

    public Fixture? Fixture { get; set; }

    /// <summary>Area of the fixture actually built (tiny shapes are widened), for the mass.</summary>
    public float Area { get; set; }

    /// <summary>The shape in the world, where the body is now.</summary>
    public ShapeGeometry World()
    {
        var body = Owner.Body!;
        float angle = body.Rotation;
        return Local.FromFrame(Poses.ToNumerics(body.Position), MathF.Cos(angle), MathF.Sin(angle));
    }
}

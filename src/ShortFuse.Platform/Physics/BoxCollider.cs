using System.Numerics;

namespace ShortFuse.Platform.Physics;

/// <summary>A rectangle of <see cref="size"/> (in the object's own units) around <see cref="Collider.offset"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector2 size = Vector2.One;

    private Vector2 _appliedSize;

    internal override int ShapeCount => 1;

    internal override ShapeGeometry LocalShape(int index) =>
        ShapeGeometry.Box(offset, new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f, Vector2.UnitX);

    internal override bool ShapeSettingsChanged() => size != _appliedSize;

    internal override void RememberShapeSettings() => _appliedSize = size;
}

namespace ShortFuse.Platform.Physics;

/// <summary>A circle of <see cref="radius"/> around <see cref="Collider.offset"/>; scaled by the larger of the object's x and y scale.</summary>
public sealed class CircleCollider : Collider
{
    public float radius = 0.5f;

    private float _appliedRadius;

    internal override int ShapeCount => 1;

    internal override ShapeGeometry LocalShape(int index) => ShapeGeometry.Circle(offset, MathF.Abs(radius));

    internal override bool ShapeSettingsChanged() => !radius.Equals(_appliedRadius);

    internal override void RememberShapeSettings() => _appliedRadius = radius;
}

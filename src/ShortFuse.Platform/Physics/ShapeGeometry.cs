using System.Numerics;

namespace ShortFuse.Platform.Physics;

/// <summary>
/// A circle or an oriented box in some 2D frame (an object's own space, a body's space or the
/// world). Overlap tests here are exact; the physics engine's own shapes carry a thin skin.
/// </summary>
internal readonly struct ShapeGeometry
{
    private ShapeGeometry(bool isCircle, Vector2 center, Vector2 axis, Vector2 half, float radius)
    {
        IsCircle = isCircle;
        Center = center;
        Axis = axis;
        Half = half;
        Radius = radius;
    }

    public bool IsCircle { get; }

    public Vector2 Center { get; }

    /// <summary>Unit direction of the box's own x axis; its y axis is this turned a quarter left.</summary>
    public Vector2 Axis { get; }

    public Vector2 Half { get; }

    public float Radius { get; }

    public float Area => IsCircle ? MathF.PI * Radius * Radius : 4f * Half.X * Half.Y;

    public static ShapeGeometry Circle(Vector2 center, float radius) => new(true, center, Vector2.UnitX, Vector2.Zero, radius);

    public static ShapeGeometry Box(Vector2 center, Vector2 half, Vector2 axis) => new(false, center, axis, half, 0f);

    /// <summary>This shape seen from a frame placed at <paramref name="origin"/> and turned by (cos, sin).</summary>
    public ShapeGeometry ToFrame(Vector2 origin, float cos, float sin) =>
        new(IsCircle, RotateBack(Center - origin, cos, sin), RotateBack(Axis, cos, sin), Half, Radius);

    /// <summary>The inverse of <see cref="ToFrame"/>: from the frame's space back out.</summary>
    public ShapeGeometry FromFrame(Vector2 origin, float cos, float sin) =>
        new(IsCircle, origin + Rotate(Center, cos, sin), Rotate(Axis, cos, sin), Half, Radius);

    public void GetAabb(out Vector2 min, out Vector2 max)
    {
        Vector2 extent;
        if (IsCircle)
        {
            extent = new Vector2(Radius, Radius);
        }
        else
        {
            float ax = MathF.Abs(Axis.X), ay = MathF.Abs(Axis.Y);
            extent = new Vector2(ax * Half.X + ay * Half.Y, ay * Half.X + ax * Half.Y);
        }
        min = Center - extent;
        max = Center + extent;
    }

    public bool Contains(Vector2 point)
    {
        var d = point - Center;
        if (IsCircle)
        {
            return d.LengthSquared() <= Radius * Radius;
        }
        return MathF.Abs(Vector2.Dot(d, Axis)) <= Half.X && MathF.Abs(Vector2.Dot(d, Perp(Axis))) <= Half.Y;
    }

    /// <summary>Whether the two shapes share any point; touching counts.</summary>
    public static bool Overlap(in ShapeGeometry a, in ShapeGeometry b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            float r = a.Radius + b.Radius;
            return (a.Center - b.Center).LengthSquared() <= r * r;
        }
        if (a.IsCircle)
        {
            return CircleBox(a, b);
        }
        if (b.IsCircle)
        {
            return CircleBox(b, a);
        }
        return BoxBox(a, b);
    }

    /// <summary>
    /// The same region: a box turned half round (its axis reversed) covers the same ground, so
    /// a character that turns to face the other way keeps its fixtures.
    /// </summary>
    public bool NearlyEquals(in ShapeGeometry other)
    {
        const float eps = 1e-5f;
        return IsCircle == other.IsCircle
            && Vector2.DistanceSquared(Center, other.Center) <= eps * eps
            && (Vector2.DistanceSquared(Axis, other.Axis) <= eps * eps || (!IsCircle && Vector2.DistanceSquared(Axis, -other.Axis) <= eps * eps))
            && Vector2.DistanceSquared(Half, other.Half) <= eps * eps
            && MathF.Abs(Radius - other.Radius) <= eps;
    }

    private static bool CircleBox(in ShapeGeometry circle, in ShapeGeometry box)
    {
        // Measured in the box's own axes: going back out to world space would round, and a
        // point query (radius 0) deep inside the box could then miss it.
        var d = circle.Center - box.Center;
        float u = Vector2.Dot(d, box.Axis);
        float w = Vector2.Dot(d, Perp(box.Axis));
        float gapX = u - Math.Clamp(u, -box.Half.X, box.Half.X);
        float gapY = w - Math.Clamp(w, -box.Half.Y, box.Half.Y);
        return gapX * gapX + gapY * gapY <= circle.Radius * circle.Radius;
    }

    // Separating axes: the two axes of each box.
    private static bool BoxBox(in ShapeGeometry a, in ShapeGeometry b)
    {
        var d = b.Center - a.Center;
        var av = Perp(a.Axis);
        var bv = Perp(b.Axis);
        return !Separated(d, a.Axis, a, av, b, bv)
            && !Separated(d, av, a, av, b, bv)
            && !Separated(d, b.Axis, a, av, b, bv)
            && !Separated(d, bv, a, av, b, bv);
    }

    private static bool Separated(Vector2 d, Vector2 n, in ShapeGeometry a, Vector2 av, in ShapeGeometry b, Vector2 bv)
    {
        float ra = a.Half.X * MathF.Abs(Vector2.Dot(a.Axis, n)) + a.Half.Y * MathF.Abs(Vector2.Dot(av, n));
        float rb = b.Half.X * MathF.Abs(Vector2.Dot(b.Axis, n)) + b.Half.Y * MathF.Abs(Vector2.Dot(bv, n));
        // A hair of slack so that boxes that merely touch along an edge still count.
        return MathF.Abs(Vector2.Dot(d, n)) > ra + rb + 1e-6f;
    }

    private static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);

    private static Vector2 Rotate(Vector2 v, float cos, float sin) => new(cos * v.X - sin * v.Y, sin * v.X + cos * v.Y);

    private static Vector2 RotateBack(Vector2 v, float cos, float sin) => new(cos * v.X + sin * v.Y, -sin * v.X + cos * v.Y);
}

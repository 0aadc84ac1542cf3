using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using ShortFuse.Platform.Core;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace ShortFuse.Platform.Physics;

/// <summary>
/// Base of the 2D colliders. A collider hangs on the nearest enabled <see cref="Rigidbody"/> on
/// its object or above it, or else on a static body of its own. Its shapes follow the object's
/// scale and mirroring: under the half turn about the vertical axis an offset to the right
/// points left. Settings are plain fields, picked up before the next step or query.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger does not block anything; it reports overlaps instead.</summary>
    public bool isTrigger;

    /// <summary>Centre of the shape in the object's own units.</summary>
    public Vector2 offset;

    public float friction = 0.4f;

    public float bounciness;

    // Engine shapes need some area; smaller ones are widened to this half size.
    private const float MinHalfSize = 0.001f;

    private static int s_nextOrder;

    private readonly int _order = Interlocked.Increment(ref s_nextOrder);

    private Vector2 _appliedOffset;
    private float _appliedFriction;
    private float _appliedBounciness;

    /// <summary>Creation order: queries and overlap events come in this order.</summary>
    internal int Order => _order;

    internal List<ColliderShape> Shapes { get; } = new();

    internal Rigidbody? AttachedTo { get; set; }

    /// <summary>The engine body the fixtures hang on: the attached body's or <see cref="OwnBody"/>.</summary>
    internal AetherBody? Body { get; set; }

    /// <summary>The static body of a collider that belongs to no <see cref="Rigidbody"/>.</summary>
    internal AetherBody? OwnBody { get; set; }

    internal bool Registered { get; set; }

    internal bool Queued { get; set; }

    /// <summary>In the world's list of triggers, which the overlap pass walks.</summary>
    internal bool ListedAsTrigger { get; set; }

    /// <summary>Marked by a full sync for the colliders on moved transforms, and cleared as it brings each in line.</summary>
    internal bool MaybeMoved { get; set; }

    internal int SyncedVersion { get; set; }

    internal int QueryStamp { get; set; }

    internal bool AppliedTrigger { get; private set; }

    /// <summary>Taking part in physics now: registered, built and on a simulated body.</summary>
    internal bool IsLive => Body != null && Body.Enabled && Shapes.Count > 0 && Shapes[0].Fixture != null;

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (!Registered)
            {
                return null;
            }
            Physics.ResolvePending();
            return AttachedTo;
        }
    }

    /// <summary>World-space box around the collider as its transform places it now.</summary>
    public Bounds bounds
    {
        get
        {
            var t = transform;
            var p = t.Position;
            int n = ShapeCount;
            if (n == 0)
            {
                return new Bounds(p, Vector3.Zero);
            }
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < n; i++)
            {
                WorldShape(i).GetAabb(out var lo, out var hi);
                min = Vector2.Min(min, lo);
                max = Vector2.Max(max, hi);
            }
            return Bounds.FromMinMax(new Vector3(min, p.Z), new Vector3(max, p.Z));
        }
    }

    /// <summary>Whether the point lies inside (or on the edge of) this enabled collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!isActiveAndEnabled)
        {
            return false;
        }
        for (int i = 0; i < ShapeCount; i++)
        {
            if (WorldShape(i).Contains(point))
            {
                return true;
            }
        }
        return false;
    }

    protected internal override void onEnabled() => Physics.Register(this);

    protected internal override void onDisabled() => Physics.Unregister(this);

    protected internal override void OnLayerChanged() => ApplyFilter(Physics.Engine.Settings);

    // ---- shapes, for the concrete colliders ---------------------------------------------------

    internal abstract int ShapeCount { get; }

    /// <summary>Shape <paramref name="index"/> in the object's own 2D space (boxes axis-aligned there).</summary>
    internal abstract ShapeGeometry LocalShape(int index);

    internal abstract bool ShapeSettingsChanged();

    internal abstract void RememberShapeSettings();

    /// <summary>Shape <paramref name="index"/> in the world, placed by the transform as it is now.</summary>
    internal ShapeGeometry WorldShape(int index)
    {
        var s = LocalShape(index);
        var t = transform;
        var c = t.TransformPoint(new Vector3(s.Center, 0f));
        var center = new Vector2(c.X, c.Y);
        var scale = t.LossyScale;
        if (s.IsCircle)
        {
            return ShapeGeometry.Circle(center, s.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
        }
        var right = Vector3.Transform(Vector3.UnitX, t.Rotation);
        var axis = new Vector2(right.X, right.Y);
        float length = axis.Length();
        axis = length > 1e-6f ? axis / length : Vector2.UnitX;
        return ShapeGeometry.Box(center, s.Half * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)), axis);
    }

    // ---- engine side ------------------------------------------------------------------------

    internal bool SettingsChanged() =>
        isTrigger != AppliedTrigger
        || offset != _appliedOffset
        || !friction.Equals(_appliedFriction)
        || !bounciness.Equals(_appliedBounciness)
        || ShapeSettingsChanged();

    internal void RememberSettings()
    {
        AppliedTrigger = isTrigger;
        _appliedOffset = offset;
        _appliedFriction = friction;
        _appliedBounciness = bounciness;
        RememberShapeSettings();
    }

    /// <summary>Builds one fixture per shape on <see cref="Body"/>; <paramref name="locals"/> are in the body's space.</summary>
    internal void CreateFixtures(ProjectSettings settings, List<ShapeGeometry> locals)
    {
        var body = Body!;
        while (Shapes.Count > locals.Count)
        {
            Shapes.RemoveAt(Shapes.Count - 1);
        }
        for (int i = 0; i < locals.Count; i++)
        {
            var g = locals[i];
            Shape shape;
            float area;
            if (g.IsCircle)
            {
                float r = MathF.Max(g.Radius, MinHalfSize);
                shape = new CircleShape(r, 0f) { Position = Poses.ToAether(g.Center) };
                area = MathF.PI * r * r;
            }
            else
            {
                float hx = MathF.Max(g.Half.X, MinHalfSize), hy = MathF.Max(g.Half.Y, MinHalfSize);
                var vertices = PolygonTools.CreateRectangle(hx, hy, Poses.ToAether(g.Center), MathF.Atan2(g.Axis.Y, g.Axis.X));
                // Aether works out a polygon's centroid only for a density above 0; with 0 an
                // off-centre box keeps its centroid at the body's origin and bodies sink through it.
                // The body sets the density that gives its mass afterwards.
                shape = new PolygonShape(vertices, 1f);
                area = 4f * hx * hy;
            }
            var fixture = body.CreateFixture(shape);
            fixture.IsSensor = AppliedTrigger;
            fixture.Friction = MathF.Max(0f, friction);
            fixture.Restitution = MathF.Max(0f, bounciness);
            if (i == Shapes.Count)
            {
                Shapes.Add(new ColliderShape(this));
            }
            var cs = Shapes[i];
            cs.Local = g;
            cs.Fixture = fixture;
            cs.Area = area;
            fixture.Tag = cs;
        }
        ApplyFilter(settings);
    }

    internal void RemoveFixtures()
    {
        var body = Body;
        foreach (var s in Shapes)
        {
            if (s.Fixture != null && body != null)
            {
                WakeTouching(s.Fixture);
                body.Remove(s.Fixture);
            }
            s.Fixture = null;
        }
    }

    /// <summary>Which layers this collider's solid shapes collide with; triggers are handled by the overlap pass instead.</summary>
    private void ApplyFilter(ProjectSettings settings)
    {
        int layer = sceneObject.Layer;
        var category = (Category)(1 << layer);
        var collidesWith = AppliedTrigger ? Category.None : (Category)(int)settings.CollisionMask(layer);
        foreach (var s in Shapes)
        {
            if (s.Fixture != null)
            {
                s.Fixture.CollisionCategories = category;
                s.Fixture.CollidesWith = collidesWith;
            }
        }
    }

    // A body resting on a shape that goes must not sleep on in mid-air.
    private static void WakeTouching(Fixture fixture)
    {
        var body = fixture.Body;
        if (body == null)
        {
            return;
        }
        for (var edge = body.ContactList; edge != null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if ((contact.FixtureA == fixture || contact.FixtureB == fixture) && edge.Other.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static)
            {
                edge.Other.Awake = true;
            }
        }
        if (body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static)
        {
            body.Awake = true;
        }
    }
}

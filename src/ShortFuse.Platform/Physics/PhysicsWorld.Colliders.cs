using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace ShortFuse.Platform.Physics;

/// <summary>Which body each collider hangs on, and keeping its fixtures in step with its object.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>(Re)builds a collider from scratch on the body it belongs to now.</summary>
    private void Attach(Collider c)
    {
        Detach(c);
        var rb = FindRigidbody(c);
        if (rb != null)
        {
            rb.SyncFromTransform();
            c.AttachedTo = rb;
            c.Body = rb.Body;
            rb.Colliders.Add(c);
        }
        else
        {
            Poses.Read(c.transform, out var p, out float a);
            var own = _world.CreateBody(Poses.ToAether(p), a, AetherBodyType.Static);
            own.Tag = c;
            own.IgnoreCCD = true;
            c.OwnBody = own;
            c.Body = own;
        }
        c.RememberSettings();
        ListTrigger(c);
        LocalShapes(c, _scratchShapes);
        c.CreateFixtures(Settings, _scratchShapes);
        c.SyncedVersion = c.transform.Version;
        rb?.UpdateMass();
    }

    private void Detach(Collider c)
    {
        c.RemoveFixtures();
        var rb = c.AttachedTo;
        if (rb != null)
        {
            c.AttachedTo = null;
            rb.Colliders.Remove(c);
            rb.UpdateMass();
        }
        if (c.OwnBody != null)
        {
            _world.Remove(c.OwnBody);
            c.OwnBody = null;
        }
        c.Body = null;
    }

    /// <summary>Follows changes of a collider's fields, its transform and its place in the hierarchy.</summary>
    private void Refresh(Collider c)
    {
        if (c.Queued || c.Body == null)
        {
            return;
        }
        var t = c.transform;
        int version = t.Version;
        bool settings = c.SettingsChanged();
        if (version == c.SyncedVersion && !settings)
        {
            return;
        }
        c.SyncedVersion = version;
        var rb = FindRigidbody(c);
        if (rb != c.AttachedTo || c.isTrigger != c.AppliedTrigger)
        {
            Attach(c);
            return;
        }
        if (c.OwnBody != null)
        {
            Poses.Read(t, out var p, out float a);
            var bp = c.OwnBody.Position;
            if (p.X != bp.X || p.Y != bp.Y || a != c.OwnBody.Rotation)
            {
                c.OwnBody.SetTransform(Poses.ToAether(p), a);
            }
        }
        LocalShapes(c, _scratchShapes);
        if (!settings && SameShapes(c, _scratchShapes))
        {
            return;
        }
        // Mirroring (a facing flip), scale or size changed the shape on its body: rebuild it.
        c.RemoveFixtures();
        c.RememberSettings();
        ListTrigger(c);
        c.CreateFixtures(Settings, _scratchShapes);
        rb?.UpdateMass();
    }

    /// <summary>The nearest enabled body on the collider's object or above it.</summary>
    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb && rb.Body != null)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    /// <summary>The collider's shapes in the space of the body it hangs on.</summary>
    private static void LocalShapes(Collider c, List<ShapeGeometry> into)
    {
        into.Clear();
        var body = c.Body!;
        var origin = Poses.ToNumerics(body.Position);
        float cos = MathF.Cos(body.Rotation), sin = MathF.Sin(body.Rotation);
        int n = c.ShapeCount;
        for (int i = 0; i < n; i++)
        {
            into.Add(c.WorldShape(i).ToFrame(origin, cos, sin));
        }
    }

    private static bool SameShapes(Collider c, List<ShapeGeometry> locals)
    {
        if (c.Shapes.Count != locals.Count)
        {
            return false;
        }
        for (int i = 0; i < locals.Count; i++)
        {
            if (!c.Shapes[i].Local.NearlyEquals(locals[i]))
            {
                return false;
            }
        }
        return true;
    }
}

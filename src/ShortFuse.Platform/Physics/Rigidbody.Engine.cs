using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using ShortFuse.Platform.Core;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace ShortFuse.Platform.Physics;

/// <summary>The engine side of a body: its settings applied, and its pose traded with the transform around each step.</summary>
public sealed partial class Rigidbody
{
    private BodyType _appliedType;
    private float _appliedMass = float.NaN;
    private float _appliedGravityScale;
    private float _appliedDrag = float.NaN;
    private float _appliedAngularDrag = float.NaN;
    private bool _appliedFreeze;
    private bool _appliedSimulated;
    private CollisionDetectionMode _appliedDetection;

    private bool _moveRequested;
    private Vector2 _moveTarget;
    private bool _moving;
    private AVector2 _velocityBeforeMove;

    // The body's pose when it last agreed with the transform.
    private AVector2 _lastPosition;
    private float _lastAngle;

    internal void CreateBody(World world)
    {
        Poses.Read(transform, out var p, out float a);
        var body = world.CreateBody(Poses.ToAether(p), a, ToAether(bodyType));
        body.Tag = this;
        body.SleepingAllowed = true;
        Body = body;
        _appliedType = bodyType;
        _appliedGravityScale = gravityScale;
        _appliedFreeze = freezeRotation;
        body.FixedRotation = freezeRotation;
        _appliedSimulated = simulated;
        body.Enabled = simulated;
        _appliedMass = float.NaN;
        _appliedDrag = float.NaN;
        _appliedAngularDrag = float.NaN;
        ApplyDetectionMode();
        ApplySettings();
        body.LinearVelocity = Poses.ToAether(_velocity);
        body.AngularVelocity = _angularVelocity * Poses.DegToRad;
        // Used once: an object switched off and on again starts at rest.
        _velocity = Vector2.Zero;
        _angularVelocity = 0f;
        _lastPosition = body.Position;
        _lastAngle = body.Rotation;
        SyncedVersion = transform.Version;
    }

    internal void DestroyBody(World world)
    {
        if (Body == null)
        {
            return;
        }
        world.Remove(Body);
        Body = null;
        _moving = false;
        _moveRequested = false;
    }

    /// <summary>Brings the engine body in line with the setting fields.</summary>
    internal void ApplySettings()
    {
        var body = Body;
        if (body == null)
        {
            return;
        }
        if (bodyType != _appliedType)
        {
            if (_appliedType == BodyType.Dynamic)
            {
                // A body that stops being dynamic (picked up, parked) stops where it is instead of drifting.
                body.LinearVelocity = AVector2.Zero;
                body.AngularVelocity = 0f;
            }
            _appliedType = bodyType;
            body.BodyType = ToAether(bodyType);
            ApplyDetectionMode();
            UpdateMass();
            WakeUp();
        }
        if (!mass.Equals(_appliedMass))
        {
            UpdateMass();
        }
        if (freezeRotation != _appliedFreeze)
        {
            _appliedFreeze = freezeRotation;
            body.FixedRotation = freezeRotation;
            UpdateMass();
        }
        if (!gravityScale.Equals(_appliedGravityScale))
        {
            _appliedGravityScale = gravityScale;
            WakeUp();
        }
        if (!drag.Equals(_appliedDrag))
        {
            _appliedDrag = drag;
            body.LinearDamping = MathF.Max(0f, drag);
        }
        if (!angularDrag.Equals(_appliedAngularDrag))
        {
            _appliedAngularDrag = angularDrag;
            body.AngularDamping = MathF.Max(0f, angularDrag);
        }
        if (collisionDetectionMode != _appliedDetection)
        {
            ApplyDetectionMode();
        }
        if (simulated != _appliedSimulated)
        {
            _appliedSimulated = simulated;
            body.Enabled = simulated;
            if (!simulated)
            {
                Physics.EndOverlapsOf(this);
            }
        }
    }

    /// <summary>Follows a transform that code (or a moving parent) changed since the last sync.</summary>
    internal void SyncFromTransform()
    {
        var body = Body;
        if (body == null)
        {
            return;
        }
        var t = transform;
        int version = t.Version;
        if (version == SyncedVersion)
        {
            return;
        }
        SyncedVersion = version;
        Poses.Read(t, out var p, out float a);
        var bp = body.Position;
        float dx = p.X - bp.X, dy = p.Y - bp.Y;
        bool turned = MathF.Abs(Poses.AngleDelta(a, body.Rotation)) > 1e-5f;
        if (dx * dx + dy * dy > 1e-10f || turned)
        {
            body.SetTransform(Poses.ToAether(p), turned ? a : body.Rotation);
            // A resting body put somewhere else by code must not sleep on in mid-air.
            WakeUp();
        }
        _lastPosition = body.Position;
        _lastAngle = body.Rotation;
    }

    internal void BeforeStep(AVector2 gravity, float dt)
    {
        var body = Body!;
        if (!body.Enabled)
        {
            _moveRequested = false;
            return;
        }
        if (_moveRequested)
        {
            _moveRequested = false;
            if (_appliedType != BodyType.Static)
            {
                var delta = Poses.ToAether(_moveTarget) - body.Position;
                if (delta.LengthSquared() > MaxMoveInOneStep * MaxMoveInOneStep)
                {
                    // The engine caps the travel of one step; a jump that far is a teleport.
                    body.SetTransform(Poses.ToAether(_moveTarget), body.Rotation);
                    return;
                }
                _velocityBeforeMove = body.LinearVelocity;
                _moving = true;
                body.LinearVelocity = delta * (1f / dt);
                return;
            }
        }
        // The engine's own gravity is off: each body gets the world's gravity times its own scale.
        if (_appliedType == BodyType.Dynamic && gravityScale != 0f && body.Awake)
        {
            body.LinearVelocity += gravity * (gravityScale * dt);
        }
    }

    internal void AfterStep()
    {
        if (_moving)
        {
            _moving = false;
            Body!.LinearVelocity = _velocityBeforeMove;
        }
    }

    /// <summary>Moves the transform to where the step put the body; only the Z turn of the rotation is replaced.</summary>
    internal void WriteToTransform()
    {
        var body = Body!;
        if (_appliedType == BodyType.Static || !body.Enabled)
        {
            return;
        }
        var p = body.Position;
        float a = body.Rotation;
        bool moved = p != _lastPosition;
        bool turned = !_appliedFreeze && a != _lastAngle;
        if (!moved && !turned)
        {
            return;
        }
        var t = transform;
        if (moved)
        {
            t.Position = new Vector3(p.X, p.Y, t.Position.Z);
        }
        if (turned)
        {
            TurnTransform(t, a, _lastAngle);
        }
        _lastPosition = p;
        _lastAngle = a;
    }

    /// <summary>Spreads the mass over the solid fixtures (triggers weigh nothing).</summary>
    internal void UpdateMass()
    {
        var body = Body;
        if (body == null)
        {
            return;
        }
        _appliedMass = mass;
        float m = float.IsFinite(mass) && mass > MinMass ? mass : MinMass;
        float area = 0f;
        foreach (var c in Colliders)
        {
            if (!c.AppliedTrigger)
            {
                foreach (var s in c.Shapes)
                {
                    area += s.Area;
                }
            }
        }
        float density = area > 0f ? m / area : 0f;
        foreach (var c in Colliders)
        {
            foreach (var s in c.Shapes)
            {
                if (s.Fixture != null)
                {
                    s.Fixture.Shape.Density = c.AppliedTrigger ? 0f : density;
                }
            }
        }
        body.ResetMassData();
        if (_appliedType == BodyType.Dynamic && MathF.Abs(body.Mass - m) > 1e-4f * m)
        {
            // No solid collider to carry the mass: the engine would make it 1.
            body.Mass = m;
        }
    }

    private void ApplyDetectionMode()
    {
        _appliedDetection = collisionDetectionMode;
        bool continuous = _appliedType == BodyType.Dynamic && collisionDetectionMode == CollisionDetectionMode.Continuous;
        // Sweeps also allocate inside the engine; discrete bodies skip them entirely.
        Body!.IsBullet = continuous;
        Body.IgnoreCCD = !continuous;
    }

    /// <summary>Turns a transform so that its visible angle goes from <paramref name="from"/> to <paramref name="to"/> (radians).</summary>
    private static void TurnTransform(Transform t, float to, float from)
    {
        var rot = t.Rotation;
        float sign = Poses.MirrorSign(rot);
        if (t.Parent == null)
        {
            // Keep the stored X and Y angles exactly (the facing reads Y back); only Z changes.
            var e = t.LocalEulerAngles;
            t.LocalEulerAngles = new Vector3(e.X, e.Y, sign * to * Poses.RadToDeg);
        }
        else
        {
            t.Rotation = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sign * Poses.AngleDelta(to, from));
        }
    }

    private static AetherBodyType ToAether(BodyType type) => type switch
    {
        BodyType.Kinematic => AetherBodyType.Kinematic,
        BodyType.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };
}

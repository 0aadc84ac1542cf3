using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using ShortFuse.Platform.Core;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace ShortFuse.Platform.Physics;

/// <summary>
/// A 2D rigid body. Its settings are plain fields (level data and template copies carry them);
/// changes reach the physics engine before the next step, or at once when an operation of the
/// body itself needs them. Colliders on this object and below it (down to the next body) move with it.
/// </summary>
public sealed class Rigidbody : Component
{
    public BodyType bodyType = BodyType.Dynamic;

    /// <summary>Mass in kilograms, spread over the solid colliders; at least 0.0001.</summary>
    public float mass = 1f;

    /// <summary>Multiplies the world's gravity for this body; 0 floats.</summary>
    public float gravityScale = 1f;

    public float drag;

    public float angularDrag = 0.05f;

    public bool freezeRotation;

    /// <summary>Off: the body and its colliders take no part in physics, queries or overlaps.</summary>
    public bool simulated = true;

    public CollisionDetectionMode collisionDetectionMode;

    /// <summary>Shorthand for switching <see cref="bodyType"/> between kinematic and dynamic.</summary>
    public bool isKinematic
    {
        get => bodyType == BodyType.Kinematic;
        set => bodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
    }

    private const float MinMass = 0.0001f;

    // Below the engine's own cap on how far a body may travel in one step.
    private const float MaxMoveInOneStep = 1.5f;

    // Held while there is no engine body (the object is inactive).
    private Vector2 _velocity;
    private float _angularVelocity;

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

    internal AetherBody? Body { get; private set; }

    /// <summary>The colliders whose fixtures hang on this body.</summary>
    internal List<Collider> Colliders { get; } = new();

    /// <summary>The transform version the body last agreed with; another value means code moved it.</summary>
    internal int SyncedVersion { get; set; }

    // The body's pose when it last agreed with the transform.
    private AVector2 _lastPosition;
    private float _lastAngle;

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 velocity
    {
        get => Body == null ? _velocity : Poses.ToNumerics(Body.LinearVelocity);
        set
        {
            if (Body == null)
            {
                _velocity = value;
                return;
            }
            ApplySettings();
            Body.LinearVelocity = Poses.ToAether(value);
        }
    }

    /// <summary>Turning speed in degrees per second, counter-clockwise as seen.</summary>
    public float angularVelocity
    {
        get => Body == null ? _angularVelocity : Body.AngularVelocity * Poses.RadToDeg;
        set
        {
            if (Body == null)
            {
                _angularVelocity = value;
                return;
            }
            ApplySettings();
            Body.AngularVelocity = value * Poses.DegToRad;
        }
    }

    /// <summary>World position of the body (its object's x and y). Setting it moves the object at once.</summary>
    public Vector2 position
    {
        get
        {
            if (Body == null)
            {
                var p = transform.Position;
                return new Vector2(p.X, p.Y);
            }
            SyncFromTransform();
            return Poses.ToNumerics(Body.Position);
        }
        set
        {
            var t = transform;
            t.Position = new Vector3(value, t.Position.Z);
            if (Body != null)
            {
                SyncFromTransform();
            }
        }
    }

    /// <summary>The body's turn in degrees, counter-clockwise as seen.</summary>
    public float rotation
    {
        get
        {
            if (Body == null)
            {
                return Poses.AngleOf(transform.Rotation) * Poses.RadToDeg;
            }
            SyncFromTransform();
            return Body.Rotation * Poses.RadToDeg;
        }
        set
        {
            if (Body == null)
            {
                var t = transform;
                Poses.Read(t, out _, out float now);
                TurnTransform(t, value * Poses.DegToRad, now);
                return;
            }
            SyncFromTransform();
            Body.SetTransform(Body.Position, value * Poses.DegToRad);
            TurnTransform(transform, Body.Rotation, _lastAngle);
            _lastAngle = Body.Rotation;
            SyncedVersion = transform.Version;
        }
    }

    /// <summary>
    /// A force acts during the next physics step; an impulse changes the velocity at once by
    /// impulse / mass. Only dynamic bodies respond.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (Body == null)
        {
            return;
        }
        // Colliders added this frame must count in the mass the impulse divides by.
        Physics.ResolvePending();
        ApplySettings();
        if (mode == ForceMode.Impulse)
        {
            Body.ApplyLinearImpulse(Poses.ToAether(force));
        }
        else
        {
            Body.ApplyForce(Poses.ToAether(force));
        }
    }

    /// <summary>Moves the body to <paramref name="target"/> during the next physics step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 target)
    {
        _moveTarget = target;
        _moveRequested = true;
    }

    public bool IsSleeping() => Body != null && !Body.Awake;

    public bool IsAwake() => Body != null && Body.Awake;

    public void WakeUp()
    {
        if (Body != null && _appliedType != BodyType.Static)
        {
            Body.Awake = true;
        }
    }

    protected internal override void onEnabled() => Physics.Register(this);

    protected internal override void onDisabled() => Physics.Unregister(this);

    // ---- engine side ------------------------------------------------------------------------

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
        _appliedDrag = float.NaN;
        _appliedAngularDrag = float.NaN;
        ApplyDetectionMode();
        ApplySettings();
        body.LinearVelocity = Poses.ToAether(_velocity);
        body.AngularVelocity = _angularVelocity * Poses.DegToRad;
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

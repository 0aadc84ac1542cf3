using System.Numerics;
using ShortFuse.Platform.Core;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace ShortFuse.Platform.Physics;

/// <summary>
/// A 2D rigid body. Its settings are plain fields (level data and template copies carry them);
/// changes reach the physics engine before the next step, or at once when an operation of the
/// body itself needs them. Colliders on this object and below it (down to the next body) move with it.
/// </summary>
public sealed partial class Rigidbody : Component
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

    internal AetherBody? Body { get; private set; }

    /// <summary>The colliders whose fixtures hang on this body.</summary>
    internal List<Collider> Colliders { get; } = new();

    /// <summary>The transform version the body last agreed with; another value means code moved it.</summary>
    internal int SyncedVersion { get; set; }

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
}

/*
 * Stores placement relative to the parent and derives the world values when they are read. The
 * local fields are the source: world setters convert into parent space, and changes to local
 * values end in MarkDirty, which raises Version, flags the subtree and reports to physics. World
 * getters go through UpdateWorld, which brings the ancestors up to date first. SetParent relinks
 * the tree, keeps child and scene root lists in step, and tells the scene object last so that its
 * activation can follow.
 */
using System.Numerics;

namespace ShortFuse.Platform.Core;

/// <summary>
/// Placement of a scene object in its parent's space. World values are cached and recomputed when
/// this transform or an ancestor changes. Rotations are 3D so that the half turn (0, 180, 0) about
/// the vertical axis mirrors a character and all of its children.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localEuler;
    /// <summary>
    /// True while _localEuler describes _localRotation. Code that writes the rotation without its
    /// angles must clear it, or LocalEulerAngles returns the old ones.
    /// </summary>
    private bool _localEulerKnown = true;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// A clean transform has clean ancestors: MarkDirty flags everything below a change, and
    /// UpdateWorld cleans from the top down. That is why UpdateWorld may stop at the first clean
    /// one.
    /// </summary>
    private bool _worldDirty = true;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    /// <summary>Bumped on every change of this transform or an ancestor; bodies use it to follow code.</summary>
    public int Version { get; private set; }

    /// <summary>Bodies and colliders of this object that physics holds; while any, changes are reported to it.</summary>
    internal int PhysicsUsers { get; set; }

    /// <summary>Listed as moved with physics since its last sync.</summary>
    internal bool PhysicsMoved { get; set; }

    public Transform? Parent => _parent;

    public Transform Root => _parent == null ? this : _parent.Root;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    internal List<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // Assigning an equal value still raises Version and reports to physics, as there is no
            // comparison.
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            _localEulerKnown = false;
            MarkDirty();
        }
    }

    /// <summary>Local rotation in degrees (Z applied first, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get
        {
            if (!_localEulerKnown)
            {
                _localEuler = Rotations.ToEuler(_localRotation);
                _localEulerKnown = true;
            }
            return _localEuler;
        }
        set
        {
            // The angles are kept beside the quaternion because several triples describe one
            // rotation, and ToEuler could give back another one than was set.
            _localEuler = Rotations.NormalizeAngles(value);
            _localEulerKnown = true;
            _localRotation = Rotations.FromEuler(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _position;
        }
        // With an unrotated parent at x = 10 and scale 2, setting x = 14 stores (14 - 10) / 2 = 2
        // locally, which reads back as 10 + 2 * 2 = 14.
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _rotation;
        }
        set
        {
            if (_parent == null)
            {
                LocalRotation = value;
            }
            else
            {
                // UpdateWorld computes world = parent * local, so the local part is the parent's
                // inverse times the world value, in that order. Below a parent turned 90 degrees
                // about Y, a world turn of 180 stores 90.
                LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
            }
        }
    }

    /// <summary>World rotation in degrees. For a root object it reads back exactly what was set.</summary>
    public Vector3 EulerAngles
    {
        // Below a parent the angles are recovered from the world quaternion, so they may differ
        // from the triple that was set while meaning the same rotation.
        get => _parent == null ? LocalEulerAngles : Rotations.ToEuler(Rotation);
        set
        {
            if (_parent == null)
            {
                LocalEulerAngles = value;
            }
            else
            {
                Rotation = Rotations.FromEuler(value);
            }
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return _lossyScale;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>True while the world rotation turns the object's right side to face left.</summary>
    public bool IsMirrored => Right.X < 0f;

    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        return _position + Vector3.Transform(local * _lossyScale, _rotation);
    }

    /// <summary>
    /// Undoes TransformPoint in reverse order: offset, rotation, scale. An axis with zero scale
    /// gives 0 rather than a division by zero, so that coordinate is lost: an unrotated offset of
    /// (4, 3, 5) at scale (2, 0, 1) becomes (2, 0, 5).
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        var local = Vector3.Transform(world - _position, Quaternion.Inverse(_rotation));
        return new Vector3(
            _lossyScale.X == 0 ? 0 : local.X / _lossyScale.X,
            _lossyScale.Y == 0 ? 0 : local.Y / _lossyScale.Y,
            _lossyScale.Z == 0 ? 0 : local.Z / _lossyScale.Z);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Attaches below <paramref name="parent"/> (null: to the scene root). With
    /// <paramref name="keepWorld"/> the object stays where it is in the world; without it the local
    /// values are kept and the object moves with its new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent)
        {
            return;
        }
        // Climbs from the new parent, which also catches attaching to itself. A loop in the tree
        // would make Root and MarkDirty recurse without end. The check comes before any list is
        // touched, so a refused call changes nothing.
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"cannot attach \"{SceneObject.Name}\" below its own descendant \"{parent!.SceneObject.Name}\"");
            }
        }
        // Read before the link changes: a stale cache would otherwise be recomputed against the
        // new parent.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        // Kept because MoveToScene below may replace it. An object detached to the root stays in
        // this scene, or outside every scene if this is null.
        var oldScene = SceneObject.Scene;
        if (_parent != null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            oldScene?.RemoveRoot(SceneObject);
        }
        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        else
        {
            oldScene?.AddRoot(SceneObject);
        }

        if (keepWorld)
        {
            // A root's local values are its world values. The fields are written directly here and
            // below, so that the one MarkDirty further down serves all three.
            if (parent == null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                // World scale is a product per axis, so the local scale is the quotient: 3 in the
                // world below a parent of 2 gives 1.5. A zero parent axis gives 0.
                var pScale = parent.LossyScale;
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                _localScale = new Vector3(
                    pScale.X == 0 ? 0 : worldScale.X / pScale.X,
                    pScale.Y == 0 ? 0 : worldScale.Y / pScale.Y,
                    pScale.Z == 0 ? 0 : worldScale.Z / pScale.Z);
            }
            _localEulerKnown = false;
        }
        MarkDirty();
        // Comes last because it can run activation hooks, which should see the new parent, scene
        // and placement.
        SceneObject.OnHierarchyChanged(wasActive);
    }

    public int GetSiblingIndex()
    {
        if (_parent != null)
        {
            return _parent._children.IndexOf(this);
        }
        return SceneObject.Scene?.RootList.IndexOf(this) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        var list = _parent != null ? _parent._children : SceneObject.Scene?.RootList;
        if (list == null)
        {
            return;
        }
        // Removing first means the index counts the other siblings and list.Count is a valid
        // place, the end. With A, B, C, moving A to 5 clamps to 2 and gives B, C, A.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        int start = 0;
        // Takes one name per turn: "arm/hand" looks for "arm" from 0 to 3, then for "hand" from 4.
        // The first child with the exact name is taken without trying later namesakes, and a
        // missing name makes current null, which ends the loop and is the result.
        while (current != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var segment = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (segment.SequenceEqual(child.SceneObject.Name))
                {
                    next = child;
                    break;
                }
            }
            current = next;
            if (slash < 0)
            {
                break;
            }
            start = slash + 1;
        }
        return current;
    }

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Angles and their known flag are copied together so that they still match the rotation.
    /// Parent and children are not copied.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localEuler = other._localEuler;
        _localEulerKnown = other._localEulerKnown;
        _localScale = other._localScale;
        MarkDirty();
    }

    /// <summary>
    /// Cuts the link to the parent on both sides; the scene's root list, the children and the
    /// cached world values stay as they are.
    /// </summary>
    internal void DetachForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    private void MarkDirty()
    {
        Version++;
        _worldDirty = true;
        // PhysicsMoved keeps a transform from being listed twice between syncs, however often it
        // changes.
        if (PhysicsUsers > 0 && !PhysicsMoved)
        {
            PhysicsMoved = true;
            SceneObject.Engine.Physics.NoteMoved(this);
        }
        // Children are visited even if already dirty, since each of them must raise its Version
        // and may have bodies to report.
        foreach (var child in _children)
        {
            child.MarkDirty();
        }
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
        {
            return;
        }
        if (_parent == null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.UpdateWorld();
            // Scale, then rotation, then offset. A child at local x = 1 below an unscaled parent
            // at x = 10 with a half turn about Y lands at x = 9.
            _position = _parent._position + Vector3.Transform(_localPosition * _parent._lossyScale, _parent._rotation);
            _rotation = Quaternion.Normalize(_parent._rotation * _localRotation);
            // Multiplies axis by axis and ignores the rotation between the two: a parent of (2, 1,
            // 1) gives a child of scale 1 the result (2, 1, 1) whichever way it is turned.
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _worldDirty = false;
    }
}

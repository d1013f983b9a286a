/*
 * Keeps local values as the truth and computes world values only when they are read. Local setters
 * store the value and call MarkDirty, which takes a new stamp and flags the subtree; world getters
 * call Refresh, which recomputes from the nearest clean ancestor down. World setters convert into
 * the parent's space and go through the local setters. SetParent relinks the tree, then tells
 * SceneObject about the new parent and any change of activity. Stamps let outside code notice
 * changes without being called back.
 */
using System.Numerics;

namespace Zoo.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with cached world values.
/// Left-handed, y up, z forward, x right; metres.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// Shared by all transforms, so stamps from different objects in a parent chain can be
    /// compared.
    /// </summary>
    private static long _stampSource;

    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    /// <summary>
    /// While true, the world fields below are stale. If it is true here, it must be true for all
    /// descendants too, as MarkChildrenDirty relies on that to stop early.
    /// </summary>
    private bool _worldDirty = true;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    // The stamp of this transform's own latest change, and what HasChanged was last cleared at.
    private long _ownStamp;
    private long _changeSeen;
    /// <summary>
    /// Holds a change set by hand through HasChanged = true, independent of the stamps.
    /// </summary>
    private bool _changedFlag;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        _ownStamp = NextStamp();
        // Both start equal, so a new transform without a parent reports no change.
        _changeSeen = _ownStamp;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent => _parent;

    /// <summary>
    /// Returns this transform itself when it has no parent.
    /// </summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>
    /// Grows whenever this transform or one of its ancestors changes; compare with a stored value to see a change.
    /// Derived when read (the newest stamp along the parent chain), so a change costs the same however many
    /// descendants the transform has.
    /// </summary>
    public long ChangeStamp
    {
        // With an own stamp of 5, a parent at 9 and a grandparent at 7, the result is 9.
        // Re-parenting takes a fresh stamp above all earlier ones, so the value still grows after
        // leaving a parent with a high stamp.
        get
        {
            var stamp = _ownStamp;
            for (var p = _parent; p != null; p = p._parent)
            {
                if (p._ownStamp > stamp)
                {
                    stamp = p._ownStamp;
                }
            }

            return stamp;
        }
    }

    /// <summary>Set on every change of this transform or its ancestors; cleared by whoever reads it.</summary>
    public bool HasChanged
    {
        // Reading resets nothing; a caller assigns false to do that. There is one seen stamp per
        // transform, so one caller's reset hides the change from the others.
        get => _changedFlag || ChangeStamp > _changeSeen;
        set
        {
            _changedFlag = value;
            if (!value)
            {
                _changeSeen = ChangeStamp;
            }
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // One NaN or infinity would spread into the cached world values of every descendant,
            // so the old value is kept.
            if (!Vec3Finite(value))
            {
                Log.Warning($"Transform of '{SceneObject.Name}': non-finite local position ignored.");
                return;
            }

            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // A squared length below 1e-12 means a length under 0.000001, too short to normalize
            // into a usable rotation.
            if (!QuatFinite(value) || value.LengthSquared() < 1e-12f)
            {
                Log.Warning($"Transform of '{SceneObject.Name}': invalid local rotation ignored.");
                return;
            }

            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!Vec3Finite(value))
            {
                Log.Warning($"Transform of '{SceneObject.Name}': non-finite local scale ignored.");
                return;
            }

            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _position;
        }
        set
        {
            if (_parent == null)
            {
                LocalPosition = value;
            }
            else
            {
                // Stores the local point that lands on the given world position. On an axis where
                // the parent's scale is zero, the local value becomes 0.
                LocalPosition = _parent.InverseTransformPoint(value);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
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
                // World rotation is parent times local, so multiplying by the parent's inverse
                // from the left leaves the local part.
                LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
            }
        }
    }

    /// <summary>World scale, ignoring any skew that rotated non-uniform parents produce.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    /// <summary>Row-vector matrix (System.Numerics convention) from local to world space.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>
    /// A matrix that cannot be inverted, such as one with zero scale on an axis, gives identity;
    /// InverseTransformPoint handles that case per axis instead.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        LocalPosition = position;
        LocalRotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    /// <summary>
    /// With position (10,0,0), no rotation and scale (2,1,0), the world point (14,3,5) becomes
    /// (4,3,5) and then (2,3,0).
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undo translation, rotation and scale separately: stable even for zero scale on one axis.
        var p = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(SafeDiv(p.X, s.X), SafeDiv(p.Y, s.Y), SafeDiv(p.Z, s.Z));
    }

    /// <summary>Rotates a direction into world space (no scale, no translation).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>
    /// Like InverseTransformPoint but without subtracting the position, as a vector has no place.
    /// </summary>
    public Vector3 InverseTransformVector(Vector3 world)
    {
        var p = Vector3.Transform(world, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(SafeDiv(p.X, s.X), SafeDiv(p.Y, s.Y), SafeDiv(p.Z, s.Z));
    }

    /// <summary>Turns the transform so that its forward axis points at <paramref name="worldTarget"/>.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // A target practically at this position gives no direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Quat.LookRotation(dir, worldUp);
        }
    }

    /// <summary>
    /// A local delta follows this transform's own axes but is not scaled: moving by (0,0,1) covers
    /// one world unit whatever the scale.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by <paramref name="rotation"/> in local space (applied after the current rotation) or in world space.</summary>
    public void Rotate(Quaternion rotation, bool worldSpace = false)
    {
        if (worldSpace)
        {
            // In a quaternion product the right factor acts first, so a new rotation on the left
            // turns about world axes and one on the right turns about the transform's own axes.
            Rotation = rotation * Rotation;
        }
        else
        {
            LocalRotation = _localRotation * rotation;
        }
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        // Also catches the transform itself as parent. A loop in the parent chain would make Root,
        // ChangeStamp and Refresh run without end.
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this)
            {
                Log.Error($"Transform of '{SceneObject.Name}' cannot become a child of its own descendant.");
                return;
            }
        }

        // World values and activity are read while the old parent is still linked; afterwards they
        // would be computed from the new one.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        // Runs after the links are changed because it reads Parent to choose the scene and the
        // root list.
        SceneObject.OnParentChanged();

        if (worldPositionStays)
        {
            // The local fields are written directly instead of through the setters, so one
            // MarkDirty at the end covers all three.
            _worldDirty = true;
            if (parent == null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                // A world scale of 2 under a parent scale of 4 gives a local scale of 0.5; a zero
                // parent scale gives 0.
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }

        // Needed even when the local values are kept, since the same local values give a different
        // world placement under another parent.
        MarkDirty();
        // Comes last, so whatever reacts to the activity change sees the final parent, scene and
        // placement.
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>
    /// For a root, the index comes from the scene's root list, with 0 if there is no scene.
    /// </summary>
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;

    /// <summary>
    /// Does nothing for a root. Sibling order does not affect world values, so nothing is marked
    /// dirty.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            return;
        }

        _parent._children.Remove(this);
        // The count is read after the removal, so the index is the final position. Moving A in A,
        // B, C to int.MaxValue clamps to 2 and gives B, C, A.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of child names separated by '/', such as "Arm/Hand".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Only direct children are checked at each step, and the first with the name is taken.
            // If two children are called "Arm", the second is not tried even when the first has no
            // "Hand".
            foreach (var child in current._children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Finds the first descendant with this name at any depth (breadth-first).</summary>
    public Transform? FindDeep(string name)
    {
        // Starts from the children, so this transform never matches itself, and a shallow match
        // wins over a deeper one.
        var queue = new Queue<Transform>(_children);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.SceneObject.Name == name)
            {
                return t;
            }

            foreach (var c in t._children)
            {
                queue.Enqueue(c);
            }
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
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
    /// Empties only this side of the link; the children keep their parent reference.
    /// RemoveChildEntry works the same way for one child.
    /// </summary>
    internal void DetachChildrenList() => _children.Clear();

    internal void RemoveChildEntry(Transform child) => _children.Remove(child);

    /// <summary>
    /// Descendants are flagged but get no stamp of their own, as ChangeStamp finds this one by
    /// climbing.
    /// </summary>
    private void MarkDirty()
    {
        _ownStamp = NextStamp();
        _worldDirty = true;
        MarkChildrenDirty(this);
    }

    // A dirty transform's descendants are all dirty (refreshing one refreshes its ancestors first), so the walk
    // stops at a child that is dirty already: a pose written bone after bone marks each subtree once.
    private static void MarkChildrenDirty(Transform t)
    {
        var children = t._children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child._worldDirty)
            {
                child._worldDirty = true;
                MarkChildrenDirty(child);
            }
        }
    }

    /// <summary>
    /// Recurses upward until it meets a clean ancestor, so the parent's fields are current before
    /// they are used. Several writes between two reads cost one recomputation.
    /// </summary>
    private void Refresh()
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
            _parent.Refresh();
            _position = Vector3.Transform(_localPosition, _parent._localToWorld);
            // Normalized again so that rounding errors do not build up along a deep chain.
            _rotation = Quaternion.Normalize(_parent._rotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }

        // With row vectors the leftmost matrix acts first: scale, rotation, then translation. A
        // local x of 1 with scale 2 and x translation 5 ends at 7. The parent's matrix is
        // therefore multiplied on the right.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        _localToWorld = _parent == null ? local : local * _parent._localToWorld;
        _worldDirty = false;
    }

    /// <summary>
    /// Atomic, so two threads never get the same stamp.
    /// </summary>
    private static long NextStamp() => Interlocked.Increment(ref _stampSource);

    /// <summary>
    /// Returns 0 for a divisor near zero, which keeps infinities and NaN from flat scales out of
    /// the local values.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private static bool Vec3Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool QuatFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}

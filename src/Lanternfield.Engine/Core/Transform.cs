/*
 * Stores local position, rotation and scale as the source of truth and derives the world values
 * from them on demand. A setter goes through MarkDirty, which flags the whole subtree and raises
 * each Version; a world getter calls Refresh, which recomputes through the parent chain only when
 * flagged. World setters convert to local values first. SetParent also moves the object between
 * its parent's child list and the world's root list, then has its activation refreshed.
 */
using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// Position, rotation and scale relative to the parent. World values are cached and recomputed when a
/// transform or one of its ancestors changes. Axes: x right, y up, z forward; a positive yaw turns
/// forward toward +x. Euler angles are degrees applied z, then x, then y.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new(0);
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _localEuler;
    private bool _eulerAuthored = true;   // the stored euler matches the rotation exactly

    private bool _dirty = true;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;
    private Vector3 _lossyScale;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    internal List<Transform> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>Room for <paramref name="count"/> children, for a parent that takes them as the game plays.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>Incremented on every change of this transform or an ancestor; renderers and physics use it to skip work.</summary>
    public int Version { get; private set; }

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Searches the parent's list on each call; a root reports 0 whatever its place among the
    /// roots.
    /// </summary>
    public int SiblingIndex => Parent is null ? 0 : Parent._children.IndexOf(this);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalising keeps rounding drift from repeated products out of the matrix. The stored
        // angles are now stale and are worked out again on the next read.
        set { _localRotation = Quaternion.Normalize(value); _eulerAuthored = false; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Degrees. Reads back exactly what was written, so a pitch-only camera has a yaw of exactly 0.</summary>
    public Vector3 LocalEulerAngles
    {
        get
        {
            // Angles are extracted once after a rotation write, then kept. A pitch written here as
            // -10 reads back as -10; the same turn written as a quaternion reads as about 350.
            if (!_eulerAuthored)
            {
                _localEuler = MathUtil.ToEuler(_localRotation);
                _eulerAuthored = true;
            }
            return _localEuler;
        }
        set
        {
            _localEuler = value;
            _localRotation = MathUtil.FromEuler(value);
            _eulerAuthored = true;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            if (Parent is null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
                // Takes the world point into the parent's space: under an unrotated parent at x 10
                // with scale 2, world x 14 becomes local x 2.
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // Refresh builds the world rotation as parent times local, so the parent's inverse
            // goes on the left to undo it.
            if (Parent is null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        // A root returns its angles as written, while a child's are extracted from the world
        // rotation and fall in [0, 360).
        get => Parent is null ? LocalEulerAngles : MathUtil.ToEuler(Rotation);
        set
        {
            if (Parent is null) LocalEulerAngles = value;
            else Rotation = MathUtil.FromEuler(value);
        }
    }

    /// <summary>The world scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _localToWorld; }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>
    /// Only rotates, so length is kept; TransformPoint applies scale and position as well.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns forward toward <paramref name="target"/>, keeping no roll.</summary>
    public void LookAt(Vector3 target)
    {
        var d = target - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation is left
        // alone.
        if (d.LengthSquared() < 1e-12f) return;
        float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        float horizontal = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        // Negated because a positive pitch tips forward downward: from the origin, a target at (0,
        // 1, 1) gives a pitch of -45.
        float pitch = -MathF.Atan2(d.Y, horizontal) * MathUtil.Rad2Deg;
        EulerAngles = new Vector3(pitch, yaw, 0f);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world pose stays, otherwise the local values do.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        // The walk starts at the new parent itself, so parenting to oneself is refused too. It
        // runs before anything changes; a cycle would make MarkDirty recurse without end.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own descendant.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        // The world pose has to be read while the old parent is still linked, since Refresh
        // computes it through Parent.
        if (keepWorld)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var objects = World.Current.Objects;
        // A live object sits in one place, the root list or its parent's child list, and joins the
        // new one at the end.
        if (Parent is null) objects.RemoveRoot(SceneObject);
        else Parent._children.Remove(this);

        Parent = parent;
        if (parent is null) objects.AddRoot(SceneObject);
        else parent._children.Add(this);

        if (keepWorld)
        {
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale per axis: world scale 6 under a parent of 2 gives
            // 3. An axis where the parent's scale is 0 gets 0 rather than an infinity.
            _localScale = new Vector3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : 0,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : 0,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : 0);
            MarkDirty();
            Rotation = worldRot;
            Position = worldPos;
        }
        else MarkDirty();

        // Comes after the links are in place, so the refresh sees the new parent.
        World.Current.Lifecycle.RefreshActivation(SceneObject);
    }

    /// <summary>
    /// Unlike SetParent(null), this does not add the object to the roots, so it ends up in neither
    /// list. Its own children stay linked to it.
    /// </summary>
    internal void DetachDestroyed()
    {
        if (Parent is null) World.Current.Objects.RemoveRoot(SceneObject);
        else Parent._children.Remove(this);
        Parent = null;
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetSiblingIndex(int index)
    {
        var list = Parent?._children;
        // Roots have no sibling list here, so the call does nothing for them.
        if (list is null) return;
        list.Remove(this);
        // The count is taken after the removal: with three children, int.MaxValue clamps to 2, the
        // last place.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>
    /// Looks at direct children only and returns the first match, or null.
    /// </summary>
    public Transform? Find(string name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].SceneObject.Name == name) return _children[i];
        return null;
    }

    private void MarkDirty()
    {
        Version++;
        // The walk goes down even when this transform is already dirty, because each descendant's
        // Version has to rise on every change. A write therefore costs a visit to the whole
        // subtree.
        if (_dirty) { MarkChildrenDirty(); return; }
        _dirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        // One flag is enough: computing a child refreshes its ancestors, and a change to an
        // ancestor flags the child again.
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Row-vector order, local first and then parent. Reading the parent's properties
            // refreshes it before use.
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Parent.Rotation * _localRotation;
            _lossyScale = Parent.LossyScale * _localScale;
        }
        _dirty = false;
    }
}

/*
 * Keeps the scene's tree of poses: local position, rotation and scale are the stored truth, and
 * world values are caches worked out from them on demand. A setter turns a world value into a
 * local one through the parent, stores it and calls MarkDirty, which walks down the subtree; a
 * world getter calls UpdateWorld, which climbs to the parent first and then rebuilds. Reparenting
 * also keeps the world's root list, its StructureVersion and the activity of the moved object's
 * components in step, so the parent and child links must change only through the methods here.
 */
using System.Numerics;

namespace GetawayGrid.Engine;

public enum Space { Self, World }

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with cached world values.
/// The world frame is y up, +z north, +x east; yaw is clockwise seen from above.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    /// <summary>
    /// Starts true so that the first read builds the caches. A clean transform has clean ancestors,
    /// because UpdateWorld refreshes the parent first and MarkDirty reaches each descendant.
    /// </summary>
    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    /// <summary>Bumped on every change of this transform or an ancestor; lets physics and renderers spot moves.</summary>
    public int Version { get; private set; }

    /// <summary>Static colliders registered on this transform: moving it tells physics that statics moved.</summary>
    internal int StaticBodies;
    /// <summary>Waiting in physics' list of moved statics.</summary>
    internal bool StaticQueued;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// The live list in sibling order, not a copy: reparenting or reordering a child during a walk
    /// shifts the indexes.
    /// </summary>
    internal List<Transform> ChildList => _children;

    public int SiblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? Owner.World.RootIndexOf(Owner);
        set
        {
            // A root's place is held by the world, so setting it here does nothing.
            if (_parent == null) return;
            _parent._children.Remove(this);
            // The clamp uses the count after removal: with three children, a value of 5 becomes 2,
            // which puts this one last.
            _parent._children.Insert(Math.Clamp(value, 0, _parent._children.Count), this);
            Owner.World.StructureVersion++;
        }
    }

    /// <summary>A child by name, or a descendant by a path of names such as "Turret/Barrel"; destroyed ones are skipped.</summary>
    public Transform? Find(string name)
    {
        int slash = name.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0) return FindChild(name.AsSpan());
        var t = this;
        var rest = name.AsSpan();
        // Stops with null at the first name not found. Each level takes its first match and never
        // goes back to try a sibling of the same name. Empty parts are skipped, so
        // "Turret//Barrel" finds the same as "Turret/Barrel".
        while (t != null && rest.Length > 0)
        {
            slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (part.Length > 0) t = t.FindChild(part);
        }
        return t;
    }

    private Transform? FindChild(ReadOnlySpan<char> name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            // Compares characters exactly, case included, straight from the path's span, so no
            // substring is allocated. Inactive children are found too.
            if (!c.Owner.IsDestroyed && name.SequenceEqual(c.Owner.Name)) return c;
        }
        return null;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    /// <summary>
    /// A transform counts as a child of itself; SetParent relies on that to refuse a transform as
    /// its own parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException("a transform cannot be parented under its own descendant");
        // World pose and activity must be read before the links change, since afterwards they
        // would be computed through the new parent.
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        bool wasActive = Owner.ActiveInHierarchy;
        // A transform is either in a parent's list or in the world's root list; prototypes are
        // left out of the latter.
        if (_parent != null) _parent._children.Remove(this);
        else if (!Owner.IsPrototype) Owner.World.RemoveRoot(Owner);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else if (!Owner.IsPrototype) Owner.World.AddRoot(Owner);
        Owner.World.StructureVersion++;
        if (worldPositionStays)
        {
            // These setters convert through _parent, so they work only once it is the new one.
            Rotation = wr;
            Position = wp;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            // Divides axis by axis: a world scale of 2 under a parent scaled 4 becomes a local
            // scale of 0.5.
            _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
        // Still needed after the setters above, as the scale was written straight to its field,
        // and without worldPositionStays nothing has been marked yet.
        MarkDirty();
        // Comes last, so components told of an activity change already see the new parent and
        // pose.
        Owner.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>Parenting for prototypes, which have no place in the world's root list.</summary>
    internal void SetParentRaw(Transform parent)
    {
        // Local values stay as they are, and neither a check for cycles nor an activity call is
        // made.
        _parent?._children.Remove(this);
        _parent = parent;
        parent._children.Add(this);
        Owner.World.StructureVersion++;
        MarkDirty();
    }

    /// <summary>
    /// On an axis where the parent's scale is zero, the world scale is kept as the local one
    /// instead of dividing by zero.
    /// </summary>
    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Kept at unit length, because UpdateWorld builds its matrix from this and any other
        // length would distort it.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return _worldPosition; }
        set
        {
            if (_parent == null) LocalPosition = value;
            else
            {
                // The inverse undoes the parent's scale as well: under an unrotated parent at x =
                // 10 with scale 2, a world x of 14 becomes a local x of 2.
                Matrix4x4.Invert(_parent.LocalToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set
        {
            if (_parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>(pitch, yaw, roll) in degrees of the world rotation, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    /// <summary>World yaw in degrees [0, 360): clockwise seen from above, 0 facing +z.</summary>
    public float Yaw
    {
        get => MathUtil.YawOf(Forward);
        // Replaces the whole world rotation, so earlier pitch and roll are lost.
        set => Rotation = MathUtil.Yaw(value);
    }

    /// <summary>
    /// A plain product of the local scales up the chain, walked on every read. It ignores rotation,
    /// so under a rotated, unevenly scaled parent it only approximates the true shape.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get { UpdateWorld(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocal
    {
        // Inverted anew on each read; for many points, fetch it once.
        get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Turns only, without scale or translation, so the length is kept, unlike TransformPoint.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Both at once: one walk of the subtree instead of two (physics write-back does this per body per step).
        if (_parent == null)
        {
            _localRotation = Quaternion.Normalize(rotation);
            _localPosition = position;
        }
        else
        {
            // Same conversions as the Rotation and Position setters, written to the fields so that
            // only the MarkDirty below runs.
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
            Matrix4x4.Invert(_parent.LocalToWorld, out var inv);
            _localPosition = Vector3.Transform(position, inv);
        }
        MarkDirty();
    }

    /// <summary>
    /// A Self delta is turned but not scaled: (0, 0, 2) at yaw 90 moves 2 units along +x.
    /// </summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler degrees (pitch, yaw, roll) about the own axes or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        Quaternion q = MathUtil.Euler(eulerDegrees);
        // The right-hand factor applies first, so q on the right turns about the own axes and q on
        // the left about the world's.
        Rotation = space == Space.Self ? Rotation * q : q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        Rotation = space == Space.Self ? Rotation * q : q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        // The offset from the point and the orientation turn by the same q, so the same side stays
        // towards the point: about the origin and the y axis, 90 degrees takes (0, 0, 5) to (5, 0,
        // 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        Vector3 d = worldTarget - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation is left
        // alone.
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(d, up);
    }

    private void MarkDirty()
    {
        // Always reaches the whole subtree: a descendant's version must change with every move of an
        // ancestor, even when the ancestor was dirty already.
        Version++;
        _worldDirty = true;
        // Each descendant makes this test in its own call, so moving a parent also reports static
        // colliders further down.
        if (StaticBodies != 0) Owner.World.Physics.StaticMoved(this);
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        // Scale, then rotation, then translation, built in place rather than by two full products.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        Vector3 s = _localScale;
        // Vectors are rows here, so scaling the matrix rows applies scale before rotation, and the
        // translation sits in the fourth row.
        local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
        local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
        local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        local.M41 = _localPosition.X; local.M42 = _localPosition.Y; local.M43 = _localPosition.Z;
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _worldPosition = _localPosition;
        }
        else
        {
            // Reading the parent's properties refreshes it first, recursively up to the nearest
            // clean ancestor.
            _localToWorld = local * _parent.LocalToWorld;
            // Multiplied as quaternions rather than taken from the matrix, which also holds scale;
            // normalizing stops rounding from building up along deep chains.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _worldPosition = new Vector3(_localToWorld.M41, _localToWorld.M42, _localToWorld.M43);
        }
        _worldDirty = false;
    }

    /// <summary>
    /// Cuts only this side of the link: the child still refers to this parent, and is neither
    /// marked dirty nor added to the roots.
    /// </summary>
    internal void DetachChild(Transform child)
    {
        _children.Remove(child);
        Owner.World.StructureVersion++;
    }
}

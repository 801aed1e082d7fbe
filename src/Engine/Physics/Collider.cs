using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace GetawayGrid.Engine;

/// <summary>
/// Base of all colliders. A collider joins the nearest rigid body on its object or above it; without
/// one it is static (moved by code: synced before each step). Disabling it takes it out of the world.
/// </summary>
public abstract class Collider : Component
{
    private static int NextId;
    private bool _isTrigger;
    private float _friction = 0.4f;
    private float _bounciness;

    internal readonly int Id = Interlocked.Increment(ref NextId);
    /// <summary>The body the shape is attached to while registered: a rigid body's or its own static one.</summary>
    internal PhysicsBody? Host;
    internal RigidBodyShape? Shape;
    internal SceneObject? Owner;
    internal int CachedLayer;
    internal Vector3 CachedScale;

    /// <summary>A trigger reports overlaps and never pushes. Switchable at run time, even every frame.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Host != null) World.Physics.RefreshCollider(this);
        }
    }

    /// <summary>Sliding friction of the surface (the larger of two touching colliders is used).</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); if (Host != null) World.Physics.RefreshMaterial(Host); }
    }

    /// <summary>0 = no bounce, 1 = fully elastic.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); if (Host != null) World.Physics.RefreshMaterial(Host); }
    }

    /// <summary>Offset of the shape in the object's local frame.</summary>
    public abstract Vector3 Center { get; set; }

    /// <summary>The rigid body the collider is attached to, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Host?.Rigidbody;

    /// <summary>True while the collider takes part in the simulation (enabled, active, in the world).</summary>
    public bool IsRegistered => Host != null;

    /// <summary>World-space box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape != null)
            {
                var b = Shape.WorldBoundingBox;
                return new Bounds(b.Min, b.Max);
            }
            return LocalBounds().Transformed(Transform.LocalToWorld);
        }
    }

    /// <summary>The shape's box in the object's local frame (unscaled: the transform's scale applies).</summary>
    internal abstract Bounds LocalBounds();

    /// <summary>The library shape at the given lossy scale, centred on its own origin; tagged with this collider or plain.</summary>
    internal abstract RigidBodyShape CreateCoreShape(Vector3 scale, bool tagged);

    internal virtual bool HasAxisTurn => false;
    internal virtual JMatrix AxisTurn => JMatrix.Identity;

    // The last shape built and what it was built for: switching trigger or layer re-registers the
    // collider, and handing back the same shape then makes that switch allocate nothing.
    private RigidBodyShape? _builtShape;
    private Vector3 _builtScale, _builtOffset;
    private Quaternion _builtRotation;

    /// <summary>The shape placed in its body's frame: offset and turned when it does not sit at the body's origin.</summary>
    internal RigidBodyShape BuildShape(Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        // Rounding of the body's pose moves the worked-out offset and turn by a few millionths.
        if (_builtShape != null && Vector3.DistanceSquared(scale, _builtScale) < 1e-10f && Vector3.DistanceSquared(offset, _builtOffset) < 1e-10f
            && MathF.Abs(Quaternion.Dot(rotation, _builtRotation)) > 0.9999999f) return _builtShape;
        _builtShape = NewShape(scale, offset, rotation);
        (_builtScale, _builtOffset, _builtRotation) = (scale, offset, rotation);
        return _builtShape;
    }

    private RigidBodyShape NewShape(Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        bool turned = HasAxisTurn || MathF.Abs(rotation.W) < 0.999999f;
        if (!turned && offset.LengthSquared() < 1e-12f) return CreateCoreShape(scale, tagged: true);
        JMatrix m = JMatrix.CreateFromQuaternion(rotation);
        if (HasAxisTurn) m = m * AxisTurn;
        JVector t = offset;
        return new ColliderTransformedShape(this, CreateCoreShape(scale, tagged: false), t, m);
    }

    /// <summary>
    /// Called by the concrete colliders when only their centre moves. A static collider already
    /// offset from its object has its shape shifted in place: building the static body anew would
    /// allocate at every move. Anything else is rebuilt.
    /// </summary>
    protected void CenterChanged()
    {
        if (Host is { IsStatic: true } host && Shape is ColliderTransformedShape shifted && ReferenceEquals(Shape, _builtShape)
            && !HasAxisTurn && MathF.Abs(_builtRotation.W) >= 0.999999f)
        {
            Vector3 offset = Center * _builtScale;
            if (offset.LengthSquared() >= 1e-12f)
            {
                shifted.Translation = offset;
                _builtOffset = offset;
                // Setting the pose again refreshes the shape's place in the broad phase.
                host.Jitter.Position = host.Jitter.Position;
                return;
            }
        }
        ShapeChanged();
    }

    /// <summary>Called by the concrete colliders when their size changes.</summary>
    protected void ShapeChanged()
    {
        _builtShape = null;
        if (Host != null) World.Physics.RefreshCollider(this);
    }

    protected internal override void OnEnable() => World.Physics.AddCollider(this);
    protected internal override void OnDisable() => World.Physics.RemoveCollider(this);
}

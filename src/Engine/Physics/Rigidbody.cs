using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their amount.</summary>
public enum ForceMode
{
    /// <summary>Newtons over one physics step: the change scales with the step and the mass.</summary>
    Force,
    /// <summary>Units per second squared over one step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant push, divided by the mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>World axes along or about which a body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A body moved by the physics world. Dynamic bodies write their pose to the transform after each
/// step; kinematic ones follow their transform (or <see cref="MovePosition"/>) and push dynamic ones.
/// Setting the transform directly teleports the body at the next step.
/// Forces, impulses and torques gather until the next step and act in it.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private int _holds;

    internal PhysicsBody? Body;

    /// <summary>The library body kept while switched off, taken back when switched on again.</summary>
    internal PhysicsBody? Parked;
    // Velocity changes gathered until the next step (also kept while an agent holds the body).
    internal Vector3 PendingVelocity;
    internal Vector3 PendingAngular;
    internal bool HasMoveTarget;
    // Transform version when the move was asked for: setting the transform afterwards overrides it.
    internal int MoveTargetVersion;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation;
    internal bool TeleportRequested;

    /// <summary>Linear velocity in world units per second. Ignored while kinematic.</summary>
    public Vector3 Velocity
    {
        get => Body != null && !IsHeldKinematic ? Body.GetVelocity() : _velocity;
        set
        {
            _velocity = value;
            if (Body != null && !IsHeldKinematic) Body.SetVelocity(value);
        }
    }

    /// <summary>Angular velocity in radians per second about world axes. Ignored while kinematic.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null && !IsHeldKinematic ? Body.GetAngularVelocity() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body != null && !IsHeldKinematic) Body.SetAngularVelocity(value);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; Body?.ApplySettings(); }
    }

    /// <summary>Mass in kilograms (inertia follows the colliders' shapes).</summary>
    public float Mass
    {
        get => _mass;
        set { _mass = value > 1e-6f && float.IsFinite(value) ? value : 1e-6f; Body?.ApplyMass(); }
    }

    /// <summary>Linear drag: velocity decays by this rate per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); Body?.ApplySettings(); }
    }

    /// <summary>Angular drag: spin decays by this rate per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); Body?.ApplySettings(); }
    }

    /// <summary>A kinematic body is moved by code only: forces do nothing, it pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (!value) { _velocity = Vector3.Zero; _angularVelocity = Vector3.Zero; }
            Body?.ApplyMotionType();
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; Body?.ApplySettings(); }
    }

    /// <summary>True while the body is moved by code: kinematic, or driven by a navigation agent.</summary>
    public bool IsHeldKinematic => _isKinematic || _holds > 0;

    /// <summary>Resting bodies sleep until something touches or moves them.</summary>
    public bool IsSleeping => Body != null && !Body.Jitter.IsActive;

    public void WakeUp() => Body?.Jitter.SetActivationState(true);

    public void Sleep() => Body?.Jitter.SetActivationState(false);

    /// <summary>Pose of the body in the simulation (the transform's after each step).</summary>
    public Vector3 Position => Body != null ? Body.Jitter.Position : Transform.Position;
    public Quaternion Rotation => Body != null ? Body.Jitter.Orientation : Transform.Rotation;

    /// <summary>
    /// Where the body is drawn this frame: between its last two step poses. A camera following a
    /// physics-driven object should follow this, so the two move together on screen.
    /// </summary>
    public Vector3 DrawPosition => World.Physics.TryGetDrawPose(this, out var p, out _) ? p : Transform.Position;

    public Quaternion DrawRotation => World.Physics.TryGetDrawPose(this, out _, out var q) ? q : Transform.Rotation;

    /// <summary>Moves a kinematic body to the pose during the next step, pushing what lies in its way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!HasMoveTarget) MoveTargetRotation = Body != null ? Body.Jitter.Orientation : Transform.Rotation;
        HasMoveTarget = true;
        MoveTargetVersion = Transform.Version;
        MoveTargetPosition = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!HasMoveTarget) MoveTargetPosition = Body != null ? Body.Jitter.Position : Transform.Position;
        HasMoveTarget = true;
        MoveTargetVersion = Transform.Version;
        MoveTargetRotation = Quaternion.Normalize(rotation);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        PendingVelocity += mode switch
        {
            ForceMode.Force => force * (GameTime.FixedStep / _mass),
            ForceMode.Acceleration => force * GameTime.FixedStep,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        Body?.Jitter.SetActivationState(true);
    }

    /// <summary>A force at a world point: pushes and, off the centre, spins.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque)) return;
        Vector3 spin = mode switch
        {
            ForceMode.Force => ApplyInverseInertia(torque) * GameTime.FixedStep,
            ForceMode.Acceleration => torque * GameTime.FixedStep,
            ForceMode.Impulse => ApplyInverseInertia(torque),
            _ => torque,
        };
        PendingAngular += spin;
        Body?.Jitter.SetActivationState(true);
    }

    /// <summary>
    /// A blast at <paramref name="centre"/>: pushes away from it with <paramref name="strength"/> at the
    /// centre, falling off linearly to nothing at <paramref name="radius"/>; beyond it, nothing. The
    /// upwards modifier moves the blast's apparent centre down so the push lifts more.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || radius <= 0f) return;
        Vector3 at = Position;
        float distance = Vector3.Distance(at, centre);
        if (distance >= radius) return;
        Vector3 from = centre - new Vector3(0f, upwardsModifier, 0f);
        Vector3 dir = at - from;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * (strength * (1f - distance / radius)), mode);
    }

    // Local inverse inertia turned into world axes; zero for a body not in the world.
    private Vector3 ApplyInverseInertia(Vector3 torque) => Body != null ? Body.ApplyInverseInertia(torque) : torque / _mass;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>A navigation agent holds the body kinematic while it drives; released with its velocity.</summary>
    internal void Hold() { _holds++; if (_holds == 1) Body?.ApplyMotionType(); }

    internal void Release(Vector3 velocity)
    {
        if (_holds == 0) return;
        _holds--;
        if (_holds > 0) return;
        _velocity = velocity;
        Body?.ApplyMotionType();
        if (Body != null && !_isKinematic) Body.SetVelocity(velocity);
    }

    /// <summary>Jumps to the transform's pose at the next step instead of sweeping there.</summary>
    internal void RequestTeleport() => TeleportRequested = true;

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    protected internal override void OnEnable() => World.Physics.AddRigidbody(this);
    protected internal override void OnDisable() => World.Physics.RemoveRigidbody(this);
    protected internal override void OnDestroy() => World.Physics.ForgetRigidbody(this);
}

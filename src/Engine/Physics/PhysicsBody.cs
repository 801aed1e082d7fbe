using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace GetawayGrid.Engine;

/// <summary>
/// One body in the library's world: a rigid body's, or the static one of a collider without a body.
/// Keeps what is needed to sync it with its transform.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly PhysicsWorld World;
    public readonly JRigidBody Jitter;
    public readonly Transform Transform;
    /// <summary>Null for a static collider's own body.</summary>
    public readonly Rigidbody? Rigidbody;
    public readonly List<Collider> Colliders = new(1);
    /// <summary>Transform version after the last sync or write-back; a different one means code moved it.</summary>
    public int SyncedVersion;
    /// <summary>Step in which the body was last moved by a sync (static or kinematic).</summary>
    public int MovedStep = -1;
    public int Index = -1;
    // Poses around the last step, for drawing between them.
    public Vector3 PrevPosition, CurPosition;
    public Quaternion PrevRotation = Quaternion.Identity, CurRotation = Quaternion.Identity;
    public int PoseVersion;
    public bool HasPoses;
    public bool WasHeld;

    public PhysicsBody(PhysicsWorld world, JRigidBody jitter, Transform transform, Rigidbody? rigidbody)
    {
        World = world;
        Jitter = jitter;
        Transform = transform;
        Rigidbody = rigidbody;
        jitter.Tag = this;
    }

    public bool IsStatic => Rigidbody == null;

    public Vector3 GetVelocity() => Jitter.Velocity;
    public Vector3 GetAngularVelocity() => Jitter.AngularVelocity;

    public void SetVelocity(Vector3 v)
    {
        if (Jitter.MotionType != MotionType.Dynamic) return;
        Jitter.Velocity = v;
        if (v != Vector3.Zero && !Jitter.IsActive) Jitter.SetActivationState(true);
    }

    public void SetAngularVelocity(Vector3 w)
    {
        if (Jitter.MotionType != MotionType.Dynamic) return;
        Jitter.AngularVelocity = w;
        if (w != Vector3.Zero && !Jitter.IsActive) Jitter.SetActivationState(true);
    }

    /// <summary>Inverse inertia from the body's own frame applied to a world torque (works while held kinematic).</summary>
    public Vector3 ApplyInverseInertia(Vector3 torque)
    {
        JQuaternion q = Jitter.Orientation;
        JVector t = torque;
        JVector local = JVector.ConjugatedTransform(t, q);
        JSymmetricMatrix inv = Jitter.InverseInertia;
        JVector w = JVector.Transform(local, inv);
        return (Vector3)JVector.Transform(w, q);
    }

    public void ApplyMotionType()
    {
        if (Rigidbody == null) return;
        var wanted = Rigidbody.IsHeldKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Jitter.MotionType == wanted) return;
        Jitter.MotionType = wanted;
        if (wanted == MotionType.Dynamic)
        {
            Jitter.Velocity = Rigidbody.StoredVelocity;
            Jitter.AngularVelocity = Rigidbody.StoredAngularVelocity;
        }
        else
        {
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
        }
        Jitter.SetActivationState(true);
        ApplySettings();
    }

    public void ApplySettings()
    {
        if (Rigidbody == null) return;
        var rb = Rigidbody;
        Jitter.AffectedByGravity = rb.UseGravity;
        float dt = GameTime.FixedStep;
        // The library damps per step; drag is a decay rate per second.
        Jitter.Damping = (1f - MathF.Exp(-rb.Drag * dt), 1f - MathF.Exp(-rb.AngularDrag * dt));
        var c = rb.Constraints;
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        if (Jitter.AllowedMotion != axes) Jitter.AllowedMotion = axes;
    }

    public void ApplyMass()
    {
        if (Rigidbody == null) return;
        Jitter.SetMassInertia(Rigidbody.Mass);
    }

    /// <summary>Surface values of the body from its colliders: the largest friction and bounce.</summary>
    public void ApplyMaterial()
    {
        float friction = 0f, bounce = 0f;
        for (int i = 0; i < Colliders.Count; i++)
        {
            friction = MathF.Max(friction, Colliders[i].Friction);
            bounce = MathF.Max(bounce, Colliders[i].Bounciness);
        }
        if (Colliders.Count == 0) friction = 0.4f;
        Jitter.Friction = friction;
        Jitter.Restitution = bounce;
    }
}

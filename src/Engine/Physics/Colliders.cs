/*
 * Links physics-library shapes back to their colliders: each shape class adds only an Owner
 * reference to a library shape. The contact filters test a shape for IColliderShape and read
 * Owner, so no lookup table is needed there. ShapeMath holds small helpers for sizes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace GetawayGrid.Engine;

public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>Shapes that know their collider, so contacts and ray hits map back in constant time.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>
/// The wrapper needs its own Owner, because the inner shape is typed as a plain RigidBodyShape,
/// which promises no link to a collider.
/// </summary>
internal sealed class ColliderTransformedShape : TransformedShape, IColliderShape
{
    public ColliderTransformedShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix transform)
        : base(inner, in translation, in transform) => Owner = owner;

    public Collider Owner { get; }
}

internal static class ShapeMath
{
    /// <summary>The library rejects zero-sized shapes; a degenerate size becomes a sliver.</summary>
    public static float Positive(float v) => v > 1e-4f && float.IsFinite(v) ? v : 1e-4f;

    /// <summary>
    /// Signs are dropped before comparing, so (-3, 2, 1) gives 3.
    /// </summary>
    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

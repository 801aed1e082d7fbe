using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace GetawayGrid.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> in the object's local frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public override Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; ShapeChanged(); }
    }

    internal override Bounds LocalBounds() => Bounds.FromCenterSize(_center, _size);

    internal override RigidBodyShape CreateCoreShape(Vector3 scale, bool tagged)
    {
        Vector3 s = Vector3.Abs(_size * scale);
        var size = new JVector(ShapeMath.Positive(s.X), ShapeMath.Positive(s.Y), ShapeMath.Positive(s.Z));
        return tagged ? new ColliderBoxShape(this, size) : new BoxShape(size);
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; scaled by the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public override Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    internal override Bounds LocalBounds() => Bounds.FromCenterSize(_center, new Vector3(_radius * 2f));

    internal override RigidBodyShape CreateCoreShape(Vector3 scale, bool tagged)
    {
        float r = ShapeMath.Positive(MathF.Abs(_radius) * ShapeMath.MaxAbs(scale));
        return tagged ? new ColliderSphereShape(this, r) : new SphereShape(r);
    }
}

public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>
/// A capsule around <see cref="Center"/> along one local axis; <see cref="Height"/> is the whole length,
/// caps included (never less than the diameter).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public override Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { if (_height == value) return; _height = value; ShapeChanged(); }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set { if (_direction == value) return; _direction = value; ShapeChanged(); }
    }

    internal override Bounds LocalBounds()
    {
        float r = MathF.Abs(_radius);
        float h = MathF.Max(MathF.Abs(_height), 2f * r);
        Vector3 size = _direction switch
        {
            CapsuleDirection.X => new Vector3(h, 2f * r, 2f * r),
            CapsuleDirection.Z => new Vector3(2f * r, 2f * r, h),
            _ => new Vector3(2f * r, h, 2f * r),
        };
        return Bounds.FromCenterSize(_center, size);
    }

    // The library's capsule runs along y: turn it onto the chosen axis.
    internal override bool HasAxisTurn => _direction != CapsuleDirection.Y;

    internal override JMatrix AxisTurn => _direction == CapsuleDirection.X
        ? JMatrix.CreateRotationZ(MathF.PI / 2f)
        : JMatrix.CreateRotationX(MathF.PI / 2f);

    internal override RigidBodyShape CreateCoreShape(Vector3 scale, bool tagged)
    {
        Vector3 s = Vector3.Abs(scale);
        float axisScale, radiusScale;
        switch (_direction)
        {
            case CapsuleDirection.X: axisScale = s.X; radiusScale = MathF.Max(s.Y, s.Z); break;
            case CapsuleDirection.Z: axisScale = s.Z; radiusScale = MathF.Max(s.X, s.Y); break;
            default: axisScale = s.Y; radiusScale = MathF.Max(s.X, s.Z); break;
        }
        float r = ShapeMath.Positive(MathF.Abs(_radius) * radiusScale);
        float length = MathF.Max(0f, MathF.Abs(_height) * axisScale - 2f * r);
        return tagged ? new ColliderCapsuleShape(this, r, length) : new CapsuleShape(r, length);
    }
}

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

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

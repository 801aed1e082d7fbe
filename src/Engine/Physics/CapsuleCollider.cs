/*
 * Describes a capsule by centre, radius, full height and axis, and supplies Collider with its
 * local bounds and library shape. CreateCoreShape always builds along y; Collider then applies
 * AxisTurn when HasAxisTurn is set, so both must agree with the axis chosen there.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace GetawayGrid.Engine;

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
        set { if (_center == value) return; _center = value; CenterChanged(); }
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
        // A height below the diameter leaves a sphere: radius 0.5 with height 0.4 gives h = 1.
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

    /// <summary>
    /// Read only when HasAxisTurn is true, so the second branch means Z. The sign of the quarter
    /// turn is irrelevant because both ends are alike.
    /// </summary>
    internal override JMatrix AxisTurn => _direction == CapsuleDirection.X
        ? JMatrix.CreateRotationZ(MathF.PI / 2f)
        : JMatrix.CreateRotationX(MathF.PI / 2f);

    internal override RigidBodyShape CreateCoreShape(Vector3 scale, bool tagged)
    {
        Vector3 s = Vector3.Abs(scale);
        float axisScale, radiusScale;
        switch (_direction)
        {
            // The cross-section must stay round, so the larger of the two cross-axis scales sets
            // the radius.
            case CapsuleDirection.X: axisScale = s.X; radiusScale = MathF.Max(s.Y, s.Z); break;
            case CapsuleDirection.Z: axisScale = s.Z; radiusScale = MathF.Max(s.X, s.Y); break;
            default: axisScale = s.Y; radiusScale = MathF.Max(s.X, s.Z); break;
        }
        float r = ShapeMath.Positive(MathF.Abs(_radius) * radiusScale);
        // The library's length excludes the caps. Along y, radius 0.5 and height 2 at scale (1, 2,
        // 3) give r = 1.5 and length 4 - 3 = 1; the floor of 0 leaves a sphere.
        float length = MathF.Max(0f, MathF.Abs(_height) * axisScale - 2f * r);
        return tagged ? new ColliderCapsuleShape(this, r, length) : new CapsuleShape(r, length);
    }
}

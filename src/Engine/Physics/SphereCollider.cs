/*
 * Supplies a sphere's local bounds and physics shape, and tells the base class of a new centre or
 * radius only when the value really differs.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace GetawayGrid.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; scaled by the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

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

    internal override Bounds LocalBounds() => Bounds.FromCenterSize(_center, new Vector3(_radius * 2f));

    internal override RigidBodyShape CreateCoreShape(Vector3 scale, bool tagged)
    {
        // A negative radius counts by its size: radius -0.5 with a MaxAbs result of 2 gives 1
        // before ShapeMath.Positive.
        float r = ShapeMath.Positive(MathF.Abs(_radius) * ShapeMath.MaxAbs(scale));
        return tagged ? new ColliderSphereShape(this, r) : new SphereShape(r);
    }
}

/*
 * Keeps a box's local centre and size, and passes changes on to Collider: a new centre may shift
 * the live shape in place, while a new size always discards the cached one.
 */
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
        set { if (_center == value) return; _center = value; CenterChanged(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; ShapeChanged(); }
    }

    internal override Bounds LocalBounds() => Bounds.FromCenterSize(_center, _size);

    internal override RigidBodyShape CreateCoreShape(Vector3 scale, bool tagged)
    {
        // Mirrored scales must not yield negative edges: size (2, 1, 4) at scale (-1, 1, 0.5)
        // becomes (2, 1, 2).
        Vector3 s = Vector3.Abs(_size * scale);
        var size = new JVector(ShapeMath.Positive(s.X), ShapeMath.Positive(s.Y), ShapeMath.Positive(s.Z));
        return tagged ? new ColliderBoxShape(this, size) : new BoxShape(size);
    }
}

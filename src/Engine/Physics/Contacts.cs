using System.Numerics;

namespace GetawayGrid.Engine;

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// A solid contact as reported to one side: the other collider and where they touch. The instance is
/// reused between calls: read it during the call, do not keep it.
/// </summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public SceneObject Other => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody { get; internal set; }
    /// <summary>Contact points; normals point from the other collider towards this one. Empty on exit.</summary>
    public List<ContactPoint> Contacts { get; } = new(4);
    /// <summary>Velocity of the other body relative to this one when they met.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    public int ContactCount => Contacts.Count;
    public ContactPoint GetContact(int index) => Contacts[index];
}

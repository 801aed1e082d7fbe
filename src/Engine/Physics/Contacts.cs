using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>Base of all colliders.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>A solid contact as reported to one side: the other collider and where they touch.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public SceneObject Other => Collider.SceneObject;
    public List<ContactPoint> Contacts { get; } = new();
    public Vector3 RelativeVelocity { get; internal set; }
}

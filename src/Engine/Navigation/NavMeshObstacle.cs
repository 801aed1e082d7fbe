using System.Numerics;

namespace GetawayGrid.Engine;

public enum NavObstacleShape { Box, Circle }

/// <summary>
/// A shape agents steer around without changing the navigation mesh (traffic cars). A box uses
/// <see cref="Size"/> (x and z, in the object's local frame), a circle <see cref="Radius"/>.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    public NavObstacleShape Shape { get; set; } = NavObstacleShape.Box;
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    public float Radius { get; set; } = 0.5f;

    protected internal override void OnEnable() => World.Navigation.AddObstacle(this);
    protected internal override void OnDisable() => World.Navigation.RemoveObstacle(this);
}

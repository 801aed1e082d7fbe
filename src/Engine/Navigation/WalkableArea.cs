using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// A walkable rectangle on the ground, in its object's local frame: centred on <see cref="Center"/>,
/// <see cref="Size"/>.X wide along local x and <see cref="Size"/>.Y long along local z. Road pieces and
/// intersections carry one; a <see cref="NavMeshSurface"/> joins them into the navigation mesh.
/// </summary>
public sealed class WalkableArea : Component
{
    public Vector3 Center { get; set; }

    /// <summary>Width along local x, length along local z.</summary>
    public Vector2 Size { get; set; } = new(10, 10);

    /// <summary>The four corners in world space, counter-clockwise seen from above for an unmirrored transform.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        float hx = Size.X * 0.5f, hz = Size.Y * 0.5f;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(Center + new Vector3(-hx, 0, -hz), m);
        corners[1] = Vector3.Transform(Center + new Vector3(hx, 0, -hz), m);
        corners[2] = Vector3.Transform(Center + new Vector3(hx, 0, hz), m);
        corners[3] = Vector3.Transform(Center + new Vector3(-hx, 0, hz), m);
    }

    protected internal override void OnEnable() => World.Navigation.AddArea(this);
    protected internal override void OnDisable() => World.Navigation.RemoveArea(this);
}

using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// A walkable rectangle for the navigation mesh, in its object's local frame: <see cref="Size"/>.X
/// across the local x axis, <see cref="Size"/>.Y along the local z axis, around <see cref="Center"/>.
/// Road pieces and intersections carry one; the mesh is rebuilt from all of them on request.
/// </summary>
public sealed class WalkableArea : Component
{
    public Vector3 Center { get; set; }
    public Vector2 Size { get; set; } = new(10f, 10f);

    /// <summary>The four corners in world space, in order round the rectangle.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        var m = Transform.LocalToWorld;
        float hx = Size.X * 0.5f, hz = Size.Y * 0.5f;
        corners[0] = Vector3.Transform(Center + new Vector3(-hx, 0f, -hz), m);
        corners[1] = Vector3.Transform(Center + new Vector3(-hx, 0f, hz), m);
        corners[2] = Vector3.Transform(Center + new Vector3(hx, 0f, hz), m);
        corners[3] = Vector3.Transform(Center + new Vector3(hx, 0f, -hz), m);
    }
}

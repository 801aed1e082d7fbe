using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Keeps the big ground plane under the camera, so the side roads never look into the void.</summary>
public sealed class GroundFollow : Component
{
    protected override void OnFrame()
    {
        var cam = World.Rendering.MainCamera;
        if (cam == null) return;
        Vector3 p = cam.Transform.Position;
        Transform.Position = new Vector3(p.X, 0f, p.Z);
    }
}

using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond = 30f;

    protected override void OnFrame() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime, Space.World);
}

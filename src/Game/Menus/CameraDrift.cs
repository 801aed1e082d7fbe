using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>The menus' camera: sways slowly round where it was placed, so the backdrop never stands still.</summary>
public sealed class CameraDrift : Component
{
    public Vector3 sway = new(2.5f, 0.8f, 8f);
    public float yawSway = 9f;
    public float period = 40f;

    private Vector3 _home;
    private Vector3 _euler;

    protected override void OnStart()
    {
        _home = Transform.Position;
        _euler = new Vector3(14f, 0f, 0f);
    }

    protected override void OnFrame()
    {
        float t = Time.SceneTime * MathF.Tau / period;
        Transform.Position = _home + new Vector3(sway.X * MathF.Sin(t), sway.Y * MathF.Sin(t * 1.7f), sway.Z * (0.5f - 0.5f * MathF.Cos(t * 0.6f)));
        Transform.Rotation = MathUtil.Euler(_euler.X, yawSway * MathF.Sin(t * 0.8f), 0f);
    }
}

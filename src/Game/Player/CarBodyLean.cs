using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// Rolls the car's body a little against its steering so lane changes read as weight shifting.
/// Only the model leans: the car object itself, which physics and the game logic see, stays level.
/// </summary>
public sealed class CarBodyLean : Component
{
    /// <summary>Degrees of roll per degree per second of yaw rate.</summary>
    public float leanPerYawRate = 0.07f;
    public float maxLean = 5f;
    /// <summary>Easing rate per second towards the goal roll.</summary>
    public float response = 10f;

    private float _lastYaw;
    private float _roll;
    private bool _primed;

    protected override void OnFrame()
    {
        var parent = Transform.Parent;
        float dt = Time.DeltaTime;
        if (parent == null || dt <= 0f) return;
        float yaw = parent.Yaw;
        float rate = _primed ? MathUtil.DeltaAngle(_lastYaw, yaw) / dt : 0f;
        _lastYaw = yaw;
        _primed = true;
        float goal = Math.Clamp(rate * leanPerYawRate, -maxLean, maxLean);
        _roll += (goal - _roll) * MathUtil.Clamp01(response * dt);
        Transform.LocalRotation = MathUtil.Euler(0f, 0f, _roll);
    }
}

using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Pulses a lane warning's chevron between dim and glowing red, and nudges it along the lane.</summary>
public sealed class WarningPulse : Component
{
    public float period = 0.5f;
    private MeshRenderer? _renderer;
    private float _phase;

    protected override void OnStart() => _renderer = GetComponent<MeshRenderer>();

    protected override void OnEnable() => _phase = 0f;

    protected override void OnFrame()
    {
        if (_renderer == null) return;
        _phase += Time.DeltaTime / period;
        if (_phase >= 1f) _phase -= MathF.Floor(_phase);
        float glow = 0.5f + 0.5f * MathF.Cos(_phase * MathF.PI * 2f);
        _renderer.Tint = new Color(0.5f + 1.3f * glow, 0.06f + 0.3f * glow, 0.04f + 0.2f * glow);
    }
}

using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// Lets the "-N" of a hit float up and fade a little each time it shows a new hit. It moves in real
/// time, so it stays lively in the dial's slow motion.
/// </summary>
public sealed class DamageNumberFloat : Component
{
    public const float Rise = 36f;
    public const float Seconds = 0.3f;

    public TextLabel? label;
    private string? _shown;
    private bool _wasOn;
    private float _age = Seconds;
    private Vector2 _home;
    private Color _colour;

    protected override void OnStart()
    {
        if (label == null) return;
        _home = label.Rect.AnchoredPosition;
        _colour = label.Color;
    }

    protected override void OnFrame()
    {
        if (label == null) return;
        bool on = label.Enabled;
        // A fresh showing, or a different hit while one shows, starts the float again.
        if (on && (!_wasOn || !ReferenceEquals(label.Text, _shown))) _age = 0f;
        _wasOn = on;
        _shown = label.Text;
        if (!on || _age >= Seconds) return;
        _age = MathF.Min(Seconds, _age + Time.UnscaledDeltaTime);
        float k = _age / Seconds;
        float ease = 1f - (1f - k) * (1f - k);
        label.Rect.AnchoredPosition = _home - new Vector2(0f, Rise * ease);
        label.Color = _colour.WithAlpha(_colour.A * (1f - 0.45f * ease));
    }
}

using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// A menu button's quick scale pop: a little larger while hovered or focused, smaller while
/// pressed. Eases in real time, so it stays lively in slow motion and while paused.
/// </summary>
public sealed class ButtonPop : Component
{
    public float hoverScale = 1.06f;
    public float pressScale = 0.94f;
    /// <summary>Per second: the share of the way to the goal covered each second, times the frame time.</summary>
    public float rate = 18f;

    private Selectable? _control;
    private float _scale = 1f;

    public override bool RunsWhilePaused => true;

    protected override void OnStart() => _control = GetComponent<Selectable>();

    protected override void OnFrame()
    {
        var c = _control;
        if (c == null) return;
        float goal = c.IsPressed ? pressScale : c.IsHovered || IsFocused(c) ? hoverScale : 1f;
        if (_scale == goal) return;
        _scale += (goal - _scale) * MathUtil.Clamp01(Time.UnscaledDeltaTime * rate);
        if (MathF.Abs(goal - _scale) < 0.001f) _scale = goal;
        Transform.LocalScale = new Vector3(_scale, _scale, 1f);
    }

    // The focus ring is a child shown only on the focused control.
    private static bool IsFocused(Selectable c)
    {
        var t = c.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var o = t.GetChild(i).Owner;
            if (o.Name == FocusNavigator.RingName) return o.ActiveSelf;
        }
        return false;
    }
}

using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// A value between a minimum and a maximum set by pressing or dragging along the control's rect (left to
/// right). The fill rect stretches to the value and the handle rect sits at it.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the left to the value (its anchors are set by the slider).</summary>
    public UIRect? FillRect { get; set; }

    /// <summary>Placed at the value (its horizontal anchors are set by the slider).</summary>
    public UIRect? HandleRect { get; set; }

    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, notify: true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, notify: true); }
    }

    /// <summary>Setting it clamps to the range and calls the change handlers when it changes.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0 to 1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : MathUtil.Clamp01((_value - _min) / (_max - _min));
        set => Value = _min + (_max - _min) * MathUtil.Clamp01(value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>Moves the fill and handle to the current value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(n, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(n, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(n, HandleRect.AnchorMax.Y);
        }
    }

    protected internal override void OnCreate() => UpdateVisuals();

    private protected override void OnPointerDown(Vector2 pixel, bool first) => SetFromPointer(pixel);
    private protected override void OnPointerDrag(Vector2 pixel) => SetFromPointer(pixel);

    private void SetFromPointer(Vector2 pixel)
    {
        if (!Interactable) return;
        var r = SceneObject.GetComponent<UIRect>();
        if (r == null || r.RectSize.X <= 0f || !r.ToLocal(pixel, out var local)) return;
        NormalizedValue = (local.X - r.RectMin.X) / r.RectSize.X;
    }
}

using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// A control the pointer can press: a target graphic tinted by state, and the press, drag and release
/// calls that pointer routing makes. Presses count per pointer, so two fingers on one hold button keep it
/// held until the last one lifts.
/// </summary>
public abstract class Selectable : Component
{
    private Graphic? _target;
    private bool _interactable = true;
    private int _pressCount;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) ReleaseAll();
        }
    }

    /// <summary>The graphic tinted by state; the first graphic on the control's own object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (_target != null && !_target.IsDestroyed) return _target;
            _target = SceneObject.GetComponent<Image>() ?? SceneObject.GetComponent<Graphic>();
            return _target;
        }
        set => _target = value;
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.9f, 0.9f, 0.9f);
    public Color PressedColor { get; set; } = new(0.68f, 0.68f, 0.68f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.55f);

    /// <summary>At least one pointer went down on this control and has not been released.</summary>
    public bool IsPressed => _pressCount > 0;

    /// <summary>The mouse is over this control (as the topmost control under it).</summary>
    public bool IsHovered { get; internal set; }

    internal int PressCount => _pressCount;

    internal Color CurrentTint =>
        !_interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;

    internal void PointerDown(Vector2 pixel)
    {
        _pressCount++;
        OnPointerDown(pixel, _pressCount == 1);
    }

    internal void PointerDrag(Vector2 pixel) => OnPointerDrag(pixel);

    internal void PointerUp(Vector2 pixel, bool click)
    {
        if (_pressCount == 0) return;
        _pressCount--;
        OnPointerUp(pixel, _pressCount == 0, click);
    }

    /// <summary>A pointer went down on the control; first is true when no other pointer holds it.</summary>
    private protected virtual void OnPointerDown(Vector2 pixel, bool first) { }
    private protected virtual void OnPointerDrag(Vector2 pixel) { }
    /// <summary>A pointer let go; last when no pointer holds it now, click when it let go over the control.</summary>
    private protected virtual void OnPointerUp(Vector2 pixel, bool last, bool click) { }

    /// <summary>Lets go of every pointer without a click (the control was hidden or disabled while held).</summary>
    private void ReleaseAll()
    {
        if (_pressCount == 0) return;
        _pressCount = 1;
        World.UI.ForgetPresses(this);
        PointerUp(default, click: false);
    }

    protected internal override void OnEnable() => World.UI.AddSelectable(this);

    protected internal override void OnDisable()
    {
        IsHovered = false;
        ReleaseAll();
        var g = TargetGraphic;
        if (g != null) g.StateTint = Color.White;
        World.UI.RemoveSelectable(this);
    }
}

using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// A button: click when the last pointer holding it lets go over it; press and release for hold-to-use controls
/// (release comes wherever the pointer lets go, and also when the button is hidden while held).
/// </summary>
public sealed class Button : Selectable
{
    public UIEvent OnClick { get; } = new();
    public UIEvent OnPress { get; } = new();
    public UIEvent OnRelease { get; } = new();

    private protected override void OnPointerDown(Vector2 pixel, bool first)
    {
        if (first) OnPress.Invoke();
    }

    private protected override void OnPointerUp(Vector2 pixel, bool last, bool click)
    {
        if (!last) return;
        OnRelease.Invoke();
        if (click && IsActiveAndEnabled && Interactable) OnClick.Invoke();
    }
}

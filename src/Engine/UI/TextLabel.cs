using System.Numerics;

namespace GetawayGrid.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>A line of text drawn over the 3D view, positioned in reference pixels (1920×1080, y down).</summary>
public sealed class TextLabel : Component
{
    public string Text { get; set; } = "";
    public Vector2 Position { get; set; }
    public float FontSize { get; set; } = 48f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Left;
    public bool Shadow { get; set; } = true;

    protected internal override void OnEnable() => World.UI.Add(this);
    protected internal override void OnDisable() => World.UI.Remove(this);
}

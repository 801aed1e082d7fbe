using System.Numerics;

namespace GetawayGrid.Engine;

public enum TextAlign { Left, Center, Right }

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>Which typeface: Auto picks bold for headings (64 canvas units and up).</summary>
public enum TextFont { Auto, Regular, Bold }

/// <summary>
/// Text in its rect, aligned horizontally and vertically; it may run past a small rect (a zero-size rect
/// makes the text hang from a point). Lines break at '\n', and also at the rect's width with <see cref="Wrap"/>.
/// The host lays the glyphs out again only when <see cref="TextVersion"/> changes.
/// </summary>
public sealed class TextLabel : Graphic
{
    private string _text = "";

    public TextLabel() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            TextVersion++;
        }
    }

    /// <summary>Bumped whenever the text changes.</summary>
    public int TextVersion { get; private set; }

    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextFont Font { get; set; } = TextFont.Auto;

    public TextAlign Align { get; set; } = TextAlign.Left;

    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Top;

    /// <summary>Line advance as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Breaks lines at word boundaries to fit the rect's width.</summary>
    public bool Wrap { get; set; }

    public bool Shadow { get; set; } = true;
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.55f);
    /// <summary>Shadow offset in canvas units (right and down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2.5f, 2.5f);

    public bool Outline { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline width in canvas units.</summary>
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>
    /// Shortcut for a label hanging from a point: the rect shrinks to that point (anchored to the
    /// parent's top-left, y down) and the alignment places the text around it.
    /// </summary>
    public Vector2 Position
    {
        get => Rect.AnchoredPosition;
        set
        {
            var r = Rect;
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.SizeDelta = Vector2.Zero;
            r.AnchoredPosition = value;
        }
    }

    /// <summary>The typeface the host should use.</summary>
    public bool IsBold => Font == TextFont.Bold || (Font == TextFont.Auto && FontSize >= 64f);
}

using System.Numerics;
using System.Text;
using GetawayGrid.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace GetawayGrid.Desktop.Render;

/// <summary>
/// Draws the on-screen canvas over the 3D view: layout is in 1920×1080 reference pixels (y down from
/// the top-left) scaled uniformly to fit the window and centred.
/// </summary>
internal sealed unsafe class UiDrawer
{
    private const int SweepEveryFrames = 600;

    private readonly Fonts _fonts;
    private readonly Dictionary<TextLabel, LabelText> _texts = new();
    private readonly List<TextLabel> _stale = new();
    private int _frame;

    /// <summary>A label's text as null-terminated UTF-8 lines, rebuilt only when the text changes.</summary>
    private sealed class LabelText
    {
        public string? Source;
        public byte[] Bytes = [];
        public readonly List<int> LineStarts = new();
        public int LastFrame;
    }

    public UiDrawer(Fonts fonts) => _fonts = fonts;

    public void Draw(World world, int width, int height)
    {
        _frame++;
        var (scale, offset) = RenderMath.CanvasFit(width, height);
        var labels = world.UI.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.IsDestroyed || string.IsNullOrEmpty(label.Text) || label.Color.A <= 0f) continue;
            DrawLabel(label, scale, offset);
        }
        if (_frame % SweepEveryFrames == 0) Sweep();
    }

    private void DrawLabel(TextLabel label, float scale, Vector2 offset)
    {
        var text = TextOf(label);
        Font font = label.IsBold ? _fonts.Bold : _fonts.Regular;
        float size = label.FontSize * scale;
        if (size < 1f) return;
        Vector2 origin = offset + label.Position * scale;
        RlColor color = RaylibConvert.ToRl(label.Color);
        RlColor shadow = RaylibConvert.ToRl(label.ShadowColor, label.Color.A);
        Vector2 shadowOffset = label.ShadowOffset * scale;

        fixed (byte* bytes = text.Bytes)
        {
            for (int line = 0; line < text.LineStarts.Count; line++)
            {
                sbyte* s = (sbyte*)(bytes + text.LineStarts[line]);
                if (*s == 0) continue;
                float x = origin.X;
                if (label.Align != TextAlign.Left)
                {
                    float w = Raylib.MeasureTextEx(font, s, size, 0f).X;
                    x -= label.Align == TextAlign.Center ? w * 0.5f : w;
                }
                // Whole pixels keep the glyphs crisp.
                var p = new Vector2(MathF.Round(x), MathF.Round(origin.Y + line * size * label.LineSpacing));
                if (label.Shadow) Raylib.DrawTextEx(font, s, p + shadowOffset, size, 0f, shadow);
                Raylib.DrawTextEx(font, s, p, size, 0f, color);
            }
        }
    }

    private LabelText TextOf(TextLabel label)
    {
        if (!_texts.TryGetValue(label, out var t))
        {
            t = new LabelText();
            _texts.Add(label, t);
        }
        t.LastFrame = _frame;
        string text = label.Text;
        if (ReferenceEquals(t.Source, text)) return t;
        t.Source = text;
        // One buffer, each line ending in a zero so raylib can read it in place.
        int n = Encoding.UTF8.GetByteCount(text);
        if (t.Bytes.Length < n + 1) t.Bytes = new byte[n + 1];
        Encoding.UTF8.GetBytes(text, t.Bytes);
        t.Bytes[n] = 0;
        t.LineStarts.Clear();
        t.LineStarts.Add(0);
        for (int i = 0; i < n; i++)
        {
            if (t.Bytes[i] == (byte)'\r') t.Bytes[i] = 0;
            if (t.Bytes[i] != (byte)'\n') continue;
            t.Bytes[i] = 0;
            t.LineStarts.Add(i + 1);
        }
        return t;
    }

    private void Sweep()
    {
        _stale.Clear();
        foreach (var (label, t) in _texts)
            if (label.IsDestroyed || _frame - t.LastFrame > SweepEveryFrames) _stale.Add(label);
        for (int i = 0; i < _stale.Count; i++) _texts.Remove(_stale[i]);
        _stale.Clear();
    }
}

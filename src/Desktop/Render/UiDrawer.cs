using System.Numerics;
using System.Text;
using GetawayGrid.Engine;
using Raylib_cs;
using EngineColor = GetawayGrid.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace GetawayGrid.Desktop.Render;

/// <summary>
/// Draws the canvases over the 3D view from the engine's draw list: triangles already in window pixels
/// (shapes, fills, pictures) and text laid out in each label's rect. A label's lines are measured and
/// wrapped again only when its text, size or width changes.
/// </summary>
internal sealed unsafe class UiDrawer : IDisposable
{
    private const int SweepEveryFrames = 600;
    private const int Triangles = 0x0004;

    private readonly Fonts _fonts;
    // Room enough for the labels, pictures and text lengths of any screen, stocked up front so a label
    // or picture first seen mid-run allocates nothing; past that they grow as needed.
    private const int LabelRoom = 96, PictureRoom = 64, TextRoom = 512, QuadRoom = 160, LineRoom = 16;

    private readonly Dictionary<TextLabel, LabelText> _texts = new(LabelRoom);
    private readonly Dictionary<Picture, Texture2D> _textures = new(PictureRoom);
    private readonly List<TextLabel> _stale = new(LabelRoom);
    // Laid-out texts of labels that went away, kept with their buffers for the next new label.
    private readonly Stack<LabelText> _spareTexts = new(LabelRoom);
    private byte[] _measure = new byte[TextRoom * 2];
    private int _frame;

    /// <summary>A label's lines as null-terminated UTF-8 runs with their widths in canvas units.</summary>
    private sealed class LabelText
    {
        public int Version = -1;
        public float FontSize;
        public float WrapWidth;
        public bool Bold;
        public byte[] Bytes = new byte[TextRoom];
        public readonly List<int> LineStarts = new(LineRoom);
        public readonly List<float> LineWidths = new(LineRoom);
        /// <summary>Each line's glyph quads, laid out once per text change; LineQuads[i] is where line i's start.</summary>
        public readonly List<GlyphQuad> Quads = new(QuadRoom);
        public readonly List<int> LineQuads = new(LineRoom);
        public int LastFrame;
    }

    /// <summary>One glyph: its corners in canvas units from the line's top-left, and its place in the atlas.</summary>
    private struct GlyphQuad
    {
        public Vector2 Min, Max;
        public Vector2 UvMin, UvMax;
        /// <summary>Its rectangle's size in atlas texels (whole numbers).</summary>
        public Vector2 Texels;
    }

    private const int QuadsMode = 0x0007;

    private readonly Shader _outline;
    private readonly int _locOutlineStep, _locAtlasTexel;
    private readonly List<Vector2> _lineOrigins = new(LineRoom * 4);

    public UiDrawer(Fonts fonts, Assets assets)
    {
        _fonts = fonts;
        for (int i = 0; i < LabelRoom; i++) _spareTexts.Push(new LabelText());
        _outline = SceneRenderer.LoadShader(assets, "outline");
        _locOutlineStep = Raylib.GetShaderLocation(_outline, "outlineStep");
        _locAtlasTexel = Raylib.GetShaderLocation(_outline, "atlasTexel");
    }

    public int TrianglesDrawn { get; private set; }

    public void Draw(World world, int width, int height)
    {
        _frame++;
        TrianglesDrawn = 0;
        var list = world.UI.BuildDrawList();
        var items = list.Items;
        if (items.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            // Mirrored or turned controls wind either way; draw both sides.
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                var label = item.Text;
                if (label != null)
                {
                    DrawLabel(label);
                    continue;
                }
                DrawTriangles(item.Vertices, item.Texture);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
        if (_frame % SweepEveryFrames == 0) Sweep();
    }

    private void DrawTriangles(ReadOnlySpan<UIVertex> v, Picture? picture)
    {
        uint tex = picture != null && TextureOf(picture, out var t) ? t.Id : Rlgl.GetTextureIdDefault();
        Rlgl.CheckRenderBatchLimit(v.Length);
        // rlgl resets the texture when the primitive kind changes: set it on both sides of Begin.
        Rlgl.SetTexture(tex);
        Rlgl.Begin(Triangles);
        Rlgl.SetTexture(tex);
        for (int i = 0; i < v.Length; i++)
        {
            ref readonly var p = ref v[i];
            var c = p.Color;
            Rlgl.Color4ub(RaylibConvert.ToByte(c.R), RaylibConvert.ToByte(c.G), RaylibConvert.ToByte(c.B), RaylibConvert.ToByte(c.A));
            Rlgl.TexCoord2f(p.Uv.X, p.Uv.Y);
            Rlgl.Vertex2f(p.Position.X, p.Position.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        TrianglesDrawn += v.Length / 3;
    }

    private bool TextureOf(Picture picture, out Texture2D texture)
    {
        if (_textures.TryGetValue(picture, out texture)) return texture.Id != 0;
        texture = default;
        if (picture.Rgba is { } rgba)
        {
            // Pixels made in code go up as they are, through a copy raylib can grow the mipmaps onto.
            fixed (byte* px = rgba)
            {
                var img = Raylib.ImageCopy(new Raylib_cs.Image { Data = px, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
                if (img.Data != null) texture = Mipmaps.Upload(ref img);
                Raylib.UnloadImage(img);
            }
        }
        else if (picture.Png is { Length: > 0 } png)
        {
            Raylib_cs.Image img = Raylib.LoadImageFromMemory(".png", png);
            if (img.Width > 0) texture = Mipmaps.Upload(ref img);
            Raylib.UnloadImage(img);
        }
        _textures[picture] = texture;
        return texture.Id != 0;
    }

    // ---- text ---------------------------------------------------------------------------

    private void DrawLabel(TextLabel label)
    {
        EngineColor color = label.DrawColor;
        if (color.A <= 0f) return;
        var rect = label.Rect;
        Matrix3x2 m = rect.LocalToScreen;
        float pixelsPerUnit = new Vector2(m.M11, m.M12).Length();
        float size = label.FontSize;
        if (size * pixelsPerUnit < 1f) return;
        Font font = label.IsBold ? _fonts.Bold : _fonts.Regular;
        var text = TextOf(label, font, rect.Size.X);
        float rotation = MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg;
        float drawSize = size * pixelsPerUnit;

        Vector2 min = rect.LocalRectMin, box = rect.Size;
        float lineAdvance = size * label.LineSpacing;
        int lines = text.LineStarts.Count;
        float total = (lines - 1) * lineAdvance + size;
        float y = label.VerticalAlign switch
        {
            VerticalAlign.Middle => min.Y + (box.Y - total) * 0.5f,
            VerticalAlign.Bottom => min.Y + box.Y - total,
            _ => min.Y,
        };
        RlColor main = RaylibConvert.ToRl(color);
        RlColor shadow = RaylibConvert.ToRl(label.ShadowColor, color.A);
        RlColor outline = RaylibConvert.ToRl(label.OutlineColor, color.A);
        // Screen-space steps for the shadow and outline offsets, which are in canvas units.
        Vector2 ux = new Vector2(m.M11, m.M12), uy = new Vector2(m.M21, m.M22);

        uint texture = font.Texture.Id;
        // Where each line starts on screen, worked out once for the label's layers.
        _lineOrigins.Clear();
        for (int line = 0; line < lines; line++, y += lineAdvance)
        {
            float w = text.LineWidths[line];
            float x = label.Align switch
            {
                TextAlign.Center => min.X + (box.X - w) * 0.5f,
                TextAlign.Right => min.X + box.X - w,
                _ => min.X,
            };
            Vector2 p = Vector2.Transform(new Vector2(x, y), m);
            // Whole pixels keep unturned glyphs crisp.
            if (rotation == 0f) p = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
            _lineOrigins.Add(p);
        }
        // Shadow, outline and fill are three layers, each one batch of quads over the atlas; the
        // outline's eight offset copies are worked out together in one pass of the outline shader.
        if (label.Shadow)
            DrawLayer(text, texture, ux * label.ShadowOffset.X + uy * label.ShadowOffset.Y, ux, uy, shadow);
        if (label.Outline && label.OutlineWidth > 0f)
        {
            Rlgl.DrawRenderBatchActive();
            float reach = label.OutlineWidth;
            float scale = size / font.BaseSize;
            var step = new Vector2(reach / (scale * font.Texture.Width), reach / (scale * font.Texture.Height));
            Raylib.SetShaderValue(_outline, _locOutlineStep, step, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_outline, _locAtlasTexel, new Vector2(1f / font.Texture.Width, 1f / font.Texture.Height), ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(_outline);
            DrawOutlineLayer(text, texture, reach, ux, uy, outline);
            Raylib.EndShaderMode();
        }
        DrawLayer(text, texture, Vector2.Zero, ux, uy, main);
    }

    private void DrawLayer(LabelText text, uint texture, Vector2 offset, Vector2 ux, Vector2 uy, RlColor c)
    {
        int lines = text.LineStarts.Count;
        for (int line = 0; line < lines; line++)
        {
            int first = text.LineQuads[line];
            int end = line + 1 < lines ? text.LineQuads[line + 1] : text.Quads.Count;
            if (end == first) continue;
            Rlgl.CheckRenderBatchLimit((end - first) * 4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(QuadsMode);
            Rlgl.SetTexture(texture);
            EmitQuads(text, first, end, _lineOrigins[line] + offset, ux, uy, c);
            Rlgl.End();
            Rlgl.SetTexture(0);
            TrianglesDrawn += (end - first) * 2;
        }
    }

    /// <summary>
    /// The outline layer: each glyph quad grown by the outline's reach (in canvas units) on every side,
    /// its atlas coordinates grown to match, with the glyph's own atlas rectangle for the shader.
    /// </summary>
    private void DrawOutlineLayer(LabelText text, uint texture, float reach, Vector2 ux, Vector2 uy, RlColor c)
    {
        int lines = text.LineStarts.Count;
        for (int line = 0; line < lines; line++)
        {
            int first = text.LineQuads[line];
            int end = line + 1 < lines ? text.LineQuads[line + 1] : text.Quads.Count;
            if (end == first) continue;
            Rlgl.CheckRenderBatchLimit((end - first) * 4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(QuadsMode);
            Rlgl.SetTexture(texture);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vector2 origin = _lineOrigins[line];
            for (int i = first; i < end; i++)
            {
                var q = text.Quads[i];
                Vector2 qMin = q.Min - new Vector2(reach), qMax = q.Max + new Vector2(reach);
                // Atlas units per canvas unit, across and down.
                Vector2 uvPer = (q.UvMax - q.UvMin) / (q.Max - q.Min);
                Vector2 uvMin = q.UvMin - uvPer * reach, uvMax = q.UvMax + uvPer * reach;
                Vector2 a = origin + ux * qMin.X + uy * qMin.Y;
                Vector2 dx = ux * (qMax.X - qMin.X), dy = uy * (qMax.Y - qMin.Y);
                float glyph = (q.Texels.X * 4096f + q.Texels.Y) * 4f;
                Rlgl.TexCoord2f(uvMin.X, uvMin.Y);
                Rlgl.Vertex3f(a.X, a.Y, glyph);
                Rlgl.TexCoord2f(uvMin.X, uvMax.Y);
                Rlgl.Vertex3f(a.X + dy.X, a.Y + dy.Y, glyph + 1f);
                Rlgl.TexCoord2f(uvMax.X, uvMax.Y);
                Rlgl.Vertex3f(a.X + dx.X + dy.X, a.Y + dx.Y + dy.Y, glyph + 2f);
                Rlgl.TexCoord2f(uvMax.X, uvMin.Y);
                Rlgl.Vertex3f(a.X + dx.X, a.Y + dx.Y, glyph + 3f);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            TrianglesDrawn += (end - first) * 2;
        }
    }

    private static void EmitQuads(LabelText text, int first, int end, Vector2 origin, Vector2 ux, Vector2 uy, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = first; i < end; i++)
        {
            var q = text.Quads[i];
            Vector2 a = origin + ux * q.Min.X + uy * q.Min.Y;
            Vector2 dx = ux * (q.Max.X - q.Min.X), dy = uy * (q.Max.Y - q.Min.Y);
            Rlgl.TexCoord2f(q.UvMin.X, q.UvMin.Y);
            Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.TexCoord2f(q.UvMin.X, q.UvMax.Y);
            Rlgl.Vertex2f(a.X + dy.X, a.Y + dy.Y);
            Rlgl.TexCoord2f(q.UvMax.X, q.UvMax.Y);
            Rlgl.Vertex2f(a.X + dx.X + dy.X, a.Y + dx.Y + dy.Y);
            Rlgl.TexCoord2f(q.UvMax.X, q.UvMin.Y);
            Rlgl.Vertex2f(a.X + dx.X, a.Y + dx.Y);
        }
    }

    private LabelText TextOf(TextLabel label, Font font, float rectWidth)
    {
        if (!_texts.TryGetValue(label, out var t))
        {
            if (_spareTexts.TryPop(out var spare))
            {
                t = spare;
                t.Version = -1;
            }
            else t = new LabelText();
            _texts.Add(label, t);
        }
        t.LastFrame = _frame;
        float wrap = label.Wrap ? rectWidth : 0f;
        if (t.Version == label.TextVersion && t.FontSize == label.FontSize && t.WrapWidth == wrap && t.Bold == label.IsBold) return t;
        t.Version = label.TextVersion;
        t.FontSize = label.FontSize;
        t.WrapWidth = wrap;
        t.Bold = label.IsBold;
        Layout(t, label.Text, font, label.FontSize, wrap);
        return t;
    }

    /// <summary>Splits the text into lines at line breaks and, with a wrap width, at the last space that fits.</summary>
    private void Layout(LabelText t, string text, Font font, float size, float wrap)
    {
        int n = Encoding.UTF8.GetByteCount(text);
        // Room for a terminator after every line.
        if (t.Bytes.Length < n * 2 + 2) t.Bytes = new byte[n * 2 + 2];
        if (_measure.Length < n + 1) _measure = new byte[n * 2 + 1];
        int srcLen = Encoding.UTF8.GetBytes(text, _measure);
        t.LineStarts.Clear();
        t.LineWidths.Clear();
        t.Quads.Clear();
        t.LineQuads.Clear();
        int write = 0;
        int para = 0;
        while (para <= srcLen)
        {
            int end = para;
            while (end < srcLen && _measure[end] != (byte)'\n') end++;
            int pe = end > para && _measure[end - 1] == (byte)'\r' ? end - 1 : end;
            int lineStart = para;
            while (true)
            {
                int lineEnd = pe;
                if (wrap > 0f && Measure(font, lineStart, pe, size) > wrap)
                {
                    // The longest run of whole words that fits; a single long word stands on its own line.
                    int best = -1;
                    for (int i = lineStart + 1; i < pe; i++)
                    {
                        if (_measure[i] != (byte)' ') continue;
                        if (Measure(font, lineStart, i, size) > wrap) break;
                        best = i;
                    }
                    if (best > 0) lineEnd = best;
                    else
                    {
                        int sp = lineStart + 1;
                        while (sp < pe && _measure[sp] != (byte)' ') sp++;
                        lineEnd = sp;
                    }
                }
                write = Emit(t, font, size, lineStart, lineEnd, write);
                if (lineEnd >= pe) break;
                lineStart = lineEnd;
                while (lineStart < pe && _measure[lineStart] == (byte)' ') lineStart++;
                if (lineStart >= pe) break;
            }
            para = end + 1;
        }
    }

    private int Emit(LabelText t, Font font, float size, int from, int to, int write)
    {
        t.LineStarts.Add(write);
        t.LineWidths.Add(Measure(font, from, to, size));
        t.LineQuads.Add(t.Quads.Count);
        LayGlyphs(t, font, size, from, to);
        int len = to - from;
        Array.Copy(_measure, from, t.Bytes, write, len);
        t.Bytes[write + len] = 0;
        return write + len + 1;
    }

    /// <summary>Glyph quads of the UTF-8 run [from, to) of the measuring buffer, placed as raylib's own text drawing places them.</summary>
    private void LayGlyphs(LabelText t, Font font, float size, int from, int to)
    {
        float scale = size / font.BaseSize;
        float pad = font.GlyphPadding;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float x = 0f;
        var bytes = _measure.AsSpan(from, to - from);
        while (!bytes.IsEmpty)
        {
            if (System.Text.Rune.DecodeFromUtf8(bytes, out var rune, out int used) != System.Buffers.OperationStatus.Done) rune = new System.Text.Rune('?');
            bytes = bytes[Math.Max(used, 1)..];
            int gi = _fonts.GlyphIndex(font, rune.Value);
            GlyphInfo g = font.Glyphs[gi];
            Rectangle r = font.Recs[gi];
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                var min = new Vector2(x + (g.OffsetX - pad) * scale, (g.OffsetY - pad) * scale);
                t.Quads.Add(new GlyphQuad
                {
                    Min = min,
                    Max = min + new Vector2(r.Width + 2 * pad, r.Height + 2 * pad) * scale,
                    UvMin = new Vector2((r.X - pad) / texW, (r.Y - pad) / texH),
                    UvMax = new Vector2((r.X + r.Width + pad) / texW, (r.Y + r.Height + pad) / texH),
                    Texels = new Vector2(r.Width + 2 * pad, r.Height + 2 * pad),
                });
            }
            x += (g.AdvanceX == 0 ? r.Width : g.AdvanceX) * scale;
        }
    }

    /// <summary>Width in canvas units of the UTF-8 run [from, to) of the measuring buffer.</summary>
    private float Measure(Font font, int from, int to, float size)
    {
        if (to <= from) return 0f;
        // The buffer always has a byte past the text, so a terminator fits at any end.
        byte keep = _measure[to];
        _measure[to] = 0;
        float w;
        fixed (byte* b = _measure) w = Raylib.MeasureTextEx(font, (sbyte*)(b + from), size, 0f).X;
        _measure[to] = keep;
        return w;
    }

    private void Sweep()
    {
        _stale.Clear();
        foreach (var (label, t) in _texts)
            if (label.IsDestroyed || _frame - t.LastFrame > SweepEveryFrames) _stale.Add(label);
        for (int i = 0; i < _stale.Count; i++)
            if (_texts.Remove(_stale[i], out var t)) _spareTexts.Push(t);
        _stale.Clear();
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_outline);
        foreach (var tex in _textures.Values)
            if (tex.Id != 0) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}

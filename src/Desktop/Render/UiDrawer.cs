using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using GetawayGrid.Engine;
using Raylib_cs;
using EngineColor = GetawayGrid.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace GetawayGrid.Desktop.Render;

/// <summary>
/// Draws the canvases over the 3D view from the engine's draw list: triangles already in window pixels
/// (shapes, fills, pictures) and text laid out in each label's rect. A label's lines are measured and
/// wrapped again only when its text, size or width changes. A label or picture that has looked the
/// same for a few frames is drawn once into the label atlas and from then on laid over the screen as
/// one quad.
/// </summary>
internal sealed unsafe class UiDrawer : IDisposable
{
    private const int SweepEveryFrames = 600;
    private const int Triangles = 0x0004;
    /// <summary>Frames a label or picture must look the same before it is drawn from the atlas: one that changes every few frames (a ticking figure) is not worth a place there.</summary>
    private const int SteadyFrames = 8;
    /// <summary>The atlas is emptied to make room at most this often; meanwhile labels that do not fit are drawn as glyphs.</summary>
    private const int FramesBetweenAtlasResets = 600;
    private const int AtlasWidth = 2048, AtlasHeight = 1024;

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
    private int _layouts;

    /// <summary>Something drawn from the atlas once it has looked the same for a few frames: its place there.</summary>
    private abstract class Settled
    {
        public int SteadyFor;
        public bool InAtlas;
        public int AtlasGeneration;
        /// <summary>The picture's place in the atlas and its size.</summary>
        public int SlotX, SlotY, SlotW, SlotH;
    }

    /// <summary>A label's lines as null-terminated UTF-8 runs with their widths in canvas units.</summary>
    private sealed class LabelText : Settled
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
        /// <summary>Changes with every layout, so a look can tell one layout from the next.</summary>
        public int Stamp;

        // This frame's drawing, worked out by Prepare: where each line starts on screen and the rest of the look.
        public readonly List<Vector2> Origins = new(LineRoom);
        public Look Look;
        public Font Font;

        // The look of the frames before, and its picture in the atlas while it holds.
        public Look SteadyLook;
        public readonly List<Vector2> SteadyOffsets = new(LineRoom);
        /// <summary>The picture's top-left relative to the first line's start.</summary>
        public int BoxX, BoxY;

        public void Forget()
        {
            Version = -1;
            SteadyFor = 0;
            InAtlas = false;
            SteadyOffsets.Clear();
        }
    }

    /// <summary>
    /// A textured shape (a picture) as its graphic last drew it: sampling a mipmapped texture costs
    /// the software rasteriser several reads a pixel, a picture of it from the atlas one.
    /// </summary>
    private sealed class ShapeCopy : Settled
    {
        public UIVertex[] Vertices = new UIVertex[6];
        public int Count;
        public Picture? Texture;
        public int LastFrame;
        /// <summary>The picture's top-left on screen.</summary>
        public int BoxX, BoxY;
    }

    /// <summary>What a label's pixels depend on, besides its layout's line offsets.</summary>
    private readonly struct Look(int stamp, float m11, float m12, float m21, float m22, RlColor main,
        bool shadow, RlColor shadowColor, Vector2 shadowStep, bool outline, RlColor outlineColor, float outlineReach, float outlineScale)
    {
        public readonly int Stamp = stamp;
        public readonly float M11 = m11, M12 = m12, M21 = m21, M22 = m22;
        public readonly RlColor Main = main, ShadowColor = shadowColor, OutlineColor = outlineColor;
        public readonly bool Shadow = shadow, Outline = outline;
        public readonly Vector2 ShadowStep = shadowStep;
        public readonly float OutlineReach = outlineReach, OutlineScale = outlineScale;

        /// <summary>Only unturned, unmirrored text is kept as a picture: its lines start on whole pixels.</summary>
        public bool Upright => M12 == 0f && M21 == 0f && M11 > 0f && M22 > 0f;

        // Field by field: raylib's colour has no equality of its own, and the general one would box it.
        public bool Same(in Look o) =>
            Stamp == o.Stamp && M11 == o.M11 && M12 == o.M12 && M21 == o.M21 && M22 == o.M22
            && Same(Main, o.Main) && Shadow == o.Shadow && Outline == o.Outline
            && (!Shadow || (Same(ShadowColor, o.ShadowColor) && ShadowStep == o.ShadowStep))
            && (!Outline || (Same(OutlineColor, o.OutlineColor) && OutlineReach == o.OutlineReach && OutlineScale == o.OutlineScale));

        private static bool Same(RlColor a, RlColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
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
    private readonly LabelAtlas _atlas = new(AtlasWidth, AtlasHeight);
    private int _lastAtlasReset = -FramesBetweenAtlasResets;
    // The prepared frame: its draw list, each item's label text (null for shapes and hidden labels),
    // and the labels to draw into the atlas before the frame's drawing.
    private UIDrawList? _list;
    private int _preparedFrame = -1;
    private readonly List<LabelText?> _itemTexts = new(LabelRoom * 4);
    private readonly List<LabelText> _toAtlas = new(LabelRoom);
    private readonly Dictionary<Graphic, ShapeCopy> _shapes = new(PictureRoom);
    private readonly Stack<ShapeCopy> _spareShapes = new(PictureRoom);
    private readonly List<Graphic> _staleShapes = new(PictureRoom);
    private readonly List<ShapeCopy?> _itemShapes = new(LabelRoom * 4);
    private readonly List<ShapeCopy> _shapesToAtlas = new(PictureRoom);
    private bool _premultiplied;

    public UiDrawer(Fonts fonts, Assets assets)
    {
        _fonts = fonts;
        for (int i = 0; i < LabelRoom; i++) _spareTexts.Push(new LabelText());
        for (int i = 0; i < PictureRoom; i++) _spareShapes.Push(new ShapeCopy());
        _outline = SceneRenderer.LoadShader(assets, "outline");
        _locOutlineStep = Raylib.GetShaderLocation(_outline, "outlineStep");
        _locAtlasTexel = Raylib.GetShaderLocation(_outline, "atlasTexel");
    }

    public int TrianglesDrawn { get; private set; }

    /// <summary>
    /// Lays the canvases out and draws the labels that have settled into the atlas. Called before the
    /// 3D view, so the atlas's own pass is done by the time the screen's drawing reads it.
    /// </summary>
    public void Prepare(World world, bool atlasNow = false)
    {
        _frame++;
        _preparedFrame = _frame;
        TrianglesDrawn = 0;
        var list = world.UI.BuildDrawList();
        _list = list;
        var items = list.Items;
        _itemTexts.Clear();
        _itemShapes.Clear();
        _toAtlas.Clear();
        _shapesToAtlas.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var label = item.Text;
            _itemTexts.Add(label != null ? PrepareLabel(label, atlasNow) : null);
            _itemShapes.Add(label == null && item.Texture != null ? PrepareShape(item, atlasNow) : null);
        }
        if (_toAtlas.Count > 0 || _shapesToAtlas.Count > 0) DrawIntoAtlas();
        if (_frame % SweepEveryFrames == 0) Sweep();
    }

    /// <summary>Draws the prepared canvases over the screen (preparing them first if that was not done this frame).</summary>
    public void Draw(World world)
    {
        if (_preparedFrame != _frame || _list == null) Prepare(world);
        var items = _list!.Items;
        if (items.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            // Mirrored or turned controls wind either way; draw both sides.
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            _premultiplied = false;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.Text != null)
                {
                    var t = _itemTexts[i];
                    if (t == null) continue;
                    // A picture from before the atlas was last emptied is gone: drawn as glyphs this once.
                    if (t.InAtlas && t.AtlasGeneration == _atlas.Generation) DrawFromAtlas(t, t.Origins[0].X + t.BoxX, t.Origins[0].Y + t.BoxY);
                    else
                    {
                        UsePremultiplied(false);
                        DrawLayers(t, Vector2.Zero);
                    }
                    continue;
                }
                var shape = _itemShapes[i];
                if (shape != null && shape.InAtlas && shape.AtlasGeneration == _atlas.Generation)
                {
                    DrawFromAtlas(shape, shape.BoxX, shape.BoxY);
                    continue;
                }
                UsePremultiplied(false);
                DrawTriangles(item.Vertices, item.Texture, Vector2.Zero);
            }
            UsePremultiplied(false);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
        // The list is the UI system's own and is rebuilt next frame.
        _list = null;
    }

    private void UsePremultiplied(bool on)
    {
        if (on == _premultiplied) return;
        Rlgl.SetBlendMode(on ? BlendMode.AlphaPremultiply : BlendMode.Alpha);
        _premultiplied = on;
    }

    private void DrawTriangles(ReadOnlySpan<UIVertex> v, Picture? picture, Vector2 shift)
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
            Rlgl.Vertex2f(p.Position.X + shift.X, p.Position.Y + shift.Y);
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

    /// <summary>
    /// Works out where the label's lines start on screen and the rest of its look this frame, and
    /// whether it is drawn from the atlas: null when nothing of it shows.
    /// </summary>
    private LabelText? PrepareLabel(TextLabel label, bool atlasNow)
    {
        EngineColor color = label.DrawColor;
        if (color.A <= 0f) return null;
        var rect = label.Rect;
        Matrix3x2 m = rect.LocalToScreen;
        float pixelsPerUnit = new Vector2(m.M11, m.M12).Length();
        float size = label.FontSize;
        if (size * pixelsPerUnit < 1f) return null;
        Font font = label.IsBold ? _fonts.Bold : _fonts.Regular;
        var text = TextOf(label, font, rect.Size.X);
        text.Font = font;
        float rotation = MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg;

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
        text.Origins.Clear();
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
            text.Origins.Add(p);
        }

        // Screen-space steps for the shadow and outline offsets, which are in canvas units.
        Vector2 ux = new(m.M11, m.M12), uy = new(m.M21, m.M22);
        bool outline = label.Outline && label.OutlineWidth > 0f;
        text.Look = new Look(text.Stamp, m.M11, m.M12, m.M21, m.M22, RaylibConvert.ToRl(color),
            label.Shadow, RaylibConvert.ToRl(label.ShadowColor, color.A), ux * label.ShadowOffset.X + uy * label.ShadowOffset.Y,
            outline, RaylibConvert.ToRl(label.OutlineColor, color.A), outline ? label.OutlineWidth : 0f, size / font.BaseSize);

        if (!SameAsBefore(text))
        {
            text.SteadyLook = text.Look;
            text.SteadyOffsets.Clear();
            for (int i = 0; i < lines; i++) text.SteadyOffsets.Add(text.Origins[i] - text.Origins[0]);
            text.SteadyFor = 0;
            text.InAtlas = false;
        }
        else if (text.SteadyFor < SteadyFrames) text.SteadyFor++;
        if (text.InAtlas && text.AtlasGeneration != _atlas.Generation) text.InAtlas = false;
        if (!text.InAtlas && (text.SteadyFor >= SteadyFrames || atlasNow) && text.Look.Upright && lines > 0 && text.Quads.Count > 0)
            TryPlaceInAtlas(text);
        return text;
    }

    private static bool SameAsBefore(LabelText t)
    {
        if (!t.Look.Same(t.SteadyLook) || t.Origins.Count != t.SteadyOffsets.Count) return false;
        for (int i = 0; i < t.Origins.Count; i++)
            if (t.Origins[i] - t.Origins[0] != t.SteadyOffsets[i]) return false;
        return true;
    }

    /// <summary>Finds the label's picture a place in the atlas.</summary>
    private void TryPlaceInAtlas(LabelText t)
    {
        Bounds(t, out int x0, out int y0, out int x1, out int y1);
        if (!Place(t, x1 - x0, y1 - y0)) return;
        t.BoxX = x0;
        t.BoxY = y0;
        _toAtlas.Add(t);
    }

    /// <summary>
    /// A place in the atlas for a w×h picture, emptying the atlas first if it is full and may be
    /// emptied yet; false when there is none and the picture is drawn as it is.
    /// </summary>
    private bool Place(Settled e, int w, int h)
    {
        if (w > _atlas.Width || h > _atlas.Height) return false;
        if (!_atlas.TryPlace(w, h, out int sx, out int sy))
        {
            if (_frame - _lastAtlasReset < FramesBetweenAtlasResets) return false;
            _lastAtlasReset = _frame;
            _atlas.Reset();
            // Pictures placed this frame went with the rest: those are drawn as they are this once.
            for (int i = 0; i < _toAtlas.Count; i++) _toAtlas[i].InAtlas = false;
            for (int i = 0; i < _shapesToAtlas.Count; i++) _shapesToAtlas[i].InAtlas = false;
            _toAtlas.Clear();
            _shapesToAtlas.Clear();
            if (!_atlas.TryPlace(w, h, out sx, out sy)) return false;
        }
        e.SlotX = sx;
        e.SlotY = sy;
        e.SlotW = w;
        e.SlotH = h;
        e.InAtlas = true;
        e.AtlasGeneration = _atlas.Generation;
        return true;
    }

    /// <summary>
    /// Compares a textured shape with how its graphic drew it before, and finds a settled one its
    /// place in the atlas: null when it is drawn as it is this frame.
    /// </summary>
    private ShapeCopy? PrepareShape(in UIDrawItem item, bool atlasNow)
    {
        var v = item.Vertices;
        if (v.Length == 0 || !TextureOf(item.Texture!, out _)) return null;
        if (!_shapes.TryGetValue(item.Graphic, out var copy))
        {
            copy = _spareShapes.TryPop(out var spare) ? spare : new ShapeCopy();
            copy.Count = 0;
            copy.SteadyFor = 0;
            copy.InAtlas = false;
            _shapes.Add(item.Graphic, copy);
        }
        // A graphic drawn twice in a frame keeps its copy for the first.
        if (copy.LastFrame == _frame) return null;
        copy.LastFrame = _frame;
        var bytes = MemoryMarshal.AsBytes(v);
        if (copy.Texture == item.Texture && copy.Count == v.Length && bytes.SequenceEqual(MemoryMarshal.AsBytes(copy.Vertices.AsSpan(0, copy.Count))))
        {
            if (copy.SteadyFor < SteadyFrames) copy.SteadyFor++;
        }
        else
        {
            if (copy.Vertices.Length < v.Length) copy.Vertices = new UIVertex[v.Length];
            v.CopyTo(copy.Vertices);
            copy.Count = v.Length;
            copy.Texture = item.Texture;
            copy.SteadyFor = 0;
            copy.InAtlas = false;
        }
        if (copy.InAtlas && copy.AtlasGeneration != _atlas.Generation) copy.InAtlas = false;
        if (!copy.InAtlas && (copy.SteadyFor >= SteadyFrames || atlasNow))
        {
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (int i = 0; i < v.Length; i++)
            {
                var p = v[i].Position;
                minX = MathF.Min(minX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X);
                maxY = MathF.Max(maxY, p.Y);
            }
            int x0 = (int)MathF.Floor(minX) - 1, y0 = (int)MathF.Floor(minY) - 1;
            int x1 = (int)MathF.Ceiling(maxX) + 1, y1 = (int)MathF.Ceiling(maxY) + 1;
            if (Place(copy, x1 - x0, y1 - y0))
            {
                copy.BoxX = x0;
                copy.BoxY = y0;
                _shapesToAtlas.Add(copy);
            }
        }
        return copy;
    }

    /// <summary>
    /// The whole-pixel box, relative to the first line's start, that holds every layer of an upright
    /// label (the outline's reach and the shadow's offset included), with a pixel to spare around it.
    /// </summary>
    private static void Bounds(LabelText t, out int x0, out int y0, out int x1, out int y1)
    {
        ref readonly Look look = ref t.Look;
        float sx = look.M11, sy = look.M22;
        float grow = look.OutlineReach;
        Vector2 shadow = look.Shadow ? look.ShadowStep : Vector2.Zero;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        int lines = t.LineStarts.Count;
        for (int line = 0; line < lines; line++)
        {
            Vector2 o = t.Origins[line] - t.Origins[0];
            int first = t.LineQuads[line];
            int end = line + 1 < lines ? t.LineQuads[line + 1] : t.Quads.Count;
            for (int i = first; i < end; i++)
            {
                var q = t.Quads[i];
                float ax = o.X + sx * (q.Min.X - grow), bx = o.X + sx * (q.Max.X + grow);
                float ay = o.Y + sy * (q.Min.Y - grow), by = o.Y + sy * (q.Max.Y + grow);
                minX = MathF.Min(minX, MathF.Min(ax, ax + shadow.X));
                maxX = MathF.Max(maxX, MathF.Max(bx, bx + shadow.X));
                minY = MathF.Min(minY, MathF.Min(ay, ay + shadow.Y));
                maxY = MathF.Max(maxY, MathF.Max(by, by + shadow.Y));
            }
        }
        x0 = (int)MathF.Floor(minX) - 1;
        y0 = (int)MathF.Floor(minY) - 1;
        x1 = (int)MathF.Ceiling(maxX) + 1;
        y1 = (int)MathF.Ceiling(maxY) + 1;
    }

    /// <summary>
    /// Draws the labels that settled this frame into their places in the atlas: each moved by whole
    /// pixels only, so its glyphs land on the pixel grid exactly as they would on screen.
    /// </summary>
    private void DrawIntoAtlas()
    {
        _atlas.BeginDraw();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _toAtlas.Count; i++)
        {
            var t = _toAtlas[i];
            Vector2 shift = new Vector2(t.SlotX - t.BoxX, t.SlotY - t.BoxY) - t.Origins[0];
            DrawLayers(t, shift);
        }
        for (int i = 0; i < _shapesToAtlas.Count; i++)
        {
            var c = _shapesToAtlas[i];
            DrawTriangles(c.Vertices.AsSpan(0, c.Count), c.Texture, new Vector2(c.SlotX - c.BoxX, c.SlotY - c.BoxY));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _atlas.EndDraw();
        _toAtlas.Clear();
        _shapesToAtlas.Clear();
    }

    /// <summary>A picture from the atlas, laid over the screen texel for pixel with its top-left at (x0, y0).</summary>
    private void DrawFromAtlas(Settled t, float x0, float y0)
    {
        UsePremultiplied(true);
        float x1 = x0 + t.SlotW, y1 = y0 + t.SlotH;
        float aw = _atlas.Width, ah = _atlas.Height;
        // The atlas is a render target: its rows are stored bottom up.
        float u0 = t.SlotX / aw, u1 = (t.SlotX + t.SlotW) / aw;
        float v0 = 1f - t.SlotY / ah, v1 = 1f - (t.SlotY + t.SlotH) / ah;
        uint tex = _atlas.TextureId;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(QuadsMode);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        TrianglesDrawn += 2;
    }

    /// <summary>
    /// Shadow, outline and fill, each one batch of quads over the font's atlas, with every line moved
    /// by a shift; the outline's eight offset copies are worked out together in one pass of the
    /// outline shader.
    /// </summary>
    private void DrawLayers(LabelText text, Vector2 shift)
    {
        ref readonly Look look = ref text.Look;
        Font font = text.Font;
        uint texture = font.Texture.Id;
        Vector2 ux = new(look.M11, look.M12), uy = new(look.M21, look.M22);
        if (look.Shadow)
            DrawLayer(text, texture, shift + look.ShadowStep, ux, uy, look.ShadowColor);
        if (look.Outline)
        {
            Rlgl.DrawRenderBatchActive();
            float reach = look.OutlineReach;
            float scale = look.OutlineScale;
            var step = new Vector2(reach / (scale * font.Texture.Width), reach / (scale * font.Texture.Height));
            Raylib.SetShaderValue(_outline, _locOutlineStep, step, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_outline, _locAtlasTexel, new Vector2(1f / font.Texture.Width, 1f / font.Texture.Height), ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(_outline);
            DrawOutlineLayer(text, texture, reach, shift, ux, uy, look.OutlineColor);
            Raylib.EndShaderMode();
        }
        DrawLayer(text, texture, shift, ux, uy, look.Main);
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
            EmitQuads(text, first, end, text.Origins[line] + offset, ux, uy, c);
            Rlgl.End();
            Rlgl.SetTexture(0);
            TrianglesDrawn += (end - first) * 2;
        }
    }

    /// <summary>
    /// The outline layer: each glyph quad grown by the outline's reach (in canvas units) on every side,
    /// its atlas coordinates grown to match, with the glyph's own atlas rectangle for the shader.
    /// </summary>
    private void DrawOutlineLayer(LabelText text, uint texture, float reach, Vector2 shift, Vector2 ux, Vector2 uy, RlColor c)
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
            Vector2 origin = text.Origins[line] + shift;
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
                t.Forget();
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
        t.Stamp = ++_layouts;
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
        _staleShapes.Clear();
        foreach (var (graphic, c) in _shapes)
            if (graphic.IsDestroyed || _frame - c.LastFrame > SweepEveryFrames) _staleShapes.Add(graphic);
        for (int i = 0; i < _staleShapes.Count; i++)
            if (_shapes.Remove(_staleShapes[i], out var c))
            {
                c.Texture = null;
                _spareShapes.Push(c);
            }
        _staleShapes.Clear();
    }

    public void Dispose()
    {
        _atlas.Dispose();
        Raylib.UnloadShader(_outline);
        foreach (var tex in _textures.Values)
            if (tex.Id != 0) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}

using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>One corner of a UI triangle: screen pixels (y down from the top-left), texture coordinates (y down), colour.</summary>
public struct UIVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;
}

/// <summary>One graphic's share of the draw list: a run of triangles (with its texture, if any), or a text label.</summary>
public readonly struct UIDrawItem
{
    internal UIDrawItem(Graphic graphic, Picture? texture, int first, int count)
    {
        Graphic = graphic;
        Texture = texture;
        FirstVertex = first;
        VertexCount = count;
    }

    public Graphic Graphic { get; }
    /// <summary>Picture sampled by the triangles; none draws the vertex colours alone.</summary>
    public Picture? Texture { get; }
    public int FirstVertex { get; }
    /// <summary>Three per triangle.</summary>
    public int VertexCount { get; }
    /// <summary>Text is laid out and drawn by the host from the label's rect.</summary>
    public TextLabel? Text => Graphic as TextLabel;
}

/// <summary>What the host draws for the canvas, in order: triangles in screen pixels and text labels.</summary>
public sealed class UIDrawList
{
    internal UIVertex[] VertexArray = new UIVertex[1024];
    internal int VertexCountUsed;
    internal readonly List<UIDrawItem> ItemList = new();

    public ReadOnlySpan<UIVertex> Vertices => VertexArray.AsSpan(0, VertexCountUsed);
    public IReadOnlyList<UIDrawItem> Items => ItemList;
}

/// <summary>Turns graphics into triangles: shapes, pictures, partial fills.</summary>
internal sealed class UIMeshBuilder
{
    private const int CircleSegments = 64;
    private const int CornerSegments = 8;

    public readonly UIDrawList List = new();

    // Rect-local triangles of the graphic being built, before transforming to the screen.
    private Vector2[] _tri = new Vector2[512];
    private int _triCount;
    private readonly Vector2[] _poly = new Vector2[8];
    private readonly Vector2[] _poly2 = new Vector2[8];

    public void Begin()
    {
        List.VertexCountUsed = 0;
        List.ItemList.Clear();
    }

    public void Add(Graphic g)
    {
        if (g is TextLabel label)
        {
            if (label.Text.Length > 0) List.ItemList.Add(new UIDrawItem(g, null, List.VertexCountUsed, 0));
            return;
        }
        _triCount = 0;
        g.BuildMesh(this);
        if (_triCount == 0) return;
        var r = g.Rect;
        Picture? tex = g switch { Image i => i.Picture, RawImage ri => ri.Texture, _ => null };
        Vector4 uvRect = g is RawImage raw ? raw.UvRect : new Vector4(0, 0, 1, 1);
        Vector2 uvMin = _uvMin, uvSize = _uvSize;
        Color c = g.DrawColor;
        int first = List.VertexCountUsed;
        Reserve(first + _triCount);
        var m = r.ToScreen;
        var verts = List.VertexArray;
        for (int i = 0; i < _triCount; i++)
        {
            Vector2 p = _tri[i];
            Vector2 f = uvSize.X != 0 && uvSize.Y != 0 ? (p - uvMin) / uvSize : Vector2.Zero;
            verts[first + i] = new UIVertex
            {
                Position = Vector2.Transform(p, m),
                Uv = new Vector2(uvRect.X + f.X * uvRect.Z, uvRect.Y + f.Y * uvRect.W),
                Color = c,
            };
        }
        List.VertexCountUsed = first + _triCount;
        List.ItemList.Add(new UIDrawItem(g, tex, first, _triCount));
    }

    private void Reserve(int n)
    {
        if (n <= List.VertexArray.Length) return;
        Array.Resize(ref List.VertexArray, Math.Max(n, List.VertexArray.Length * 2));
    }

    // Texture coordinates map this local box to 0..1.
    private Vector2 _uvMin, _uvSize;

    private void Tri(Vector2 a, Vector2 b, Vector2 c)
    {
        if (_triCount + 3 > _tri.Length) Array.Resize(ref _tri, _tri.Length * 2);
        _tri[_triCount++] = a;
        _tri[_triCount++] = b;
        _tri[_triCount++] = c;
    }

    // ---- images -------------------------------------------------------------------------

    public void AddRawImage(RawImage img)
    {
        var r = img.Rect;
        _uvMin = r.RectMin;
        _uvSize = r.RectSize;
        Quad(r.RectMin, r.RectMin + r.RectSize);
    }

    public void AddImage(Image img)
    {
        var r = img.Rect;
        Vector2 min = r.RectMin, size = r.RectSize;
        if (img.PreserveAspect && img.Picture != null && size.X > 0 && size.Y > 0)
        {
            float aspect = (float)img.Picture.Width / img.Picture.Height;
            Vector2 fit = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            min += (size - fit) * 0.5f;
            size = fit;
        }
        _uvMin = min;
        _uvSize = size;
        if (size.X <= 0 || size.Y <= 0) return;
        float f = img.FillAmount;
        if (img.FillMethod != FillMethod.None && f <= 0f) return;

        if (img.FillMethod == FillMethod.Radial360 && f < 1f)
        {
            Radial(img, min, size, f);
            return;
        }
        int start = _triCount;
        Shape(img, min, size);
        if (img.FillMethod is FillMethod.Horizontal or FillMethod.Vertical && f < 1f) ClipLinear(img, min, size, f, start);
    }

    private void Quad(Vector2 a, Vector2 b)
    {
        Vector2 tr = new(b.X, a.Y), bl = new(a.X, b.Y);
        Tri(a, tr, b);
        Tri(a, b, bl);
    }

    private void Shape(Image img, Vector2 min, Vector2 size)
    {
        Vector2 max = min + size;
        Vector2 c = min + size * 0.5f;
        Vector2 half = size * 0.5f;
        switch (img.Shape)
        {
            case ImageShape.Rectangle:
                Quad(min, max);
                break;
            case ImageShape.RoundedRectangle:
                {
                    float rad = MathF.Min(img.CornerRadius, MathF.Min(half.X, half.Y));
                    if (rad <= 0.01f) { Quad(min, max); break; }
                    Quad(new Vector2(min.X + rad, min.Y), new Vector2(max.X - rad, max.Y));
                    Quad(new Vector2(min.X, min.Y + rad), new Vector2(min.X + rad, max.Y - rad));
                    Quad(new Vector2(max.X - rad, min.Y + rad), new Vector2(max.X, max.Y - rad));
                    Corner(new Vector2(max.X - rad, min.Y + rad), rad, 0f);   // top right
                    Corner(new Vector2(max.X - rad, max.Y - rad), rad, 90f);  // bottom right
                    Corner(new Vector2(min.X + rad, max.Y - rad), rad, 180f); // bottom left
                    Corner(new Vector2(min.X + rad, min.Y + rad), rad, 270f); // top left
                    break;
                }
            case ImageShape.Ellipse:
                for (int i = 0; i < CircleSegments; i++)
                {
                    float a0 = i * 360f / CircleSegments, a1 = (i + 1) * 360f / CircleSegments;
                    Tri(c, c + Dir(a0) * half, c + Dir(a1) * half);
                }
                break;
            case ImageShape.Ring:
                {
                    float inner = 1f - MathUtil.Clamp01(img.RingThickness);
                    for (int i = 0; i < CircleSegments; i++)
                    {
                        float a0 = i * 360f / CircleSegments, a1 = (i + 1) * 360f / CircleSegments;
                        RingQuad(c, half, inner, a0, a1);
                    }
                    break;
                }
        }
    }

    private void Corner(Vector2 centre, float rad, float fromAngle)
    {
        for (int i = 0; i < CornerSegments; i++)
        {
            float a0 = fromAngle + i * 90f / CornerSegments, a1 = fromAngle + (i + 1) * 90f / CornerSegments;
            Tri(centre, centre + Dir(a0) * rad, centre + Dir(a1) * rad);
        }
    }

    private void RingQuad(Vector2 c, Vector2 half, float inner, float a0, float a1)
    {
        Vector2 o0 = c + Dir(a0) * half, o1 = c + Dir(a1) * half;
        Vector2 i0 = c + Dir(a0) * half * inner, i1 = c + Dir(a1) * half * inner;
        Tri(i0, o0, o1);
        Tri(i0, o1, i1);
    }

    /// <summary>Unit direction at a clockwise angle (degrees) from the top, in y-down coordinates.</summary>
    internal static Vector2 Dir(float degrees)
    {
        float a = degrees * MathUtil.Deg2Rad;
        return new Vector2(MathF.Sin(a), -MathF.Cos(a));
    }

    // ---- radial fill --------------------------------------------------------------------

    private void Radial(Image img, Vector2 min, Vector2 size, float f)
    {
        Vector2 c = min + size * 0.5f, half = size * 0.5f;
        float start = img.FillStartAngle;
        float from = img.FillClockwise ? start : start - 360f * f;
        float to = img.FillClockwise ? start + 360f * f : start;
        float step = 360f / CircleSegments;

        if (img.Shape == ImageShape.Ring)
        {
            float inner = 1f - MathUtil.Clamp01(img.RingThickness);
            for (float a = from; a < to - 1e-4f;)
            {
                float next = MathF.Min(to, NextGrid(a, step));
                RingQuad(c, half, inner, a, next);
                a = next;
            }
            return;
        }
        if (img.Shape == ImageShape.Ellipse)
        {
            for (float a = from; a < to - 1e-4f;)
            {
                float next = MathF.Min(to, NextGrid(a, step));
                Tri(c, c + Dir(a) * half, c + Dir(next) * half);
                a = next;
            }
            return;
        }

        // Rectangles: the fan's outer points must include every corner it passes; rounded corners are sampled.
        float rad = img.Shape == ImageShape.RoundedRectangle ? MathF.Min(img.CornerRadius, MathF.Min(half.X, half.Y)) : 0f;
        float cornerAngle = MathF.Atan2(half.X, half.Y) * MathUtil.Rad2Deg;
        for (float a = from; a < to - 1e-4f;)
        {
            float next = rad > 0f ? MathF.Min(to, NextGrid(a, step)) : MathF.Min(to, NextCorner(a, cornerAngle));
            Tri(c, c + RectBoundary(Dir(a), half, rad), c + RectBoundary(Dir(next), half, rad));
            a = next;
        }
    }

    private static float NextGrid(float a, float step)
    {
        float n = MathF.Floor(a / step + 1e-4f) * step + step;
        return n <= a ? n + step : n;
    }

    /// <summary>The next corner angle of the rect after a (angles clockwise from the top).</summary>
    private static float NextCorner(float a, float cornerAngle)
    {
        float baseTurn = MathF.Floor(a / 360f) * 360f;
        for (int k = 0; k < 9; k++)
        {
            float turn = baseTurn + (k / 4) * 360f;
            float corner = (k % 4) switch
            {
                0 => cornerAngle,
                1 => 180f - cornerAngle,
                2 => 180f + cornerAngle,
                _ => 360f - cornerAngle,
            } + turn;
            if (corner > a + 1e-4f) return corner;
        }
        return a + 90f;
    }

    /// <summary>Where a ray from the centre along d leaves the (rounded) rect of half size h.</summary>
    private static Vector2 RectBoundary(Vector2 d, Vector2 h, float rad)
    {
        float tx = MathF.Abs(d.X) > 1e-6f ? h.X / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? h.Y / MathF.Abs(d.Y) : float.MaxValue;
        Vector2 p = d * MathF.Min(tx, ty);
        if (rad <= 0f) return p;
        Vector2 inner = h - new Vector2(rad);
        if (MathF.Abs(p.X) <= inner.X || MathF.Abs(p.Y) <= inner.Y) return p;
        // In a corner: meet the corner's circle instead.
        Vector2 cc = new(MathF.Sign(p.X) * inner.X, MathF.Sign(p.Y) * inner.Y);
        float b = Vector2.Dot(d, cc);
        float disc = b * b - (cc.LengthSquared() - rad * rad);
        return disc < 0 ? p : d * (b + MathF.Sqrt(disc));
    }

    // ---- linear fill --------------------------------------------------------------------

    /// <summary>Cuts the triangles from index start down to the filled part of the rect.</summary>
    private void ClipLinear(Image img, Vector2 min, Vector2 size, float f, int start)
    {
        // Keep points p with dot(p, n) <= limit.
        Vector2 n;
        float limit;
        if (img.FillMethod == FillMethod.Horizontal)
        {
            if (img.FillOrigin == FillOrigin.Right) { n = new Vector2(-1, 0); limit = -(min.X + size.X * (1f - f)); }
            else { n = new Vector2(1, 0); limit = min.X + size.X * f; }
        }
        else
        {
            if (img.FillOrigin == FillOrigin.Top) { n = new Vector2(0, 1); limit = min.Y + size.Y * f; }
            else { n = new Vector2(0, -1); limit = -(min.Y + size.Y * (1f - f)); }
        }
        int end = _triCount;
        int write = start;
        // Clipping can only grow a triangle into a quad, so work from a copy of the source run.
        int count = end - start;
        if (_scratch.Length < count) _scratch = new Vector2[Math.Max(count, _scratch.Length * 2)];
        Array.Copy(_tri, start, _scratch, 0, count);
        _triCount = write;
        for (int i = 0; i < count; i += 3)
        {
            _poly[0] = _scratch[i]; _poly[1] = _scratch[i + 1]; _poly[2] = _scratch[i + 2];
            int m = ClipPolygon(_poly, 3, n, limit, _poly2);
            for (int k = 1; k + 1 < m; k++) Tri(_poly2[0], _poly2[k], _poly2[k + 1]);
        }
    }

    private Vector2[] _scratch = new Vector2[512];

    private static int ClipPolygon(Vector2[] src, int count, Vector2 n, float limit, Vector2[] dst)
    {
        int m = 0;
        for (int i = 0; i < count; i++)
        {
            Vector2 a = src[i], b = src[(i + 1) % count];
            float da = Vector2.Dot(a, n) - limit, db = Vector2.Dot(b, n) - limit;
            if (da <= 0) dst[m++] = a;
            if ((da < 0 && db > 0) || (da > 0 && db < 0)) dst[m++] = a + (b - a) * (da / (da - db));
        }
        return m;
    }
}

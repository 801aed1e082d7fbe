using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>One corner of a UI triangle: screen pixels (y down from the top-left), texture coordinates (y down), colour.</summary>
public struct UIVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;
}

/// <summary>One graphic's share of the draw list: its triangles (with their texture, if any), or a text label.</summary>
public readonly struct UIDrawItem
{
    private readonly UIVertex[]? _vertices;
    private readonly int _count;

    internal UIDrawItem(Graphic graphic, Picture? texture, UIVertex[]? vertices, int count)
    {
        Graphic = graphic;
        Texture = texture;
        _vertices = vertices;
        _count = count;
    }

    public Graphic Graphic { get; }
    /// <summary>Picture sampled by the triangles; none draws the vertex colours alone.</summary>
    public Picture? Texture { get; }
    /// <summary>Three per triangle, in screen pixels (y down).</summary>
    public ReadOnlySpan<UIVertex> Vertices => _vertices == null ? default : _vertices.AsSpan(0, _count);
    /// <summary>Text is laid out and drawn by the host from the label's rect.</summary>
    public TextLabel? Text => Graphic as TextLabel;
}

/// <summary>What the host draws for the canvas, in order: triangles in screen pixels and text labels.</summary>
public sealed class UIDrawList
{
    internal readonly List<UIDrawItem> ItemList = new();

    public IReadOnlyList<UIDrawItem> Items => ItemList;

    /// <summary>Triangles in the whole list.</summary>
    public int TriangleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < ItemList.Count; i++) n += ItemList[i].Vertices.Length / 3;
            return n;
        }
    }
}

/// <summary>Turns graphics into triangles: shapes, pictures, partial fills.</summary>
internal sealed class UIMeshBuilder
{
    private const int CircleSegments = 64;
    private const float TableStep = 360f / CircleSegments;

    // Directions at every table step: round shapes look them up instead of calling sin and cos.
    private static readonly Vector2[] Unit = MakeUnit();

    private static Vector2[] MakeUnit()
    {
        var u = new Vector2[CircleSegments];
        for (int i = 0; i < u.Length; i++)
        {
            float a = i * TableStep * MathUtil.Deg2Rad;
            u[i] = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        }
        return u;
    }

    // Screen pixels per local unit of the graphic being built: small circles need fewer segments.
    private float _pixelsPerUnit = 1f;

    private int SegmentsFor(Vector2 half)
    {
        float r = MathF.Max(half.X, half.Y) * _pixelsPerUnit;
        return r < 24f ? 16 : r < 80f ? 32 : CircleSegments;
    }
    private const int CornerSegments = 8;

    public readonly UIDrawList List = new();

    // Rect-local triangles of the graphic being built, before transforming to the screen.
    private Vector2[] _tri = new Vector2[512];
    private int _triCount;
    private readonly Vector2[] _poly = new Vector2[8];
    private readonly Vector2[] _poly2 = new Vector2[8];

    public void Begin() => List.ItemList.Clear();

    public void Add(Graphic g)
    {
        if (g is TextLabel label)
        {
            if (label.Text.Length > 0) List.ItemList.Add(new UIDrawItem(g, null, null, 0));
            return;
        }
        var r = g.Rect;
        var m = r.ToScreen;
        _pixelsPerUnit = new Vector2(m.M11, m.M12).Length();
        var key = KeyOf(g, r);
        var cache = g.MeshCache ??= CachedMesh.Take();
        Color c = g.DrawColor;
        Picture? tex = g switch { Image i => i.Picture, RawImage ri => ri.Texture, _ => null };

        // Unchanged since the last frame, the graphic's screen triangles stand as they are.
        if (cache.Valid && cache.Key == key && cache.Matrix == m && cache.Color == c)
        {
            if (cache.LocalCount > 0) List.ItemList.Add(new UIDrawItem(g, tex, cache.Out, cache.LocalCount));
            return;
        }

        if (!cache.Valid || cache.Key != key)
        {
            // Build straight into a spare buffer, then hand it to the cache and keep the cache's old one.
            _triCount = 0;
            g.BuildMesh(this);
            (cache.Local, _tri) = (_tri, cache.Local.Length > 0 ? cache.Local : new Vector2[512]);
            cache.LocalCount = _triCount;
            cache.UvMin = _uvMin;
            cache.UvSize = _uvSize;
            cache.Key = key;
        }
        cache.Valid = true;
        cache.Matrix = m;
        cache.Color = c;
        int n = cache.LocalCount;
        if (n == 0) return;
        if (cache.Out.Length < n) cache.Out = new UIVertex[Math.Max(n, cache.Out.Length * 2)];

        Vector4 uvRect = key.Uv;
        Vector2 uvMin = cache.UvMin, uvSize = cache.UvSize;
        bool hasUv = uvSize.X != 0 && uvSize.Y != 0;
        var local = cache.Local;
        var outv = cache.Out;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = local[i];
            Vector2 f = hasUv ? (p - uvMin) / uvSize : Vector2.Zero;
            outv[i] = new UIVertex
            {
                Position = Vector2.Transform(p, m),
                Uv = new Vector2(uvRect.X + f.X * uvRect.Z, uvRect.Y + f.Y * uvRect.W),
                Color = c,
            };
        }
        List.ItemList.Add(new UIDrawItem(g, tex, outv, n));
    }

    /// <summary>Everything the local triangles depend on; equal keys give equal triangles.</summary>
    private MeshKey KeyOf(Graphic g, UIRect r)
    {
        int segments = SegmentsFor(r.RectSize * 0.5f);
        if (g is Image img)
            return new MeshKey(r.RectMin, r.RectSize, segments, img.Shape, img.CornerRadius, img.RingThickness, img.FillMethod, img.FillOrigin,
                img.FillClockwise, img.FillAmount, img.PreserveAspect && img.Picture != null ? img.Picture.Width : 0,
                img.PreserveAspect && img.Picture != null ? img.Picture.Height : 0, new Vector4(0, 0, 1, 1));
        var uv = g is RawImage raw ? raw.UvRect : new Vector4(0, 0, 1, 1);
        return new MeshKey(r.RectMin, r.RectSize, segments, ImageShape.Rectangle, 0, 0, FillMethod.None, FillOrigin.Left, true, 1f, 0, 0, uv);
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
                {
                    int n = SegmentsFor(half), stride = CircleSegments / n;
                    for (int i = 0; i < n; i++)
                        Tri(c, c + Unit[i * stride] * half, c + Unit[(i + 1) * stride % CircleSegments] * half);
                    break;
                }
            case ImageShape.Ring:
                {
                    float inner = 1f - MathUtil.Clamp01(img.RingThickness);
                    int n = SegmentsFor(half), stride = CircleSegments / n;
                    for (int i = 0; i < n; i++)
                        RingQuad(c, half, inner, Unit[i * stride], Unit[(i + 1) * stride % CircleSegments]);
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

    private void RingQuad(Vector2 c, Vector2 half, float inner, Vector2 d0, Vector2 d1)
    {
        Vector2 o0 = c + d0 * half, o1 = c + d1 * half;
        Vector2 i0 = c + d0 * half * inner, i1 = c + d1 * half * inner;
        Tri(i0, o0, o1);
        Tri(i0, o1, i1);
    }

    /// <summary>Unit direction at a clockwise angle (degrees) from the top, in y-down coordinates.</summary>
    internal static Vector2 Dir(float degrees)
    {
        float k = degrees / TableStep;
        float kr = MathF.Round(k);
        if (MathF.Abs(k - kr) < 1e-4f) return Unit[(((int)kr % CircleSegments) + CircleSegments) % CircleSegments];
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
        float step = 360f / SegmentsFor(half);

        if (img.Shape is ImageShape.Ring or ImageShape.Ellipse)
        {
            float inner = 1f - MathUtil.Clamp01(img.RingThickness);
            bool ring = img.Shape == ImageShape.Ring;
            Vector2 d0 = Dir(from);
            for (float a = from; a < to - 1e-4f;)
            {
                float next = MathF.Min(to, NextGrid(a, step));
                Vector2 d1 = Dir(next);
                if (ring) RingQuad(c, half, inner, d0, d1);
                else Tri(c, c + d0 * half, c + d1 * half);
                d0 = d1;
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

internal readonly record struct MeshKey(Vector2 Min, Vector2 Size, int Segments, ImageShape Shape, float Corner, float Ring,
    FillMethod Method, FillOrigin Origin, bool Clockwise, float Amount, int AspectW, int AspectH, Vector4 Uv);

/// <summary>A graphic's triangles from the last frame, reused while nothing they depend on has changed.</summary>
internal sealed class CachedMesh
{
    public bool Valid;
    public MeshKey Key;
    public Vector2[] Local = [];
    public int LocalCount;
    public Vector2 UvMin, UvSize;
    public Matrix3x2 Matrix;
    public Color Color;
    public UIVertex[] Out = [];
    public int OutCount;

    // Caches of destroyed graphics, with their buffers, go to the next graphic drawn for the first
    // time (pop-ups, health bars of new cars), so a busy run stops allocating once it has seen a
    // few. Shared by every world in the process, hence the lock. Stocked with room for a screen's
    // worth of graphics, each with as many screen vertices as its local ones (a rounded panel or a
    // dial's ring has a few hundred), so one first drawn mid-run grows nothing.
    private const int Kept = 256;
    private const int Vertices = 512;
    private static readonly Stack<CachedMesh> Spare = Prefill(96);

    private static Stack<CachedMesh> Prefill(int n)
    {
        var spare = new Stack<CachedMesh>(Kept);
        for (int i = 0; i < n; i++) spare.Push(new CachedMesh { Local = new Vector2[Vertices], Out = new UIVertex[Vertices] });
        return spare;
    }

    public static CachedMesh Take()
    {
        lock (Spare) return Spare.TryPop(out var c) ? c : new CachedMesh();
    }

    public static void Release(ref CachedMesh? cache)
    {
        if (cache == null) return;
        cache.Valid = false;
        cache.LocalCount = 0;
        lock (Spare)
            if (Spare.Count < Kept) Spare.Push(cache);
        cache = null;
    }
}

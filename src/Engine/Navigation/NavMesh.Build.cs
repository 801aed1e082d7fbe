using System.Numerics;

namespace GetawayGrid.Engine;

public sealed partial class NavMesh
{
    private struct Rect
    {
        public float MinX, MinZ, MaxX, MaxZ, Height;
    }

    // Scratch kept between builds so a rebuild per road chunk allocates nothing once warm.
    private Rect[] _rects = new Rect[64];
    private float[] _xs = new float[128];
    private float[] _zs = new float[128];
    private int[] _cells = new int[1024];
    private bool[] _used = new bool[1024];
    private readonly Vector3[] _corners = new Vector3[4];
    private readonly List<int> _linkFrom = new();
    private readonly List<Link> _linkScratch = new();

    /// <summary>Rebuilds the mesh from the enabled, active areas in the list.</summary>
    public void Build(IReadOnlyList<WalkableArea> areas)
    {
        PolyCount = 0;
        VertCount = 0;
        LinkCount = 0;
        int rectCount = 0;
        for (int i = 0; i < areas.Count; i++)
        {
            var area = areas[i];
            if (!area.IsActiveAndEnabled) continue;
            area.GetWorldCorners(_corners);
            AddArea(_corners, ref rectCount);
        }
        BuildGrid(rectCount);
        BuildLinks();
        Version++;
    }

    /// <summary>Rebuilds from rectangles given directly as four world corners each (tests, tools).</summary>
    internal void BuildFromCorners(ReadOnlySpan<Vector3> corners)
    {
        PolyCount = 0;
        VertCount = 0;
        LinkCount = 0;
        int rectCount = 0;
        for (int i = 0; i + 3 < corners.Length; i += 4)
        {
            corners.Slice(i, 4).CopyTo(_corners);
            AddArea(_corners, ref rectCount);
        }
        BuildGrid(rectCount);
        BuildLinks();
        Version++;
    }

    private void AddArea(Vector3[] c, ref int rectCount)
    {
        float height = (c[0].Y + c[1].Y + c[2].Y + c[3].Y) * 0.25f;
        Vector2 a = new(c[0].X, c[0].Z), b = new(c[1].X, c[1].Z), cc = new(c[2].X, c[2].Z), d = new(c[3].X, c[3].Z);
        float area = Cross(cc - a, d - b);
        if (MathF.Abs(area) < 1e-6f || !float.IsFinite(area)) return;
        Vector2 side = d - a;
        bool aligned = MathF.Abs(side.X) < Eps * side.Length() || MathF.Abs(side.Y) < Eps * side.Length();
        if (aligned)
        {
            if (rectCount == _rects.Length) Array.Resize(ref _rects, rectCount * 2);
            _rects[rectCount++] = new Rect
            {
                MinX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(cc.X, d.X)),
                MaxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(cc.X, d.X)),
                MinZ = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(cc.Y, d.Y)),
                MaxZ = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(cc.Y, d.Y)),
                Height = height,
            };
            return;
        }
        // Turned off the axes: its own polygon, anticlockwise seen from above.
        if (area > 0) AddPolygon(a, b, cc, d, height);
        else AddPolygon(d, cc, b, a, height);
    }

    private void BuildGrid(int rectCount)
    {
        if (rectCount == 0) return;
        EnsureCapacity(ref _xs, rectCount * 2);
        EnsureCapacity(ref _zs, rectCount * 2);
        for (int i = 0; i < rectCount; i++)
        {
            ref var r = ref _rects[i];
            _xs[2 * i] = r.MinX; _xs[2 * i + 1] = r.MaxX;
            _zs[2 * i] = r.MinZ; _zs[2 * i + 1] = r.MaxZ;
        }
        int nx = SortUnique(_xs, rectCount * 2);
        int nz = SortUnique(_zs, rectCount * 2);
        int cx = nx - 1, cz = nz - 1;
        int cellCount = cx * cz;
        if (cellCount <= 0) return;
        EnsureCapacity(ref _cells, cellCount);
        EnsureCapacity(ref _used, cellCount);
        Array.Fill(_cells, -1, 0, cellCount);
        Array.Clear(_used, 0, cellCount);

        for (int i = 0; i < rectCount; i++)
        {
            ref var r = ref _rects[i];
            int x0 = IndexOf(_xs, nx, r.MinX), x1 = IndexOf(_xs, nx, r.MaxX);
            int z0 = IndexOf(_zs, nz, r.MinZ), z1 = IndexOf(_zs, nz, r.MaxZ);
            for (int x = x0; x < x1; x++)
                for (int z = z0; z < z1; z++)
                {
                    int cell = x * cz + z;
                    // Where areas overlap the higher surface wins, so a raised crossing stays whole.
                    if (_cells[cell] < 0 || _rects[_cells[cell]].Height < r.Height) _cells[cell] = i;
                }
        }

        // Greedy merge: run along z, then widen along x while the whole run is free and level.
        for (int x = 0; x < cx; x++)
            for (int z = 0; z < cz; z++)
            {
                int cell = x * cz + z;
                if (_cells[cell] < 0 || _used[cell]) continue;
                float h = _rects[_cells[cell]].Height;
                int z2 = z;
                while (z2 + 1 < cz && Free(x * cz + z2 + 1, h)) z2++;
                int x2 = x;
                while (x2 + 1 < cx && ColumnFree(x2 + 1, z, z2, cz, h)) x2++;
                for (int i = x; i <= x2; i++)
                    for (int k = z; k <= z2; k++) _used[i * cz + k] = true;
                float minX = _xs[x], maxX = _xs[x2 + 1], minZ = _zs[z], maxZ = _zs[z2 + 1];
                AddPolygon(new Vector2(minX, minZ), new Vector2(maxX, minZ), new Vector2(maxX, maxZ), new Vector2(minX, maxZ), h);
            }
    }

    private bool Free(int cell, float height) =>
        _cells[cell] >= 0 && !_used[cell] && MathF.Abs(_rects[_cells[cell]].Height - height) < Eps;

    private bool ColumnFree(int x, int z0, int z1, int cz, float height)
    {
        for (int z = z0; z <= z1; z++)
            if (!Free(x * cz + z, height)) return false;
        return true;
    }

    private static int SortUnique(float[] values, int count)
    {
        Array.Sort(values, 0, count);
        int n = 0;
        for (int i = 0; i < count; i++)
            if (n == 0 || values[i] - values[n - 1] > Eps) values[n++] = values[i];
        return n;
    }

    /// <summary>Index of the coordinate equal (within the margin) to v in the sorted unique list.</summary>
    private static int IndexOf(float[] values, int count, float v)
    {
        int lo = 0, hi = count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (values[mid] <= v + Eps) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private static void EnsureCapacity<T>(ref T[] array, int size)
    {
        if (array.Length < size) array = new T[Math.Max(size, array.Length * 2)];
    }

    private void AddPolygon(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float height)
    {
        if (PolyCount == Polys.Length) Array.Resize(ref Polys, PolyCount * 2);
        if (VertCount + 4 > Verts.Length) Array.Resize(ref Verts, Math.Max(Verts.Length * 2, VertCount + 4));
        int start = VertCount;
        Verts[VertCount++] = a;
        Verts[VertCount++] = b;
        Verts[VertCount++] = c;
        Verts[VertCount++] = d;
        Polys[PolyCount++] = new Poly
        {
            VertStart = start,
            VertCount = 4,
            Height = height,
            Min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)),
            Max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)),
            Centre = (a + b + c + d) * 0.25f,
        };
    }

    /// <summary>Portals wherever two polygons' edges lie on one line, facing each other, and overlap.</summary>
    private void BuildLinks()
    {
        _linkFrom.Clear();
        _linkScratch.Clear();
        for (int i = 0; i < PolyCount; i++)
        {
            ref var pi = ref Polys[i];
            for (int j = i + 1; j < PolyCount; j++)
            {
                ref var pj = ref Polys[j];
                if (pi.Min.X > pj.Max.X + Eps || pj.Min.X > pi.Max.X + Eps || pi.Min.Y > pj.Max.Y + Eps || pj.Min.Y > pi.Max.Y + Eps) continue;
                if (MathF.Abs(pi.Height - pj.Height) > 0.5f) continue;
                LinkEdges(i, j);
            }
        }
        // Group the links by their polygon so each polygon's ways out sit together.
        int n = _linkScratch.Count;
        if (Links.Length < n) Links = new Link[Math.Max(n, Links.Length * 2)];
        LinkCount = 0;
        for (int p = 0; p < PolyCount; p++)
        {
            Polys[p].LinkStart = LinkCount;
            for (int k = 0; k < n; k++)
                if (_linkFrom[k] == p) Links[LinkCount++] = _linkScratch[k];
            Polys[p].LinkCount = LinkCount - Polys[p].LinkStart;
        }
        _linkFrom.Clear();
        _linkScratch.Clear();
    }

    private void LinkEdges(int i, int j)
    {
        ref var pi = ref Polys[i];
        ref var pj = ref Polys[j];
        for (int ei = 0; ei < pi.VertCount; ei++)
        {
            Vector2 a1 = Verts[pi.VertStart + ei];
            Vector2 b1 = Verts[pi.VertStart + (ei + 1) % pi.VertCount];
            Vector2 e1 = b1 - a1;
            float len1 = e1.Length();
            if (len1 < Eps) continue;
            Vector2 d1 = e1 / len1;
            for (int ej = 0; ej < pj.VertCount; ej++)
            {
                Vector2 a2 = Verts[pj.VertStart + ej];
                Vector2 b2 = Verts[pj.VertStart + (ej + 1) % pj.VertCount];
                Vector2 e2 = b2 - a2;
                float len2 = e2.Length();
                if (len2 < Eps || Vector2.Dot(d1, e2 / len2) > -0.9999f) continue;
                if (MathF.Abs(Cross(d1, a2 - a1)) > Eps || MathF.Abs(Cross(d1, b2 - a1)) > Eps) continue;
                float t0 = Vector2.Dot(b2 - a1, d1), t1 = Vector2.Dot(a2 - a1, d1);
                float lo = MathF.Max(0f, t0), hi = MathF.Min(len1, t1);
                if (hi - lo < Eps) continue;
                Vector2 p = a1 + d1 * lo, q = a1 + d1 * hi;
                // Leaving i across its edge a1→b1 (interior on the left), b1's end is on the left.
                _linkFrom.Add(i);
                _linkScratch.Add(new Link { To = j, Left = q, Right = p });
                _linkFrom.Add(j);
                _linkScratch.Add(new Link { To = i, Left = p, Right = q });
            }
        }
    }
}

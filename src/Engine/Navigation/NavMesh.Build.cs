/*
 * Turns the enabled walkable areas into cells, links and walls on the ground plane, where a
 * Vector2's Y holds world Z. Build gathers flattened quads and BuildFromQuads runs the stages over
 * shared arrays: cutting quads into cells, bucketing the cells in a grid, pairing edges into
 * portals, turning portals into links, marking link corners, and filling in walls. The order
 * matters, since each cell's links sit in one run that BuildWalls reads, and MarkCorners needs
 * both links and finished cells. Polygons are kept counter-clockwise throughout, and the edge
 * normals, signed areas and link directions all rely on that.
 */
using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// Building: each area's quad is cut against the cells already made (convex minus convex leaves
/// convex pieces), so the cells never overlap and together cover the union of the areas. Cells
/// that lie along one line with opposite edges are joined by a link over their common stretch;
/// what no link covers is wall.
/// </summary>
public sealed partial class NavMesh
{
    /// <summary>
    /// A convex polygon held as a run of Count vertices in _pool from Start, with its bounding box.
    /// It stores indices rather than points, so it is valid only until _pool is cleared by the next
    /// build.
    /// </summary>
    private struct Frag
    {
        public int Start, Count;
        public float MinX, MinZ, MaxX, MaxZ;
    }

    /// <summary>
    /// A stretch shared by two cells' edges, kept aside until all pairs are known, because
    /// BuildLinks must count the links of each cell before it can place them.
    /// </summary>
    private struct PortalRecord
    {
        public int CellA, EdgeA, CellB, EdgeB;
        public Vector2 Lo, Hi; // along A's edge
    }

    // Quads are cut within this distance of an edge as if they only touched it.
    private const float ClipEpsilon = 1e-3f;
    /// <summary>
    /// Smaller pieces are dropped, both after a cut and when a cell is emitted, so slivers from
    /// rounding do not become cells.
    /// </summary>
    private const float MinCellArea = 1e-4f;
    /// <summary>
    /// Shortest edge that can be matched, and also the shortest common stretch that becomes a
    /// portal.
    /// </summary>
    private const float MinPortal = 0.02f;
    // Areas further apart in height than this are stacked, not joined.
    private const float MaxStep = 0.6f;

    // The builder's scratch is sized for a long street with its crossings, so the rebuilds as the
    // road grows through a run reuse it rather than grow it.
    private readonly List<Vector2> _pool = new(2048);
    private readonly List<Vector2> _outside = new(64);
    private readonly List<Vector2> _inside = new(64);
    /// <summary>
    /// Input and output of one cutting step. BuildFromQuads swaps the two after each cell, so
    /// neither can be readonly.
    /// </summary>
    private List<Frag> _fragsA = new(256);
    private List<Frag> _fragsB = new(256);
    private readonly List<Vector2> _quads = new(1024);
    private readonly List<float> _quadHeights = new(256);
    private readonly List<PortalRecord> _portals = new(1024);
    /// <summary>
    /// Each entry is a (from, to) pair of distances along an edge, not a point.
    /// </summary>
    private readonly List<Vector2> _intervals = new(64);
    private int[] _linkFill = new int[64];
    private const int MinBuckets = 16384, MinBucketItems = 1024;

    /// <summary>Rebuilds the mesh from every enabled walkable area. Join tolerance: gaps or overlaps this small count as touching.</summary>
    internal void Build(float joinTolerance)
    {
        _quads.Clear();
        _quadHeights.Clear();
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int i = 0; i < _areas.Count; i++)
        {
            var a = _areas[i];
            if (!a.IsActiveAndEnabled) continue;
            a.GetWorldCorners(corners);
            AddQuad(corners);
        }
        BuildFromQuads(joinTolerance);
    }

    /// <summary>
    /// Stores one quad as four flat corners plus its mean height, which keeps _quads four times as
    /// long as _quadHeights. BuildFromQuads finds quad q at q * 4 on that footing, so a rejected
    /// quad must add to neither list.
    /// </summary>
    private void AddQuad(ReadOnlySpan<Vector3> c)
    {
        for (int k = 0; k < 4; k++)
            if (!IsFinite(c[k])) return;
        var p0 = Flat(c[0]); var p1 = Flat(c[1]); var p2 = Flat(c[2]); var p3 = Flat(c[3]);
        // Two triangles' cross products add up to twice the signed area, hence the doubled limit
        // below. A positive sum means counter-clockwise; a negative one has its corners stored in
        // reverse.
        float area2 = Cross(p0, p1, p2) + Cross(p0, p2, p3);
        if (MathF.Abs(area2) < 2 * MinCellArea) return;
        if (area2 > 0) { _quads.Add(p0); _quads.Add(p1); _quads.Add(p2); _quads.Add(p3); }
        else { _quads.Add(p3); _quads.Add(p2); _quads.Add(p1); _quads.Add(p0); }
        _quadHeights.Add((c[0].Y + c[1].Y + c[2].Y + c[3].Y) * 0.25f);
    }

    private void BuildFromQuads(float tol)
    {
        // A tolerance below ClipEpsilon would miss edges the cutter treats as touching, so it is
        // raised to that. NaN and infinity fall back to 0.05.
        tol = float.IsFinite(tol) ? Math.Clamp(tol, ClipEpsilon, 1f) : 0.05f;
        // Only the counts are reset. The arrays keep their size and their old entries, so nothing
        // at or past a count may be read.
        CellCount = VertCount = LinkCount = WallCount = 0;
        _pool.Clear();
        int quadCount = _quadHeights.Count;
        for (int q = 0; q < quadCount; q++)
        {
            float h = _quadHeights[q];
            _fragsA.Clear();
            _fragsA.Add(PoolPolygon(_quads, q * 4, 4));
            // Quads are cut only against cells from earlier quads, since pieces of the same quad
            // cannot overlap one another. Earlier areas therefore keep their shape and later ones
            // give way.
            int before = CellCount;
            // This copy of the whole quad's box stays usable while the fragment lists are swapped,
            // and lets distant cells be skipped without looking at each fragment.
            var quadBox = _fragsA[0];
            for (int c = 0; c < before && _fragsA.Count > 0; c++)
            {
                ref var cell = ref Cells[c];
                if (MathF.Abs(cell.Height - h) > MaxStep) continue;
                // The negative margin shrinks the test, so boxes that only touch do not count: a
                // fragment ending at X = 4 is left uncut by a cell starting at X = 4.
                if (!Overlaps(quadBox, cell, -ClipEpsilon)) continue;
                _fragsB.Clear();
                for (int f = 0; f < _fragsA.Count; f++)
                {
                    var frag = _fragsA[f];
                    if (!Overlaps(frag, cell, -ClipEpsilon)) _fragsB.Add(frag);
                    else Subtract(frag, c, _fragsB);
                }
                (_fragsA, _fragsB) = (_fragsB, _fragsA);
            }
            for (int f = 0; f < _fragsA.Count; f++) EmitCell(_fragsA[f], h);
        }
        BuildGrid();
        FindPortals(tol);
        BuildLinks();
        MarkCorners(tol);
        BuildWalls();
        Version++;
    }

    private static bool Overlaps(in Frag f, in NavCell c, float grow) =>
        f.MinX <= c.MaxX + grow && f.MaxX >= c.MinX - grow && f.MinZ <= c.MaxZ + grow && f.MaxZ >= c.MinZ - grow;

    /// <summary>
    /// Copies the vertices to the end of _pool and measures their box. The copy is needed because
    /// Split reuses _outside and _inside on its next call.
    /// </summary>
    private Frag PoolPolygon(List<Vector2> src, int start, int count)
    {
        var f = new Frag { Start = _pool.Count, Count = count, MinX = float.MaxValue, MinZ = float.MaxValue, MaxX = float.MinValue, MaxZ = float.MinValue };
        for (int i = 0; i < count; i++)
        {
            var v = src[start + i];
            _pool.Add(v);
            if (v.X < f.MinX) f.MinX = v.X;
            if (v.X > f.MaxX) f.MaxX = v.X;
            if (v.Y < f.MinZ) f.MinZ = v.Y;
            if (v.Y > f.MaxZ) f.MaxZ = v.Y;
        }
        return f;
    }

    /// <summary>Adds to output the convex pieces of frag that lie outside cell c.</summary>
    private void Subtract(Frag frag, int c, List<Frag> output)
    {
        ref var cell = ref Cells[c];
        // Walks the cell's edges, giving away what lies outside each one and carrying the
        // remainder on. A 3 by 3 square around a unit cell at its centre, starting from the cell's
        // bottom edge, yields pieces of area 3, 2, 2 and 1: the 9 it had less the cell's 1.
        var rest = frag;
        int n = cell.VertCount;
        for (int e = 0; e < n; e++)
        {
            var a = Verts[cell.VertStart + e];
            var b = Verts[cell.VertStart + (e + 1 == n ? 0 : e + 1)];
            var dir = b - a;
            float len = dir.Length();
            if (len < 1e-6f) continue;
            // Outward normal: the cell lies to the left of its counter-clockwise edges.
            var normal = new Vector2(dir.Y, -dir.X) / len;
            float min = float.MaxValue, max = float.MinValue;
            for (int i = 0; i < rest.Count; i++)
            {
                float d = Vector2.Dot(_pool[rest.Start + i] - a, normal);
                if (d < min) min = d;
                if (d > max) max = d;
            }
            // Adds rest and not frag, because the parts cut off by earlier edges are already in
            // output and would otherwise be covered twice.
            if (min >= -ClipEpsilon) { output.Add(rest); return; } // wholly outside this edge: no overlap
            if (max <= ClipEpsilon) continue;                      // wholly inside this edge
            Split(rest, a, normal);
            if (_outside.Count >= 3)
            {
                var o = PoolPolygon(_outside, 0, _outside.Count);
                if (PooledArea(o) > MinCellArea) output.Add(o);
            }
            if (_inside.Count < 3) return;
            rest = PoolPolygon(_inside, 0, _inside.Count);
        }
        // What is left lies inside the cell: dropped.
    }

    /// <summary>
    /// Cuts a convex polygon by the line through a, leaving the two halves in _outside and _inside
    /// with their winding kept. The normal must have unit length, as the distances are compared
    /// with ClipEpsilon.
    /// </summary>
    private void Split(Frag f, Vector2 a, Vector2 normal)
    {
        _outside.Clear();
        _inside.Clear();
        for (int i = 0; i < f.Count; i++)
        {
            var cur = _pool[f.Start + i];
            var next = _pool[f.Start + (i + 1 == f.Count ? 0 : i + 1)];
            float dc = Vector2.Dot(cur - a, normal);
            float dn = Vector2.Dot(next - a, normal);
            // Vertices this close to the line are snapped onto it and go to both halves. Without
            // the snap, a crossing point would be added right beside them and leave a tiny edge.
            if (MathF.Abs(dc) <= ClipEpsilon) dc = 0;
            if (MathF.Abs(dn) <= ClipEpsilon) dn = 0;
            if (dc >= 0) _outside.Add(cur);
            if (dc <= 0) _inside.Add(cur);
            if ((dc > 0 && dn < 0) || (dc < 0 && dn > 0))
            {
                // The distances have opposite signs here, so the divisor cannot be zero. With dc =
                // 3 and dn = -1 the crossing lies 3 / 4 of the way from cur to next.
                var x = cur + (next - cur) * (dc / (dc - dn));
                _outside.Add(x);
                _inside.Add(x);
            }
        }
    }

    /// <summary>
    /// Signed area from a fan of triangles around the first vertex; positive for counter-clockwise
    /// polygons.
    /// </summary>
    private float PooledArea(Frag f)
    {
        float s = 0;
        var o = _pool[f.Start];
        for (int i = 1; i + 1 < f.Count; i++) s += Cross(o, _pool[f.Start + i], _pool[f.Start + i + 1]);
        return s * 0.5f;
    }

    /// <summary>
    /// Cleans up a fragment and appends it as a cell. Vertices are written past VertCount, which
    /// moves on only at the end, so a rejected fragment leaves nothing behind and the next one
    /// overwrites it.
    /// </summary>
    private void EmitCell(Frag f, float height)
    {
        EnsureVerts(VertCount + f.Count);
        int start = VertCount;
        int n = 0;
        for (int i = 0; i < f.Count; i++)
        {
            var v = _pool[f.Start + i];
            // Skips a vertex within 0.0001 of the last one kept, as the limit is a squared
            // distance. The check after the loop does the same for the last vertex against the
            // first.
            if (n > 0 && Vector2.DistanceSquared(v, Verts[start + n - 1]) < 1e-8f) continue;
            Verts[start + n++] = v;
        }
        if (n > 1 && Vector2.DistanceSquared(Verts[start], Verts[start + n - 1]) < 1e-8f) n--;
        // Drop vertices that sit on a straight edge: they only split edges in two.
        for (int pass = 0; pass < 2 && n > 3; pass++)
        {
            for (int i = 0; i < n && n > 3;)
            {
                var prev = Verts[start + (i + n - 1) % n];
                var cur = Verts[start + i];
                var next = Verts[start + (i + 1) % n];
                float lenProd = Vector2.Distance(prev, cur) * Vector2.Distance(cur, next);
                // The cross product over the two lengths is the sine of the turn, so this removes
                // turns of about 0.00001 radians or less. After a removal i stays put, since the
                // next vertex has moved into its place; the second pass catches vertices that
                // became straight through later removals.
                if (MathF.Abs(Cross(prev, cur, next)) <= 1e-5f * MathF.Max(lenProd, 1e-6f))
                {
                    for (int k = i; k < n - 1; k++) Verts[start + k] = Verts[start + k + 1];
                    n--;
                }
                else i++;
            }
        }
        if (n < 3) return;
        float area = 0;
        for (int i = 1; i + 1 < n; i++) area += Cross(Verts[start], Verts[start + i], Verts[start + i + 1]);
        if (area * 0.5f < MinCellArea) return;

        // Resizing replaces the array, so a ref into Cells taken before this call must not be used
        // after it.
        if (CellCount == Cells.Length) Array.Resize(ref Cells, Cells.Length * 2);
        var cell = new NavCell { VertStart = start, VertCount = n, Height = height, MinX = float.MaxValue, MinZ = float.MaxValue, MaxX = float.MinValue, MaxZ = float.MinValue };
        for (int i = 0; i < n; i++)
        {
            var v = Verts[start + i];
            cell.MinX = MathF.Min(cell.MinX, v.X); cell.MaxX = MathF.Max(cell.MaxX, v.X);
            cell.MinZ = MathF.Min(cell.MinZ, v.Y); cell.MaxZ = MathF.Max(cell.MaxZ, v.Y);
        }
        Cells[CellCount++] = cell;
        VertCount += n;
    }

    private void EnsureVerts(int n)
    {
        if (n > Verts.Length) Array.Resize(ref Verts, Math.Max(n, Verts.Length * 2));
    }

    /// <summary>
    /// Lists the cells by grid bucket: bucket b owns _bucketItems from _bucketStart[b] up to, but
    /// not including, _bucketStart[b + 1]. A cell is listed in each bucket its widened box reaches.
    /// With no cells the grid is left 0 by 0.
    /// </summary>
    private void BuildGrid()
    {
        if (_stamp.Length < CellCount) _stamp = new int[Math.Max(CellCount, _stamp.Length * 2)];
        _gridW = _gridH = 0;
        if (CellCount == 0) return;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        float area = 0;
        for (int c = 0; c < CellCount; c++)
        {
            ref var cell = ref Cells[c];
            minX = MathF.Min(minX, cell.MinX); maxX = MathF.Max(maxX, cell.MaxX);
            minZ = MathF.Min(minZ, cell.MinZ); maxZ = MathF.Max(maxZ, cell.MaxZ);
            area += (cell.MaxX - cell.MinX) * (cell.MaxZ - cell.MinZ);
        }
        // Buckets about the size of a cell, and never too many of them.
        float size = MathF.Max(0.5f, MathF.Sqrt(area / CellCount));
        // Doubling the size holds the grid to 65536 buckets. A 1000 by 1000 area starting at size
        // 0.5 goes to 1, 2 and then 4, where 251 * 251 = 63001 fits.
        float w = maxX - minX, h = maxZ - minZ;
        while ((w / size + 1) * (h / size + 1) > 1 << 16) size *= 2;
        _gridSize = size;
        _gridX = minX;
        _gridZ = minZ;
        _gridW = (int)(w / size) + 1;
        _gridH = (int)(h / size) + 1;
        int buckets = _gridW * _gridH;
        // Grown by doubling, from a size a city block's worth of road with its turns fits in at once:
        // a road that keeps winding on would otherwise grow it at many a rebuild in the middle of a run.
        if (_bucketStart.Length < buckets + 1) _bucketStart = new int[Math.Max(Math.Max(buckets + 1, _bucketStart.Length * 2), MinBuckets)];
        else Array.Clear(_bucketStart, 0, buckets + 1);
        // The first pass counts and the second places, so both must visit the same buckets. Counts
        // of 2, 0 and 3 sum to starts 0, 2, 2, 5; filling uses the starts as cursors and leaves 2,
        // 2, 5, 5, which the final shift turns back into 0, 2, 2, 5.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int c = 0; c < CellCount; c++)
            {
                ref var cell = ref Cells[c];
                GridRange(cell.MinX - InsideEpsilon, cell.MinZ - InsideEpsilon, cell.MaxX + InsideEpsilon, cell.MaxZ + InsideEpsilon, out int x0, out int z0, out int x1, out int z1);
                for (int gz = z0; gz <= z1; gz++)
                for (int gx = x0; gx <= x1; gx++)
                {
                    int b = gz * _gridW + gx;
                    if (pass == 0) _bucketStart[b + 1]++;
                    else _bucketItems[_bucketStart[b]++] = c;
                }
            }
            if (pass == 0)
            {
                for (int b = 0; b < buckets; b++) _bucketStart[b + 1] += _bucketStart[b];
                if (_bucketItems.Length < _bucketStart[buckets]) _bucketItems = new int[Math.Max(_bucketStart[buckets] * 2, MinBucketItems)];
            }
            else
            {
                // The fill pass moved every start to the next bucket's start: shift back.
                for (int b = buckets; b > 0; b--) _bucketStart[b] = _bucketStart[b - 1];
                _bucketStart[0] = 0;
            }
        }
    }

    /// <summary>
    /// Tries each pair of cells once, with i below j. The boxes may be up to tol apart, so that
    /// cells with a small gap between them can still be joined.
    /// </summary>
    private void FindPortals(float tol)
    {
        _portals.Clear();
        for (int i = 0; i < CellCount; i++)
        {
            ref var ci = ref Cells[i];
            for (int j = i + 1; j < CellCount; j++)
            {
                ref var cj = ref Cells[j];
                if (ci.MinX > cj.MaxX + tol || ci.MaxX < cj.MinX - tol || ci.MinZ > cj.MaxZ + tol || ci.MaxZ < cj.MinZ - tol) continue;
                if (MathF.Abs(ci.Height - cj.Height) > MaxStep) continue;
                MatchEdges(i, j, tol);
            }
        }
    }

    /// <summary>
    /// Records a portal for each pair of edges that run opposite ways along nearly one line. Both
    /// cells are counter-clockwise, so a border they share is walked in opposite directions. One
    /// edge may match several others and get a portal for each.
    /// </summary>
    private void MatchEdges(int i, int j, float tol)
    {
        ref var ci = ref Cells[i];
        ref var cj = ref Cells[j];
        for (int ei = 0; ei < ci.VertCount; ei++)
        {
            var a0 = Verts[ci.VertStart + ei];
            var a1 = Verts[ci.VertStart + (ei + 1 == ci.VertCount ? 0 : ei + 1)];
            var da = a1 - a0;
            float la = da.Length();
            if (la < MinPortal) continue;
            var u = da / la;
            for (int ej = 0; ej < cj.VertCount; ej++)
            {
                var b0 = Verts[cj.VertStart + ej];
                var b1 = Verts[cj.VertStart + (ej + 1 == cj.VertCount ? 0 : ej + 1)];
                var db = b1 - b0;
                float lb = db.Length();
                if (lb < MinPortal) continue;
                // Opposite directions along (nearly) one line.
                if (Vector2.Dot(u, db) > -0.999f * lb) continue;
                // Since u has unit length, the cross products are the distances of b0 and b1 from
                // the line of A's edge, and both must be within tol.
                if (MathF.Abs(Cross(u, b0 - a0)) > tol || MathF.Abs(Cross(u, b1 - a0)) > tol) continue;
                // Measures B's ends along A's edge and clips them to it. If A runs from 0 to 10
                // and B from 14 back to 6, then t0 = 6 and t1 = 14, so the portal covers 6 to 10.
                float t0 = Vector2.Dot(b1 - a0, u), t1 = Vector2.Dot(b0 - a0, u);
                float lo = MathF.Max(0, MathF.Min(t0, t1));
                float hi = MathF.Min(la, MathF.Max(t0, t1));
                if (hi - lo < MinPortal) continue;
                _portals.Add(new PortalRecord { CellA = i, EdgeA = ei, CellB = j, EdgeB = ej, Lo = a0 + u * lo, Hi = a0 + u * hi });
            }
        }
    }

    /// <summary>
    /// Gives each cell one unbroken run in Links: count per cell, turn the counts into starts, then
    /// place. LinkCount of a cell is zeroed in between because it serves as the cursor while
    /// placing.
    /// </summary>
    private void BuildLinks()
    {
        if (_linkFill.Length < CellCount + 1) _linkFill = new int[Math.Max(CellCount + 1, _linkFill.Length * 2)];
        Array.Clear(_linkFill, 0, CellCount + 1);
        for (int k = 0; k < _portals.Count; k++)
        {
            _linkFill[_portals[k].CellA]++;
            _linkFill[_portals[k].CellB]++;
        }
        int total = 0;
        for (int c = 0; c < CellCount; c++)
        {
            Cells[c].LinkStart = total;
            Cells[c].LinkCount = 0;
            total += _linkFill[c];
        }
        if (Links.Length < total) Links = new NavLink[Math.Max(total, Links.Length * 2)];
        LinkCount = total;
        for (int k = 0; k < _portals.Count; k++)
        {
            var p = _portals[k];
            ref var a = ref Cells[p.CellA];
            Links[a.LinkStart + a.LinkCount++] = new NavLink { Neighbour = p.CellB, Edge = p.EdgeA, A = p.Lo, B = p.Hi };
            ref var b = ref Cells[p.CellB];
            // The ends are swapped for B, so each link runs the way of its own cell's edge, with
            // that cell on its left. MarkCorners relies on this for left and right.
            Links[b.LinkStart + b.LinkCount++] = new NavLink { Neighbour = p.CellA, Edge = p.EdgeB, A = p.Hi, B = p.Lo };
        }
    }

    private void MarkCorners(float tol)
    {
        // Just past each end of a link, on both sides of it: if either side is off the mesh,
        // the walkable area has a corner there.
        float step = MathF.Max(0.05f, 2 * tol);
        for (int k = 0; k < LinkCount; k++)
        {
            ref var l = ref Links[k];
            var d = l.B - l.A;
            float len = d.Length();
            // A link without length gives no direction to probe in, so both ends are taken as
            // corners.
            if (len < 1e-6f) { l.CornerA = l.CornerB = true; continue; }
            var u = d / len;
            var n = new Vector2(-u.Y, u.X) * step;
            var pa = l.A - u * step;
            var pb = l.B + u * step;
            Classify(pa, n, out l.CornerA, out l.SideA);
            Classify(pb, n, out l.CornerB, out l.SideB);
        }
    }

    /// <summary>
    /// Probes a point on either side of the link's line, just beyond its end. The side is 1 when
    /// only the left is on the mesh, -1 when only the right is, and 0 when both or neither are;
    /// corner tells those last two apart.
    /// </summary>
    private void Classify(Vector2 beyond, Vector2 n, out bool corner, out sbyte side)
    {
        bool left = FindCell(beyond + n, -1, InsideEpsilon) >= 0;
        bool right = FindCell(beyond - n, -1, InsideEpsilon) >= 0;
        corner = !(left && right);
        side = (sbyte)(left == right ? 0 : left ? 1 : -1);
    }

    /// <summary>
    /// Puts a wall on each stretch of a cell's edges that no link covers, going cell by cell so
    /// that a cell's walls form one run from WallStart.
    /// </summary>
    private void BuildWalls()
    {
        WallCount = 0;
        for (int c = 0; c < CellCount; c++)
        {
            ref var cell = ref Cells[c];
            cell.WallStart = WallCount;
            int n = cell.VertCount;
            for (int e = 0; e < n; e++)
            {
                var a = Verts[cell.VertStart + e];
                var b = Verts[cell.VertStart + (e + 1 == n ? 0 : e + 1)];
                var d = b - a;
                float len = d.Length();
                if (len < 1e-6f) continue;
                var u = d / len;
                // Stretches of this edge that links cover, as (from, to) along it, sorted.
                _intervals.Clear();
                for (int k = 0; k < cell.LinkCount; k++)
                {
                    ref var l = ref Links[cell.LinkStart + k];
                    if (l.Edge != e) continue;
                    // Projecting onto the edge matters because a link's points lie on the other
                    // cell's edge for half of the links, up to the join tolerance away from this
                    // one.
                    float t0 = Vector2.Dot(l.A - a, u), t1 = Vector2.Dot(l.B - a, u);
                    var iv = new Vector2(MathF.Min(t0, t1), MathF.Max(t0, t1));
                    int at = _intervals.Count;
                    _intervals.Add(iv);
                    while (at > 0 && _intervals[at - 1].X > iv.X) { _intervals[at] = _intervals[at - 1]; at--; }
                    _intervals[at] = iv;
                }
                // t is how far the edge is covered so far, and the extra last round closes the gap
                // up to the edge's end. On an edge of length 10 with links over 2 to 4 and 3 to 6,
                // walls go to 0 to 2 and 6 to 10. Taking the larger end keeps overlapping links
                // from moving t backwards.
                float t = 0;
                for (int k = 0; k <= _intervals.Count; k++)
                {
                    float next = k < _intervals.Count ? _intervals[k].X : len;
                    if (next - t > 1e-3f) AddWall(a + u * t, a + u * MathF.Min(next, len));
                    if (k < _intervals.Count) t = MathF.Max(t, _intervals[k].Y);
                }
            }
            cell.WallCount = WallCount - cell.WallStart;
        }
    }

    private void AddWall(Vector2 a, Vector2 b)
    {
        if (WallCount == Walls.Length) Array.Resize(ref Walls, Walls.Length * 2);
        Walls[WallCount++] = new NavWall { A = a, B = b };
    }
}

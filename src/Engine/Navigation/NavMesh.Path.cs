/*
 * Finds a walking route over the mesh and turns it into a short list of corner points.
 * CalculatePath puts both ends on polygons, Search runs A* over the links between them,
 * BuildPolyPath walks the parent chain back into an ordered polygon list, and StringPull tightens
 * a line through the shared edges. Search prices a route by points on those edges, so the polygon
 * sequence is chosen on an estimate and only straightened afterwards. Each stage reads scratch
 * arrays filled by the one before, so the order is fixed and one path must finish before the next
 * starts.
 */
using System.Numerics;

namespace GetawayGrid.Engine;

public sealed partial class NavMesh
{
    // A* scratch, sized to the polygon count; the game runs agents on one thread.
    private float[] _g = new float[16];
    private float[] _f = new float[16];
    private int[] _parent = new int[16];
    private int[] _parentLink = new int[16];
    /// <summary>
    /// Marks which search last wrote a polygon's scratch values, so nothing has to be cleared
    /// between searches. MoveAlongSurface and KeepClear write their own stamps into this same
    /// array.
    /// </summary>
    private int[] _stamp = new int[16];
    private bool[] _closed = new bool[16];
    /// <summary>
    /// The point where the best route so far enters each polygon; the next step's cost is measured
    /// from it.
    /// </summary>
    private Vector2[] _entry = new Vector2[16];
    private int[] _heap = new int[16];
    private int _heapCount;
    private int _search;
    private readonly List<int> _polyPath = new();
    private Vector2[] _left = new Vector2[32];
    private Vector2[] _right = new Vector2[32];
    private float[] _portalHeight = new float[32];

    /// <summary>
    /// Corners of the shortest path from one point to another over the mesh, both ends included, kept
    /// <paramref name="radius"/> away from portal ends. A goal off the mesh or out of reach is replaced
    /// by the nearest reachable point. False when the start is not on the mesh.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, float radius, List<Vector3> corners)
    {
        // Cleared before any early return, so a failed call leaves the list empty.
        corners.Clear();
        if (!FindPolygon(from, out int start) && !TryNearStart(from, out start)) return false;
        if (!ClosestPoint(to, out Vector3 goal3, out int goalPoly)) return false;
        Vector2 s = new(from.X, from.Z);
        Vector2 g = new(goal3.X, goal3.Z);
        int end = Search(start, goalPoly, s, g);
        // Search returns another polygon only when the goal's was never reached, and the goal
        // point must then move into that polygon or the last leg would leave the mesh.
        if (end != goalPoly)
        {
            // Out of reach: head for the nearest point of the closest polygon that can be reached.
            g = ClosestPointIn(end, g);
        }
        BuildPolyPath(start, end);
        StringPull(s, g, Polys[start].Height, Polys[end].Height, radius, corners);
        return true;
    }

    private bool TryNearStart(Vector3 from, out int polygon)
    {
        // A start just over an edge (a step's rounding) still counts as on the mesh.
        polygon = -1;
        if (!ClosestPoint(from, out var p, out int poly)) return false;
        float dx = p.X - from.X, dz = p.Z - from.Z;
        // Compares squared distance on the ground plane: 0.01 allows 0.1 units, and height is
        // ignored.
        if (dx * dx + dz * dz > 0.01f) return false;
        polygon = poly;
        return true;
    }

    /// <summary>
    /// Replaces the arrays without copying, so it may run only before a search has written
    /// anything. With 20 polygons and length 16, n becomes 32 and the heap gets 128 slots, because
    /// a polygon can be queued more than once.
    /// </summary>
    private void EnsureSearchCapacity()
    {
        if (_g.Length >= PolyCount) return;
        int n = Math.Max(PolyCount, _g.Length * 2);
        _g = new float[n]; _f = new float[n]; _parent = new int[n]; _parentLink = new int[n];
        _stamp = new int[n]; _closed = new bool[n]; _entry = new Vector2[n]; _heap = new int[n * 4];
    }

    /// <summary>A* from start to goal; returns the goal, or the reached polygon nearest to it.</summary>
    private int Search(int start, int goal, Vector2 s, Vector2 g)
    {
        EnsureSearchCapacity();
        _search++;
        _heapCount = 0;
        Visit(start, -1, -1, s, 0f, g);
        int best = start;
        float bestH = Vector2.Distance(s, g);
        while (_heapCount > 0)
        {
            int cur = Pop();
            // A polygon is pushed again whenever a cheaper way in turns up; the first pop closes
            // it and later copies are dropped here.
            if (_closed[cur]) continue;
            _closed[cur] = true;
            if (cur == goal) return goal;
            // Taking the cost back out of _f leaves the straight distance from the entry point to
            // the goal, which ranks the fallback polygons.
            float h = _f[cur] - _g[cur];
            if (h < bestH) { bestH = h; best = cur; }
            ref var poly = ref Polys[cur];
            for (int k = 0; k < poly.LinkCount; k++)
            {
                int li = poly.LinkStart + k;
                ref var link = ref Links[li];
                int next = link.To;
                // The edge's midpoint stands for the crossing, except into the goal polygon, where
                // the point nearest the goal gives a closer estimate of the last leg.
                Vector2 mid = next == goal ? ClosestOnSegment(link.Left, link.Right, g) : (link.Left + link.Right) * 0.5f;
                float cost = _g[cur] + Vector2.Distance(_entry[cur], mid);
                // The stamp is tested first because _closed and _g hold leftovers from earlier
                // searches until Visit writes them.
                if (_stamp[next] == _search && (_closed[next] || cost >= _g[next])) continue;
                Visit(next, cur, li, mid, cost, g);
            }
        }
        return best;
    }

    private void Visit(int poly, int parent, int link, Vector2 entry, float cost, Vector2 goal)
    {
        if (_stamp[poly] != _search)
        {
            _stamp[poly] = _search;
            _closed[poly] = false;
        }
        // Cost and estimate must be stored before Push, which orders the heap by _f.
        _g[poly] = cost;
        _f[poly] = cost + Vector2.Distance(entry, goal);
        _parent[poly] = parent;
        _parentLink[poly] = link;
        _entry[poly] = entry;
        Push(poly);
    }

    private void Push(int poly)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        int i = _heapCount++;
        _heap[i] = poly;
        float f = _f[poly];
        // Shifts larger parents down and writes the polygon once at the end. The parent of slot 4
        // is slot 1, whose children are 3 and 4.
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (_f[_heap[up]] <= f) break;
            _heap[i] = _heap[up];
            i = up;
        }
        _heap[i] = poly;
    }

    /// <summary>
    /// The heap must not be empty. The last entry is taken off the end and sifted down from the
    /// root to fill the gap.
    /// </summary>
    private int Pop()
    {
        int top = _heap[0];
        int last = _heap[--_heapCount];
        int i = 0;
        float f = _f[last];
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int c = r < _heapCount && _f[_heap[r]] < _f[_heap[l]] ? r : l;
            if (_f[_heap[c]] >= f) break;
            _heap[i] = _heap[c];
            i = c;
        }
        if (_heapCount > 0) _heap[i] = last;
        return top;
    }

    private void BuildPolyPath(int start, int end)
    {
        _polyPath.Clear();
        // Follows parents from the end back to the start, hence the reversal below.
        for (int p = end; p != -1; p = p == start ? -1 : _parent[p]) _polyPath.Add(p);
        _polyPath.Reverse();
    }

    /// <summary>The funnel: tightest corners through the portals of the polygon path.</summary>
    private void StringPull(Vector2 s, Vector2 g, float startHeight, float endHeight, float radius, List<Vector3> corners)
    {
        // One slot per link crossed plus one for each end: three polygons have two links, so four
        // slots.
        int portals = _polyPath.Count + 1;
        if (_left.Length < portals)
        {
            _left = new Vector2[portals * 2];
            _right = new Vector2[portals * 2];
            _portalHeight = new float[portals * 2];
        }
        _left[0] = _right[0] = s;
        _portalHeight[0] = startHeight;
        for (int i = 1; i < _polyPath.Count; i++)
        {
            ref var link = ref Links[_parentLink[_polyPath[i]]];
            Vector2 l = link.Left, r = link.Right;
            // Keep the agent's body clear of the portal's ends.
            float len = Vector2.Distance(l, r);
            if (len > 1e-6f && radius > 0f)
            {
                // Capped at half the width so the ends can't cross. With radius 0.5, a width of 3
                // shrinks to 2, while a width of 0.6 gives k = 0.5 and both ends meet in the
                // middle.
                float k = MathF.Min(radius, len * 0.5f) / len;
                Vector2 d = r - l;
                l += d * k;
                r -= d * k;
            }
            _left[i] = l;
            _right[i] = r;
            _portalHeight[i] = (Polys[_polyPath[i - 1]].Height + Polys[_polyPath[i]].Height) * 0.5f;
        }
        int last = _polyPath.Count;
        // The goal is a portal of zero width, which makes the funnel test the final point like any
        // other.
        _left[last] = _right[last] = g;
        _portalHeight[last] = endHeight;

        corners.Add(new Vector3(s.X, startHeight, s.Y));
        Vector2 apex = s, pl = s, pr = s;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i <= last; i++)
        {
            Vector2 left = _left[i], right = _right[i];
            // Zero or less means the new right end doesn't widen the funnel; a wider one is
            // ignored and the old side kept.
            if (TriArea2(apex, pr, right) <= 0f)
            {
                if (apex == pr || TriArea2(apex, pl, right) > 0f)
                {
                    pr = right;
                    rightIndex = i;
                }
                else
                {
                    // The right side has crossed the left, so the path must bend at the left
                    // point, which becomes the new apex.
                    apex = pl;
                    apexIndex = leftIndex;
                    AddCorner(corners, apex, _portalHeight[apexIndex]);
                    pl = pr = apex;
                    leftIndex = rightIndex = apexIndex;
                    // Scanning resumes just after the corner's portal: a corner from portal 2
                    // found while at portal 5 goes back to 3, as the loop adds one.
                    i = apexIndex;
                    continue;
                }
            }
            if (TriArea2(apex, pl, left) >= 0f)
            {
                if (apex == pl || TriArea2(apex, pr, left) < 0f)
                {
                    pl = left;
                    leftIndex = i;
                }
                else
                {
                    // Mirror case: the left side has crossed the right, so the path bends at the
                    // right point.
                    apex = pr;
                    apexIndex = rightIndex;
                    AddCorner(corners, apex, _portalHeight[apexIndex]);
                    pl = pr = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        AddCorner(corners, g, endHeight);
    }

    /// <summary>
    /// Skips a point that matches the previous corner in X and Z, whatever its height, so a goal on
    /// top of the start yields one corner.
    /// </summary>
    private static void AddCorner(List<Vector3> corners, Vector2 p, float height)
    {
        var v = new Vector3(p.X, height, p.Y);
        if (corners.Count > 0)
        {
            var prev = corners[^1];
            if (MathF.Abs(prev.X - v.X) < 1e-4f && MathF.Abs(prev.Z - v.Z) < 1e-4f) return;
        }
        corners.Add(v);
    }

    // Twice the signed area of a, b, c, negated: positive when c lies right of a→b (x east, z north).
    private static float TriArea2(Vector2 a, Vector2 b, Vector2 c) =>
        (c.X - a.X) * (b.Y - a.Y) - (b.X - a.X) * (c.Y - a.Y);
}

using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>Path planning: A* over the cells through their links, then string-pulling through the links.</summary>
public sealed partial class NavMesh
{
    private float[] _g = new float[64];
    private int[] _parent = new int[64];
    private int[] _parentLink = new int[64];
    private Vector2[] _entry = new Vector2[64];
    private int[] _closed = new int[64];
    private float[] _heapKey = new float[512];
    private int[] _heapCell = new int[512];
    private int _heapCount;
    private int[] _corridor = new int[64];
    private int[] _corridorLinks = new int[64];
    private Vector2[] _portalLeft = new Vector2[64];
    private Vector2[] _portalRight = new Vector2[64];
    private float[] _portalHeight = new float[64];

    // How far from the mesh a path's start or end may lie and still be moved onto it.
    internal const float PathSnapDistance = 1e6f;
    private const float OffMeshGoal = 0.1f;

    /// <summary>
    /// Plans a path from one point to another for an agent of the given radius: corners keep that far
    /// from the walkable area's corners. An unreachable destination gives a partial path to the
    /// nearest reachable point. False when there is no path at all.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path, float agentRadius = 0f)
    {
        path.Clear();
        int start = Nearest(from, PathSnapDistance, out var s, out _);
        if (start < 0) return false;
        path.Status = Plan(start, s, to, agentRadius, path.CornerList, out _);
        return path.Status != NavMeshPathStatus.Invalid;
    }

    /// <summary>Plans from a point inside startCell; fills corners (first = start). The end point is returned too.</summary>
    internal NavMeshPathStatus Plan(int startCell, Vector2 start, Vector3 goal, float radius, List<Vector3> corners, out Vector3 end)
    {
        corners.Clear();
        end = default;
        int goalCell = Nearest(goal, PathSnapDistance, out var g, out _);
        if (startCell < 0 || goalCell < 0) return NavMeshPathStatus.Invalid;
        if (radius > 0f) goalCell = KeepClear(goalCell, ref g, radius);
        int reached = FindCorridor(startCell, start, goalCell, g, out int length);
        // A destination off the mesh is only reached as near as the mesh allows.
        var status = Vector2.DistanceSquared(g, Flat(goal)) > (OffMeshGoal + radius) * (OffMeshGoal + radius) ? NavMeshPathStatus.Partial : NavMeshPathStatus.Complete;
        if (reached != goalCell)
        {
            status = NavMeshPathStatus.Partial;
            g = ClosestPointInCell(reached, g);
        }
        StringPull(start, g, length, radius, corners);
        end = corners[^1];
        return status;
    }

    private void EnsureSearch()
    {
        int n = CellCount;
        if (_g.Length < n)
        {
            int size = Math.Max(n, _g.Length * 2);
            _g = new float[size];
            _parent = new int[size];
            _parentLink = new int[size];
            _entry = new Vector2[size];
            _closed = new int[size];
            _corridor = new int[size];
            _corridorLinks = new int[size];
            _portalLeft = new Vector2[size + 2];
            _portalRight = new Vector2[size + 2];
            _portalHeight = new float[size + 2];
        }
        int heap = LinkCount + n + 1;
        if (_heapKey.Length < heap)
        {
            _heapKey = new float[heap * 2];
            _heapCell = new int[heap * 2];
        }
    }

    /// <summary>A* from start to goal; returns the goal cell, or the reached cell nearest to the goal.</summary>
    private int FindCorridor(int startCell, Vector2 start, int goalCell, Vector2 goal, out int length)
    {
        EnsureSearch();
        // _stamp marks cells seen this search, _closed those expanded; both by one stamp value.
        int stamp = NextStamp();
        _heapCount = 0;
        _stamp[startCell] = stamp;
        _g[startCell] = 0;
        _parent[startCell] = -1;
        _parentLink[startCell] = -1;
        _entry[startCell] = start;
        HeapPush(Vector2.Distance(start, goal), startCell);
        int best = startCell;
        float bestH = Vector2.Distance(ClosestPointInCell(startCell, goal), goal);
        int found = -1;
        while (_heapCount > 0)
        {
            HeapPop(out float f, out int c);
            if (_closed[c] == stamp) continue;
            _closed[c] = stamp;
            if (c == goalCell) { found = c; break; }
            ref var cell = ref Cells[c];
            for (int k = 0; k < cell.LinkCount; k++)
            {
                int li = cell.LinkStart + k;
                ref var l = ref Links[li];
                int n = l.Neighbour;
                if (_stamp[n] == stamp && _closed[n] == stamp) continue;
                var mid = (l.A + l.B) * 0.5f;
                float g = _g[c] + Vector2.Distance(_entry[c], mid);
                if (_stamp[n] == stamp && g >= _g[n]) continue;
                bool first = _stamp[n] != stamp;
                _stamp[n] = stamp;
                _g[n] = g;
                _parent[n] = c;
                _parentLink[n] = li;
                _entry[n] = mid;
                HeapPush(g + Vector2.Distance(mid, goal), n);
                if (first)
                {
                    float h = Vector2.Distance(ClosestPointInCell(n, goal), goal);
                    if (h < bestH) { bestH = h; best = n; }
                }
            }
        }
        int end = found >= 0 ? found : best;
        length = 0;
        for (int c = end; c >= 0; c = _parent[c]) length++;
        int at = length;
        for (int c = end; c >= 0; c = _parent[c])
        {
            at--;
            _corridor[at] = c;
            _corridorLinks[at] = _parentLink[c];
        }
        return end;
    }

    private void HeapPush(float key, int cell)
    {
        int i = _heapCount++;
        if (i >= _heapKey.Length)
        {
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
            Array.Resize(ref _heapCell, _heapCell.Length * 2);
        }
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKey[p] <= key) break;
            _heapKey[i] = _heapKey[p];
            _heapCell[i] = _heapCell[p];
            i = p;
        }
        _heapKey[i] = key;
        _heapCell[i] = cell;
    }

    private void HeapPop(out float key, out int cell)
    {
        key = _heapKey[0];
        cell = _heapCell[0];
        int n = --_heapCount;
        if (n == 0) return;
        float k = _heapKey[n];
        int c = _heapCell[n];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n) break;
            int r = l + 1;
            int m = r < n && _heapKey[r] < _heapKey[l] ? r : l;
            if (_heapKey[m] >= k) break;
            _heapKey[i] = _heapKey[m];
            _heapCell[i] = _heapCell[m];
            i = m;
        }
        _heapKey[i] = k;
        _heapCell[i] = c;
    }

    /// <summary>The funnel: the shortest line through the corridor's links, as corners.</summary>
    private void StringPull(Vector2 start, Vector2 goal, int length, float radius, List<Vector3> corners)
    {
        int n = 0;
        _portalLeft[n] = start; _portalRight[n] = start; _portalHeight[n] = Cells[_corridor[0]].Height; n++;
        for (int j = 1; j < length; j++)
        {
            ref var l = ref Links[_corridorLinks[j]];
            // Crossing the link out of the previous cell: its edge runs counter-clockwise, so
            // the link's far end (B) is on the traveller's left.
            Vector2 left = l.B, right = l.A;
            if (radius > 0f && (l.CornerA || l.CornerB)) Clear(ref l, _corridor[j - 1], radius, ref left, ref right);
            _portalLeft[n] = left; _portalRight[n] = right; _portalHeight[n] = Cells[_corridor[j]].Height; n++;
        }
        _portalLeft[n] = goal; _portalRight[n] = goal; _portalHeight[n] = Cells[_corridor[length - 1]].Height; n++;

        corners.Clear();
        var apex = start;
        var pl = start;
        var pr = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        int i;
        AddCorner(corners, start, _portalHeight[0]);

        // One side swung over the other: that side's point becomes a corner and the funnel starts
        // again from it (the loop's increment moves on to the portal after it).
        void RestartAt(Vector2 corner, int index)
        {
            apex = corner;
            apexIndex = index;
            AddCorner(corners, apex, _portalHeight[apexIndex]);
            pl = pr = apex;
            leftIndex = rightIndex = apexIndex;
            i = apexIndex;
        }

        for (i = 1; i < n; i++)
        {
            var L = _portalLeft[i];
            var R = _portalRight[i];
            // Right side: tighten if the new right point lies left of (or on) the right ray.
            if (Cross(apex, pr, R) >= 0f)
            {
                if (Near(apex, pr) || Cross(apex, pl, R) < 0f)
                {
                    pr = R;
                    rightIndex = i;
                }
                else
                {
                    // The right side swung over the left one: the left point is a corner.
                    RestartAt(pl, leftIndex);
                    continue;
                }
            }
            if (Cross(apex, pl, L) <= 0f)
            {
                if (Near(apex, pl) || Cross(apex, pr, L) > 0f)
                {
                    pl = L;
                    leftIndex = i;
                }
                else
                {
                    RestartAt(pr, rightIndex);
                    continue;
                }
            }
        }
        AddCorner(corners, goal, _portalHeight[n - 1]);
        // A path of one point still has its end as a second corner, so agents see where to stop.
        if (corners.Count == 1) corners.Add(corners[0]);
    }

    /// <summary>
    /// Moves a link's corner ends a radius in along the link and, where a kerb runs on along the
    /// link's line, a radius off that kerb as well: the corners of a path then keep the agent's
    /// whole width on the road, whichever way the legs to and from them run.
    /// </summary>
    private void Clear(ref NavLink l, int fromCell, float radius, ref Vector2 left, ref Vector2 right)
    {
        var d = l.B - l.A;
        float w = d.Length();
        if (w < 1e-6f) return;
        var u = d / w;
        var n = new Vector2(-u.Y, u.X);
        float byA = l.CornerA ? radius : 0f, byB = l.CornerB ? radius : 0f;
        float sum = byA + byB;
        // Narrower than the agent: both ends go to the point that keeps them equally clear.
        if (sum >= w - 0.01f) byA = byB = w * (byA / sum);
        var a = l.A + u * byA;
        var b = l.B - u * (sum >= w - 0.01f ? w - byA : byB);
        right = Offset(a, n * (l.SideA * radius), fromCell, l.Neighbour);
        left = Offset(b, n * (l.SideB * radius), fromCell, l.Neighbour);
    }

    // The offset point if it still lies on the mesh, else the point on the link.
    private Vector2 Offset(Vector2 p, Vector2 offset, int hintA, int hintB)
    {
        if (offset == Vector2.Zero) return p;
        var q = p + offset;
        return FindCell(q, hintA, InsideEpsilon) >= 0 || (hintB != hintA && PointInCell(hintB, q, InsideEpsilon)) ? q : p;
    }

    private static bool Near(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;

    private static void AddCorner(List<Vector3> corners, Vector2 p, float y)
    {
        if (corners.Count > 0)
        {
            var last = corners[^1];
            if (MathF.Abs(last.X - p.X) < 1e-5f && MathF.Abs(last.Z - p.Y) < 1e-5f) return;
        }
        corners.Add(new Vector3(p.X, y, p.Y));
    }
}

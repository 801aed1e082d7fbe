using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>Moving over the mesh: sliding along walls, and rays along the ground.</summary>
public sealed partial class NavMesh
{
    private readonly int[] _moveQueue = new int[48];

    /// <summary>
    /// Moves from start (in startCell) towards end without leaving the mesh: a move into a wall
    /// stops on it and slides along it. Returns the cell the result lies in; blocked when a wall cut the move.
    /// </summary>
    internal int MoveAlongSurface(int startCell, Vector2 start, Vector2 end, out Vector2 result, out bool blocked)
    {
        result = start;
        blocked = false;
        if (startCell < 0 || startCell >= CellCount) return -1;
        int stamp = NextStamp();
        var center = (start + end) * 0.5f;
        float reach = Vector2.Distance(start, end) * 0.5f + 1e-3f;
        float reach2 = reach * reach;
        int head = 0, tail = 0;
        _moveQueue[tail++] = startCell;
        _stamp[startCell] = stamp;
        int bestCell = startCell;
        var best = start;
        float bestD = float.PositiveInfinity;
        while (head < tail)
        {
            int c = _moveQueue[head++];
            if (PointInCell(c, end, 0f))
            {
                result = end;
                return c;
            }
            // The nearest point of the cells seen: on a wall past the mesh's edge, or across a
            // hairline gap between two joined cells.
            var q = ClosestPointInCell(c, end);
            float d = Vector2.DistanceSquared(q, end);
            if (d < bestD) { bestD = d; best = q; bestCell = c; }
            ref var cell = ref Cells[c];
            for (int k = 0; k < cell.LinkCount; k++)
            {
                ref var l = ref Links[cell.LinkStart + k];
                int n = l.Neighbour;
                if (_stamp[n] == stamp || tail == _moveQueue.Length) continue;
                if (Vector2.DistanceSquared(ClosestOnSegment(center, l.A, l.B), center) > reach2) continue;
                _stamp[n] = stamp;
                _moveQueue[tail++] = n;
            }
        }
        blocked = true;
        result = best;
        return bestCell;
    }

    private readonly Vector2[] _pushes = new Vector2[8];

    /// <summary>
    /// Pushes p out to the radius from the walls near it, as far as the mesh allows: an agent's
    /// whole width stays on the road, not just its centre. Returns the cell p ends in.
    /// </summary>
    internal int KeepClear(int cell, ref Vector2 p, float radius)
    {
        if (radius <= 0f || cell < 0) return cell;
        int stamp = NextStamp();
        int head = 0, tail = 0;
        _moveQueue[tail++] = cell;
        _stamp[cell] = stamp;
        int pushes = 0;
        var total = Vector2.Zero;
        bool opposed = false;
        float r2 = radius * radius;
        while (head < tail)
        {
            int c = _moveQueue[head++];
            ref var cl = ref Cells[c];
            for (int k = 0; k < cl.WallCount; k++)
            {
                ref var w = ref Walls[cl.WallStart + k];
                var q = ClosestOnSegment(p, w.A, w.B);
                var away = p - q;
                float d2 = away.LengthSquared();
                if (d2 >= r2) continue;
                float d = MathF.Sqrt(d2);
                var dir = d > 1e-5f ? away / d : Vector2.Normalize(new Vector2(w.A.Y - w.B.Y, w.B.X - w.A.X));
                var push = dir * (radius - d);
                // Kerb pieces meeting at one point push once for it.
                bool seen = false;
                for (int i = 0; i < pushes && !seen; i++) seen = Vector2.DistanceSquared(_pushes[i], q) < 1e-8f;
                if (seen) continue;
                if (pushes < _pushes.Length) _pushes[pushes++] = q;
                if (Vector2.Dot(push, total) < 0f) opposed = true;
                total += push;
            }
            for (int k = 0; k < cl.LinkCount; k++)
            {
                ref var l = ref Links[cl.LinkStart + k];
                int n = l.Neighbour;
                if (_stamp[n] == stamp || tail == _moveQueue.Length) continue;
                if (Vector2.DistanceSquared(ClosestOnSegment(p, l.A, l.B), p) >= r2) continue;
                _stamp[n] = stamp;
                _moveQueue[tail++] = n;
            }
        }
        if (pushes == 0) return cell;
        // Squeezed between kerbs: settle towards the middle rather than bounce between them.
        if (opposed) total *= 0.5f;
        var moved = p + total;
        int to = FindCell(moved, cell, InsideEpsilon);
        if (to < 0) return cell;
        p = moved;
        return to;
    }

    /// <summary>
    /// Casts a ray over the ground from one point to another. True when a wall (the mesh's edge)
    /// stops it: hit.Position is where, hit.Normal faces back into the mesh. False when the way is clear.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        hit = default;
        var s = Flat(from);
        int cell = FindCell(s, -1, InsideEpsilon);
        if (cell < 0)
        {
            cell = Nearest(from, 0.5f, out var near, out _);
            if (cell < 0)
            {
                hit.Position = from;
                hit.Hit = true;
                return true;
            }
            s = near;
        }
        bool blocked = Raycast(cell, s, Flat(to), out float t, out var normal, out int endCell);
        var p = s + (Flat(to) - s) * t;
        hit.Position = new Vector3(p.X, Cells[endCell].Height, p.Y);
        hit.Distance = Vector2.Distance(s, p);
        hit.Hit = blocked;
        hit.Normal = new Vector3(normal.X, 0, normal.Y);
        return blocked;
    }

    private int FindCellOtherThan(Vector2 p, int exclude)
    {
        if (_gridW == 0) return -1;
        int gx = Math.Clamp((int)MathF.Floor((p.X - _gridX) / _gridSize), 0, _gridW - 1);
        int gz = Math.Clamp((int)MathF.Floor((p.Y - _gridZ) / _gridSize), 0, _gridH - 1);
        int b = gz * _gridW + gx;
        for (int k = _bucketStart[b]; k < _bucketStart[b + 1]; k++)
        {
            int c = _bucketItems[k];
            if (c != exclude && PointInCell(c, p, 0f)) return c;
        }
        return -1;
    }

    /// <summary>Walks the segment s→e through the cells; t is the fraction reached (1 when clear).</summary>
    internal bool Raycast(int cell, Vector2 s, Vector2 e, out float t, out Vector2 normal, out int endCell)
    {
        var d = e - s;
        t = 0;
        normal = default;
        endCell = cell;
        if (d.LengthSquared() < 1e-12f) return false;
        for (int guard = 0; guard < 512; guard++)
        {
            ref var c = ref Cells[cell];
            float tmax = 1f;
            int exitEdge = -1;
            int n = c.VertCount;
            for (int i = 0; i < n; i++)
            {
                var a = Verts[c.VertStart + i];
                var b = Verts[c.VertStart + (i + 1 == n ? 0 : i + 1)];
                var edge = b - a;
                var outward = new Vector2(edge.Y, -edge.X);
                float denom = Vector2.Dot(d, outward);
                if (denom <= 1e-12f) continue;
                float te = Vector2.Dot(a - s, outward) / denom;
                if (te < tmax) { tmax = te; exitEdge = i; }
            }
            if (exitEdge < 0 || tmax >= 1f)
            {
                t = 1f;
                endCell = cell;
                return false;
            }
            if (tmax < t) tmax = t;
            var x = s + d * tmax;
            int next = -1;
            for (int k = 0; k < c.LinkCount; k++)
            {
                ref var l = ref Links[c.LinkStart + k];
                if (l.Edge != exitEdge) continue;
                // Along the link only: a link between cells a hairline apart lies off one of them.
                var ab = l.B - l.A;
                float u = Vector2.Dot(x - l.A, ab) / MathF.Max(ab.LengthSquared(), 1e-12f);
                float slack = 1e-3f / MathF.Max(ab.Length(), 1e-6f);
                if (u >= -slack && u <= 1 + slack) { next = l.Neighbour; break; }
            }
            if (next < 0)
            {
                // Leaving by a corner or from a point on an edge can pick the wall side of it;
                // a cell just ahead on the ray means the way goes on.
                var ahead = x + d * (2e-3f / MathF.Sqrt(d.LengthSquared()));
                next = FindCellOtherThan(ahead, cell);
            }
            if (next < 0)
            {
                t = tmax;
                endCell = cell;
                var a = Verts[c.VertStart + exitEdge];
                var b = Verts[c.VertStart + (exitEdge + 1 == n ? 0 : exitEdge + 1)];
                var edge = b - a;
                normal = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
                return true;
            }
            t = tmax;
            cell = next;
        }
        endCell = cell;
        return false;
    }
}

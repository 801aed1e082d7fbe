using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>Result of a navigation-mesh query: the point found, how far it lies, and for a ray the wall it met.</summary>
public struct NavMeshHit
{
    /// <summary>The point on the mesh (nearest point, or where a ray stopped).</summary>
    public Vector3 Position;
    /// <summary>Distance from the query point to <see cref="Position"/>.</summary>
    public float Distance;
    /// <summary>Sampling: a point was found. Ray: the ray met a wall before its end.</summary>
    public bool Hit;
    /// <summary>Ray: the wall's normal, pointing back into the walkable side.</summary>
    public Vector3 Normal;
}

public enum NavMeshPathStatus
{
    /// <summary>No path: empty mesh, or a start off the mesh.</summary>
    Invalid,
    /// <summary>The path ends at the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
}

/// <summary>A planned path: its corners from the start to the end.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> CornerList = new(256);

    public ListView<Vector3> Corners => new(CornerList);
    public NavMeshPathStatus Status { get; internal set; }

    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < CornerList.Count; i++) sum += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            return sum;
        }
    }

    public void Clear()
    {
        CornerList.Clear();
        Status = NavMeshPathStatus.Invalid;
    }
}

internal struct NavCell
{
    public int VertStart, VertCount;
    public int LinkStart, LinkCount;
    public int WallStart, WallCount;
    public float Height;
    public float MinX, MinZ, MaxX, MaxZ;
}

/// <summary>A shared stretch of edge between two cells, A to B along this cell's counter-clockwise edge.</summary>
internal struct NavLink
{
    public int Neighbour;
    public int Edge;
    public Vector2 A, B;
    // An end where the walkable area stops (a kerb corner): paths keep an agent's radius away from it.
    public bool CornerA, CornerB;
    // Where a kerb runs on along the link's line past that end, the side (+1 left of A→B, -1 right)
    // on which it is walkable: paths keep clear of that kerb too.
    public sbyte SideA, SideB;
}

internal struct NavWall
{
    public Vector2 A, B;
}

/// <summary>
/// The world's navigation mesh: convex polygons on the ground plane (x, z) joined by shared edges,
/// built by a <see cref="NavMeshSurface"/> from the scene's <see cref="WalkableArea"/>s. Queries:
/// nearest point, on-mesh test, ray along the ground, path. Queries allocate nothing.
/// Polygons wind counter-clockwise seen from above with x east and z north.
/// </summary>
public sealed partial class NavMesh
{
    private readonly World _world;
    private readonly List<WalkableArea> _areas = new(128);
    private readonly List<NavMeshAgent> _agents = new(64);
    private readonly List<NavMeshObstacle> _obstacles = new(128);

    internal NavCell[] Cells = new NavCell[512];
    internal Vector2[] Verts = new Vector2[2048];
    internal NavLink[] Links = new NavLink[128];
    internal NavWall[] Walls = new NavWall[1024];
    internal int CellCount, VertCount, LinkCount, WallCount;

    // Uniform grid of buckets listing the cells that overlap each, for point location.
    private float _gridX, _gridZ, _gridSize = 1f;
    private int _gridW, _gridH;
    private int[] _bucketStart = new int[1];
    private int[] _bucketItems = new int[64];

    // Visit stamps shared by the queries (one game thread), so none needs clearing.
    private int[] _stamp = new int[64];
    private int _stampValue;

    internal NavMesh(World world) => _world = world;

    internal World World => _world;

    /// <summary>Bumped by every rebuild and clear; agents re-plan when it changes.</summary>
    public int Version { get; private set; }

    public int PolygonCount => CellCount;
    public bool IsEmpty => CellCount == 0;

    /// <summary>Walkable areas enabled in the scene, in the order they were enabled.</summary>
    public ListView<WalkableArea> Areas => new(_areas);
    public ListView<NavMeshAgent> Agents => new(_agents);
    public ListView<NavMeshObstacle> Obstacles => new(_obstacles);

    public int GetPolygonVertexCount(int polygon) => Cells[polygon].VertCount;

    public Vector3 GetPolygonVertex(int polygon, int vertex)
    {
        ref var c = ref Cells[polygon];
        var v = Verts[c.VertStart + vertex];
        return new Vector3(v.X, c.Height, v.Y);
    }

    /// <summary>How many polygons share an edge with this one.</summary>
    public int GetNeighbourCount(int polygon) => Cells[polygon].LinkCount;

    /// <summary>The polygon under the point (seen from above), or -1.</summary>
    public int FindPolygon(Vector3 point) => FindCell(new Vector2(point.X, point.Z), -1, InsideEpsilon);

    /// <summary>Removes the mesh; agents find themselves off it.</summary>
    public void Clear()
    {
        CellCount = VertCount = LinkCount = WallCount = 0;
        _gridW = _gridH = 0;
        Version++;
    }

    internal void AddArea(WalkableArea a) => _areas.Add(a);
    internal void RemoveArea(WalkableArea a) => _areas.Remove(a);
    internal void AddAgent(NavMeshAgent a) => _agents.Add(a);
    internal void RemoveAgent(NavMeshAgent a) => _agents.Remove(a);
    internal void AddObstacle(NavMeshObstacle o) => _obstacles.Add(o);
    internal void RemoveObstacle(NavMeshObstacle o) => _obstacles.Remove(o);

    // ---- point queries ------------------------------------------------------------------

    internal const float InsideEpsilon = 1e-3f;

    /// <summary>
    /// The nearest point of the mesh within <paramref name="maxDistance"/> (measured in 3D from the
    /// polygon's height). False when none lies that close.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit)
    {
        hit = default;
        int cell = Nearest(point, maxDistance, out var p, out float d);
        if (cell < 0) return false;
        hit.Position = new Vector3(p.X, Cells[cell].Height, p.Y);
        hit.Distance = d;
        hit.Hit = true;
        return true;
    }

    /// <summary>Whether the point lies on the mesh: over a polygon and within the tolerance of its height.</summary>
    public bool IsOnMesh(Vector3 point, float tolerance = 0.1f) => SamplePosition(point, tolerance, out _);

    internal int Nearest(Vector3 point, float maxDistance, out Vector2 nearest, out float distance)
    {
        nearest = default;
        distance = float.PositiveInfinity;
        if (CellCount == 0 || !(maxDistance >= 0) || !IsFinite(point)) return -1;
        var p = new Vector2(point.X, point.Z);
        int best = -1;
        float bestD = maxDistance;
        int stamp = NextStamp();

        // Few buckets around the point: walk them; a wide search walks every cell instead.
        bool useGrid = _gridW > 0 && float.IsFinite(maxDistance) && maxDistance <= _gridSize * 4f;
        if (useGrid)
        {
            GridRange(p.X - maxDistance, p.Y - maxDistance, p.X + maxDistance, p.Y + maxDistance, out int x0, out int z0, out int x1, out int z1);
            for (int gz = z0; gz <= z1; gz++)
            for (int gx = x0; gx <= x1; gx++)
            {
                int b = gz * _gridW + gx;
                for (int k = _bucketStart[b]; k < _bucketStart[b + 1]; k++)
                {
                    int c = _bucketItems[k];
                    if (_stamp[c] == stamp) continue;
                    _stamp[c] = stamp;
                    Consider(c, p, point.Y, ref best, ref bestD, ref nearest);
                }
            }
        }
        else
        {
            for (int c = 0; c < CellCount; c++) Consider(c, p, point.Y, ref best, ref bestD, ref nearest);
        }
        if (best >= 0) distance = bestD;
        return best;
    }

    private void Consider(int c, Vector2 p, float y, ref int best, ref float bestD, ref Vector2 nearest)
    {
        ref var cell = ref Cells[c];
        float dy = y - cell.Height;
        float dx = MathF.Max(0, MathF.Max(cell.MinX - p.X, p.X - cell.MaxX));
        float dz = MathF.Max(0, MathF.Max(cell.MinZ - p.Y, p.Y - cell.MaxZ));
        if (dx * dx + dz * dz + dy * dy > bestD * bestD) return;
        var q = ClosestPointInCell(c, p);
        float d = MathF.Sqrt(Vector2.DistanceSquared(p, q) + dy * dy);
        if (d <= bestD && (best < 0 || d < bestD || c < best))
        {
            best = c;
            bestD = d;
            nearest = q;
        }
    }

    /// <summary>The cell containing p (within eps), trying the hint and its neighbours first; -1 if none.</summary>
    internal int FindCell(Vector2 p, int hint, float eps)
    {
        if (CellCount == 0) return -1;
        if (hint >= 0 && hint < CellCount)
        {
            if (PointInCell(hint, p, eps)) return hint;
            ref var h = ref Cells[hint];
            for (int i = 0; i < h.LinkCount; i++)
            {
                int n = Links[h.LinkStart + i].Neighbour;
                if (PointInCell(n, p, eps)) return n;
            }
        }
        if (_gridW == 0) return -1;
        int gx = (int)MathF.Floor((p.X - _gridX) / _gridSize);
        int gz = (int)MathF.Floor((p.Y - _gridZ) / _gridSize);
        if (gx < 0 || gz < 0 || gx >= _gridW || gz >= _gridH)
        {
            // Points right at the grid's rim may still be within eps of a cell.
            gx = Math.Clamp(gx, 0, _gridW - 1);
            gz = Math.Clamp(gz, 0, _gridH - 1);
        }
        int b = gz * _gridW + gx;
        for (int k = _bucketStart[b]; k < _bucketStart[b + 1]; k++)
        {
            int c = _bucketItems[k];
            if (PointInCell(c, p, eps)) return c;
        }
        return -1;
    }

    internal bool PointInCell(int c, Vector2 p, float eps)
    {
        ref var cell = ref Cells[c];
        if (p.X < cell.MinX - eps || p.X > cell.MaxX + eps || p.Y < cell.MinZ - eps || p.Y > cell.MaxZ + eps) return false;
        int s = cell.VertStart, n = cell.VertCount;
        for (int i = 0; i < n; i++)
        {
            var a = Verts[s + i];
            var b = Verts[s + (i + 1 == n ? 0 : i + 1)];
            var e = b - a;
            float len = e.Length();
            // Inside is to the left of every counter-clockwise edge.
            if (Cross(e, p - a) < -eps * len) return false;
        }
        return true;
    }

    internal Vector2 ClosestPointInCell(int c, Vector2 p)
    {
        if (PointInCell(c, p, 0f)) return p;
        ref var cell = ref Cells[c];
        int s = cell.VertStart, n = cell.VertCount;
        var best = Verts[s];
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var q = ClosestOnSegment(p, Verts[s + i], Verts[s + (i + 1 == n ? 0 : i + 1)]);
            float d = Vector2.DistanceSquared(p, q);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    private void GridRange(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((minX - _gridX) / _gridSize), 0, _gridW - 1);
        z0 = Math.Clamp((int)MathF.Floor((minZ - _gridZ) / _gridSize), 0, _gridH - 1);
        x1 = Math.Clamp((int)MathF.Floor((maxX - _gridX) / _gridSize), 0, _gridW - 1);
        z1 = Math.Clamp((int)MathF.Floor((maxZ - _gridZ) / _gridSize), 0, _gridH - 1);
    }

    internal int NextStamp()
    {
        if (++_stampValue == int.MaxValue)
        {
            Array.Clear(_stamp);
            Array.Clear(_closed);
            _stampValue = 1;
        }
        return _stampValue;
    }

    // ---- small geometry -----------------------------------------------------------------

    /// <summary>z of a × b: positive when b lies counter-clockwise of a.</summary>
    internal static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Positive when c lies to the left of the ray o→a.</summary>
    internal static float Cross(Vector2 o, Vector2 a, Vector2 c) => (a.X - o.X) * (c.Y - o.Y) - (a.Y - o.Y) * (c.X - o.X);

    internal static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        if (l2 < 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * t;
    }

    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

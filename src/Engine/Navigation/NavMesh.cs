using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// The walkable surface: convex polygons (flat, each at its own height) joined through portals where
/// their edges meet. Built from walkable rectangles: axis-aligned ones are merged on a grid of their
/// edges, so rectangles that touch or overlap form one area of as few polygons as the greedy merge
/// finds; a rectangle turned off the axes stays one polygon of its own, joined where edges meet.
/// Paths: A* over the polygons, then string pulling through the portals.
/// Positions are 2D in (x, z) here; heights come from the polygons.
/// </summary>
public sealed partial class NavMesh
{
    private const float Eps = 1e-3f;

    internal struct Poly
    {
        public int VertStart, VertCount;
        public int LinkStart, LinkCount;
        public float Height;
        public Vector2 Min, Max;
        public Vector2 Centre;
    }

    /// <summary>A way from one polygon into another: the portal's ends as seen crossing it.</summary>
    internal struct Link
    {
        public int To;
        public Vector2 Left, Right;
    }

    internal Poly[] Polys = new Poly[16];
    internal Vector2[] Verts = new Vector2[64];
    internal Link[] Links = new Link[32];
    internal int PolyCount, VertCount, LinkCount;

    /// <summary>Bumped on every build: agents replan when it changes.</summary>
    public int Version { get; private set; }

    public int PolygonCount => PolyCount;
    public int PortalCount => LinkCount / 2;

    /// <summary>Corners of polygon <paramref name="index"/> in world space, anticlockwise seen from above.</summary>
    public void GetPolygon(int index, List<Vector3> corners)
    {
        corners.Clear();
        ref var p = ref Polys[index];
        for (int i = 0; i < p.VertCount; i++)
        {
            var v = Verts[p.VertStart + i];
            corners.Add(new Vector3(v.X, p.Height, v.Y));
        }
    }

    // ---- point queries ------------------------------------------------------------------

    /// <summary>The polygon under the point (within a small margin), preferring the nearest height.</summary>
    public bool FindPolygon(Vector3 position, out int polygon, float heightTolerance = 2f)
    {
        polygon = -1;
        var p = new Vector2(position.X, position.Z);
        float best = float.MaxValue;
        for (int i = 0; i < PolyCount; i++)
        {
            ref var poly = ref Polys[i];
            if (p.X < poly.Min.X - Eps || p.X > poly.Max.X + Eps || p.Y < poly.Min.Y - Eps || p.Y > poly.Max.Y + Eps) continue;
            float dh = MathF.Abs(position.Y - poly.Height);
            if (dh > heightTolerance || dh >= best || !Contains(i, p)) continue;
            best = dh;
            polygon = i;
        }
        return polygon >= 0;
    }

    /// <summary>Whether the point lies over the mesh.</summary>
    public bool IsOnMesh(Vector3 position, float heightTolerance = 2f) => FindPolygon(position, out _, heightTolerance);

    internal bool Contains(int polygon, Vector2 p)
    {
        ref var poly = ref Polys[polygon];
        int n = poly.VertCount;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = Verts[poly.VertStart + i];
            Vector2 b = Verts[poly.VertStart + (i + 1) % n];
            if (Cross(b - a, p - a) < -Eps * Vector2.Distance(a, b)) return false;
        }
        return true;
    }

    /// <summary>The nearest point on the mesh (any distance), with its polygon; false for an empty mesh.</summary>
    public bool ClosestPoint(Vector3 position, out Vector3 onMesh, out int polygon)
    {
        var p = new Vector2(position.X, position.Z);
        float best = float.MaxValue;
        Vector2 bestPoint = p;
        polygon = -1;
        for (int i = 0; i < PolyCount; i++)
        {
            Vector2 q = ClosestPointIn(i, p);
            float d = Vector2.DistanceSquared(p, q) + Square(position.Y - Polys[i].Height) * 0.01f;
            if (d < best)
            {
                best = d;
                bestPoint = q;
                polygon = i;
            }
        }
        onMesh = polygon >= 0 ? new Vector3(bestPoint.X, Polys[polygon].Height, bestPoint.Y) : position;
        return polygon >= 0;
    }

    /// <summary>The nearest point on the mesh within <paramref name="maxDistance"/> (horizontally).</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 onMesh)
    {
        if (!ClosestPoint(position, out onMesh, out _)) return false;
        float dx = onMesh.X - position.X, dz = onMesh.Z - position.Z;
        return dx * dx + dz * dz <= maxDistance * maxDistance;
    }

    internal Vector2 ClosestPointIn(int polygon, Vector2 p)
    {
        if (Contains(polygon, p)) return p;
        ref var poly = ref Polys[polygon];
        int n = poly.VertCount;
        float best = float.MaxValue;
        Vector2 bestPoint = p;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = Verts[poly.VertStart + i];
            Vector2 b = Verts[poly.VertStart + (i + 1) % n];
            Vector2 q = ClosestOnSegment(a, b, p);
            float d = Vector2.DistanceSquared(p, q);
            if (d < best) { best = d; bestPoint = q; }
        }
        return bestPoint;
    }

    internal float HeightOf(int polygon) => Polys[polygon].Height;

    internal static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    internal static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    private static float Square(float v) => v * v;

    // ---- debug --------------------------------------------------------------------------

    /// <summary>Polygon outlines and portals for the debug view.</summary>
    public void DrawDebug(LineBatch lines, Color edges, Color portals)
    {
        const float lift = 0.05f;
        for (int i = 0; i < PolyCount; i++)
        {
            ref var poly = ref Polys[i];
            float y = poly.Height + lift;
            for (int k = 0; k < poly.VertCount; k++)
            {
                Vector2 a = Verts[poly.VertStart + k];
                Vector2 b = Verts[poly.VertStart + (k + 1) % poly.VertCount];
                lines.Add(new Vector3(a.X, y, a.Y), new Vector3(b.X, y, b.Y), edges);
            }
            for (int k = 0; k < poly.LinkCount; k++)
            {
                ref var link = ref Links[poly.LinkStart + k];
                if (link.To < i) continue;
                lines.Add(new Vector3(link.Left.X, y + lift, link.Left.Y), new Vector3(link.Right.X, y + lift, link.Right.Y), portals);
            }
        }
    }
}

using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// Builds low-poly meshes from boxes, wedges and cylinders with flat-shaded vertex colours.
/// Parts are added in the mesh's local frame and merged into one mesh.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Color> _col = new();
    private readonly List<int> _idx = new();

    public int VertexCount => _pos.Count;

    /// <summary>Adds one flat quad: corners in order, clockwise seen from the front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = _pos.Count;
        _pos.Add(a); _pos.Add(b); _pos.Add(c); _pos.Add(d);
        for (int k = 0; k < 4; k++) { _nrm.Add(n); _col.Add(color); }
        _idx.Add(i); _idx.Add(i + 1); _idx.Add(i + 2);
        _idx.Add(i); _idx.Add(i + 2); _idx.Add(i + 3);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = _pos.Count;
        _pos.Add(a); _pos.Add(b); _pos.Add(c);
        for (int k = 0; k < 3; k++) { _nrm.Add(n); _col.Add(color); }
        _idx.Add(i); _idx.Add(i + 1); _idx.Add(i + 2);
    }

    /// <summary>Box centred at center with the given size, optionally rotated.</summary>
    public void Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null, BoxFaces omit = BoxFaces.None) =>
        Box(center, size, color, color, rotation, omit);

    /// <summary>
    /// Box with its own colour on the top face (roofs, road surfaces). Faces in <paramref name="omit"/>
    /// are left out: one lying flat against a larger surface is never seen, yet would still cost its
    /// vertices every frame.
    /// </summary>
    public void Box(Vector3 center, Vector3 size, Color sides, Color top, Quaternion? rotation = null, BoxFaces omit = BoxFaces.None)
    {
        Vector3 h = size * 0.5f;
        Quaternion q = rotation ?? Quaternion.Identity;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        // Seen from outside each face, corners go clockwise in the left-handed frame.
        if ((omit & BoxFaces.Top) == 0) Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top);
        if ((omit & BoxFaces.Bottom) == 0) Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), sides);
        if ((omit & BoxFaces.NegX) == 0) Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), sides);
        if ((omit & BoxFaces.PosX) == 0) Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), sides);
        if ((omit & BoxFaces.NegZ) == 0) Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), sides);
        if ((omit & BoxFaces.PosZ) == 0) Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), sides);
    }

    /// <summary>
    /// Wedge: a box whose top slopes from full height at -z to zero height at +z
    /// (windscreens, ramps, bonnets).
    /// </summary>
    public void Wedge(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        Vector3 h = size * 0.5f;
        Quaternion q = rotation ?? Quaternion.Identity;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        Quad(P(-1, 1, -1), P(-1, -1, 1), P(1, -1, 1), P(1, 1, -1), color);   // slope
        Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), color); // bottom
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color); // back (-z)
        Triangle(P(-1, -1, 1), P(-1, 1, -1), P(-1, -1, -1), color);          // -x side
        Triangle(P(1, -1, -1), P(1, 1, -1), P(1, -1, 1), color);             // +x side
    }

    /// <summary>Cylinder along the local y axis (or rotated), with flat caps.</summary>
    public void Cylinder(Vector3 center, float radius, float height, int segments, Color color, Quaternion? rotation = null)
    {
        segments = Math.Max(3, segments);
        Quaternion q = rotation ?? Quaternion.Identity;
        float hh = height * 0.5f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x, y, z), q);
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            float x0 = MathF.Sin(a0) * radius, z0 = MathF.Cos(a0) * radius;
            float x1 = MathF.Sin(a1) * radius, z1 = MathF.Cos(a1) * radius;
            Quad(P(x0, -hh, z0), P(x0, hh, z0), P(x1, hh, z1), P(x1, -hh, z1), color);
            Triangle(P(0, hh, 0), P(x1, hh, z1), P(x0, hh, z0), color);
            Triangle(P(0, -hh, 0), P(x0, -hh, z0), P(x1, -hh, z1), color);
        }
    }

    public Mesh Build(string name) =>
        new(name, _pos.ToArray(), _nrm.ToArray(), _col.ToArray(), _idx.ToArray());

    public void Clear()
    {
        _pos.Clear(); _nrm.Clear(); _col.Clear(); _idx.Clear();
    }

    public static Mesh CreateBox(string name, Vector3 size, Color color)
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, size, color);
        return b.Build(name);
    }
}

/// <summary>Faces of a box, in its own (unrotated) frame.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    Top = 1,
    Bottom = 2,
    NegX = 4,
    PosX = 8,
    NegZ = 16,
    PosZ = 32,
}

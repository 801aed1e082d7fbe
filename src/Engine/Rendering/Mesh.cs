using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>RGBA colour with components 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#rrggbb" or "#rrggbbaa".</summary>
    public static Color FromHex(string hex)
    {
        string s = hex.TrimStart('#');
        // Checking the length first keeps the two-digit reads below inside the string. "#ff8000"
        // reads 255, 128 and 0, giving about (1, 0.502, 0) with alpha 1; digits that are not hex
        // also end in a FormatException.
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"bad colour '{hex}'");
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        return FromBytes(P(0), P(2), P(4), s.Length == 8 ? P(6) : (byte)255);
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales brightness only: alpha is kept, and the result is not clamped, so k above 1 can push
    /// components past 1.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);

    public Vector4 ToVector4() => new(R, G, B, A);
}

/// <summary>Axis-aligned box.</summary>
public struct Bounds
{
    public Vector3 Min;
    public Vector3 Max;

    public Bounds(Vector3 min, Vector3 max) { Min = min; Max = max; }

    public readonly Vector3 Center => (Min + Max) * 0.5f;
    public readonly Vector3 Size => Max - Min;
    public readonly Vector3 Extents => (Max - Min) * 0.5f;

    public static Bounds FromCenterSize(Vector3 c, Vector3 size) => new(c - size * 0.5f, c + size * 0.5f);

    public void Encapsulate(Vector3 p)
    {
        Min = Vector3.Min(Min, p);
        Max = Vector3.Max(Max, p);
    }

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    /// <summary>
    /// Boxes that only touch at a face, edge or corner count as intersecting.
    /// </summary>
    public readonly bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    /// <summary>The world-space box around this local box under a transform matrix.</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        // The centre takes the whole matrix, translation included, while the half-size takes only
        // the absolute rotation and scale terms. The absolute values add up the furthest reach on
        // each axis without visiting eight corners: half-size (1, 1, 1) turned 45 degrees about y
        // becomes about (1.41, 1, 1.41).
        Vector3 c = Vector3.Transform(Center, m);
        Vector3 e = Extents;
        Vector3 ex = new(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c - ex, c + ex);
    }
}

/// <summary>
/// Triangle mesh with per-vertex normals and colours. Triangles wind clockwise seen from the
/// front in the game's left-handed frame (x east, y up, z north).
/// </summary>
public sealed class Mesh
{
    private static int NextId;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color[] colors, int[] indices)
    {
        if (positions.Length != normals.Length || positions.Length != colors.Length)
            throw new ArgumentException("positions, normals and colours must have the same length");
        Name = name;
        // The arrays are kept, not copied, so the mesh shares them with the caller. Changing
        // positions afterwards does not update LocalBounds.
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        // The atomic increment gives distinct ids even when meshes are built on several threads;
        // the first id is 1.
        Id = Interlocked.Increment(ref NextId);
        // Starts inside out so that the first point sets both corners. With no points it would
        // stay inverted, so an empty mesh gets a zero box at the origin instead.
        var b = new Bounds(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        foreach (var p in positions) b.Encapsulate(p);
        LocalBounds = positions.Length > 0 ? b : default;
    }

    public int Id { get; }
    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Color[] Colors { get; }
    public int[] Indices { get; }
    public Bounds LocalBounds { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// A cheaper stand-in hosts may draw instead once the mesh's bounds lie wholly beyond
    /// <see cref="DistantFrom"/>: the same surfaces without the small details that shrink below a
    /// pixel there (shadows still come from the full mesh).
    /// </summary>
    public Mesh? Distant { get; private set; }

    /// <summary>How far from the viewer (to the nearest point of the bounds) <see cref="Distant"/> takes over.</summary>
    public float DistantFrom { get; private set; }

    /// <summary>Gives the mesh its distant stand-in; returns the mesh.</summary>
    public Mesh WithDistant(Mesh distant, float from)
    {
        Distant = distant;
        DistantFrom = from;
        return this;
    }
}

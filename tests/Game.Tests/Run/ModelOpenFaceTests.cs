using System.Numerics;
using GetawayGrid.Engine;
using static GetawayGrid.Game.RunModels;

namespace GetawayGrid.Game.Tests.Run;

/// <summary>
/// Faces the buildings leave out to save vertices: a box on a front has no back face only where it
/// lies flat on the wall, and the distant version drops only what the street cannot see head-on.
/// </summary>
public class ModelOpenFaceTests
{
    private const float Eps = 1e-3f;

    public static TheoryData<BuildingShape, int> Buildings()
    {
        var data = new TheoryData<BuildingShape, int>();
        foreach (var shape in Enum.GetValues<BuildingShape>())
            for (int variant = 0; variant < 2; variant++) data.Add(shape, variant);
        return data;
    }

    [Theory]
    [MemberData(nameof(Buildings))]
    public void Every_open_backed_box_on_a_front_rests_on_the_wall(BuildingShape shape, int variant)
    {
        var mesh = Building(shape, new Color(0.5f, 0.4f, 0.3f), new Color(0.9f, 0.9f, 0.9f), variant);
        var tris = Triangles(mesh);
        var walls = tris.Where(t => t.N.X < -0.9999f && t.Area > 5f).ToList();
        int open = 0;
        // Small faces over a wall's span: windows, sills, doors, trims.
        foreach (var face in tris.Where(t => t.N.X < -0.9999f && t.Area <= 5f && walls.Any(w => w.Covers(t))))
        {
            // The box's back is as deep as its side faces reach from this front face.
            float back = tris.Where(s => MathF.Abs(s.N.X) < 1e-4f && s.Touches(face)).Select(s => s.MaxX).DefaultIfEmpty(face.MaxX).Max();
            bool closed = tris.Any(t => t.N.X > 0.9999f && MathF.Abs(t.MaxX - back) < Eps && t.Covers(face));
            if (closed) continue;
            open++;
            Assert.True(walls.Any(w => MathF.Abs(w.MaxX - back) < Eps && w.Covers(face)),
                $"{shape}/{variant}: the box in front at x={face.MaxX}, y={face.Min.Y}..{face.Max.Y}, z={face.Min.Z}..{face.Max.Z} has no back and no wall behind it");
        }
        // Guards the premise: windows and sills do leave their backs out.
        if (shape != BuildingShape.Shop || variant > 0) Assert.True(open > 0);
    }

    [Theory]
    [MemberData(nameof(Buildings))]
    public void A_distant_building_keeps_every_face_toward_the_street_and_its_size(BuildingShape shape, int variant)
    {
        var full = Building(shape, new Color(0.5f, 0.4f, 0.3f), new Color(0.9f, 0.9f, 0.9f), variant);
        var distant = full.Distant!;
        Assert.Equal(DistantFrom, full.DistantFrom);
        Assert.Equal(full.LocalBounds.Min, distant.LocalBounds.Min);
        Assert.Equal(full.LocalBounds.Max, distant.LocalBounds.Max);
        var far = Triangles(distant);
        // Seen from the street, what the fronts show (and their colours: lit or dark panes) is unchanged.
        var fronts = Triangles(full).Where(f => f.N.X < -0.9999f).ToList();
        Assert.All(fronts, f => Assert.Contains(far, g => g.N.X < -0.9999f && Vector3.Distance(g.Min, f.Min) < Eps && Vector3.Distance(g.Max, f.Max) < Eps && g.Colour == f.Colour));
        if (shape != BuildingShape.Shop || variant > 0) Assert.True(distant.TriangleCount * 3 < full.TriangleCount * 2, $"{distant.TriangleCount} of {full.TriangleCount}");
    }

    [Fact]
    public void A_distant_road_piece_keeps_every_surface_seen_from_above_but_hairlines()
    {
        var full = RoadPiece();
        var distant = full.Distant!;
        Assert.Equal(full.LocalBounds.Min, distant.LocalBounds.Min);
        Assert.Equal(full.LocalBounds.Max, distant.LocalBounds.Max);
        var far = Triangles(distant);
        var tops = Triangles(full).Where(f => f.N.Y > 0.9999f && f.Max.X - f.Min.X > 0.1f && f.Max.Z - f.Min.Z > 0.1f).ToList();
        Assert.All(tops, f => Assert.Contains(far, g => g.N.Y > 0.9999f && Vector3.Distance(g.Min, f.Min) < Eps && Vector3.Distance(g.Max, f.Max) < Eps && g.Colour == f.Colour));
        Assert.True(distant.TriangleCount < full.TriangleCount * 3 / 4, $"{distant.TriangleCount} of {full.TriangleCount}");
    }

    private sealed record Face(Vector3 Min, Vector3 Max, Vector3 N, float Area, Vector3[] Corners, Color Colour)
    {
        public float MaxX => Max.X;

        public bool Touches(Face o) => Corners.Any(p => o.Corners.Any(q => Vector3.Distance(p, q) < Eps));

        // Whether this face's rectangle across x holds the other face's.
        public bool Covers(Face o) =>
            Min.Y <= o.Min.Y + Eps && Max.Y >= o.Max.Y - Eps && Min.Z <= o.Min.Z + Eps && Max.Z >= o.Max.Z - Eps;
    }

    // Quads come as two triangles sharing a diagonal: each pair is read back as one face.
    private static List<Face> Triangles(Mesh mesh)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        var list = new List<Face>();
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            Vector3 a = p[idx[i]], b = p[idx[i + 1]], c = p[idx[i + 2]];
            var n = mesh.Normals[idx[i]];
            float area = Vector3.Cross(b - a, c - a).Length() * 0.5f;
            Vector3[] corners = [a, b, c];
            if (i + 5 < idx.Length && idx[i + 3] == idx[i] && idx[i + 4] == idx[i + 2])
            {
                Vector3 d = p[idx[i + 5]];
                corners = [a, b, c, d];
                area *= 2f;
                i += 3;
            }
            Vector3 min = corners[0], max = corners[0];
            foreach (var q in corners) { min = Vector3.Min(min, q); max = Vector3.Max(max, q); }
            list.Add(new Face(min, max, n, area, corners, mesh.Colors[idx[i]]));
        }
        return list;
    }
}

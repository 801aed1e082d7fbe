using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The night level's lights, made from the models' own vertex colours: lit windows, lamp heads,
/// head and tail lights get an unlit copy that glows in the dark; lamps throw warm pools on the
/// pavement and headlights a pale beam on the road (blended quads).
/// </summary>
public static class NightLook
{
    /// <summary>The colours of a model that give light: lit windows, lamp heads, head and tail lights.</summary>
    private static readonly Color[] Glowing =
        [new(0.98f, 0.86f, 0.55f), RunModels.LampLight, RunModels.HeadLight, RunModels.TailLight];

    private static readonly Color PoolColor = new(1f, 0.85f, 0.55f, 0.14f);
    private static readonly Color BeamColor = new(1f, 0.95f, 0.8f, 0.12f);
    private const float LampHeadAbove = 4f;
    private const float PoolRadius = 2.8f;
    private const float BeamLength = 9f;

    private sealed record Lights(Mesh? Glow, Mesh? Pools, Mesh? Beams);

    private static readonly Dictionary<Mesh, Lights> Cache = new();
    private static readonly object CacheLock = new();
    private static readonly List<MeshRenderer> Renderers = new();

    /// <summary>Adds the lights under every lit model of an object (a template's fresh root).</summary>
    public static void Dress(SceneObject root)
    {
        var world = root.World;
        Renderers.Clear();
        root.GetComponentsInChildren(Renderers, includeInactive: true);
        for (int i = 0; i < Renderers.Count; i++)
        {
            var r = Renderers[i];
            if (r.Mesh == null || r.Tint.A < 1f) continue;
            var lights = LightsOf(r.Mesh);
            // An unlit model already shines; it only throws its beams.
            if (!r.Unlit) Add(world, r.SceneObject, "Glow", lights.Glow, Color.White);
            Add(world, r.SceneObject, "Lamp Pools", lights.Pools, Color.White.WithAlpha(PoolColor.A));
            Add(world, r.SceneObject, "Beams", lights.Beams, Color.White.WithAlpha(BeamColor.A));
        }
        Renderers.Clear();
    }

    private static void Add(World world, SceneObject parent, string name, Mesh? mesh, Color tint)
    {
        if (mesh == null) return;
        var o = world.CreateObject(name, parent.Transform);
        o.Layer = parent.Layer;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Unlit = true;
        r.CastsShadow = false;
        r.Tint = tint;
    }

    private static Lights LightsOf(Mesh mesh)
    {
        lock (CacheLock)
        {
            if (Cache.TryGetValue(mesh, out var known)) return known;
            var lights = new Lights(GlowOf(mesh), PoolsOf(mesh), BeamsOf(mesh));
            Cache[mesh] = lights;
            return lights;
        }
    }

    private static bool IsGlowing(Color c)
    {
        for (int i = 0; i < Glowing.Length; i++)
        {
            var g = Glowing[i];
            if (MathF.Abs(c.R - g.R) < 0.01f && MathF.Abs(c.G - g.G) < 0.01f && MathF.Abs(c.B - g.B) < 0.01f) return true;
        }
        return false;
    }

    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f;

    /// <summary>The triangles whose corners all have a glowing colour, lifted a hair off the surface.</summary>
    public static Mesh? GlowOf(Mesh mesh)
    {
        var b = new MeshBuilder();
        var p = mesh.Positions;
        var n = mesh.Normals;
        var c = mesh.Colors;
        var idx = mesh.Indices;
        int found = 0;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int i0 = idx[t], i1 = idx[t + 1], i2 = idx[t + 2];
            if (!IsGlowing(c[i0]) || !IsGlowing(c[i1]) || !IsGlowing(c[i2])) continue;
            const float lift = 0.012f;
            // Brighter than the lit colour, as a light source reads at night.
            var col = new Color(MathF.Min(1f, c[i0].R * 1.1f), MathF.Min(1f, c[i0].G * 1.08f), MathF.Min(1f, c[i0].B * 1.05f));
            b.Triangle(p[i0] + n[i0] * lift, p[i1] + n[i1] * lift, p[i2] + n[i2] * lift, col);
            found++;
        }
        return found == 0 ? null : b.Build(mesh.Name + "/glow");
    }

    /// <summary>A warm disc on the ground under each lamp head of a street piece.</summary>
    public static Mesh? PoolsOf(Mesh mesh)
    {
        var heads = new List<Vector3>();
        var p = mesh.Positions;
        var c = mesh.Colors;
        for (int i = 0; i < p.Length; i++)
        {
            if (p[i].Y < LampHeadAbove || !Near(c[i], RunModels.LampLight)) continue;
            bool joined = false;
            for (int h = 0; h < heads.Count && !joined; h++)
                joined = Vector2.Distance(new Vector2(heads[h].X, heads[h].Z), new Vector2(p[i].X, p[i].Z)) < 1.5f;
            if (!joined) heads.Add(p[i]);
        }
        if (heads.Count == 0) return null;
        var b = new MeshBuilder();
        foreach (var h in heads) Disc(b, new Vector3(h.X, RunModels.PavementHeight + 0.02f, h.Z), PoolRadius, PoolColor);
        return b.Build(mesh.Name + "/pools");
    }

    /// <summary>A widening pale quad on the road ahead of a car's headlights (the model's +z is its front).</summary>
    public static Mesh? BeamsOf(Mesh mesh)
    {
        var p = mesh.Positions;
        var c = mesh.Colors;
        float minX = float.MaxValue, maxX = float.MinValue, front = float.MinValue;
        for (int i = 0; i < p.Length; i++)
        {
            if (!Near(c[i], RunModels.HeadLight)) continue;
            minX = MathF.Min(minX, p[i].X);
            maxX = MathF.Max(maxX, p[i].X);
            front = MathF.Max(front, p[i].Z);
        }
        if (front == float.MinValue || front <= 0f) return null;
        var b = new MeshBuilder();
        const float y = 0.04f;
        float spread = 1.6f;
        // Wound so that it faces up.
        b.Quad(new Vector3(minX - spread, y, front + BeamLength), new Vector3(maxX + spread, y, front + BeamLength),
            new Vector3(maxX, y, front), new Vector3(minX, y, front), BeamColor.WithAlpha(1f));
        return b.Build(mesh.Name + "/beams");
    }

    private static void Disc(MeshBuilder b, Vector3 centre, float radius, Color color)
    {
        const int segments = 14;
        var col = color.WithAlpha(1f);
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            b.Triangle(centre, centre + new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radius,
                centre + new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radius, col);
        }
    }
}

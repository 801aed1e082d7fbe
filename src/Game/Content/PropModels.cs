/*
 * Models five kinds of street furniture and gives the box each one fills. Get looks a kind up in a
 * cache and, on a miss, lets the matching private method add its shapes to a fresh builder, then
 * stores the finished mesh for later callers. Size is a separate table of full extents, not
 * measured from the meshes, so a change to a shape has to be matched there by hand. As the models
 * stand on y = 0, a box of that size is centred at half its height, for example 0.45 for the
 * hydrant.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>The kinds of street furniture that stand at the kerb and burst when the car clips them.</summary>
public enum PropKind { Hydrant, Bin, Bench, NewspaperBox, Cone }

/// <summary>
/// Low-poly street furniture, each standing on its own origin (ground at 0, +z facing the road when
/// placed). Built once per process and shared by every prop.
/// </summary>
public static class PropModels
{
    public static readonly Color HydrantRed = new(0.86f, 0.16f, 0.1f);
    public static readonly Color HydrantCap = new(0.95f, 0.85f, 0.3f);
    public static readonly Color BinGreen = new(0.2f, 0.48f, 0.3f);
    public static readonly Color BinLid = new(0.14f, 0.3f, 0.2f);
    public static readonly Color BenchWood = new(0.62f, 0.4f, 0.22f);
    public static readonly Color BenchIron = new(0.16f, 0.17f, 0.19f);
    public static readonly Color BoxBlue = new(0.16f, 0.36f, 0.78f);
    public static readonly Color BoxPaper = new(0.92f, 0.9f, 0.82f);
    public static readonly Color ConeOrange = new(1f, 0.45f, 0.08f);
    public static readonly Color ConeStripe = new(0.96f, 0.96f, 0.94f);
    private static readonly Color Glass = new(0.2f, 0.26f, 0.32f);

    private static readonly Dictionary<PropKind, Mesh> Cache = new();
    /// <summary>
    /// Guards Cache, and is held through the build as well as the lookup, so two threads asking for
    /// the same kind cannot both build it.
    /// </summary>
    private static readonly Lock CacheLock = new();

    /// <summary>The size of the box a prop stands in (its collider).</summary>
    public static Vector3 Size(PropKind kind) => kind switch
    {
        PropKind.Hydrant => new Vector3(0.55f, 0.9f, 0.55f),
        PropKind.Bin => new Vector3(0.62f, 1.05f, 0.62f),
        PropKind.Bench => new Vector3(1.8f, 0.95f, 0.62f),
        PropKind.NewspaperBox => new Vector3(0.55f, 1.1f, 0.5f),
        _ => new Vector3(0.42f, 0.72f, 0.42f),
    };

    /// <summary>
    /// Returns the one shared mesh of a kind, so callers must not alter it for a single prop. If a
    /// build throws, nothing is stored and the next call tries again.
    /// </summary>
    public static Mesh Get(PropKind kind)
    {
        lock (CacheLock)
        {
            if (Cache.TryGetValue(kind, out var m)) return m;
            var b = new MeshBuilder();
            switch (kind)
            {
                case PropKind.Hydrant: Hydrant(b); break;
                case PropKind.Bin: Bin(b); break;
                case PropKind.Bench: Bench(b); break;
                case PropKind.NewspaperBox: NewspaperBox(b); break;
                // A kind without its own case becomes a cone here and takes the cone's box in
                // Size, so a new kind needs an entry in both switches.
                default: Cone(b); break;
            }
            m = b.Build("prop/" + kind);
            Cache[kind] = m;
            return m;
        }
    }

    private static void Hydrant(MeshBuilder b)
    {
        b.Cylinder(new Vector3(0, 0.04f, 0), 0.24f, 0.08f, 8, HydrantRed);
        b.Cylinder(new Vector3(0, 0.38f, 0), 0.16f, 0.62f, 8, HydrantRed);
        b.Cylinder(new Vector3(0, 0.72f, 0), 0.19f, 0.06f, 8, HydrantCap);
        b.Cylinder(new Vector3(0, 0.8f, 0), 0.11f, 0.12f, 8, HydrantRed);
        b.Box(new Vector3(0, 0.86f, 0), new Vector3(0.06f, 0.05f, 0.06f), HydrantCap);
        // side outlets and the big one facing the road
        var across = MathUtil.Yaw(90f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
        // The right-hand rotation applies first: it tips the cylinder from y to z, then the yaw
        // swings it to x. At 0.5 long it sticks out 0.09 on either side of the 0.16 body, making
        // both outlets from one shape.
        b.Cylinder(new Vector3(0, 0.48f, 0), 0.06f, 0.5f, 6, HydrantCap, across);
        b.Cylinder(new Vector3(0, 0.42f, 0.17f), 0.09f, 0.1f, 8, HydrantCap, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f));
    }

    private static void Bin(MeshBuilder b)
    {
        b.Cylinder(new Vector3(0, 0.46f, 0), 0.28f, 0.92f, 10, BinGreen);
        b.Cylinder(new Vector3(0, 0.95f, 0), 0.31f, 0.08f, 10, BinLid);
        b.Cylinder(new Vector3(0, 1.01f, 0), 0.08f, 0.06f, 6, BinLid);
        // bands round the body
        b.Cylinder(new Vector3(0, 0.25f, 0), 0.29f, 0.05f, 10, BinLid);
        // The bands are only 0.01 wider than the body, so they keep its 10 sides; with another
        // count the body's corners could poke through.
        b.Cylinder(new Vector3(0, 0.7f, 0), 0.29f, 0.05f, 10, BinLid);
    }

    private static void Bench(MeshBuilder b)
    {
        for (int s = -1; s <= 1; s += 2)
        {
            b.Box(new Vector3(s * 0.78f, 0.22f, 0.05f), new Vector3(0.07f, 0.44f, 0.5f), BenchIron);
            b.Box(new Vector3(s * 0.78f, 0.66f, -0.2f), new Vector3(0.07f, 0.5f, 0.07f), BenchIron);
        }
        // Slats are 0.13 deep at a 0.16 step, which leaves gaps of 0.03; their centres fall at z =
        // 0.2, 0.04 and -0.12.
        for (int i = 0; i < 3; i++)
            b.Box(new Vector3(0, 0.46f, 0.2f - i * 0.16f), new Vector3(1.8f, 0.05f, 0.13f), BenchWood);
        for (int i = 0; i < 2; i++)
            b.Box(new Vector3(0, 0.66f + i * 0.2f, -0.23f), new Vector3(1.8f, 0.12f, 0.05f), BenchWood);
    }

    private static void NewspaperBox(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.08f, 0), new Vector3(0.12f, 0.16f, 0.12f), BenchIron);
        b.Box(new Vector3(0, 0.62f, 0), new Vector3(0.52f, 0.9f, 0.46f), BoxBlue);
        b.Box(new Vector3(0, 1.09f, 0), new Vector3(0.55f, 0.04f, 0.49f), BoxBlue);
        // the window onto today's paper, facing the road
        b.Box(new Vector3(0, 0.74f, 0.232f), new Vector3(0.38f, 0.3f, 0.01f), Glass);
        // The front faces step outwards, cabinet 0.23, glass 0.237, paper 0.241, so the paper
        // shows in front of the pane and no two faces share a plane.
        b.Box(new Vector3(0, 0.72f, 0.236f), new Vector3(0.3f, 0.2f, 0.01f), BoxPaper);
        b.Box(new Vector3(0, 0.45f, 0.235f), new Vector3(0.2f, 0.05f, 0.02f), BenchIron);
    }

    private static void Cone(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.02f, 0), new Vector3(0.42f, 0.04f, 0.42f), ConeOrange);
        // stacked rings narrowing to the tip
        float[] radii = [0.16f, 0.135f, 0.11f, 0.085f, 0.06f, 0.04f];
        // The step equals the ring height of 0.11, so the rings meet without gaps. The last is
        // centred at 0.65 and ends at 0.705, just under the 0.72 in Size; another radius would
        // overshoot it.
        for (int i = 0; i < radii.Length; i++)
        {
            // Rings 2 and 3 form one white band from y = 0.265 to 0.485.
            Color c = i == 2 || i == 3 ? ConeStripe : ConeOrange;
            b.Cylinder(new Vector3(0, 0.1f + i * 0.11f, 0), radii[i], 0.11f, 8, c);
        }
    }
}

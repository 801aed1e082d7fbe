using System.Numerics;
using GetawayGrid.Engine;
using static GetawayGrid.Game.RunModels;

namespace GetawayGrid.Game;

/// <summary>
/// Street furniture on the pavement's road edge: hydrants, bins, benches and newspaper boxes along
/// road pieces, traffic cones at the corners of intersections. Each prop is a child of its piece, so
/// it moves with it when the piece is reused, and puts itself back there after a burst.
/// </summary>
public static class StreetProps
{
    /// <summary>Centre of a prop across the road: at the kerb's edge, where a car running over the kerb clips it.</summary>
    public const float KerbSide = AsphaltHalfWidth + KerbWidth + 0.15f;
    /// <summary>Spots along a piece where a prop may stand (clear of the street lamps).</summary>
    private static readonly float[] Spots = [-3.9f, -1.2f, 1.4f, 3.9f];
    private static readonly PropKind[] AlongRoad = [PropKind.Hydrant, PropKind.Bin, PropKind.Bench, PropKind.NewspaperBox, PropKind.Bin, PropKind.Hydrant];
    public const float PropMass = 30f;
    private static readonly string[] Names = ["Prop Hydrant", "Prop Bin", "Prop Bench", "Prop NewspaperBox", "Prop Cone"];

    /// <summary>None to two props on each side of a piece, drawn from the layout's own generator.</summary>
    public static void PlaceOnRoadPiece(World world, SceneObject piece, GameRandom layout)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            // Half the sides stay bare, so the kerb reads as a street rather than a yard.
            int count = layout.Range(0, 10) switch { < 5 => 0, < 9 => 1, _ => 2 };
            int first = layout.Range(0, Spots.Length);
            for (int i = 0; i < count; i++)
            {
                // Two props on a side stand two spots apart.
                float z = Spots[(first + i * 2) % Spots.Length];
                var kind = AlongRoad[layout.Range(0, AlongRoad.Length)];
                // Facing the road: +z of the model turns towards the centre line.
                Create(world, piece, kind, new Vector3(side * KerbSide, PavementHeight, z), side > 0 ? 270f : 90f);
            }
        }
    }

    /// <summary>A cone at each corner of a crossing, on the main road's kerb where the turns sweep past.</summary>
    public static void PlaceAtIntersection(World world, SceneObject piece)
    {
        for (int side = -1; side <= 1; side += 2)
            for (int end = -1; end <= 1; end += 2)
                Create(world, piece, PropKind.Cone, new Vector3(side * KerbSide, PavementHeight, end * (AsphaltHalfWidth + 1.4f)), side > 0 ? 270f : 90f);
    }

    /// <summary>
    /// One prop at rest: a kinematic trigger on the rest layer, its model and its box. Outside a
    /// prototype it is a clone of the kind's template, so that a piece kept through a RETRY hands its
    /// props back for the next pieces' draws.
    /// </summary>
    public static BreakOnImpact Create(World world, SceneObject parent, PropKind kind, Vector3 localPos, float yaw)
    {
        var o = world.BuildingPrototype
            ? Build(world.CreateObject(Names[(int)kind], parent.Transform), kind)
            : TemplatesOf(world)[(int)kind].Clone(world, Vector3.Zero, Quaternion.Identity, parent.Transform);
        o.Transform.LocalPosition = localPos;
        o.Transform.LocalRotation = MathUtil.Yaw(yaw);
        return o.GetComponent<BreakOnImpact>()!;
    }

    /// <summary>Builds each kind's prototype now (at a load), not when a RETRY first hands props back.</summary>
    public static void Warm(World world)
    {
        foreach (var t in TemplatesOf(world)) _ = t.Prototype;
    }

    // One template per kind, made once per world.
    private static Template[] TemplatesOf(World world) => world.LoadCache.GetOrAdd(typeof(StreetProps), () =>
    {
        var list = new Template[Names.Length];
        for (int k = 0; k < list.Length; k++)
        {
            var kind = (PropKind)k;
            list[k] = new Template(world, Names[k], root => Build(root, kind))
            {
                MakeFresh = static o => o.GetComponent<BreakOnImpact>()?.MakeFresh(),
            };
        }
        return list;
    });

    private static SceneObject Build(SceneObject o, PropKind kind)
    {
        o.Layer = BreakOnImpact.RestLayer;
        o.AddComponent<MeshRenderer>().Mesh = PropModels.Get(kind);
        Vector3 size = PropModels.Size(kind);
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = kind == PropKind.Bench ? PropMass * 2f : PropMass;
        body.AngularDrag = 0.5f;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.Size = size;
        var prop = o.AddComponent<BreakOnImpact>();
        // Heavier furniture flies less far.
        if (kind == PropKind.Bench) prop.explosionForce *= 0.7f;
        return o;
    }
}

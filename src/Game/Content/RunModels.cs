using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The low-poly models of a run: road pieces, intersections, buildings, traffic, pedestrians and
/// police. Meshes are immutable, so each is built once per process and shared by every clone.
/// Local frames: +z is the way a piece or vehicle faces, y up, ground at 0.
/// </summary>
public static class RunModels
{
    // Road cross-section, from the centre line outwards.
    public const float AsphaltHalfWidth = 6f;
    /// <summary>
    /// Paving starts behind the kerb, at 6 + 0.3 = 6.3. Pavement and Intersection both derive that
    /// edge from these constants, so the kerb lines of a road piece and a crossing still meet when
    /// a width changes.
    /// </summary>
    public const float KerbWidth = 0.3f;
    public const float PavementOuter = 10f;
    /// <summary>
    /// Top of the paving above the road surface. The kerbs are 0.18 high, a literal in the
    /// builders, so they stand 0.03 above it; raising this past 0.18 would bury them.
    /// </summary>
    public const float PavementHeight = 0.15f;
    /// <summary>
    /// Lies 0.5 behind PavementOuter. Building is centred on its footprint, so a centre at 10.5 + 5
    /// = 15.5 brings its front to this distance.
    /// </summary>
    public const float BuildingFront = 10.5f;
    /// <summary>
    /// A row of buildings ends at 10.5 + 10 = 20.5 from the centre line, which is why side roads
    /// reaching to 23 still show asphalt past the back walls.
    /// </summary>
    public const float BuildingDepth = 10f;
    /// <summary>How far the side roads of an intersection reach out from its centre.</summary>
    public const float MouthReach = 23f;

    /// <summary>
    /// These colours are passed to the builder as a mesh is made, and several serve more than one
    /// model: Metal covers street lamps and the launcher's turntable, Tyre the wheels and the
    /// launcher's tubes. A changed shade shows in each of them.
    /// </summary>
    public static readonly Color Asphalt = new(0.19f, 0.19f, 0.21f);
    public static readonly Color AsphaltPatch = new(0.23f, 0.23f, 0.25f);
    public static readonly Color LineWhite = new(0.92f, 0.92f, 0.88f);
    public static readonly Color LineYellow = new(0.95f, 0.75f, 0.15f);
    public static readonly Color Kerb = new(0.72f, 0.71f, 0.68f);
    public static readonly Color PavementColor = new(0.56f, 0.54f, 0.51f);
    public static readonly Color PavementJoint = new(0.45f, 0.44f, 0.42f);
    public static readonly Color Metal = new(0.3f, 0.32f, 0.34f);
    public static readonly Color LampLight = new(1f, 0.93f, 0.7f);
    public static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    public static readonly Color Glass = new(0.16f, 0.2f, 0.26f);
    public static readonly Color HeadLight = new(1f, 0.97f, 0.85f);
    public static readonly Color TailLight = new(0.85f, 0.08f, 0.06f);

    /// <summary>
    /// Entries are never removed, so a mesh lives as long as the process. That suits a limited set
    /// of colours and sizes; keys built from freely random values would make it grow without end.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards each read and write of Cache, including the build in between.
    /// </summary>
    private static readonly Lock CacheLock = new();

    /// <summary>
    /// Returns the mesh stored under the key, building it on the first request. The lock is held
    /// during the build, so two threads asking for one key get the same instance, while requests
    /// for other keys wait too.
    /// </summary>
    private static Mesh Cached(string key, Action<MeshBuilder> build)
    {
        lock (CacheLock)
        {
            // The key alone decides a hit; the callback is not compared. Two methods using the
            // same key would therefore share whichever mesh was built first.
            if (Cache.TryGetValue(key, out var m)) return m;
            var b = new MeshBuilder();
            build(b);
            m = b.Build(key);
            // Stored only after the build has succeeded. If the callback throws, nothing is cached
            // and the next request tries again.
            Cache[key] = m;
            return m;
        }
    }

    // ---- road ---------------------------------------------------------------------------

    /// <summary>A straight piece 10 long: asphalt, lane markings, kerbs, pavements and two street lamps.</summary>
    public static Mesh RoadPiece() =>
        Cached("road", b => RoadParts(b, distant: false)).WithDistant(Cached("road/distant", b => RoadParts(b, distant: true)), DistantFrom);

    private static void RoadParts(MeshBuilder b, bool distant)
    {
        const float half = GameControllerScript.RoadPieceLength * 0.5f;
        b.Box(new Vector3(0, -0.1f, 0), new Vector3(AsphaltHalfWidth * 2, 0.2f, half * 2), Asphalt);
        // A few patches break up the flat asphalt. Markings, patches and joints lie flat on the surface
        // under them, which hides their undersides: those are left out. From afar their edges are under
        // a pixel: only their tops are drawn, and the pavement's hairline joints not at all.
        var flat = distant ? ~BoxFaces.Top : BoxFaces.Bottom;
        b.Box(new Vector3(-2.6f, 0.002f, 1.7f), new Vector3(1.6f, 0.004f, 2.3f), AsphaltPatch, omit: flat);
        b.Box(new Vector3(3.4f, 0.002f, -2.9f), new Vector3(1.1f, 0.004f, 1.4f), AsphaltPatch, omit: flat);
        LaneMarkings(b, -half, half, flat);
        for (int side = -1; side <= 1; side += 2)
        {
            Pavement(b, side, -half, half, joints: !distant);
            StreetLamp(b, new Vector3(side * 9.2f, PavementHeight, side * -2.5f), side);
        }
    }

    /// <summary>Centre double line, dashed lane lines and edge lines between z0 and z1.</summary>
    private static void LaneMarkings(MeshBuilder b, float z0, float z1, BoxFaces omit = BoxFaces.Bottom)
    {
        float len = z1 - z0, mid = (z0 + z1) * 0.5f;
        const float y = 0.01f, t = 0.02f;
        b.Box(new Vector3(-0.13f, y, mid), new Vector3(0.12f, t, len), LineYellow, omit: omit);
        b.Box(new Vector3(0.13f, y, mid), new Vector3(0.12f, t, len), LineYellow, omit: omit);
        b.Box(new Vector3(-5.7f, y, mid), new Vector3(0.15f, t, len), LineWhite, omit: omit);
        b.Box(new Vector3(5.7f, y, mid), new Vector3(0.15f, t, len), LineWhite, omit: omit);
        // Dashes 3 long every 5, so the pattern runs on across piece boundaries.
        for (float z = z0 + 2.5f; z < z1; z += 5f)
        {
            b.Box(new Vector3(-3f, y, z), new Vector3(0.14f, t, 3f), LineWhite, omit: omit);
            b.Box(new Vector3(3f, y, z), new Vector3(0.14f, t, 3f), LineWhite, omit: omit);
        }
    }

    /// <summary>Kerb and paved strip on one side (side = +1 right, −1 left) between z0 and z1.</summary>
    private static void Pavement(MeshBuilder b, int side, float z0, float z1, bool joints = true)
    {
        float len = z1 - z0, mid = (z0 + z1) * 0.5f;
        float kx = side * (AsphaltHalfWidth + KerbWidth * 0.5f);
        b.Box(new Vector3(kx, 0.09f, mid), new Vector3(KerbWidth, 0.18f, len), Kerb);
        float inner = AsphaltHalfWidth + KerbWidth, w = PavementOuter - inner;
        b.Box(new Vector3(side * (inner + w * 0.5f), PavementHeight * 0.5f, mid), new Vector3(w, PavementHeight, len), PavementColor);
        for (float z = z0 + 1.25f; joints && z < z1; z += 2.5f)
            b.Box(new Vector3(side * (inner + w * 0.5f), PavementHeight + 0.002f, z), new Vector3(w, 0.004f, 0.06f), PavementJoint, omit: BoxFaces.Bottom);
    }

    /// <summary>
    /// Builds a lamp from its foot upwards. The minus on side turns the arm back towards the road:
    /// with the foot at x = 9.2 on the right, the lamp head hangs at 9.2 - 1.5 = 7.7.
    /// </summary>
    private static void StreetLamp(MeshBuilder b, Vector3 foot, int side)
    {
        b.Cylinder(foot + new Vector3(0, 2.6f, 0), 0.09f, 5.2f, 8, Metal);
        b.Box(foot + new Vector3(-side * 0.75f, 5.15f, 0), new Vector3(1.6f, 0.1f, 0.12f), Metal);
        b.Box(foot + new Vector3(-side * 1.5f, 5.05f, 0), new Vector3(0.7f, 0.14f, 0.32f), Metal, LampLight);
        // The glowing panel reaches 4.955, a little below the housing's underside at 4.98, so it
        // can be seen from the street.
        b.Box(foot + new Vector3(-side * 1.5f, 4.97f, 0), new Vector3(0.6f, 0.03f, 0.26f), LampLight);
    }

    /// <summary>
    /// A crossing 20 long: the main road through it, side roads reaching out to <see cref="MouthReach"/>
    /// on both sides, corner pavements and zebra crossings.
    /// </summary>
    public static Mesh Intersection() => Cached("intersection", b =>
    {
        const float half = GameControllerScript.IntersectionLength * 0.5f;
        const float sideHalf = AsphaltHalfWidth;
        b.Box(new Vector3(0, -0.1f, 0), new Vector3(AsphaltHalfWidth * 2, 0.2f, half * 2), Asphalt);
        // Each arm starts at the main road's edge instead of its centre, so the two asphalt
        // surfaces touch without overlapping: length 23 - 6 = 17, centre 6 + 8.5 = 14.5.
        float armLen = MouthReach - AsphaltHalfWidth, armMid = AsphaltHalfWidth + armLen * 0.5f;
        const float y = 0.01f, t = 0.02f;
        for (int side = -1; side <= 1; side += 2)
        {
            b.Box(new Vector3(side * armMid, -0.1f, 0), new Vector3(armLen, 0.2f, sideHalf * 2), Asphalt);
            // Side road markings, seen from the crossing.
            b.Box(new Vector3(side * armMid, y, -0.13f), new Vector3(armLen, t, 0.12f), LineYellow);
            b.Box(new Vector3(side * armMid, y, 0.13f), new Vector3(armLen, t, 0.12f), LineYellow);
            // Dashes lie at x = 9.5, 14.5 and 19.5; the next, 24.5, would be past the end of the
            // arm.
            for (float x = AsphaltHalfWidth + 3.5f; x < MouthReach; x += 5f)
            {
                b.Box(new Vector3(side * x, y, -3f), new Vector3(3f, t, 0.14f), LineWhite);
                b.Box(new Vector3(side * x, y, 3f), new Vector3(3f, t, 0.14f), LineWhite);
            }
            // Stop line on the main road and on the side road before the crossing.
            b.Box(new Vector3(side * 3f, y, side * -6.2f), new Vector3(6f, t, 0.4f), LineWhite);
            // Covers only one half of the side road. On the right arm it spans z = 0 to 6, on the
            // left arm z = -6 to 0, the lanes of cars driving towards the crossing on the right.
            b.Box(new Vector3(side * (AsphaltHalfWidth + 4.5f), y, side * 3f), new Vector3(0.4f, t, 6f), LineWhite);
            // Zebra crossing on the main road between the corner pavements.
            for (float x = -5.1f; x <= 5.2f; x += 1.2f)
                b.Box(new Vector3(x, y, side * 8.15f), new Vector3(0.6f, t, 3f), LineWhite);
            // Together with the outer loop this visits the four corners; side picks left or right
            // and end picks the near or far half along z.
            for (int end = -1; end <= 1; end += 2)
            {
                // Corner: kerbs along both roads and the paved square between them.
                float inner = AsphaltHalfWidth + KerbWidth;
                // The corner paving runs from 6.3 to 10 along z, so its middle is at 8.15.
                float zMid = end * (inner + (half - inner) * 0.5f);
                // The kerb along the main road fills z = 6 to 10, beginning at the side road's
                // edge, where it meets the kerb that follows the side road.
                b.Box(new Vector3(side * (AsphaltHalfWidth + KerbWidth * 0.5f), 0.09f, end * (AsphaltHalfWidth + (half - AsphaltHalfWidth) * 0.5f)),
                    new Vector3(KerbWidth, 0.18f, half - AsphaltHalfWidth), Kerb);
                b.Box(new Vector3(side * armMid, 0.09f, end * (AsphaltHalfWidth + KerbWidth * 0.5f)), new Vector3(armLen, 0.18f, KerbWidth), Kerb);
                float px0 = inner, px1 = MouthReach;
                // From 6.3 out to 23, so the paving accompanies the side road to its very end and
                // is 16.7 wide.
                b.Box(new Vector3(side * (px0 + px1) * 0.5f, PavementHeight * 0.5f, zMid), new Vector3(px1 - px0, PavementHeight, half - inner), PavementColor);
                StreetLamp(b, new Vector3(side * 7.2f, PavementHeight, end * 9.2f), side);
            }
        }
    });

    /// <summary>A large dark ground under the streets, seen only down the side roads.</summary>
    public static Mesh Ground() => Cached("ground", b =>
        b.Box(new Vector3(0, -0.35f, 0), new Vector3(700f, 0.1f, 700f), new Color(0.26f, 0.27f, 0.25f)));

    // ---- buildings ----------------------------------------------------------------------

    public enum BuildingShape { Tower, Shop, Stepped, Apartments }

    /// <summary>
    /// A building whose front faces −x, centred on its footprint (depth along x, 9.6 along z). The
    /// template places it so that its front stands at the back of the pavement.
    /// </summary>
    public static Mesh Building(BuildingShape shape, Color facade, Color trim, int variant)
    {
        string key = $"building/{shape}/{facade}/{trim}/{variant}";
        return Cached(key, b => BuildingParts(b, shape, facade, trim, variant, distant: false))
            .WithDistant(Cached(key + "/distant", b => BuildingParts(b, shape, facade, trim, variant, distant: true)), DistantFrom);
    }

    /// <summary>
    /// Beyond this, buildings and road pieces are drawn in their distant versions: flat window fronts
    /// and flat markings, whose sides and depth are under a pixel there, and the fog has begun.
    /// </summary>
    public const float DistantFrom = 40f;

    private static void BuildingParts(MeshBuilder b, BuildingShape shape, Color facade, Color trim, int variant, bool distant)
    {
        var rng = new GameRandom(variant * 7919 + (int)shape * 131);
        const float d = BuildingDepth, w = 9.6f;
        float front = -d * 0.5f;
        switch (shape)
        {
            case BuildingShape.Tower:
            {
                float h = 20f + variant * 6f;
                b.Box(new Vector3(0, h * 0.5f, 0), new Vector3(d, h, w), facade, trim);
                b.Box(new Vector3(0, h + 0.4f, 0), new Vector3(d - 3f, 0.8f, w - 3f), trim);
                Windows(b, rng, distant, front, w, 1.2f, h - 1f, 3f, 2.3f, 1.4f, 1.7f);
                b.Box(new Vector3(front - 0.05f, 1.4f, 0), new Vector3(0.12f, 2.8f, 3.2f), Glass);
                break;
            }
            case BuildingShape.Shop:
            {
                float h = 7f + variant;
                b.Box(new Vector3(0, h * 0.5f, 0), new Vector3(d, h, w), facade, trim);
                b.Box(new Vector3(front - 0.05f, 1.6f, 0), new Vector3(0.1f, 2.4f, w - 1.6f), Glass);
                b.Wedge(new Vector3(front - 0.7f, 3.35f, 0), new Vector3(w - 1f, 0.5f, 1.4f), trim,
                    MathUtil.Yaw(-90f));
                b.Box(new Vector3(front - 0.06f, 4.3f, 0), new Vector3(0.1f, 0.7f, w - 3f), trim);
                Windows(b, rng, distant, front, w, 5.2f, h - 0.6f, 2.6f, 2.4f, 1.3f, 1.4f);
                b.Box(new Vector3(0, h + 0.25f, 0), new Vector3(d, 0.5f, w), trim);
                break;
            }
            case BuildingShape.Stepped:
            {
                float h1 = 12f + variant * 2f, h2 = 7f + variant * 3f;
                b.Box(new Vector3(0, h1 * 0.5f, 0), new Vector3(d, h1, w), facade, trim);
                b.Box(new Vector3(1.5f, h1 + h2 * 0.5f, 0), new Vector3(d - 3f, h2, w - 1.6f), facade, trim);
                Windows(b, rng, distant, front, w, 1.3f, h1 - 0.8f, 3f, 2.2f, 1.3f, 1.8f);
                Windows(b, rng, distant, front + 3f, w - 1.6f, h1 + 1f, h1 + h2 - 0.8f, 3f, 2.2f, 1.3f, 1.8f);
                b.Box(new Vector3(front - 0.05f, 1.3f, -2f), new Vector3(0.12f, 2.6f, 1.6f), Glass);
                break;
            }
            default:
            {
                float h = 14f + variant * 3f;
                b.Box(new Vector3(0, h * 0.5f, 0), new Vector3(d, h, w), facade, trim);
                b.Box(new Vector3(0, h + 0.45f, 0), new Vector3(d, 0.9f, w), trim);
                b.Cylinder(new Vector3(1.5f, h + 2.2f, 1.8f), 1.1f, 2.6f, 10, new Color(0.42f, 0.33f, 0.26f));
                Windows(b, rng, distant, front, w, 1.4f, h - 0.8f, 2.9f, 2.0f, 1.1f, 1.6f);
                // Balconies on every other floor.
                for (float y = 3.6f; y < h - 2f; y += 5.8f)
                    b.Box(new Vector3(front - 0.5f, y, 0), new Vector3(1f, 0.15f, w - 2.4f), trim);
                b.Box(new Vector3(front - 0.05f, 1.3f, 2.4f), new Vector3(0.12f, 2.6f, 1.4f), new Color(0.35f, 0.22f, 0.14f));
                break;
            }
        }
    }

    /// <summary>Window grid on the front face (at x = front), some of them lit. Panes and sills lie flat
    /// on the wall, so they have no back face.</summary>
    private static void Windows(MeshBuilder b, GameRandom rng, bool distant, float front, float width, float y0, float y1,
        float floor, float column, float ww, float wh)
    {
        int cols = Math.Max(1, (int)((width - 1f) / column));
        float z0 = -(cols - 1) * column * 0.5f;
        var lit = new Color(0.98f, 0.86f, 0.55f);
        var dark = new Color(0.22f, 0.28f, 0.36f);
        var sill = new Color(0.8f, 0.8f, 0.78f);
        for (float y = y0 + wh * 0.5f; y + wh * 0.5f <= y1; y += floor)
        {
            for (int c = 0; c < cols; c++)
            {
                float z = z0 + c * column;
                // From afar only the fronts of pane and sill are drawn.
                var rim = distant ? ~BoxFaces.NegX : BoxFaces.PosX;
                b.Box(new Vector3(front - 0.04f, y, z), new Vector3(0.08f, wh, ww), rng.Value < 0.18f ? lit : dark, omit: rim);
                b.Box(new Vector3(front - 0.08f, y - wh * 0.5f - 0.06f, z), new Vector3(0.16f, 0.1f, ww + 0.2f), sill, omit: rim);
            }
        }
    }

    // ---- vehicles -----------------------------------------------------------------------

    public enum CarShape { Sedan, Hatchback, Van, Taxi, Pickup }

    /// <summary>Overall size of the traffic car's collider for each shape (x width, y height, z length).</summary>
    public static Vector3 CarSize(CarShape shape) => shape switch
    {
        CarShape.Van => new Vector3(1.95f, 2.1f, 4.6f),
        CarShape.Hatchback => new Vector3(1.75f, 1.45f, 3.7f),
        CarShape.Pickup => new Vector3(1.95f, 1.7f, 4.8f),
        _ => new Vector3(1.85f, 1.45f, 4.3f),
    };

    /// <summary>
    /// Models a traffic car in one paint colour; each pair of shape and paint is a mesh of its own.
    /// The body differs by shape, then wheels and lights are added from the common size.
    /// </summary>
    public static Mesh TrafficCar(CarShape shape, Color paint) => Cached($"car/{shape}/{paint}", b =>
    {
        // Only X and Z are used here. Heights are fixed numbers in each case, so a change to the Y
        // of CarSize alters the collider but not the look.
        Vector3 s = CarSize(shape);
        switch (shape)
        {
            case CarShape.Van:
                b.Box(new Vector3(0, 1.15f, -0.3f), new Vector3(s.X, 1.7f, s.Z - 0.6f), paint);
                // The nose overlaps the body by 0.3 so that no gap shows, and ends exactly at the
                // front of the car's length. Its top at 1.4 carries the windscreen.
                b.Box(new Vector3(0, 0.85f, s.Z * 0.5f - 0.45f), new Vector3(s.X, 1.1f, 0.9f), paint);
                b.Wedge(new Vector3(0, 1.7f, s.Z * 0.5f - 0.6f), new Vector3(s.X - 0.1f, 0.6f, 0.6f), Glass);
                SideWindows(b, s.X, 1.6f, -0.2f, 2.8f, 0.5f);
                break;
            case CarShape.Pickup:
                b.Box(new Vector3(0, 0.65f, 0), new Vector3(s.X, 0.6f, s.Z), paint);
                b.Box(new Vector3(0, 1.25f, 0.5f), new Vector3(s.X - 0.15f, 0.7f, 1.6f), paint);
                b.Wedge(new Vector3(0, 1.25f, 1.55f), new Vector3(s.X - 0.2f, 0.65f, 0.5f), Glass);
                SideWindows(b, s.X - 0.15f, 1.3f, 0.5f, 1.3f, 0.45f);
                b.Box(new Vector3(0, 1.05f, -1.35f), new Vector3(s.X, 0.2f, 2f), new Color(0.2f, 0.2f, 0.2f));
                break;
            default:
            {
                // Windows and glass below are placed from the cabin's ends, so these two values
                // move them along. For a sedan the cabin runs from -1.25 to 0.85 and the
                // windscreen continues from 0.85 to 1.45.
                float cabinLen = shape == CarShape.Hatchback ? 1.9f : 2.1f;
                float cabinZ = shape == CarShape.Hatchback ? -0.35f : -0.2f;
                b.Box(new Vector3(0, 0.6f, 0), new Vector3(s.X, 0.6f, s.Z), paint);
                b.Box(new Vector3(0, 1.15f, cabinZ), new Vector3(s.X - 0.2f, 0.55f, cabinLen), paint);
                b.Wedge(new Vector3(0, 1.15f, cabinZ + cabinLen * 0.5f + 0.3f), new Vector3(s.X - 0.25f, 0.54f, 0.6f), Glass);
                b.Wedge(new Vector3(0, 1.15f, cabinZ - cabinLen * 0.5f - 0.25f), new Vector3(s.X - 0.25f, 0.54f, 0.5f), Glass,
                    MathUtil.Yaw(180f));
                SideWindows(b, s.X - 0.2f, 1.17f, cabinZ, cabinLen - 0.3f, 0.38f);
                if (shape == CarShape.Taxi)
                {
                    b.Box(new Vector3(0, 1.55f, cabinZ), new Vector3(0.7f, 0.22f, 0.3f), new Color(1f, 0.95f, 0.6f));
                    // Slightly wider than the body, by 0.01 a side, so the dark belt shows on the
                    // paint.
                    b.Box(new Vector3(0, 0.62f, 0), new Vector3(s.X + 0.02f, 0.12f, s.Z - 1.2f), new Color(0.1f, 0.1f, 0.1f));
                }
                break;
            }
        }
        Wheels(b, s.X, s.Z);
        Lights(b, s.X, s.Z, shape == CarShape.Van ? 0.8f : 0.65f);
    });

    /// <summary>
    /// The width is that of the cabin, not of the car. Panes stand 0.03 outside its walls, so
    /// passing the full car width would leave them floating beside a narrower cabin.
    /// </summary>
    private static void SideWindows(MeshBuilder b, float width, float y, float z, float len, float h)
    {
        b.Box(new Vector3(-width * 0.5f - 0.01f, y, z), new Vector3(0.04f, h, len), Glass);
        b.Box(new Vector3(width * 0.5f + 0.01f, y, z), new Vector3(0.04f, h, len), Glass);
    }

    private static void Wheels(MeshBuilder b, float width, float length)
    {
        // A cylinder stands upright by default; a quarter turn about z lays it along x as an axle.
        Quaternion axle = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // Axles sit 0.85 in from each end, so a car 4.3 long has its wheels at z = 1.3 and -1.3.
        // The centre height equals the radius, 0.36, so the tyres just touch the ground.
        float zf = length * 0.5f - 0.85f;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                b.Cylinder(new Vector3(sx * (width * 0.5f - 0.1f), 0.36f, sz * zf), 0.36f, 0.28f, 10, Tyre, axle);
    }

    private static void Lights(MeshBuilder b, float width, float length, float y)
    {
        for (int sx = -1; sx <= 1; sx += 2)
        {
            // Lamps poke 0.03 out of the nose and tail so that the body does not hide them.
            b.Box(new Vector3(sx * (width * 0.5f - 0.3f), y, length * 0.5f + 0.01f), new Vector3(0.38f, 0.16f, 0.04f), HeadLight);
            b.Box(new Vector3(sx * (width * 0.5f - 0.28f), y, -length * 0.5f - 0.01f), new Vector3(0.34f, 0.16f, 0.04f), TailLight);
        }
    }

    /// <summary>
    /// PoliceBody takes width and length from here. A new kind needs a case in both: without one it
    /// gets the regular car's size here but the tanker's shape there. The rammer's push bar reaches
    /// about 0.4 beyond this length.
    /// </summary>
    public static Vector3 PoliceSize(PoliceType type) => type switch
    {
        PoliceType.Rammer => new Vector3(2.05f, 1.85f, 4.8f),
        PoliceType.Tanker => new Vector3(2.5f, 3.4f, 10.5f),
        _ => new Vector3(1.85f, 1.6f, 4.5f),
    };

    /// <summary>Police livery and shape of each kind, without the light bar (drawn unlit on its own).</summary>
    public static Mesh PoliceBody(PoliceType type) => Cached($"police/{type}", b =>
    {
        var white = new Color(0.93f, 0.93f, 0.95f);
        var navy = new Color(0.08f, 0.12f, 0.26f);
        var black = new Color(0.07f, 0.07f, 0.08f);
        Vector3 s = PoliceSize(type);
        switch (type)
        {
            case PoliceType.Regular:
                b.Box(new Vector3(0, 0.6f, 0), new Vector3(s.X, 0.6f, s.Z), black);
                b.Box(new Vector3(0, 0.64f, -0.1f), new Vector3(s.X + 0.02f, 0.42f, 2.6f), white);
                b.Box(new Vector3(0, 1.15f, -0.2f), new Vector3(s.X - 0.2f, 0.55f, 2.1f), white);
                b.Wedge(new Vector3(0, 1.15f, 1.15f), new Vector3(s.X - 0.25f, 0.54f, 0.6f), Glass);
                b.Wedge(new Vector3(0, 1.15f, -1.5f), new Vector3(s.X - 0.25f, 0.54f, 0.5f), Glass, MathUtil.Yaw(180f));
                SideWindows(b, s.X - 0.2f, 1.17f, -0.2f, 1.8f, 0.38f);
                b.Box(new Vector3(0, 0.72f, s.Z * 0.5f + 0.02f), new Vector3(1.2f, 0.2f, 0.04f), navy);
                Wheels(b, s.X, s.Z);
                Lights(b, s.X, s.Z, 0.65f);
                break;
            case PoliceType.Rammer:
                b.Box(new Vector3(0, 0.75f, 0), new Vector3(s.X, 0.8f, s.Z), navy);
                b.Box(new Vector3(0, 1.45f, -0.35f), new Vector3(s.X - 0.15f, 0.65f, 2.9f), navy);
                b.Wedge(new Vector3(0, 1.45f, 1.35f), new Vector3(s.X - 0.2f, 0.64f, 0.5f), Glass);
                SideWindows(b, s.X - 0.15f, 1.48f, -0.35f, 2.6f, 0.45f);
                b.Box(new Vector3(0, 0.78f, 0), new Vector3(s.X + 0.02f, 0.12f, s.Z - 1.6f), white);
                // Push bar: two uprights and three rails ahead of the grille.
                var bar = new Color(0.15f, 0.15f, 0.16f);
                for (int sx = -1; sx <= 1; sx += 2)
                    b.Box(new Vector3(sx * 0.55f, 0.75f, s.Z * 0.5f + 0.3f), new Vector3(0.12f, 1.0f, 0.12f), bar);
                for (int r = 0; r < 3; r++)
                    b.Box(new Vector3(0, 0.4f + r * 0.3f, s.Z * 0.5f + 0.36f), new Vector3(1.6f - r * 0.15f, 0.09f, 0.09f), bar);
                // The extra 0.1 moves the wheels outwards by 0.05 on each side, giving the rammer
                // a wider stance than its body.
                Wheels(b, s.X + 0.1f, s.Z);
                Lights(b, s.X, s.Z, 0.85f);
                break;
            default:
            {
                // Tanker: cab ahead, chassis, white tank with a blue band.
                float cabZ = s.Z * 0.5f - 1.25f;
                b.Box(new Vector3(0, 1.55f, cabZ), new Vector3(s.X, 2.3f, 2.5f), white);
                b.Box(new Vector3(0, 2.2f, cabZ + 1.26f), new Vector3(s.X - 0.3f, 0.8f, 0.04f), Glass);
                b.Box(new Vector3(0, 1.0f, cabZ + 0.2f), new Vector3(s.X + 0.02f, 0.3f, 2.2f), navy);
                // The chassis runs from -5.15 to 2.75, exactly to the back of the cab, whose
                // centre is at z = 4.
                b.Box(new Vector3(0, 0.6f, -1.2f), new Vector3(1.6f, 0.35f, s.Z - 2.6f), black);
                Quaternion along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                b.Cylinder(new Vector3(0, 2.0f, -1.6f), 1.15f, 6.6f, 14, white, along);
                // The bands' radius is 0.02 larger than the tank's, with the same number of sides,
                // so they wrap it evenly without their faces coinciding.
                b.Cylinder(new Vector3(0, 2.0f, -1.6f), 1.17f, 0.6f, 14, navy, along);
                b.Cylinder(new Vector3(0, 2.0f, -3.6f), 1.17f, 0.6f, 14, navy, along);
                Quaternion axle = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                // Three axles with larger tyres, which Wheels cannot give: one under the cab and
                // two at the rear.
                foreach (float z in new[] { cabZ, -2.6f, -4.0f })
                    for (int sx = -1; sx <= 1; sx += 2)
                        b.Cylinder(new Vector3(sx * (s.X * 0.5f - 0.15f), 0.48f, z), 0.48f, 0.34f, 10, Tyre, axle);
                Lights(b, s.X, s.Z, 0.9f);
                break;
            }
        }
    });

    /// <summary>Red and blue halves of a light bar, drawn unlit so they glow.</summary>
    public static Mesh LightBar(bool red) => Cached(red ? "lightbar/red" : "lightbar/blue", b =>
        b.Box(new Vector3(red ? -0.36f : 0.36f, 0, 0), new Vector3(0.66f, 0.16f, 0.3f),
            red ? new Color(1f, 0.12f, 0.1f) : new Color(0.15f, 0.35f, 1f)));

    /// <summary>
    /// Shares its origin with the two LightBar halves. Its top at -0.07 reaches just into their
    /// undersides at -0.08, so all three can be placed at one point without a gap.
    /// </summary>
    public static Mesh LightBarBase() => Cached("lightbar/base", b =>
        b.Box(new Vector3(0, -0.1f, 0), new Vector3(1.5f, 0.06f, 0.36f), new Color(0.15f, 0.15f, 0.16f)));

    /// <summary>The tanker's roof launcher: a turntable with a pack of missile tubes.</summary>
    public static Mesh MissileLauncher() => Cached("launcher", b =>
    {
        var olive = new Color(0.3f, 0.34f, 0.28f);
        b.Cylinder(new Vector3(0, 0.1f, 0), 0.6f, 0.2f, 12, Metal);
        b.Box(new Vector3(0, 0.55f, 0), new Vector3(1.3f, 0.7f, 1.8f), olive);
        Quaternion along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        // Lays out two columns and two rows: i % 2 picks x and i / 2, an integer division, picks
        // y. Tube 3 lands at x = 0.3, y = 0.72. Only short discs are drawn, ending 0.05 ahead of
        // the pack's face.
        for (int i = 0; i < 4; i++)
            b.Cylinder(new Vector3(-0.3f + (i % 2) * 0.6f, 0.38f + (i / 2) * 0.34f, 0.92f), 0.13f, 0.06f, 8, Tyre, along);
    });

    // ---- pedestrians and bars -----------------------------------------------------------

    /// <summary>A standing figure about 1.75 tall facing +z.</summary>
    public static Mesh Pedestrian(Color shirt, Color trousers, Color skin, Color hair, bool skirt) =>
        Cached($"ped/{shirt}/{trousers}/{skin}/{hair}/{skirt}", b =>
        {
            var shoe = new Color(0.12f, 0.1f, 0.09f);
            for (int s = -1; s <= 1; s += 2)
            {
                // With a skirt the legs are bare, and the trousers colour is used for the skirt
                // instead.
                b.Box(new Vector3(s * 0.11f, 0.43f, 0), new Vector3(0.17f, 0.78f, 0.2f), skirt ? skin : trousers);
                b.Box(new Vector3(s * 0.11f, 0.04f, 0.04f), new Vector3(0.18f, 0.08f, 0.28f), shoe);
                b.Box(new Vector3(s * 0.33f, 1.13f, 0), new Vector3(0.13f, 0.58f, 0.15f), shirt);
                b.Box(new Vector3(s * 0.33f, 0.8f, 0), new Vector3(0.11f, 0.1f, 0.12f), skin);
            }
            // Spans 0.55 to 0.89, overlapping the torso above and the legs below so that no gap
            // opens at the waist.
            if (skirt) b.Box(new Vector3(0, 0.72f, 0), new Vector3(0.46f, 0.34f, 0.3f), trousers);
            b.Box(new Vector3(0, 1.14f, 0), new Vector3(0.48f, 0.66f, 0.27f), shirt);
            b.Box(new Vector3(0, 1.5f, 0), new Vector3(0.1f, 0.08f, 0.1f), skin);
            b.Box(new Vector3(0, 1.65f, 0), new Vector3(0.24f, 0.26f, 0.24f), skin);
            b.Box(new Vector3(0, 1.79f, -0.02f), new Vector3(0.26f, 0.07f, 0.27f), hair);
        });

    /// <summary>
    /// Centred on its origin, while the fill starts at one end of its own. With the fill's origin
    /// at x = 0.8 the 1.6 bar sits in the middle of this 1.7 plate, with a border of 0.05 at each
    /// end. Both are equally thick, so the fill needs a small offset towards the viewer to show.
    /// </summary>
    public static Mesh HealthBarBack() => Cached("hb/back", b =>
        b.Box(Vector3.Zero, new Vector3(1.7f, 0.24f, 0.02f), new Color(0.05f, 0.05f, 0.05f)));

    /// <summary>
    /// The fill starts at its origin and runs 1.6 along -x. The frame's +z side faces the camera, where
    /// -x is the viewer's right, so scaling x shortens the bar from the right. White: the health bar tints it.
    /// </summary>
    public static Mesh HealthBarFill() => Cached("hb/fill", b =>
        b.Box(new Vector3(-0.8f, 0, 0), new Vector3(1.6f, 0.16f, 0.02f), Color.White));

    /// <summary>A soft dark patch under a vehicle so it sits on the road.</summary>
    public static Mesh ContactShadow(float width, float length) => Cached($"shadow/{width}/{length}", b =>
        b.Box(new Vector3(0, 0.015f, 0), new Vector3(width, 0.01f, length), new Color(0.06f, 0.06f, 0.07f)));
}

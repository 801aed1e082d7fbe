using System.Numerics;
using GetawayGrid.Engine;
using static GetawayGrid.Game.RunModels;

namespace GetawayGrid.Game;

/// <summary>
/// The object templates a run clones: road pieces, intersections, buildings, traffic cars,
/// pedestrians, the spawn trigger and the three police cars. Each recipe ends by applying the
/// level's tuning for its template name.
/// </summary>
public sealed class RunTemplates
{
    private readonly World _world;
    private readonly LevelTuning _tuning;
    // The props' layout draws from its own generator, so the game's own draws stay as they were.
    private readonly GameRandom _propLayout;
    // The layout's state once the road's prototype has drawn its props: where each load's first piece starts.
    private readonly GameRandom _propsAfterPrototype = new(0);
    private bool _warmed;

    /// <summary>The templates of a level tuned by <paramref name="tuning"/>; the controller gives only its road's width.</summary>
    public RunTemplates(World world, LevelTuning tuning, GameControllerScript game)
    {
        _world = world;
        _tuning = tuning;
        _propLayout = new GameRandom(unchecked(world.Seed * 131 + 0x5F3759DF));
        var propLayout = _propLayout;
        float roadWidth = game.roadWidth;
        // The props are the pieces' drawn part: a piece kept through a RETRY gets them anew, drawn in turn.
        Road = MakeDrawn("road", BuildRoad, root => StreetProps.PlaceOnRoadPiece(world, root, propLayout));
        Intersection = MakeDrawn("intersection", BuildIntersection, root => StreetProps.PlaceAtIntersection(world, root));
        Buildings = MakeBuildings();
        TrafficCars = MakeTraffic();
        Pedestrians = MakePedestrians();
        SpawnTrigger = Make("trigger", root => BuildTrigger(root, roadWidth));
        PoliceBullet = PursuitTemplates.PoliceBullet(world, tuning);
        MissileIndicator = PursuitTemplates.MissileIndicator(world, tuning);
        Police = Make("police", root => BuildPolice(root, PoliceType.Regular));
        Rammer = Make("rammer", root => BuildPolice(root, PoliceType.Rammer));
        Tanker = Make("tanker", root => BuildPolice(root, PoliceType.Tanker));
    }

    /// <summary>
    /// Builds every template's prototype, and with it every mesh, so that play never stalls on a first
    /// clone; once per load, also of templates kept from an earlier load (the first road piece laid then
    /// gets the props the first piece of a fresh load gets).
    /// </summary>
    public void Warm()
    {
        if (_warmed) _propLayout.CopyFrom(_propsAfterPrototype);
        _ = Road.Prototype;
        _propsAfterPrototype.CopyFrom(_propLayout);
        _warmed = true;
        _ = Intersection.Prototype;
        foreach (var t in Buildings) _ = t.Prototype;
        foreach (var t in TrafficCars) _ = t.Prototype;
        foreach (var t in Pedestrians)
        {
            _ = t.Prototype;
            // Building a pedestrian drew its spot along the kerb, the prototype's too; the spot is now
            // drawn at each placement, and one draw per prototype here keeps every seeded run as it was.
            PedestrianWalk.DrawSpotAlong(_world.Random);
        }
        _ = SpawnTrigger.Prototype;
        _ = Police.Prototype;
        _ = Rammer.Prototype;
        _ = Tanker.Prototype;
        _ = PoliceBullet.Prototype;
        _ = MissileIndicator.Prototype;
        StreetProps.Warm(_world);
    }

    public Template Road { get; }
    public Template Intersection { get; }
    public Template[] Buildings { get; }
    public Template[] TrafficCars { get; }
    public Template[] Pedestrians { get; }
    public Template SpawnTrigger { get; }
    public Template Police { get; }
    public Template Rammer { get; }
    public Template Tanker { get; }
    public Template PoliceBullet { get; }
    public Template MissileIndicator { get; }

    /// <summary>Runs on every fresh clone after its tuning (the night level adds its lights here).</summary>
    public Action<SceneObject>? Dress { get; set; }

    /// <summary>Gap between a vehicle's collider and the road, so that gliding along it raises no contact.</summary>
    public const float RideHeight = 0.06f;

    /// <summary>Layer of the street's static geometry (road, pavements, buildings).</summary>
    public const int StreetLayer = 0;

    private Template Make(string name, Action<SceneObject> build, string? tuningName = null) =>
        new(_world, name, root =>
        {
            build(root);
            _tuning.ApplyTemplate(tuningName ?? name, root);
            Dress?.Invoke(root);
        });

    // Tuned and dressed as Make's are: the built part at once, the drawn part's children as they come.
    private Template MakeDrawn(string name, Action<SceneObject> build, Action<SceneObject> draw) =>
        new(_world, name, root =>
        {
            build(root);
            _tuning.ApplyTemplate(name, root);
            Dress?.Invoke(root);
        }, root =>
        {
            int from = root.Transform.ChildCount;
            draw(root);
            for (int i = from; i < root.Transform.ChildCount; i++)
            {
                var part = root.Transform.GetChild(i).Owner;
                _tuning.ApplyTemplate(name, part);
                Dress?.Invoke(part);
            }
        });

    private SceneObject Child(SceneObject parent, string name, Mesh mesh, Vector3 localPos, bool unlit = false)
    {
        var o = _world.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = localPos;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Unlit = unlit;
        if (unlit) r.CastsShadow = false;
        return o;
    }

    // ---- street -------------------------------------------------------------------------

    private static void BuildRoad(SceneObject root)
    {
        var road = root.AddComponent<MeshRenderer>();
        road.Mesh = RoadPiece();
        road.IsStatic = true;
        // The piece and the two buildings laid on it go to the screen as one mesh.
        root.AddComponent<StaticBatch>();
        var surfaceBox = root.AddComponent<BoxCollider>();
        surfaceBox.Center = new Vector3(0, -0.1f, 0);
        surfaceBox.Size = new Vector3(PavementOuter * 2f, 0.2f, GameControllerScript.RoadPieceLength);
        var walk = root.AddComponent<WalkableArea>();
        walk.Center = Vector3.Zero;
        walk.Size = new Vector2(AsphaltHalfWidth * 2f, GameControllerScript.RoadPieceLength);
    }

    // The turn detectors of the side roads belong 10 from the centre on each side road's centre line:
    // the new road then starts 18 further on, flush with the end of the mouth at 23.
    private static void BuildIntersection(SceneObject root)
    {
        root.AddComponent<MeshRenderer>().Mesh = RunModels.Intersection();
        var main = root.AddComponent<BoxCollider>();
        main.Center = new Vector3(0, -0.1f, 0);
        main.Size = new Vector3(MouthReach * 2f, 0.2f, GameControllerScript.IntersectionLength);
        var walkMain = root.AddComponent<WalkableArea>();
        walkMain.Size = new Vector2(AsphaltHalfWidth * 2f, GameControllerScript.IntersectionLength);
        var walkCross = root.AddComponent<WalkableArea>();
        walkCross.Size = new Vector2(MouthReach * 2f, AsphaltHalfWidth * 2f);
        RoadTriggerLayout.AddIntersectionTriggers(root);
    }

    private Template[] MakeBuildings()
    {
        Color[] facades =
        [
            new(0.62f, 0.31f, 0.25f), new(0.82f, 0.74f, 0.6f), new(0.5f, 0.56f, 0.64f),
            new(0.9f, 0.86f, 0.76f), new(0.36f, 0.54f, 0.54f), new(0.72f, 0.48f, 0.32f),
            new(0.58f, 0.6f, 0.55f), new(0.78f, 0.66f, 0.7f),
        ];
        Color[] trims =
        [
            new(0.85f, 0.82f, 0.76f), new(0.45f, 0.36f, 0.3f), new(0.28f, 0.3f, 0.34f),
            new(0.62f, 0.2f, 0.18f), new(0.92f, 0.9f, 0.86f), new(0.3f, 0.24f, 0.2f),
            new(0.2f, 0.35f, 0.5f), new(0.4f, 0.4f, 0.42f),
        ];
        var shapes = Enum.GetValues<BuildingShape>();
        var list = new Template[12];
        for (int i = 0; i < list.Length; i++)
        {
            var shape = shapes[i % shapes.Length];
            var facade = facades[(i * 3) % facades.Length];
            var trim = trims[(i * 5 + 1) % trims.Length];
            int variant = i / shapes.Length;
            list[i] = Make("building " + i, root => BuildBuilding(root, shape, facade, trim, variant), "building");
        }
        return list;
    }

    private void BuildBuilding(SceneObject root, BuildingShape shape, Color facade, Color trim, int variant)
    {
        root.Tag = "Building";
        root.Layer = StreetLayer;
        // Cloned at the piece's centre, the building stands on the right of the road with its
        // front at the back of the pavement; turned half round it stands on the left.
        var offset = new Vector3(BuildingFront + BuildingDepth * 0.5f, 0f, 0f);
        var mesh = Building(shape, facade, trim, variant);
        Child(root, "Model", mesh, offset).GetComponent<MeshRenderer>()!.IsStatic = true;
        var box = root.AddComponent<BoxCollider>();
        Bounds bb = mesh.LocalBounds;
        box.Center = bb.Center + offset;
        box.Size = bb.Size;
    }

    private Template[] MakeTraffic()
    {
        (CarShape Shape, Color Paint)[] kinds =
        [
            (CarShape.Sedan, new Color(0.75f, 0.12f, 0.1f)),
            (CarShape.Sedan, new Color(0.2f, 0.35f, 0.7f)),
            (CarShape.Hatchback, new Color(0.25f, 0.6f, 0.32f)),
            (CarShape.Hatchback, new Color(0.85f, 0.85f, 0.82f)),
            (CarShape.Van, new Color(0.9f, 0.9f, 0.88f)),
            (CarShape.Taxi, new Color(0.98f, 0.78f, 0.1f)),
            (CarShape.Pickup, new Color(0.35f, 0.3f, 0.28f)),
            (CarShape.Sedan, new Color(0.15f, 0.15f, 0.17f)),
        ];
        var list = new Template[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            var (shape, paint) = kinds[i];
            list[i] = Make("traffic " + i, root => BuildTrafficCar(root, shape, paint), "traffic");
        }
        return list;
    }

    private void BuildTrafficCar(SceneObject root, CarShape shape, Color paint)
    {
        root.Tag = "Obstacle";
        Vector3 size = CarSize(shape);
        Child(root, "Body", TrafficCar(shape, paint), Vector3.Zero);
        Child(root, "Shadow", ContactShadow(size.X + 0.3f, size.Z + 0.3f), Vector3.Zero, unlit: true).GetComponent<MeshRenderer>()!.IsBlobShadow = true;
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 1000f;
        // An intact car only drives along the road: bumps push it but never tip it over.
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ | RigidbodyConstraints.FreezePositionY;
        var box = root.AddComponent<BoxCollider>();
        // Clear of the road surface, so that driving along it raises no friction.
        box.Center = new Vector3(0, (size.Y + RideHeight) * 0.5f, 0);
        box.Size = size - new Vector3(0, RideHeight, 0);
        var nav = root.AddComponent<NavMeshObstacle>();
        nav.Center = box.Center;
        nav.Size = size;
        root.AddComponent<ObstacleScript>();
        root.AddComponent<HealthBarScript>();
        AddHealthBar(root, size.Y + 0.9f);
        root.Layer = RunLayers.Vehicles;
        // The explosion: a fireball with its sparks, moved to the point of impact; then the fire and
        // smoke of the burning wreck, which stay on the car.
        var blast = _world.CreateObject("Blast", root.Transform);
        blast.AddParticles(ParticlePreset.Explosion);
        _world.CreateObject("Sparks", blast.Transform).AddParticles(ParticlePreset.Sparks);
        var fire = _world.CreateObject("Fire", root.Transform);
        fire.Transform.LocalPosition = new Vector3(0f, size.Y * 0.6f, size.Z * 0.3f);
        fire.AddParticles(ParticlePreset.Fire);
        var smoke = _world.CreateObject("Smoke", root.Transform);
        smoke.Transform.LocalPosition = new Vector3(0f, size.Y, size.Z * 0.2f);
        smoke.AddParticles(ParticlePreset.Smoke);
    }

    private Template[] MakePedestrians()
    {
        (Color Shirt, Color Legs, Color Skin, Color Hair, bool Skirt)[] kinds =
        [
            (new(0.8f, 0.2f, 0.2f), new(0.2f, 0.22f, 0.35f), new(0.93f, 0.76f, 0.62f), new(0.25f, 0.17f, 0.1f), false),
            (new(0.95f, 0.85f, 0.3f), new(0.3f, 0.3f, 0.32f), new(0.62f, 0.45f, 0.32f), new(0.08f, 0.06f, 0.05f), true),
            (new(0.25f, 0.55f, 0.75f), new(0.45f, 0.38f, 0.28f), new(0.85f, 0.66f, 0.5f), new(0.55f, 0.4f, 0.2f), false),
            (new(0.3f, 0.65f, 0.35f), new(0.15f, 0.15f, 0.16f), new(0.45f, 0.31f, 0.22f), new(0.1f, 0.08f, 0.07f), false),
            (new(0.9f, 0.9f, 0.9f), new(0.55f, 0.2f, 0.45f), new(0.95f, 0.8f, 0.68f), new(0.85f, 0.7f, 0.35f), true),
            (new(0.5f, 0.3f, 0.6f), new(0.25f, 0.3f, 0.45f), new(0.7f, 0.52f, 0.38f), new(0.3f, 0.3f, 0.3f), false),
        ];
        var list = new Template[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            var k = kinds[i];
            bool walks = i % 2 == 1;
            list[i] = Make("pedestrian " + i, root => BuildPedestrian(root, Pedestrian(k.Shirt, k.Legs, k.Skin, k.Hair, k.Skirt), walks), "pedestrian");
        }
        return list;
    }

    private void BuildPedestrian(SceneObject root, Mesh mesh, bool walks)
    {
        // Built at the slot's spot: each placement stands it a little along the kerb
        // (PedestrianWalk.StandAlong), so that neighbours do not stand inside one another.
        var stroll = _world.CreateObject(PedestrianKit.StrollName, root.Transform);
        stroll.Transform.LocalPosition = Vector3.Zero;
        Child(stroll, PedestrianKit.FigureName, mesh, Vector3.Zero);
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Clear of the pavement below, so it overlaps nothing of the street while it stands there;
        // a walker's volume covers the stretch it strolls along.
        box.Center = new Vector3(0f, 1f, 0f);
        box.Size = new Vector3(0.6f, 1.6f, 0.6f + (walks ? 2f * PedestrianKit.WalkRange : 0f));
        root.AddComponent<PedestrianScript>();
        PedestrianKit.Equip(root, walks);
    }

    private static void BuildTrigger(SceneObject root, float roadWidth)
    {
        // Taps and bullets pass through it.
        root.Layer = PhysicsWorld.IgnoreRaycastLayer;
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Whatever the heading: wide both ways across the road and the road ahead.
        float w = Math.Max(roadWidth, AsphaltHalfWidth) * 2f;
        box.Center = new Vector3(0f, 1.5f, 0f);
        box.Size = new Vector3(w, 3f, w);
        root.AddComponent<TriggerInfo>();
    }

    // ---- police -------------------------------------------------------------------------

    private void BuildPolice(SceneObject root, PoliceType type)
    {
        root.Tag = "Police";
        root.Layer = RunLayers.Vehicles;
        Vector3 size = PoliceSize(type);
        Child(root, "Body", PoliceBody(type), Vector3.Zero);
        Child(root, "Shadow", ContactShadow(size.X + 0.3f, size.Z + 0.3f), Vector3.Zero, unlit: true).GetComponent<MeshRenderer>()!.IsBlobShadow = true;

        Vector3 barPos = type switch
        {
            PoliceType.Rammer => new Vector3(0, 1.86f, -0.2f),
            PoliceType.Tanker => new Vector3(0, 2.8f, size.Z * 0.5f - 1.4f),
            _ => new Vector3(0, 1.52f, -0.3f),
        };
        var bar = _world.CreateObject("LightBar", root.Transform);
        bar.Transform.LocalPosition = barPos;
        bar.AddComponent<MeshRenderer>().Mesh = LightBarBase();
        var red = Child(bar, "Red", LightBar(true), Vector3.Zero, unlit: true);
        var blue = Child(bar, "Blue", LightBar(false), Vector3.Zero, unlit: true);
        var lights = bar.AddComponent<FlashingLights>();
        lights.first = red.GetComponent<MeshRenderer>();
        lights.second = blue.GetComponent<MeshRenderer>();

        if (type == PoliceType.Tanker)
        {
            // The launcher kicks back and flashes when a barrage goes up.
            var launcher = Child(root, "missile", MissileLauncher(), new Vector3(0, 3.17f, -2.2f));
            var anim = launcher.AddComponent<Animation>();
            anim.AddClip(new AnimationClip("launch").Position("", (0f, launcher.Transform.LocalPosition),
                (0.08f, launcher.Transform.LocalPosition + new Vector3(0, -0.12f, -0.25f)), (0.5f, launcher.Transform.LocalPosition)));
            var flash = _world.CreateObject("fire", launcher.Transform);
            flash.Transform.LocalPosition = new Vector3(0f, 0.55f, 1f);
            flash.AddParticles(ParticlePreset.MuzzleFlash);
        }

        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = type == PoliceType.Tanker ? 6000f : 1500f;
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ | RigidbodyConstraints.FreezePositionY;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, (size.Y + RideHeight) * 0.5f, 0);
        box.Size = size - new Vector3(0, RideHeight, 0);
        PursuitTemplates.ConfigureAgent(root.AddComponent<NavMeshAgent>(), type);
        var police = root.AddComponent<PoliceScript>();
        police.type = type;
        police.bulletPrefab = PoliceBullet;
        PursuitTemplates.AddPoliceSounds(_world, root, type);
        // Radio calls: one random line when the car appears, never looped.
        var radio = VoiceLines.AddSpeaker(root, VoiceLines.Police);
        radio.autoPlayQueue = false;
        radio.loopLast = false;
        root.AddComponent<HealthBarScript>().myChartIndex = type switch
        {
            PoliceType.Rammer => ChartIndex.Rammer,
            PoliceType.Tanker => ChartIndex.Tanker,
            _ => ChartIndex.Police,
        };
        AddHealthBar(root, size.Y + 1f);
    }

    /// <summary>The "HealthBar" frame above a target: child 0 the backing, child 1 the fill.</summary>
    private void AddHealthBar(SceneObject root, float height)
    {
        var frame = _world.CreateObject(HealthBarScript.FrameName, root.Transform);
        frame.Transform.LocalPosition = new Vector3(0, height, 0);
        Child(frame, "Back", HealthBarBack(), Vector3.Zero, unlit: true);
        Child(frame, "Fill", HealthBarFill(), new Vector3(0.8f, 0f, 0.015f), unlit: true);
    }
}

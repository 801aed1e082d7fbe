using System.Numerics;
using GetawayGrid.Engine;
using static GetawayGrid.Game.RunModels;

namespace GetawayGrid.Game;

/// <summary>
/// The living street behind the menus: a stretch of downtown road between buildings, traffic
/// cruising both ways and the camera drifting slowly over it.
/// </summary>
public static class MenuBackdrop
{
    public const float StreetLength = 260f;
    private static readonly float[] Lanes = [-4.5f, -1.5f, 1.5f, 4.5f];
    private const float GroundStripWidth = 3f;
    private static readonly Color GroundColor = new(0.26f, 0.27f, 0.25f);

    /// <param name="brightness">
    /// How bright the street is drawn, as a share of the level's own light: the sun, sky light and fog
    /// are scaled together, so the whole picture is as if dimmed by a black layer of 1 − brightness
    /// over it, without that layer's pass over every pixel.
    /// </param>
    public static void Build(World world, LevelTuning tuning, float brightness = 1f)
    {
        tuning.Render.ApplyTo(world);
        var s = world.Rendering.Settings;
        // The colours are authored for display and lit in linear terms: scaled as authored, every lit
        // pixel and the fog come out scaled on screen by the same share.
        s.SunColor = Scaled(s.SunColor, brightness);
        s.AmbientColor = Scaled(s.AmbientColor, brightness);
        s.FogColor = Scaled(s.FogColor, brightness);
        var cam = world.CreateObject("Main Camera", new Vector3(0f, 6f, 0f), MathUtil.Euler(14f, 0f, 0f));
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.ClearColor = s.FogColor;
        camera.Far = tuning.Render.cameraFar;
        cam.AddComponent<CameraDrift>();

        // The street's pieces cover the ground everywhere but in the narrow gap between each pavement
        // and the building fronts: a strip there stands in for the ground, which drawn whole is a
        // quarter of a million pixels the depth test throws away every frame.
        float first = -2 * GameControllerScript.RoadPieceLength - 5f, last = StreetLength + 5f;
        var strip = MeshBuilder.CreateBox("backdrop ground strip", new Vector3(GroundStripWidth, 0.1f, last - first), GroundColor);
        for (int side = -1; side <= 1; side += 2)
        {
            var g = world.CreateObject("Ground Strip", new Vector3(side * (PavementOuter - 0.4f + GroundStripWidth * 0.5f), -0.35f, (first + last) * 0.5f), Quaternion.Identity);
            var gr = g.AddComponent<MeshRenderer>();
            gr.Mesh = strip;
            gr.IsStatic = true;
        }

        var shapes = Enum.GetValues<BuildingShape>();
        Color[] facades = [new(0.62f, 0.31f, 0.25f), new(0.82f, 0.74f, 0.6f), new(0.5f, 0.56f, 0.64f), new(0.36f, 0.54f, 0.54f), new(0.72f, 0.48f, 0.32f)];
        Color[] trims = [new(0.85f, 0.82f, 0.76f), new(0.28f, 0.3f, 0.34f), new(0.62f, 0.2f, 0.18f), new(0.92f, 0.9f, 0.86f)];
        float piece = GameControllerScript.RoadPieceLength;
        int pieces = (int)(StreetLength / piece);
        for (int i = -2; i < pieces; i++)
        {
            var road = world.CreateObject("Road " + i, new Vector3(0f, 0f, i * piece), Quaternion.Identity);
            var roadRenderer = road.AddComponent<MeshRenderer>();
            roadRenderer.Mesh = RoadPiece();
            roadRenderer.IsStatic = true;
            // Each piece and its two buildings are drawn as one mesh.
            road.AddComponent<StaticBatch>();
            for (int side = 0; side < 2; side++)
            {
                int k = (i + 3) * 2 + side;
                var mesh = Building(shapes[k % shapes.Length], facades[k * 3 % facades.Length], trims[k * 5 % trims.Length], k / shapes.Length % 2);
                float x = BuildingFront + BuildingDepth * 0.5f;
                var b = world.CreateObject("Building " + k, road.Transform);
                b.Transform.LocalPosition = new Vector3(side == 0 ? x : -x, 0f, 0f);
                b.Transform.LocalRotation = MathUtil.Yaw(side == 0 ? 0f : 180f);
                var r = b.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.IsStatic = true;
            }
        }

        (CarShape Shape, Color Paint)[] kinds =
        [
            (CarShape.Sedan, new Color(0.75f, 0.12f, 0.1f)), (CarShape.Taxi, new Color(0.98f, 0.78f, 0.1f)),
            (CarShape.Hatchback, new Color(0.25f, 0.6f, 0.32f)), (CarShape.Van, new Color(0.9f, 0.9f, 0.88f)),
            (CarShape.Sedan, new Color(0.2f, 0.35f, 0.7f)), (CarShape.Pickup, new Color(0.35f, 0.3f, 0.28f)),
        ];
        for (int i = 0; i < 14; i++)
        {
            int lane = i % Lanes.Length;
            bool oncoming = Lanes[lane] < 0f;
            var (shape, paint) = kinds[i % kinds.Length];
            float z = 12f + i * 17f % StreetLength;
            var car = world.CreateObject("Traffic " + i, new Vector3(Lanes[lane], RunTemplates.RideHeight, z), MathUtil.Yaw(oncoming ? 180f : 0f));
            car.AddComponent<MeshRenderer>().Mesh = TrafficCar(shape, paint);
            var cruise = car.AddComponent<BackdropCar>();
            cruise.speed = (oncoming ? -1f : 1f) * (8f + i % 4);
            cruise.start = -10f;
            cruise.end = StreetLength - 20f;
        }
        // Decoration behind the menu's panel: no edge smoothing and the short fog at every level.
        world.Rendering.Settings.SmoothEdges = false;
        QualityLook.AddTo(world, decorative: true);
    }

    private static Color Scaled(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}

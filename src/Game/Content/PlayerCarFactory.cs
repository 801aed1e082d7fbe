using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Builds the player's car and the chase camera of a run scene.</summary>
public static class PlayerCarFactory
{
    /// <summary>Camera height above the road and its downward pitch.</summary>
    public const float CameraHeight = 6.2f;
    public const float CameraPitch = 19f;

    public static readonly Vector3 ColliderCenter = new(0f, 0.75f, 0f);
    /// <summary>Half the car's width: how near its centre line a shot from straight above still hits it.</summary>
    public const float HalfWidth = 0.95f;
    public static readonly Vector3 ColliderSize = new(HalfWidth * 2f, 1.4f, 4.4f);

    private static Mesh? s_body, s_lights, s_shadow;

    /// <summary>
    /// The car tagged "Player" at a position on the road, facing north, with its script, body,
    /// collider and audio source. Tune the returned script's fields before the first frame.
    /// </summary>
    public static PlayerScript CreatePlayerCar(World world, Vector3 position)
    {
        var car = world.CreateObject("Player", position, Quaternion.Identity);
        car.Tag = "Player";
        // The helicopter's sniper looks for the car on its own layer.
        car.Layer = HelicopterScript.CarLayer;

        var model = world.CreateObject("Model", car.Transform);
        model.AddComponent<MeshRenderer>().Mesh = s_body ??= BuildBody();
        model.AddComponent<CarBodyLean>();
        var lights = world.CreateObject("Lights", model.Transform);
        var lr = lights.AddComponent<MeshRenderer>();
        lr.Mesh = s_lights ??= BuildLights();
        lr.Unlit = true;
        lr.CastsShadow = false;
        var shadow = world.CreateObject("Shadow", car.Transform);
        var sr = shadow.AddComponent<MeshRenderer>();
        sr.Mesh = s_shadow ??= BuildShadow();
        sr.Unlit = true;
        sr.CastsShadow = false;
        sr.IsBlobShadow = true;

        var body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 0f;
        body.AngularDrag = 0f;
        body.Mass = 1200f;
        body.Constraints = RigidbodyConstraints.FreezeRotation;

        var col = car.AddComponent<BoxCollider>();
        col.Center = ColliderCenter;
        col.Size = ColliderSize;

        car.AddComponent<AudioSource>();
        return car.AddComponent<PlayerScript>();
    }

    /// <summary>The main camera with the chase behaviour, placed behind a car standing at carPosition.</summary>
    public static FollowPlayer CreateChaseCamera(World world, Vector3 carPosition, float offset = -9f)
    {
        var cam = world.CreateObject("Main Camera",
            new Vector3(carPosition.X, CameraHeight, carPosition.Z + offset),
            MathUtil.Euler(CameraPitch, 0f, 0f));
        cam.Tag = "MainCamera";
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 60f;
        c.Near = 0.3f;
        c.Far = 400f;
        var follow = cam.AddComponent<FollowPlayer>();
        follow.offset = offset;
        follow.speed = 5f;
        follow.isTrailMode = false;
        return follow;
    }

    // ---- the model: a low sports coupé, nose towards +z, wheels on y = 0 --------------------

    private static readonly Color Paint = new(0.86f, 0.16f, 0.1f);
    private static readonly Color PaintTop = new(0.95f, 0.22f, 0.13f);
    private static readonly Color Glass = new(0.1f, 0.14f, 0.2f);
    private static readonly Color Trim = new(0.12f, 0.12f, 0.13f);
    private static readonly Color Tyre = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Rim = new(0.72f, 0.74f, 0.78f);
    private static readonly Color Stripe = new(0.96f, 0.94f, 0.9f);

    internal static Mesh BuildBody()
    {
        var b = new MeshBuilder();
        // Chassis and the raised body sides.
        b.Box(new Vector3(0f, 0.36f, 0f), new Vector3(1.84f, 0.22f, 4.3f), Trim);
        b.Box(new Vector3(0f, 0.64f, -0.05f), new Vector3(1.9f, 0.38f, 4.2f), Paint, PaintTop);
        // Bonnet sloping down to the nose, boot lid at the back.
        b.Wedge(new Vector3(0f, 0.9f, 1.45f), new Vector3(1.86f, 0.14f, 1.1f), PaintTop);
        b.Box(new Vector3(0f, 0.86f, -1.75f), new Vector3(1.86f, 0.06f, 0.7f), PaintTop);
        // Cabin: glass house with a painted roof, sloped windscreen and rear window.
        b.Box(new Vector3(0f, 1.1f, -0.35f), new Vector3(1.58f, 0.42f, 1.5f), Glass);
        b.Box(new Vector3(0f, 1.34f, -0.35f), new Vector3(1.54f, 0.07f, 1.42f), Paint, PaintTop);
        b.Wedge(new Vector3(0f, 1.1f, 0.72f), new Vector3(1.58f, 0.42f, 0.64f), Glass);
        b.Wedge(new Vector3(0f, 1.1f, -1.3f), new Vector3(1.58f, 0.42f, 0.4f), Glass, MathUtil.Yaw(180f));
        // Door pillars break up the glass.
        for (int s = -1; s <= 1; s += 2)
            b.Box(new Vector3(s * 0.785f, 1.1f, -0.35f), new Vector3(0.03f, 0.42f, 0.1f), Paint);
        // Racing stripes over bonnet, roof and boot.
        b.Box(new Vector3(0f, 0.835f, 0.55f), new Vector3(0.36f, 0.012f, 0.7f), Stripe);
        b.Wedge(new Vector3(0f, 0.905f, 1.45f), new Vector3(0.36f, 0.15f, 1.1f), Stripe);
        b.Box(new Vector3(0f, 1.38f, -0.35f), new Vector3(0.36f, 0.012f, 1.42f), Stripe);
        b.Box(new Vector3(0f, 0.895f, -1.75f), new Vector3(0.36f, 0.012f, 0.7f), Stripe);
        // Bumpers, grille and side skirts.
        b.Box(new Vector3(0f, 0.42f, 2.16f), new Vector3(1.92f, 0.24f, 0.16f), Trim);
        b.Box(new Vector3(0f, 0.62f, 2.09f), new Vector3(0.9f, 0.14f, 0.06f), Tyre);
        b.Box(new Vector3(0f, 0.42f, -2.18f), new Vector3(1.92f, 0.26f, 0.16f), Trim);
        for (int s = -1; s <= 1; s += 2)
            b.Box(new Vector3(s * 0.94f, 0.4f, 0f), new Vector3(0.06f, 0.12f, 2.0f), Trim);
        // Spoiler on two posts.
        b.Box(new Vector3(0f, 1.16f, -2.0f), new Vector3(1.8f, 0.05f, 0.34f), Paint, PaintTop);
        for (int s = -1; s <= 1; s += 2)
            b.Box(new Vector3(s * 0.6f, 1.0f, -1.98f), new Vector3(0.07f, 0.26f, 0.12f), Trim);
        // Mirrors.
        for (int s = -1; s <= 1; s += 2)
            b.Box(new Vector3(s * 0.98f, 1.0f, 0.3f), new Vector3(0.16f, 0.1f, 0.12f), Paint);
        // Exhaust tips.
        Quaternion alongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        for (int s = -1; s <= 1; s += 2)
            b.Cylinder(new Vector3(s * 0.5f, 0.3f, -2.26f), 0.06f, 0.14f, 8, Rim, alongZ);
        // Wheels: tyre, rim and hub, axis along x.
        Quaternion alongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
            {
                var c = new Vector3(sx * 0.86f, 0.36f, sz * 1.36f);
                b.Cylinder(c, 0.36f, 0.3f, 14, Tyre, alongX);
                b.Cylinder(c + new Vector3(sx * 0.02f, 0f, 0f), 0.22f, 0.3f, 10, Rim, alongX);
            }
        return b.Build("player car");
    }

    // Head and tail lights glow, so they live in an unlit mesh of their own.
    internal static Mesh BuildLights()
    {
        var b = new MeshBuilder();
        var head = new Color(1f, 0.97f, 0.82f);
        var tail = new Color(1f, 0.12f, 0.08f);
        for (int s = -1; s <= 1; s += 2)
        {
            b.Box(new Vector3(s * 0.66f, 0.74f, 2.14f), new Vector3(0.42f, 0.12f, 0.05f), head);
            b.Box(new Vector3(s * 0.68f, 0.72f, -2.16f), new Vector3(0.4f, 0.1f, 0.05f), tail);
        }
        return b.Build("player car lights");
    }

    // A soft dark patch under the car grounds it on the road.
    internal static Mesh BuildShadow()
    {
        var b = new MeshBuilder();
        var dark = new Color(0.05f, 0.05f, 0.06f, 0.55f);
        const float y = 0.02f;
        b.Quad(new Vector3(-1.05f, y, -2.3f), new Vector3(-1.05f, y, 2.3f), new Vector3(1.05f, y, 2.3f), new Vector3(1.05f, y, -2.3f), dark);
        return b.Build("player car shadow");
    }
}

/*
 * Builds the physics demo scene in code, through Build, which SampleScenes registers under Index.
 * Build lays out the fixed scenery and adds the components that keep it moving: CrateRain,
 * Sweeper, TriggerLamp and the car of NavigationDemo. CrateRain calls back into Crate and
 * CrateMesh for its own crates. Positions are box centres, so a level box's underside is at its y
 * less half its height.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Samples;

/// <summary>
/// A look at the physics: crates rain onto a ramp and tumble down it, a kinematic sweeper arm bats them
/// about, and a pad at the foot of the ramp lights up while any body is inside its trigger volume.
/// F4 shows the colliders.
/// </summary>
public static class PhysicsDemoScene
{
    public const int Index = 90;

    public static void Build(World world)
    {
        var cam = world.CreateObject("Main Camera", new Vector3(-1, 11.5f, -13), MathUtil.Euler(30, 0, 0));
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();

        // Centre at -0.5 and height 1 put the top at y = 0, the level the other heights build on.
        // The 40 by 40 area also carries the roads outside the walls.
        var ground = world.CreateObject("Ground", new Vector3(0, -0.5f, 6), Quaternion.Identity);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        ground.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("demo ground", new Vector3(40, 1, 40), new Color(0.3f, 0.32f, 0.36f));

        // A ramp leaning down towards +x, so crates land and tumble off it.
        var ramp = world.CreateObject("Ramp", new Vector3(-6, 1.9f, 6), MathUtil.Euler(0, 0, -22));
        // The low end's bottom edge is at 1.9 - 4.5 sin 22° - 0.3 cos 22°, about -0.06, so the
        // ramp dips just into the ground with no gap under it.
        ramp.AddComponent<BoxCollider>().Size = new Vector3(9, 0.6f, 7);
        ramp.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("demo ramp", new Vector3(9, 0.6f, 7), new Color(0.55f, 0.45f, 0.35f));

        // Low walls keep the crates in view.
        Wall(world, new Vector3(0, 0.5f, 15), new Vector3(30, 1, 0.5f));
        Wall(world, new Vector3(13, 0.5f, 6), new Vector3(0.5f, 1, 18));
        Wall(world, new Vector3(0, 0.5f, -3), new Vector3(30, 1, 0.5f));

        // Spans y 0.05 to 1.25, clear of the ground, and x -1 to 4, just past the ramp's foot at
        // about -1.8.
        var pad = world.CreateObject("Trigger Pad", new Vector3(1.5f, 0.65f, 6), Quaternion.Identity);
        var volume = pad.AddComponent<BoxCollider>();
        volume.Size = new Vector3(5, 1.2f, 5);
        volume.IsTrigger = true;
        var padRenderer = pad.AddComponent<MeshRenderer>();
        padRenderer.Mesh = MeshBuilder.CreateBox("demo pad", new Vector3(5, 1.2f, 5), Color.White);
        padRenderer.Unlit = true;
        pad.AddComponent<TriggerLamp>();

        // The bar's corners sweep a radius of about 3.01, so x 4.49 to 10.51: clear of the pad,
        // which ends at 4, and of the wall at 13. Its underside is 0.1 above the ground.
        var arm = world.CreateObject("Sweeper", new Vector3(7.5f, 0.6f, 6), Quaternion.Identity);
        arm.AddComponent<BoxCollider>().Size = new Vector3(6, 1, 0.6f);
        arm.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("demo sweeper", new Vector3(6, 1, 0.6f), new Color(0.25f, 0.55f, 0.95f));
        arm.AddComponent<Rigidbody>().IsKinematic = true;
        arm.AddComponent<Sweeper>();

        // A stack in the sweeper's reach.
        for (int i = 0; i < 4; i++)
            Crate(world, new Vector3(9.2f, 0.5f + i * 1.01f, 7.9f), Quaternion.Identity, new Color(0.8f, 0.8f, 0.75f));

        // The stack's four crates are not in CrateRain's queue, so it never reuses them or counts
        // them towards MaxCrates.
        world.CreateObject("Crate Rain").AddComponent<CrateRain>();
        NavigationDemo.Build(world);

        var title = world.CreateObject("Caption");
        var label = title.AddComponent<TextLabel>();
        label.Text = "Physics: falling crates, kinematic sweeper, trigger pad; an agent car on an L road (F4: colliders, navigation)";
        label.FontSize = 34;
        label.Position = new Vector2(40, 30);
        label.Color = new Color(0.95f, 0.95f, 0.9f);
    }

    private static void Wall(World world, Vector3 position, Vector3 size)
    {
        var wall = world.CreateObject("Wall", position, Quaternion.Identity);
        wall.AddComponent<BoxCollider>().Size = size;
        wall.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("demo wall", size, new Color(0.45f, 0.47f, 0.5f));
    }

    internal static Mesh CrateMesh(Color color) => MeshBuilder.CreateBox("demo crate", Vector3.One, color);

    /// <summary>
    /// CrateRain fetches the Rigidbody and MeshRenderer from the result without a null check, so
    /// both must stay. The color matters only when mesh is null, as for the stack, whose y of 0.5 +
    /// i * 1.01 rests the first crate on the ground and leaves 0.01 between the others.
    /// </summary>
    internal static SceneObject Crate(World world, Vector3 position, Quaternion rotation, Color color, Mesh? mesh = null)
    {
        var crate = world.CreateObject("Crate", position, rotation);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        crate.AddComponent<MeshRenderer>().Mesh = mesh ?? CrateMesh(color);
        var body = crate.AddComponent<Rigidbody>();
        body.Mass = 2f;
        return crate;
    }
}

using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Samples;

/// <summary>
/// The navigation corner of the physics demo: an L-shaped road behind the walls, a parked car on
/// it, and a car driven by a navigation agent back and forth along the road, round the bend and
/// past the parked car. F4 shows the mesh and the agent's path.
/// </summary>
public static class NavigationDemo
{
    private static readonly Color RoadColor = new(0.16f, 0.17f, 0.19f);
    private static readonly Color LineColor = new(0.92f, 0.86f, 0.55f);

    public static void Build(World world)
    {
        // Along x behind the far wall, then south past the east wall, overlapping at the bend.
        Road(world, new Vector3(1.5f, 0, 21f), new Vector2(35f, 7f));
        Road(world, new Vector3(16.6f, 0, 10.75f), new Vector2(6f, 27.5f));

        world.CreateObject("Navigation").AddComponent<NavMeshSurface>();

        // A car parked across the north half of the long stretch: the agent goes round it.
        var parked = world.CreateObject("Parked Car", new Vector3(2f, 0.6f, 22.2f), MathUtil.Yaw(70));
        parked.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 3.8f);
        parked.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("demo parked car", new Vector3(1.8f, 1.2f, 3.8f), new Color(0.85f, 0.85f, 0.8f));
        var obstacle = parked.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(1.8f, 1.2f, 3.8f);

        // The car's origin is at its middle, half its height above the road.
        var car = world.CreateObject("Agent Car", new Vector3(-14f, 0.5f, 21f), MathUtil.Yaw(90));
        car.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1f, 3.2f);
        car.AddComponent<Rigidbody>().Mass = 800f;
        var body = world.CreateObject("Body", car.Transform);
        body.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("demo agent car", new Vector3(1.6f, 1f, 3.2f), new Color(0.9f, 0.2f, 0.15f));
        var cabin = world.CreateObject("Cabin", car.Transform);
        cabin.Transform.LocalPosition = new Vector3(0, 0.75f, -0.2f);
        cabin.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("demo agent cabin", new Vector3(1.4f, 0.5f, 1.6f), new Color(0.2f, 0.25f, 0.32f));
        var agent = car.AddComponent<NavMeshAgent>();
        agent.BaseOffset = 0.5f;
        agent.Speed = 7f;
        agent.Acceleration = 10f;
        agent.AngularSpeed = 240f;
        agent.Radius = 0.9f;
        agent.StoppingDistance = 0.5f;
        var shuttle = car.AddComponent<Shuttle>();
        shuttle.Ends = [new Vector3(-14f, 0, 21f), new Vector3(16.6f, 0, -1.5f)];
    }

    private static void Road(World world, Vector3 centre, Vector2 size)
    {
        var road = world.CreateObject("Road", centre, Quaternion.Identity);
        road.AddComponent<WalkableArea>().Size = size;
        var deck = world.CreateObject("Deck", road.Transform);
        deck.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        deck.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("demo road", new Vector3(size.X, 0.02f, size.Y), RoadColor);
        // A centre line along the road's long side.
        var line = world.CreateObject("Centre Line", road.Transform);
        line.Transform.LocalPosition = new Vector3(0, 0.025f, 0);
        var lineSize = size.X > size.Y ? new Vector3(size.X - 1f, 0.01f, 0.15f) : new Vector3(0.15f, 0.01f, size.Y - 1f);
        line.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("demo road line", lineSize, LineColor);
    }
}

namespace GetawayGrid.Engine;

/// <summary>The world's navigation: the current mesh, the obstacles and the agents.</summary>
public sealed class NavigationSystem
{
    private readonly World _world;
    private readonly List<NavMeshObstacle> _obstacles = new();
    private readonly List<NavMeshAgent> _agents = new();

    internal NavigationSystem(World world) => _world = world;

    /// <summary>The mesh agents walk on; set by the last surface that built.</summary>
    public NavMesh? Mesh { get; set; }

    public IReadOnlyList<NavMeshObstacle> Obstacles => _obstacles;
    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    internal void AddObstacle(NavMeshObstacle o) { if (!_obstacles.Contains(o)) _obstacles.Add(o); }
    internal void RemoveObstacle(NavMeshObstacle o) => _obstacles.Remove(o);
    internal void AddAgent(NavMeshAgent a) { if (!_agents.Contains(a)) _agents.Add(a); }
    internal void RemoveAgent(NavMeshAgent a) => _agents.Remove(a);

    internal World World => _world;
}

namespace GetawayGrid.Engine;

/// <summary>Builds the scene's navigation mesh from every walkable area, synchronously, when asked.</summary>
public sealed class NavMeshSurface : Component
{
    private readonly List<WalkableArea> _areas = new();

    /// <summary>The mesh this surface built; agents use the world's current one.</summary>
    public NavMesh Mesh { get; } = new();

    /// <summary>Rebuilds from all enabled, active walkable areas in the scene and makes it the world's mesh.</summary>
    public void BuildNavMesh()
    {
        _areas.Clear();
        World.FindAll(_areas);
        Mesh.Build(_areas);
        _areas.Clear();
        World.Navigation.Mesh = Mesh;
    }

    protected internal override void OnDestroy()
    {
        if (World.Navigation.Mesh == Mesh) World.Navigation.Mesh = null;
    }
}

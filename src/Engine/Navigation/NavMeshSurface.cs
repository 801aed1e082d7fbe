using System.Diagnostics;

namespace GetawayGrid.Engine;

/// <summary>
/// Builds the world's navigation mesh from every enabled <see cref="WalkableArea"/> in the scene,
/// on start and whenever <see cref="BuildNavMesh"/> is called (synchronously). Disabling it removes the mesh.
/// </summary>
public sealed class NavMeshSurface : Component
{
    private bool _built;

    /// <summary>Build once on start; a road that grows calls <see cref="BuildNavMesh"/> itself.</summary>
    public bool BuildOnStart { get; set; } = true;

    /// <summary>Areas closer than this (a hairline gap or overlap) count as touching and join.</summary>
    public float JoinTolerance { get; set; } = 0.05f;

    /// <summary>Milliseconds the last build took.</summary>
    public double LastBuildMilliseconds { get; private set; }

    public NavMesh NavMesh => World.Navigation;

    public void BuildNavMesh()
    {
        long t0 = Stopwatch.GetTimestamp();
        World.Navigation.Build(JoinTolerance);
        LastBuildMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        _built = true;
    }

    protected internal override void OnStart()
    {
        if (BuildOnStart) BuildNavMesh();
    }

    protected internal override void OnEnable()
    {
        // Switched back on after a disable removed the mesh.
        if (Started && BuildOnStart) BuildNavMesh();
    }

    protected internal override void OnDisable()
    {
        if (!_built) return;
        _built = false;
        World.Navigation.Clear();
    }

    protected internal override void OnFrame()
    {
        if (World.Rendering.DebugView) World.Navigation.DrawDebug(World.Rendering.DebugLines);
    }
}

using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>Scene-wide look: one directional light, ambient light, distance fog.</summary>
public sealed class RenderSettings
{
    /// <summary>Direction the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));
    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);
    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);
    public Color FogColor { get; set; } = new(0.62f, 0.72f, 0.84f);
    /// <summary>Fog starts at this distance from the camera and is complete at FogEnd.</summary>
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 160f;
    /// <summary>Share of the particles effects emit (quality levels lower it); 1 emits all of them.</summary>
    public float ParticleDensity { get; set; } = 1f;
    /// <summary>Off for a backdrop behind menus: its edges are not worth a full-screen smoothing pass.</summary>
    public bool SmoothEdges { get; set; } = true;
}

/// <summary>What the hosts draw: cameras, renderers and the scene's look.</summary>
public sealed partial class RenderWorld
{
    private readonly World _world;
    // Room for a level's renderers and batches, so one shown for the first time mid-run adds without growing.
    private readonly List<MeshRenderer> _renderers = new(4096);
    private readonly List<Camera> _cameras = new(8);
    private readonly List<StaticBatch> _batches = new(256);
    private readonly List<MeshRenderer> _tracked = new(512);
    private ViewFrustum _lastFrustum;
    private bool _lastPassHadCamera;

    internal RenderWorld(World world) => _world = world;

    public RenderSettings Settings { get; } = new();

    /// <summary>Debug-view lines (colliders, navigation mesh, paths), filled only while <see cref="DebugView"/> is on.</summary>
    public LineBatch DebugLines { get; } = new();

    /// <summary>The host's F4 debug view switch.</summary>
    public bool DebugView { get; set; }

    /// <summary>Interpolated draw poses for physics-driven objects; null draws every transform as it is.</summary>
    public IDrawPoseSource? DrawPoses { get; set; }

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>The first enabled camera marked main.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].IsMain && !_cameras[i].IsDestroyed) return _cameras[i];
            return null;
        }
    }

    internal void AddRenderer(MeshRenderer r) => _renderers.Add(r);
    internal void RemoveRenderer(MeshRenderer r) => _renderers.Remove(r);
    /// <summary>Static batches in the scene; a host that draws builds each one before its first draw.</summary>
    public IReadOnlyList<StaticBatch> StaticBatches => _batches;

    internal void AddBatch(StaticBatch b) => _batches.Add(b);
    internal void RemoveBatch(StaticBatch b) => _batches.Remove(b);
    internal void AddCamera(Camera c) => _cameras.Add(c);
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    /// <summary>Renderers whose visibility each pass tests (enabled ones that track it), in no set order.</summary>
    internal void Track(MeshRenderer r) => SlotList.Add(_tracked, r, static x => ref x.TrackedSlot);

    internal void Untrack(MeshRenderer r) => SlotList.Remove(_tracked, r, static x => ref x.TrackedSlot);

    /// <summary>Visibility passes run so far.</summary>
    internal int VisibilityPasses { get; private set; }

    /// <summary>Whether bounds lie in the view of the last pass (false if it had no camera).</summary>
    internal bool SeenInLastPass(in Bounds b) => _lastPassHadCamera && _lastFrustum.Intersects(b);

    /// <summary>Refreshes the visibility of the renderers that track it. Runs every frame in every host.</summary>
    internal void UpdateVisibility()
    {
        var camera = MainCamera;
        _lastPassHadCamera = camera != null && camera.IsActiveAndEnabled;
        if (_lastPassHadCamera) _lastFrustum = ViewFrustum.Of(camera!);
        VisibilityPasses++;
        Visibility.Update(_lastPassHadCamera ? _lastFrustum : null, _tracked);
        // Last frame's lines have been drawn by now; a host that never draws (headless) must not pile them up.
        DebugLines.Clear();
        if (DebugView) DebugDraw.Fill(_world, DebugLines);
    }

    internal World World => _world;
}

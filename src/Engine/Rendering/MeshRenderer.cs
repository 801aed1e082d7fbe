namespace GetawayGrid.Engine;

/// <summary>Draws a mesh at its object's transform, tinted by a colour.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Color Tint { get; set; } = Color.White;
    /// <summary>Unlit meshes ignore the light (light bars, lane warnings, muzzle flashes).</summary>
    public bool Unlit { get; set; }
    public bool CastsShadow { get; set; } = true;
    /// <summary>A dark blob standing in for a cast shadow: hidden where the host draws real shadows.</summary>
    public bool IsBlobShadow { get; set; }

    /// <summary>Stands still under a <see cref="StaticBatch"/>, which may merge it with its neighbours.</summary>
    public bool IsStatic { get; set; }

    /// <summary>Merged into a <see cref="StaticBatch"/>: hosts draw it only through the batch's mesh.</summary>
    public bool IsBatched { get; internal set; }

    /// <summary>
    /// Whether the main camera saw it in the last visibility pass. The pass tests only renderers that
    /// track visibility (most are never asked, and testing every one each frame was a fifth of a
    /// headless frame). Reading it on one that does not track starts tracking, and that first answer
    /// tests its bounds as they are now against the last pass's view (false if it was enabled after
    /// that pass); set <see cref="TracksVisibility"/> at start where the first answer must come from
    /// the pass itself.
    /// </summary>
    public bool IsVisible
    {
        get
        {
            if (!_tracksVisibility) FirstAsked();
            return _isVisible;
        }
        internal set => _isVisible = value;
    }

    /// <summary>Whether each visibility pass tests this renderer (while it is enabled).</summary>
    public bool TracksVisibility
    {
        get => _tracksVisibility;
        set
        {
            if (_tracksVisibility == value) return;
            _tracksVisibility = value;
            if (!EnabledCalled || IsDestroyed) return;
            if (value) World.Rendering.Track(this);
            else World.Rendering.Untrack(this);
        }
    }

    private bool _isVisible;
    private bool _tracksVisibility;
    /// <summary>Place in the render world's tracked list, or -1.</summary>
    internal int TrackedSlot = -1;
    /// <summary>Visibility passes run before this renderer was last enabled.</summary>
    private int _enabledAtPass;

    private void FirstAsked()
    {
        TracksVisibility = true;
        if (!EnabledCalled || IsDestroyed) return;
        var rendering = World.Rendering;
        _isVisible = rendering.VisibilityPasses > _enabledAtPass && Mesh != null && rendering.SeenInLastPass(CachedWorldBounds());
    }

    /// <summary>World-space bounds of the mesh under the current transform.</summary>
    public Bounds WorldBounds => Mesh == null ? default : CachedWorldBounds();

    // Most renderers (buildings, road pieces) stand still for many frames: their bounds are kept
    // until the transform (or one of its parents) changes, or the mesh is swapped.
    private Mesh? _boundsMesh;
    private int _boundsVersion = -1;
    private Bounds _worldBounds;

    internal override void ResetAsBuilt(Component recipe)
    {
        var r = (MeshRenderer)recipe;
        Tint = r.Tint;
        IsBatched = r.IsBatched;
        _tracksVisibility = r._tracksVisibility;
        _isVisible = false;
        _boundsMesh = null;
        _boundsVersion = -1;
        _worldBounds = default;
    }

    internal Bounds CachedWorldBounds()
    {
        var mesh = Mesh!;
        var t = Transform;
        int version = t.Version;
        if (version != _boundsVersion || !ReferenceEquals(mesh, _boundsMesh))
        {
            _worldBounds = mesh.LocalBounds.Transformed(t.LocalToWorld);
            _boundsVersion = version;
            _boundsMesh = mesh;
        }
        return _worldBounds;
    }

    protected internal override void OnEnable()
    {
        var rendering = World.Rendering;
        rendering.AddRenderer(this);
        _enabledAtPass = rendering.VisibilityPasses;
        if (_tracksVisibility) rendering.Track(this);
    }

    protected internal override void OnDisable()
    {
        _isVisible = false;
        var rendering = World.Rendering;
        rendering.RemoveRenderer(this);
        rendering.Untrack(this);
    }
}

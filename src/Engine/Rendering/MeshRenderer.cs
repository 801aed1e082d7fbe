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

    /// <summary>Whether the main camera saw it in the last visibility pass.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>World-space bounds of the mesh under the current transform.</summary>
    public Bounds WorldBounds => Mesh == null ? default : CachedWorldBounds();

    // Most renderers (buildings, road pieces) stand still for many frames: their bounds are kept
    // until the transform (or one of its parents) changes, or the mesh is swapped.
    private Mesh? _boundsMesh;
    private int _boundsVersion = -1;
    private Bounds _worldBounds;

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

    protected internal override void OnEnable() => World.Rendering.AddRenderer(this);
    protected internal override void OnDisable()
    {
        IsVisible = false;
        World.Rendering.RemoveRenderer(this);
    }
}

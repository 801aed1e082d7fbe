namespace GetawayGrid.Engine;

/// <summary>
/// Something a canvas draws in its object's rect: an image, a raw image or a text label. Graphics are
/// what hit tests find, so a control without one cannot be pressed.
/// </summary>
public abstract class Graphic : Component
{
    private UIRect? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether hit tests (and so presses) find this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour a button's state multiplies in (hovered, pressed, disabled); white when idle.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The colour drawn: <see cref="Color"/> times the state tint.</summary>
    public Color DrawColor => Color * StateTint;

    /// <summary>This graphic's rect (added with the graphic when the object had none).</summary>
    public UIRect Rect => _rect != null && !_rect.IsDestroyed ? _rect : (_rect = UIRect.Of(SceneObject));

    protected internal override void OnCreate() => _ = Rect;

    internal CachedMesh? MeshCache;

    protected internal override void OnDestroy() => CachedMesh.Release(ref MeshCache);

    /// <summary>Appends the graphic's triangles, in rect-local units; text draws itself in the host.</summary>
    internal virtual void BuildMesh(UIMeshBuilder mesh) { }
}

public enum FillMethod
{
    /// <summary>The whole shape.</summary>
    None,
    Horizontal,
    Vertical,
    /// <summary>A sector of the full circle from <see cref="Image.FillOrigin"/>, turning clockwise or counterclockwise.</summary>
    Radial360,
}

/// <summary>Where a fill starts: Left or Right for horizontal, Bottom or Top for vertical, any for radial.</summary>
public enum FillOrigin { Bottom, Right, Top, Left }

public enum ImageShape
{
    Rectangle,
    /// <summary>A rectangle with corners rounded by <see cref="Image.CornerRadius"/>.</summary>
    RoundedRectangle,
    /// <summary>The ellipse inscribed in the rect.</summary>
    Ellipse,
    /// <summary>The ellipse's rim, <see cref="Image.RingThickness"/> of the radius wide.</summary>
    Ring,
}

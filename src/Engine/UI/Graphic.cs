using System.Numerics;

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

/// <summary>A coloured shape, optionally with a picture, optionally filled only in part (bars, rings, dial arcs).</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Drawn across the rect, multiplied by the colour; none draws the colour alone.</summary>
    public Picture? Picture { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Rounded rectangles: corner radius in canvas units.</summary>
    public float CornerRadius { get; set; } = 12f;

    /// <summary>Rings: rim width as a fraction (0 to 1) of the radius.</summary>
    public float RingThickness { get; set; } = 0.2f;

    /// <summary>Shrinks the drawn area to the picture's aspect, centred in the rect.</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills: the sector grows clockwise from the origin (else counterclockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Share of the shape shown, 0 to 1; for radial fills the share of the full circle.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Radial fills: the clockwise angle from the rect's top at which the fill starts, in degrees.</summary>
    public float FillStartAngle => FillOrigin switch
    {
        FillOrigin.Top => 0f,
        FillOrigin.Right => 90f,
        FillOrigin.Bottom => 180f,
        _ => 270f,
    };

    internal override void BuildMesh(UIMeshBuilder mesh) => mesh.AddImage(this);
}

/// <summary>A picture shown as it is (level previews): a texture and the part of it to show.</summary>
public sealed class RawImage : Graphic
{
    public Picture? Texture { get; set; }

    /// <summary>The part of the texture shown, as (x, y, width, height) fractions with y down.</summary>
    public Vector4 UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Without a texture the rect shows the plain colour.</summary>
    internal override void BuildMesh(UIMeshBuilder mesh) => mesh.AddRawImage(this);
}

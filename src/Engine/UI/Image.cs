namespace GetawayGrid.Engine;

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

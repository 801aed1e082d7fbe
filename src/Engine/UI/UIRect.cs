using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// Rect layout of a control inside its parent's rect, in canvas units with y DOWN from the top-left.
/// Anchors and pivot are fractions of the parent's and own rect ((0,0) top-left, (1,1) bottom-right).
/// The rect's size is the anchors' span plus <see cref="SizeDelta"/>; its pivot sits at the anchors'
/// reference point plus <see cref="AnchoredPosition"/>. Rotation and scale come from the object's
/// transform: the roll about the forward (z) axis turns the control, positive counterclockwise on screen;
/// the local x and y scale stretch it. Children are drawn after (over) their parent, siblings in order.
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 _anchorMin;
    private Vector2 _anchorMax;
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // Results of the last layout pass.
    internal Matrix3x2 ToScreen = Matrix3x2.Identity;
    internal Vector2 RectMin;
    internal Vector2 RectSize;
    internal float CanvasScale = 1f;
    internal int LayoutPass = -1;
    // Whether no rect sits above it, as of the world's structure version noted beside it.
    internal bool IsRootCached;
    internal int RootCheckedAt = -1;
    // As a root: where its objects start in the layout's walk list, as of a structure version.
    internal int NodeStart;
    internal int NodesListedAt = -1;

    /// <summary>The UIRect on an object, added (with the object put on the UI layer) when missing.</summary>
    public static UIRect Of(SceneObject obj)
    {
        var r = obj.GetComponent<UIRect>();
        if (r != null) return r;
        if (obj.Layer == 0) obj.Layer = UISystem.Layer;
        return obj.AddComponent<UIRect>();
    }

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; } }

    /// <summary>Both anchors at one point of the parent (fractions, y down).</summary>
    public Vector2 Anchor
    {
        set { _anchorMin = value; _anchorMax = value; }
    }

    /// <summary>Places the control: anchor point in the parent and pivot in itself, offset and size in canvas units.</summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _anchoredPosition = position;
        _sizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by a margin on every side.</summary>
    public UIRect Stretch(float margin = 0f) => Stretch(new Vector4(margin));

    /// <summary>Fills the parent, inset by left, top, right, bottom.</summary>
    public UIRect Stretch(Vector4 insets)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(insets.X + insets.Z), -(insets.Y + insets.W));
        _anchoredPosition = new Vector2((insets.X - insets.Z) * 0.5f, (insets.Y - insets.W) * 0.5f);
        return this;
    }

    /// <summary>Rotation on screen in degrees, counterclockwise positive: the transform's roll.</summary>
    public float Rotation
    {
        get => UISystem.RollDegrees(Transform.LocalRotation);
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathUtil.Deg2Rad);
    }

    /// <summary>True when the control was laid out in the last pass (active, under a shown canvas).</summary>
    public bool IsLaidOut => LayoutPass == World.UI.LayoutPassCount && IsActiveAndEnabled;

    /// <summary>Size of the rect in canvas units, from the last layout.</summary>
    public Vector2 Size => RectSize;

    /// <summary>Screen pixels per canvas unit of the canvas this control is on.</summary>
    public float ScaleFactor => CanvasScale;

    /// <summary>Rect-local to screen pixels (y down from the top-left); local origin at the pivot.</summary>
    public Matrix3x2 LocalToScreen => ToScreen;

    public Vector2 LocalRectMin => RectMin;

    /// <summary>A point of the rect given as fractions ((0,0) top-left) in the game's screen convention: pixels from the bottom-left, y up.</summary>
    public Vector2 ScreenPoint(Vector2 fraction)
    {
        World.UI.UpdateLayout();
        var local = RectMin + RectSize * fraction;
        var p = Vector2.Transform(local, ToScreen);
        return new Vector2(p.X, World.Input.ScreenHeight - p.Y);
    }

    /// <summary>The rect's centre in the game's screen convention (pixels from the bottom-left, y up).</summary>
    public Vector2 ScreenCenter => ScreenPoint(new Vector2(0.5f, 0.5f));

    /// <summary>Whether a screen point (pixels from the bottom-left, y up) lies inside the rect as laid out.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        World.UI.UpdateLayout();
        return IsLaidOut && ContainsTopLeftPixel(new Vector2(screenPoint.X, World.Input.ScreenHeight - screenPoint.Y));
    }

    /// <summary>Screen pixel (y down) to rect-local units; false when the rect is degenerate.</summary>
    internal bool ToLocal(Vector2 pixelTopLeft, out Vector2 local)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inv)) { local = default; return false; }
        local = Vector2.Transform(pixelTopLeft, inv);
        return true;
    }

    internal bool ContainsTopLeftPixel(Vector2 pixel)
    {
        if (!ToLocal(pixel, out var l)) return false;
        Vector2 d = l - RectMin;
        return d.X >= 0 && d.Y >= 0 && d.X <= RectSize.X && d.Y <= RectSize.Y;
    }

    protected internal override void OnEnable() => World.UI.AddRect(this);
    protected internal override void OnDisable() => World.UI.RemoveRect(this);
}

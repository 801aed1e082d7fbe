using System.Numerics;

namespace GetawayGrid.Engine;

public enum CanvasMode
{
    /// <summary>Covers the window; its rect is the whole screen in canvas units.</summary>
    Screen,
    /// <summary>A zero-size rect at the screen point where the main camera sees this object (rings and labels on a car).</summary>
    WorldPoint,
}

/// <summary>
/// Root of a tree of controls. Lays its children out in canvas units: reference pixels (1920×1080 unless
/// set) scaled to the window, blending between matching the width and the height so the layout holds at
/// any size and aspect. A canvas below another with <see cref="OverrideSorting"/> keeps its parent's
/// layout but draws in its own sort slot (the dropdown's open list uses this to sit on top).
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode { get; set; } = CanvasMode.Screen;

    public Vector2 ReferenceResolution { get; set; } = new(UISystem.ReferenceWidth, UISystem.ReferenceHeight);

    /// <summary>0 scales with the window's width, 1 with its height, between blends them.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Higher draws later (on top) and is hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>For a canvas inside another: draw in <see cref="SortOrder"/>'s slot instead of the parent's.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>World-point canvases: offset added to the object's position before projecting.</summary>
    public Vector3 WorldOffset { get; set; }

    /// <summary>Screen pixels per canvas unit in the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>World-point canvases: whether the point was in front of the camera in the last layout.</summary>
    public bool IsOnScreen { get; internal set; } = true;

    /// <summary>Screen pixels per canvas unit for a window size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight) =>
        UISystem.ScaleFor(screenWidth, screenHeight, ReferenceResolution, MatchWidthOrHeight);

    protected internal override void OnCreate()
    {
        // A canvas is always laid out as a rect.
        UIRect.Of(SceneObject);
    }
}

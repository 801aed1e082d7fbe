/*
 * Assembles on-screen controls out of scene objects, each made in the given world and put on the
 * UI layer. CreateRect is the base step: CreateImage and CreateLabel add one graphic to its
 * object, and the composite builders stack those into a background with children. The Button,
 * Slider or Dropdown component goes on the background's own object, so a press that lands on a
 * child reaches it by climbing the parents. Children are made in draw order, later ones on top.
 * Nothing is kept here between calls.
 */
using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// Shortcuts that build ready-made controls for scene builders. Positions, sizes and anchors are in
/// canvas units with y down; an anchor is also the control's pivot unless one is given.
/// </summary>
public static class UiFactory
{
    /// <summary>
    /// The rect gets no placement because a root canvas in screen mode is laid out as the whole
    /// window, whatever its own rect says.
    /// </summary>
    public static Canvas CreateCanvas(World world, string name, int sortOrder = 0)
    {
        var obj = world.CreateObject(name);
        obj.Layer = UISystem.Layer;
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        UIRect.Of(obj);
        return canvas;
    }

    /// <summary>
    /// Without a pivot the anchor serves as both, so a corner anchor pins the matching corner:
    /// anchor (1, 1) with position (-20, -20) puts the bottom-right corner 20 units inside the
    /// parent's.
    /// </summary>
    public static UIRect CreateRect(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = world.CreateObject(name, parent);
        obj.Layer = UISystem.Layer;
        return UIRect.Of(obj).Place(anchor, position, size, pivot);
    }

    public static Image CreateImage(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, Vector2? pivot = null)
    {
        var rect = CreateRect(world, name, parent, anchor, position, size, pivot);
        var img = rect.SceneObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    /// <summary>
    /// Vertical alignment has no parameter and is set to the middle; change it on the returned
    /// label.
    /// </summary>
    public static TextLabel CreateLabel(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string text, float fontSize, Color color, TextAlign align = TextAlign.Center, Vector2? pivot = null)
    {
        var rect = CreateRect(world, name, parent, anchor, position, size, pivot);
        var label = rect.SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Align = align;
        label.VerticalAlign = VerticalAlign.Middle;
        return label;
    }

    /// <summary>A rounded button with a centred caption (child 0, "Text") when text is given.</summary>
    public static Button CreateButton(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string? text, Color color, Action? onClick = null, float fontSize = 40f, Vector2? pivot = null)
    {
        var img = CreateImage(world, name, parent, anchor, position, size, color, pivot);
        img.Shape = ImageShape.RoundedRectangle;
        // The radius follows the height up to a cap: 40 high gives 12, and 60 or more gives 18.
        img.CornerRadius = MathF.Min(18f, size.Y * 0.3f);
        var button = img.SceneObject.AddComponent<Button>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        if (text != null)
        {
            // The zero anchor, position and size are placeholders; Stretch overwrites them so the
            // caption fills the button.
            var label = CreateLabel(world, "Text", img.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, text, fontSize, Color.White);
            label.Rect.Stretch();
        }
        return button;
    }

    /// <summary>A horizontal slider: track (this object), fill (child 0) and round handle (child 1).</summary>
    public static Slider CreateSlider(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        float min, float max, float value, Color trackColor, Color fillColor, Vector2? pivot = null)
    {
        var track = CreateImage(world, name, parent, anchor, position, size, trackColor, pivot);
        track.Shape = ImageShape.RoundedRectangle;
        track.CornerRadius = size.Y * 0.5f;

        var fill = CreateImage(world, "Fill", track.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, fillColor);
        fill.Shape = ImageShape.RoundedRectangle;
        fill.CornerRadius = size.Y * 0.5f;
        // Hit tests skip the fill, so a press over it lands on the track beneath.
        fill.RaycastTarget = false;
        var fr = fill.Rect;
        // Full height but zero width at the left edge: with no SizeDelta the width is purely the
        // anchor span, so on a 400-wide track an AnchorMax.X of 0.25 makes it 100 wide.
        fr.AnchorMin = Vector2.Zero;
        fr.AnchorMax = new Vector2(0f, 1f);
        fr.Pivot = new Vector2(0f, 0.5f);
        fr.SizeDelta = Vector2.Zero;

        // Larger than the track: a height of 20 gives a 36-unit handle, standing out 8 above and
        // below.
        float knob = size.Y * 1.8f;
        var handle = CreateImage(world, "Handle", track.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(knob, knob), Color.White,
            new Vector2(0.5f, 0.5f));
        handle.Shape = ImageShape.Ellipse;

        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fr;
        slider.HandleRect = handle.Rect;
        // Hover and press tints go to the handle, though the component sits on the track.
        slider.TargetGraphic = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        // Set after the rects and range, so the value meets the final limits.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A dropdown with its caption (child 0, "Label") and a small arrow (child 1).</summary>
    public static Dropdown CreateDropdown(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        IEnumerable<string> options, Color color, float fontSize = 36f, Vector2? pivot = null)
    {
        var img = CreateImage(world, name, parent, anchor, position, size, color, pivot);
        img.Shape = ImageShape.RoundedRectangle;
        img.CornerRadius = 10f;
        var caption = CreateLabel(world, "Label", img.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, "", fontSize, Color.White, TextAlign.Left);
        // The right inset reserves a square for the arrow: at 300 by 60 the caption spans x 20 to
        // 240 and the arrow 240 to 300.
        caption.Rect.Stretch(new Vector4(20f, 0f, size.Y, 0f));
        caption.Shadow = false;
        var arrow = CreateLabel(world, "Arrow", img.Transform, new Vector2(1f, 0.5f), new Vector2(-size.Y * 0.5f, 0f), new Vector2(size.Y, size.Y),
            "\u25BC", fontSize * 0.6f, Color.White, TextAlign.Center, new Vector2(0.5f, 0.5f));
        arrow.Shadow = false;
        var dd = img.SceneObject.AddComponent<Dropdown>();
        dd.CaptionText = caption;
        dd.ItemFontSize = fontSize;
        dd.ItemHeight = size.Y;
        dd.AddOptions(options);
        return dd;
    }
}

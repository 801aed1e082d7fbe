/*
 * Holds the colours and builders that the main menu and the pause panel share, so both change
 * together when a value here changes. Each builder has UiFactory create the element under the
 * given parent, applies the common styling and returns the element for further changes by the
 * caller. Nothing is remembered between calls.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>The menus' one look: dark translucent panels, big rounded buttons, bold outlined text.</summary>
public static class MenuStyle
{
    public static readonly Color Panel = new(0.04f, 0.05f, 0.09f, 0.8f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    /// <summary>Windows over the menu: nearly opaque, so the menu behind does not read through the text.</summary>
    public static readonly Color Window = new(0.05f, 0.06f, 0.1f, 0.96f);
    public static readonly Color ButtonColor = new(0.16f, 0.19f, 0.26f, 0.95f);
    public static readonly Color Accent = new(0.95f, 0.62f, 0.12f);
    public static readonly Color Danger = new(0.78f, 0.18f, 0.14f);
    public static readonly Color TitleColor = new(1f, 0.85f, 0.2f);

    public static TextLabel Title(World world, Transform parent, Vector2 anchor, Vector2 position, string text, float size)
    {
        // The box height follows the font size, so a title of 60 gets a box 84 high and larger
        // titles are given room in proportion.
        var label = UiFactory.CreateLabel(world, "Title", parent, anchor, position, new Vector2(1600f, size * 1.4f), text, size, TitleColor);
        label.Font = TextFont.Bold;
        label.Outline = true;
        label.OutlineWidth = 4f;
        label.OutlineColor = new Color(0.12f, 0.06f, 0f, 0.9f);
        return label;
    }

    public static Button Button(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string text, Action onClick, Color? color = null, float fontSize = 44f)
    {
        // A colour cannot be a constant default for a parameter, so null stands for the normal
        // button colour. MakePanel does the same with Panel.
        var b = UiFactory.CreateButton(world, name, parent, anchor, position, size, text, color ?? ButtonColor, onClick, fontSize);
        b.HighlightedColor = new Color(1.25f, 1.25f, 1.3f);
        b.PressedColor = new Color(0.7f, 0.7f, 0.75f);
        b.SceneObject.AddComponent<ButtonPop>();
        var caption = b.GetComponentInChildren<TextLabel>();
        // The caption is looked up among the button's children; a button without one simply skips
        // the text styling.
        if (caption != null)
        {
            caption.Font = TextFont.Bold;
            caption.Outline = true;
            caption.OutlineColor = new Color(0f, 0f, 0f, 0.7f);
        }
        return b;
    }

    public static Image MakePanel(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var img = UiFactory.CreateImage(world, name, parent, anchor, position, size, color ?? Panel);
        img.Shape = ImageShape.RoundedRectangle;
        img.CornerRadius = 24f;
        return img;
    }

    /// <summary>A full-screen dimming layer that also swallows presses meant for what lies under it.</summary>
    public static Image DimLayer(World world, string name, Transform parent)
    {
        var dim = UiFactory.CreateImage(world, name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, Dim);
        // The zero anchor, position and size passed above are only placeholders; this stretch is
        // what makes the layer fill its parent.
        dim.Rect.Stretch();
        return dim;
    }
}

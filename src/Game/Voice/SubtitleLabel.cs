using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The subtitle line of a run: bottom centre, white outlined text on a dark translucent panel so it
/// reads over any street, wrapping a long line onto a second one. Hidden until a line is spoken.
/// </summary>
public static class SubtitleLabel
{
    public const float Width = 1040f;
    public const float Height = 116f;
    /// <summary>Gap between the panel's bottom and the screen's, clear of the lane buttons.</summary>
    public const float Bottom = 150f;

    public static TextLabel Build(World world, Transform hudRoot)
    {
        var rect = UiFactory.CreateRect(world, "Subtitles", hudRoot, new Vector2(0.5f, 1f), new Vector2(0f, -Bottom), new Vector2(Width, Height), new Vector2(0.5f, 1f));
        // The panel first, so the text draws over it.
        var panel = rect.SceneObject.AddComponent<Image>();
        panel.Color = new Color(0.02f, 0.03f, 0.06f, 0.62f);
        panel.Shape = ImageShape.RoundedRectangle;
        panel.CornerRadius = 18f;
        panel.RaycastTarget = false;

        var text = rect.SceneObject.AddComponent<TextLabel>();
        text.FontSize = 48f;
        text.Font = TextFont.Bold;
        text.Color = Color.White;
        text.Align = TextAlign.Center;
        text.VerticalAlign = VerticalAlign.Middle;
        text.Outline = true;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.9f);
        text.Wrap = true;
        text.LineSpacing = 1.1f;
        return text;
    }
}

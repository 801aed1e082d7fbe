/*
 * Builds three canvases in one pass and hands the player script the parts it drives later: the
 * tint image, a button that calls ToggleSnap, and the input screen whose two buttons call
 * SetMobileInput and SetKeyboardInput. No state is kept here; after Build it lives in the player
 * and in the components added to the button and the screen. The canvas orders -10, 5 and 50 have
 * to keep their rank against HealthHud's 6, 40 and 60.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The run's control screens: the full-screen tint of the slow motion and of damage, the
/// input-selection screen that opens every run, and the switch between lane mode and free steering.
/// </summary>
public static class ControlsHud
{
    public const string TouchCaption = "TOUCH";
    public const string KeyboardCaption = "KEYBOARD";
    public const string LaneModeCaption = "LANES";
    public const string FreeModeCaption = "FREE";

    public static void Build(World world, PlayerScript player)
    {
        // Below the HUD, so the tint colours the street but not the score or the buttons.
        var tintCanvas = UiFactory.CreateCanvas(world, "Tint", -10);
        // The colour is read from the player once, so slowDownTintColor must have its value before
        // Build runs. The zero size is harmless because Stretch makes the image fill its canvas.
        var tint = UiFactory.CreateImage(world, "Tint", tintCanvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, player.slowDownTintColor);
        tint.Rect.Stretch();
        // A tint must never swallow a tap aimed through it.
        tint.RaycastTarget = false;
        // Starts hidden, or the street would be coloured from the first frame; the player keeps
        // the image to switch it on.
        tint.SceneObject.SetActive(false);
        player.tintImage = tint;

        var hud = UiFactory.CreateCanvas(world, "Control Mode", 5);
        var toggle = UiFactory.CreateButton(world, "Lane Mode", hud.Transform, new Vector2(0f, 1f), new Vector2(36f, -36f), new Vector2(220f, 84f),
            LaneModeCaption, new Color(0.12f, 0.14f, 0.2f, 0.78f), player.ToggleSnap, 34f);
        var caption = toggle.GetComponentInChildren<TextLabel>();
        var shows = toggle.SceneObject.AddComponent<ControlModeCaption>();
        shows.player = player;
        shows.caption = caption;

        // Order 50 lies over the steering switch (5), the health bars (6) and the dial (40), but
        // under the WRECKED panel (60).
        var screen = UiFactory.CreateCanvas(world, "Input Select", 50);
        var dim = UiFactory.CreateImage(world, "Backdrop", screen.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.03f, 0.04f, 0.08f, 0.72f));
        dim.Rect.Stretch();
        var title = UiFactory.CreateLabel(world, "Title", screen.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(1400f, 120f),
            "CHOOSE YOUR CONTROLS", 76f, new Color(1f, 0.88f, 0.4f), TextAlign.Center, new Vector2(0.5f, 0.5f));
        title.Font = TextFont.Bold;
        title.Outline = true;
        // Centres 260 to either side with a width of 440 leave a gap of 80 between the two
        // buttons, from -40 to 40. The help texts below repeat the same x values, so a button and
        // its text have to be moved together.
        UiFactory.CreateButton(world, "Touch", screen.Transform, new Vector2(0.5f, 0.5f), new Vector2(-260f, 20f), new Vector2(440f, 150f),
            TouchCaption, new Color(0.16f, 0.5f, 0.86f), player.SetMobileInput, 56f, new Vector2(0.5f, 0.5f));
        UiFactory.CreateButton(world, "Keyboard", screen.Transform, new Vector2(0.5f, 0.5f), new Vector2(260f, 20f), new Vector2(440f, 150f),
            KeyboardCaption, new Color(0.86f, 0.36f, 0.16f), player.SetKeyboardInput, 56f, new Vector2(0.5f, 0.5f));
        UiFactory.CreateLabel(world, "Touch Help", screen.Transform, new Vector2(0.5f, 0.5f), new Vector2(-260f, 150f), new Vector2(520f, 90f),
            "swipe to change lanes and turns\ntap to shoot", 30f, new Color(0.85f, 0.88f, 0.95f), TextAlign.Center, new Vector2(0.5f, 0.5f));
        UiFactory.CreateLabel(world, "Keyboard Help", screen.Transform, new Vector2(0.5f, 0.5f), new Vector2(260f, 150f), new Vector2(520f, 90f),
            "A and D to steer and turn\nclick to shoot", 30f, new Color(0.85f, 0.88f, 0.95f), TextAlign.Center, new Vector2(0.5f, 0.5f));
        screen.SceneObject.AddComponent<InputSelectScreen>();
        player.inputSelectCanvas = screen;
    }
}

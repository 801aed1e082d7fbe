/*
 * Builds the pause panel and connects it to a new PauseMenu, which supplies the button handlers
 * and receives the panel to control. The PauseMenu sits on an object of its own, outside the
 * panel, so hiding the panel does not switch off the script that has to show it again.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>The run's pause: a dimmed "PAUSED" panel with RESUME, RESTART and MENU, over everything else.</summary>
public static class PauseHud
{
    public static PauseMenu Build(World world)
    {
        var pauseObj = world.CreateObject("Pause");
        var pause = pauseObj.AddComponent<PauseMenu>();

        var canvas = UiFactory.CreateCanvas(world, "Pause Panel", 200);
        var panel = canvas.SceneObject;
        MenuStyle.DimLayer(world, "Dim", panel.Transform);
        var box = MenuStyle.MakePanel(world, "Box", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 620f), MenuStyle.Window);
        var b = box.Transform;
        MenuStyle.Title(world, b, new Vector2(0.5f, 0f), new Vector2(0f, 100f), PauseMenu.Title, 96f);
        var size = new Vector2(460f, 90f);
        var resume = MenuStyle.Button(world, "Resume", b, new Vector2(0.5f, 0f), new Vector2(0f, 250f), size, "RESUME", pause.Resume, MenuStyle.Accent);
        MenuStyle.Button(world, "Restart", b, new Vector2(0.5f, 0f), new Vector2(0f, 370f), size, "RESTART", pause.Restart);
        MenuStyle.Button(world, "Menu", b, new Vector2(0.5f, 0f), new Vector2(0f, 490f), size, "MENU", pause.Menu);
        pause.panel = panel;

        // The navigator sits on the panel and is rooted there, which ties it to the panel's own
        // buttons.
        var nav = panel.AddComponent<FocusNavigator>();
        nav.root = panel.Transform;
        nav.first = resume;
        // Back does the same as the RESUME button.
        nav.onBack = pause.Resume;
        return pause;
    }
}

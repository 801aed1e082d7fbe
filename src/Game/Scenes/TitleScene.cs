/*
 * Builds a small title screen in one call: a camera, a ground slab, four spinning boxes and two
 * lines of text. Nothing is returned or kept, so after Build the scene runs on its components
 * alone, with Spin on the boxes and StartPrompt on the prompt object.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Stand-in main menu until the real menus exist: the title over a few lit boxes.</summary>
public static class TitleScene
{
    public static void Build(World world)
    {
        var cam = world.CreateObject("Main Camera", new Vector3(0, 4, -10), MathUtil.Euler(15, 0, 0));
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();

        var ground = world.CreateObject("Ground");
        ground.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("ground", new Vector3(60, 0.2f, 60), new Color(0.25f, 0.27f, 0.3f));
        // The slab is 0.2 thick, so lowering its centre by 0.1 puts its top at height 0, where the
        // boxes, 2 high and centred at 1, rest on it.
        ground.Transform.Position = new Vector3(0, -0.1f, 10);

        Color[] colors = [new(0.9f, 0.3f, 0.2f), new(0.2f, 0.6f, 0.9f), new(0.95f, 0.8f, 0.2f), new(0.3f, 0.8f, 0.4f)];
        // The count must not exceed the number of colours above, since each box takes the colour
        // at its own index.
        for (int i = 0; i < 4; i++)
        {
            // The boxes stand at x -4.5, -1.5, 1.5 and 4.5, with z alternating between 4 and 6.
            var box = world.CreateObject("Box " + i, new Vector3(-4.5f + i * 3f, 1f, 4 + (i % 2) * 2f), MathUtil.Yaw(20 * i));
            box.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("box", new Vector3(2, 2, 2), colors[i]);
            box.AddComponent<Spin>().DegreesPerSecond = 15 + 10 * i;
        }

        var title = world.CreateObject("Title");
        var label = title.AddComponent<TextLabel>();
        label.Text = "GETAWAY GRID";
        label.FontSize = 120;
        label.Align = TextAlign.Center;
        label.Position = new Vector2(960, 160);
        label.Color = new Color(1f, 0.85f, 0.2f);

        // Until the real menus exist, the title leads straight into the first level.
        var prompt = world.CreateObject("Prompt");
        var hint = prompt.AddComponent<TextLabel>();
        hint.Text = "PRESS ENTER OR CLICK TO DRIVE";
        hint.FontSize = 48;
        hint.Align = TextAlign.Center;
        hint.Position = new Vector2(960, 900);
        hint.Color = Color.White;
        prompt.AddComponent<StartPrompt>();
    }
}

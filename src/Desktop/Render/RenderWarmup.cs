using System.Numerics;
using GetawayGrid.Engine;
using Raylib_cs;
using EngineColor = GetawayGrid.Engine.Color;

namespace GetawayGrid.Desktop.Render;

/// <summary>
/// Draws a stand-in scene once, unseen, while the real one is still being built: the software
/// rasteriser compiles each shader and state it meets on first use (some tens of milliseconds), and
/// the drawing code is compiled too, so the first real frame does not wait for either.
/// </summary>
internal static class RenderWarmup
{
    public static void Run(SceneRenderer renderer, UiDrawer ui, Antialiasing smoothing, int quality, int width, int height)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var cam = world.CreateObject("Camera").AddComponent<Camera>();
        cam.IsMain = true;
        cam.Transform.Position = new Vector3(0, 2, -6);
        var box = MeshBuilder.CreateBox("warm-up box", Vector3.One, EngineColor.White);
        world.CreateObject("Opaque").AddComponent<MeshRenderer>().Mesh = box;
        var clear = world.CreateObject("Blended").AddComponent<MeshRenderer>();
        clear.Mesh = box;
        clear.Tint = new EngineColor(1, 1, 1, 0.5f);
        clear.Transform.Position = new Vector3(0, 0, 2);
        var canvas = UiFactory.CreateCanvas(world, "HUD");
        var button = UiFactory.CreateButton(world, "Button", canvas.Transform, Vector2.Zero, new Vector2(100, 100), new Vector2(160, 60), "0", EngineColor.White);
        // Outlined text has a shader of its own.
        if (button.GetComponentInChildren<TextLabel>() is { } caption) caption.Outline = true;
        world.RunFrame(0);

        Raylib.BeginDrawing();
        // The caption goes into the label atlas at once, so drawing into it and from it are warm too.
        ui.Prepare(world, atlasNow: true);
        renderer.Draw(world, width, height, quality, smoothing);
        ui.Draw(world);
        Rlgl.DrawRenderBatchActive();
        // Left unpresented: the first real frame clears the back buffer and draws over it.
        Rlgl.DrawRenderBatchActive();
    }
}

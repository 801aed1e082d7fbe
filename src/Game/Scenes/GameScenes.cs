using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>The game's scenes by index: 0 main menu, 1 level browser, 2 and up the levels.</summary>
public static class GameScenes
{
    /// <summary>Level tuning files by scene index.</summary>
    public static readonly IReadOnlyDictionary<int, string> LevelFiles = new Dictionary<int, string>
    {
        [2] = "Levels/level1",
    };

    public static void Register(SceneLoader scenes)
    {
        scenes.Register(0, TitleScene.Build);
        scenes.Register(PhysicsDemoScene.Index, PhysicsDemoScene.Build);
        scenes.Register(91, UiDemoScene.Build);
        foreach (var (index, file) in LevelFiles)
            scenes.Register(index, world => RunScene.Build(world, RunScene.LoadTuning(world, file)));
    }

    /// <summary>Reads every level file once, so a broken one stops the game at start with its one-line reason.</summary>
    public static void CheckLevelFiles(Assets assets)
    {
        foreach (var file in LevelFiles.Values) LevelTuning.Load(assets, file);
    }
}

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
        ground.Transform.Position = new Vector3(0, -0.1f, 10);

        Color[] colors = [new(0.9f, 0.3f, 0.2f), new(0.2f, 0.6f, 0.9f), new(0.95f, 0.8f, 0.2f), new(0.3f, 0.8f, 0.4f)];
        for (int i = 0; i < 4; i++)
        {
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

/// <summary>Enter, Space or a click on the title loads the first level; the prompt pulses meanwhile.</summary>
public sealed class StartPrompt : Component
{
    public int levelScene = 2;
    private TextLabel? _label;

    protected override void OnStart() => _label = GetComponent<TextLabel>();

    protected override void OnFrame()
    {
        if (_label != null)
            _label.Color = Color.White.WithAlpha(0.55f + 0.45f * MathF.Sin(Time.RealTime * 3f));
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.MouseButtonDown)
            World.Scenes.Load(levelScene);
    }
}

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond = 30f;

    protected override void OnFrame() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime, Space.World);
}

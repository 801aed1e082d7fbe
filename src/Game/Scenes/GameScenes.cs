using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>The game's scenes by index: 0 main menu, 1 level browser, 2 and up the levels.</summary>
public static class GameScenes
{
    /// <summary>Level tuning files by scene index.</summary>
    public static readonly IReadOnlyDictionary<int, string> LevelFiles = new Dictionary<int, string>
    {
        [2] = "Levels/level1",
        [3] = "Levels/level2",
        [4] = "Levels/level3",
    };

    /// <summary>Where level files' component names are looked up: the game's own, then the engine's.</summary>
    public static readonly Type[] TunedHomes = [typeof(GameScenes), typeof(Component)];

    public static void Register(SceneLoader scenes)
    {
        scenes.Register(0, MenuScene.Build);
        scenes.Register(1, LevelBrowserScene.Build);
        foreach (var (index, file) in LevelFiles)
            scenes.Register(index, world => RunScene.Build(world, RunScene.CachedTuning(world, file)));
        scenes.Unloading -= RunScene.KeepForRetry;
        scenes.Unloading += RunScene.KeepForRetry;
    }

    /// <summary>Reads every level file once, so a broken one stops the game at start with its one-line reason.</summary>
    public static void CheckLevelFiles(Assets assets)
    {
        foreach (var file in LevelFiles.Values) LevelTuning.Load(assets, file, TunedHomes);
    }
}

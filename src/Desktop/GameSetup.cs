using GetawayGrid.Engine;
using GetawayGrid.Game;
using GetawayGrid.Samples;

namespace GetawayGrid.Desktop;

/// <summary>Builds the world both hosts run: settings, assets, scenes, seed.</summary>
public static class GameSetup
{
    /// <summary>
    /// The world of the options, with its settings opened here unless given. The JIT warm-up starts
    /// here unless the host starts it itself later (the window host does, after its first frame).
    /// </summary>
    public static World CreateWorld(Options options, SettingsStore? settings = null, bool warmJit = true)
    {
        if (warmJit) StartJitWarmup();
        var assets = Assets.Default();
        if (!Directory.Exists(assets.Root))
            throw new StartupException($"assets folder not found at {assets.Root}");
        settings ??= OpenSettings(options);
        // Every level file is read on a worker while the world is made; a broken one still stops
        // the start, with its one-line reason, before any scene is built.
        var levelCheck = Task.Factory.StartNew(() => GameScenes.CheckLevelFiles(assets), TaskCreationOptions.LongRunning);

        var world = new World(new WorldOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            Settings = settings,
            Assets = assets,
        });
        // The window's multisampling is chosen before it opens, from the stored level.
        world.Quality.LoadFrom(settings);
        GameScenes.Register(world.Scenes);
        SampleScenes.Register(world.Scenes);
        try
        {
            levelCheck.GetAwaiter().GetResult();
        }
        catch (TuningException e)
        {
            throw new StartupException(e.Message);
        }
        RunReport.Collect -= GameFigures.Collect;
        RunReport.Collect += GameFigures.Collect;
        if (!world.Scenes.Has(options.Scene))
            throw new StartupException($"there is no scene with index {options.Scene}", 2);
        return world;
    }

    /// <summary>Compiles the engine's, the game's and the physics library's code on a background thread.</summary>
    public static void StartJitWarmup() => JitWarmup.Start(typeof(World).Assembly, typeof(GameScenes).Assembly, typeof(Jitter2.World).Assembly);

    /// <summary>The settings folder the options name, or the default one, opened.</summary>
    public static SettingsStore OpenSettings(Options options)
    {
        string settingsDir = options.SettingsDir ?? SettingsStore.DefaultDirectory();
        try
        {
            return SettingsStore.Open(settingsDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new StartupException($"settings directory '{settingsDir}' cannot be used: {e.Message}");
        }
    }
}

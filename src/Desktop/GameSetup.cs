/*
 * Prepares a world for a host: it starts the JIT warm-up, checks the assets folder, opens the
 * settings, creates the world and registers the scenes. The order matters, because the quality
 * level is read from the opened settings and the scene index can be checked only after both
 * registrations. The setup failures caught or tested here become StartupException. No scene is
 * loaded; HeadlessHost does that after attaching its input.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game;
using GetawayGrid.Samples;

namespace GetawayGrid.Desktop;

/// <summary>Builds the world both hosts run: settings, assets, scenes, seed.</summary>
public static class GameSetup
{
    public static World CreateWorld(Options options)
    {
        JitWarmup.Start(typeof(World).Assembly, typeof(GameScenes).Assembly, typeof(Jitter2.World).Assembly);
        var assets = Assets.Default();
        if (!Directory.Exists(assets.Root))
            throw new StartupException($"assets folder not found at {assets.Root}");

        string settingsDir = options.SettingsDir ?? SettingsStore.DefaultDirectory();
        SettingsStore settings;
        try
        {
            settings = SettingsStore.Open(settingsDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new StartupException($"settings directory '{settingsDir}' cannot be used: {e.Message}");
        }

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
            GameScenes.CheckLevelFiles(assets);
        }
        catch (TuningException e)
        {
            throw new StartupException(e.Message);
        }
        // Removing the handler before adding it keeps a single subscription when CreateWorld runs
        // again in the same process.
        RunReport.Collect -= GameFigures.Collect;
        RunReport.Collect += GameFigures.Collect;
        if (!world.Scenes.Has(options.Scene))
            throw new StartupException($"there is no scene with index {options.Scene}", 2);
        return world;
    }
}

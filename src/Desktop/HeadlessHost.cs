using System.Diagnostics;
using GetawayGrid.Engine;
using GetawayGrid.Game;

namespace GetawayGrid.Desktop;

/// <summary>Runs frames at a fixed 1/60 s as fast as it can, with no window and without raylib.</summary>
public static class HeadlessHost
{
    public const double FrameTime = 1.0 / 60.0;

    public static int Run(Options options)
    {
        var world = GameSetup.CreateWorld(options);
        var input = new ScriptedInput();
        world.InputSource = input;
        using var random = options.RandomPlay ? new RandomPlay(world) : null;
        if (random != null) world.InputSource = random.Player;
        else if (options.Autoplay) new AutoplayDriver(world, options.Control).Attach(input);
        world.Scenes.LoadNow(options.Scene);
        var report = new RunReport(world);

        long frames = options.Frames ?? 3600;
        var wall = Stopwatch.StartNew();
        for (long f = 0; f < frames && !world.QuitRequested; f++)
        {
            world.RunFrame(FrameTime);
            random?.AfterFrame();
            report.AfterFrame();
        }
        wall.Stop();
        random?.AddFigures(report.Extra);
        if (options.Report != null) report.Write(options.Report, wall.Elapsed.TotalSeconds);
        return RandomPlayVerdict(random);
    }

    /// <summary>Exit 3 with one line when random play broke an invariant, so a soak cannot pass on a broken run.</summary>
    public static int RandomPlayVerdict(RandomPlay? random)
    {
        if (random?.Summary() is not string broke) return 0;
        Console.Error.WriteLine("error: " + broke);
        return 3;
    }
}

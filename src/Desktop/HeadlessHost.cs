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
        if (options.Autoplay) new AutoplayDriver(world, options.Control).Attach(input);
        world.Scenes.LoadNow(options.Scene);
        var report = new RunReport(world);

        long frames = options.Frames ?? 3600;
        var wall = Stopwatch.StartNew();
        for (long f = 0; f < frames && !world.QuitRequested; f++)
        {
            world.RunFrame(FrameTime);
            report.AfterFrame();
        }
        wall.Stop();
        if (options.Report != null) report.Write(options.Report, wall.Elapsed.TotalSeconds);
        return 0;
    }
}

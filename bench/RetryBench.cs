using GetawayGrid.Engine;
using GetawayGrid.Game;

namespace GetawayGrid.Bench;

/// <summary>
/// What a RETRY allocates: a level played with autoplay for a while, then reloaded in place, a few
/// times over. Prints the bytes of the rebuild itself, of the first frame after it (the starts) and
/// of the next 600 frames (the pools being stocked), each averaged over the reloads after the first;
/// and the whole of the first reload of the level in the process, which a ten-minute run usually has alone.
/// </summary>
public static class RetryBench
{
    private const int PlayFrames = 1500;
    private const int Reloads = 4;
    private const int After = 600;

    public static void Run()
    {
        foreach (int scene in new[] { 2, 3, 4 }) RunScene(scene);
    }

    private static void RunScene(int scene)
    {
        var world = new World(new WorldOptions { Seed = 1, Settings = SettingsStore.InMemory(), Assets = Assets.Default() });
        GameScenes.Register(world.Scenes);
        var input = new ScriptedInput();
        world.InputSource = input;
        new AutoplayDriver(world).Attach(input);
        world.Scenes.LoadNow(scene);
        for (int f = 0; f < PlayFrames; f++) world.RunFrame(1 / 60.0);

        long build = 0, first = 0, stocking = 0, tail = 0, waiting = 0, firstRetry = 0;
        int measured = 0;
        for (int r = 0; r < Reloads; r++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            world.Scenes.LoadNow(scene);
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            world.RunFrame(1 / 60.0);
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 1; f < After; f++) world.RunFrame(1 / 60.0);
            long a3 = GC.GetAllocatedBytesForCurrentThread();
            waiting += world.WaitingCount;
            // The rest of a run: frames that allocate here are the steady state's, not the reload's.
            for (int f = After; f < PlayFrames; f++) world.RunFrame(1 / 60.0);
            long a4 = GC.GetAllocatedBytesForCurrentThread();
            if (r == 0)
            {
                firstRetry = a3 - a0;
                continue;
            }
            build += a1 - a0;
            first += a2 - a1;
            stocking += a3 - a2;
            tail += a4 - a3;
            measured++;
        }
        string p = "retry.scene" + scene;
        Report.Line(p + ".build", build / (double)measured, "bytes");
        Report.Line(p + ".firstFrame", first / (double)measured, "bytes");
        Report.Line(p + ".next600Frames", stocking / (double)measured, "bytes");
        Report.Line(p + ".perRetry", (build + first + stocking) / (double)measured, "bytes");
        Report.Line(p + ".firstRetry", firstRetry, "bytes");
        // Objects the old run kept that the new one had not taken 600 frames in (they go at the next load).
        Report.Line(p + ".keptNotTaken", waiting / (double)Reloads, "objects");
        Report.Line(p + ".laterFrames", tail / (double)measured / (PlayFrames - After), "bytes/frame");
    }
}

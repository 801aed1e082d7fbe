/*
 * Plays the game's second-indexed scene without a window for 36000 frames and splits the cost of a
 * frame into physics, navigation and the remainder. Run wires scripted input and the autoplay
 * driver before loading the scene, then hooks the physics library's step events, whose handlers
 * add to counters that the frame loop also resets and reads. Time and allocation are taken tightly
 * around RunFrame, while the bookkeeping between frames stays outside. Mix folds body positions
 * into a hash, so two runs can be compared for equal behaviour as well as for speed.
 */
using System.Diagnostics;
using GetawayGrid.Engine;
using GetawayGrid.Game;

namespace GetawayGrid.Bench;

/// <summary>
/// The first level as the headless host plays it (autoplay, seed 1, 1/60 s frames) for ten game
/// minutes: wall time per frame split into the physics library's step (by stage), navigation
/// rebuilds and the rest, the bytes allocated per frame after warm-up, and the broad phase's load.
/// </summary>
public static class LevelRunBench
{
    private const int Frames = 36000;
    private const int Warmup = 600;

    /// <summary>Set LEVEL_BENCH_VERBOSE=1 to list every frame that allocates after warm-up.</summary>
    private static readonly bool Verbose = Environment.GetEnvironmentVariable("LEVEL_BENCH_VERBOSE") == "1";

    public static void Run()
    {
        var world = new World(new WorldOptions { Seed = 1, Settings = SettingsStore.InMemory(), Assets = Assets.Default() });
        GameScenes.Register(world.Scenes);
        var input = new ScriptedInput();
        world.InputSource = input;
        new AutoplayDriver(world).Attach(input);
        world.Scenes.LoadNow(2);

        var library = world.Physics.Library;
        var stages = new double[16];
        long stepTicks = 0, stepStart = 0;
        int steps = 0;
        // The two handlers share stepStart and fire inside RunFrame, so stepTicks is a part of
        // frameTicks and can be subtracted from it later.
        library.PreStep += _ => stepStart = Stopwatch.GetTimestamp();
        library.PostStep += _ =>
        {
            stepTicks += Stopwatch.GetTimestamp() - stepStart;
            steps++;
            var t = library.DebugTimings;
            // Adds up each stage over the steps; the double bound keeps a longer timings array
            // from running past the 16 slots.
            for (int i = 0; i < t.Length && i < stages.Length; i++) stages[i] += t[i];
        };

        var surface = world.FindFirst<NavMeshSurface>();
        var controller = world.FindFirst<GameControllerScript>()
            ?? throw new InvalidOperationException("the level has no run controller");
        double navMs = 0;
        int rebuilds = 0;
        int chunks = 0;
        long allocated = 0, frameTicks = 0;
        int maxPairs = 0, maxSlots = 0, allocatingFrames = 0;
        ulong fingerprint = 14695981039346656037UL;
        var bodies = new List<Rigidbody>();
        for (int f = 0; f < Frames; f++)
        {
            // Runs before frame 600, so frames 600 to 35999 are measured, 35400 in all. The pair
            // and slot maxima and the fingerprint are not reset and cover the whole run;
            // allocation needs no reset because it is only added from this frame on.
            if (f == Warmup)
            {
                stepTicks = 0;
                steps = 0;
                Array.Clear(stages);
                navMs = 0;
                rebuilds = 0;
                frameTicks = 0;
            }
            int chunksBefore = controller.chunksGenerated;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.RunFrame(1 / 60.0);
            frameTicks += Stopwatch.GetTimestamp() - t0;
            // Read before any printing or sampling, so the strings built below are not charged to
            // the frame.
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (f >= Warmup) allocated += frameBytes;
            if (f >= Warmup && frameBytes > 0)
            {
                allocatingFrames++;
                if (Verbose) Console.WriteLine($"  frame {f}: {frameBytes} bytes, chunk {controller.chunksGenerated}");
            }
            // A changed chunk count is the sign that the surface was rebuilt in this frame.
            // Several chunks in one frame count as one rebuild, and without a surface the
            // navigation time stays 0 and falls into the rest.
            if (controller.chunksGenerated != chunksBefore && surface != null)
            {
                navMs += surface.LastBuildMilliseconds;
                rebuilds++;
                chunks = controller.chunksGenerated;
            }
            // The run's fingerprint: every body's pose once a second (a change of behaviour shows here).
            if (f % 60 == 0)
            {
                world.FindAll(bodies);
                for (int i = 0; i < bodies.Count; i++)
                {
                    var p = bodies[i].Transform.Position;
                    fingerprint = Mix(Mix(Mix(fingerprint, p.X), p.Y), p.Z);
                }
            }
            var (slots, pairs) = library.DynamicTree.HashSetInfo;
            maxPairs = Math.Max(maxPairs, pairs);
            maxSlots = Math.Max(maxSlots, slots);
        }
        int measured = Frames - Warmup;
        double tick = 1000.0 / Stopwatch.Frequency;
        double frameMs = frameTicks * tick / measured;
        // Divided by frames, not by steps, so it can be subtracted from the frame time even when a
        // frame runs no step or several.
        double physicsMs = stepTicks * tick / measured;
        double nav = navMs / measured;

        // Game seconds per wall second: 35400 frames are 590 game seconds, so 5.9 seconds of wall
        // time would give 100.
        Report.Line("level.simPerWall", measured / 60.0 / (frameTicks / (double)Stopwatch.Frequency), "s/s");
        Report.Line("level.frame", frameMs * 1000, "us/frame");
        Report.Line("level.physicsLibrary", physicsMs * 1000, "us/frame");
        Report.Line("level.navigation", nav * 1000, "us/frame");
        Report.Line("level.rest", (frameMs - physicsMs - nav) * 1000, "us/frame");
        Report.Line("level.navRebuild", rebuilds > 0 ? navMs / rebuilds : 0, "ms/chunk");
        Report.Line("level.allocated", allocated / (double)measured, "bytes/frame");
        Report.Line("level.allocatingFrames", allocatingFrames, "frames");
        Report.Line("level.chunks", chunks, "count");
        Console.WriteLine(FormattableString.Invariant($"level.fingerprint: {fingerprint:x16}"));
        Report.Line("level.renderers", world.Rendering.Renderers.Count, "count");
        Report.Line("level.bodies", world.Physics.BodyCount, "count");
        Report.Line("level.staticColliders", world.Physics.StaticColliderCount, "count");
        Report.Line("level.proxies", library.DynamicTree.Proxies.Count, "count");
        Report.Line("level.activeProxies", library.DynamicTree.Proxies.ActiveCount, "count");
        Report.Line("level.pairs.max", maxPairs, "pairs");
        Report.Line("level.pairSlots.max", maxSlots, "slots");
        // Names and timings are matched by position, so the enum's value order must follow the
        // index order of DebugTimings.
        string[] names = Enum.GetNames<Jitter2.World.Timings>();
        for (int i = 0; i < names.Length && i < stages.Length; i++)
            if (names[i] != "Last") Report.Line("level.stage." + names[i], steps > 0 ? stages[i] * 1000 / measured : 0, "us/frame");
    }

    /// <summary>
    /// XOR then multiply makes the result depend on order. Hashing the raw bits means the smallest
    /// change in a float alters the input, and even 0 and -0 count as different.
    /// </summary>
    private static ulong Mix(ulong h, float v) => (h ^ BitConverter.SingleToUInt32Bits(v)) * 1099511628211UL;
}

/*
 * Times how long one engine frame takes when many small components, coroutines and repeating calls
 * run together. Run gets a filled world from Build, runs unmeasured frames, then times seven
 * rounds and prints the sorted median and best along with the allocation average. The private
 * components are the load: Mover, Stepper and Counter do tiny work in their callbacks, RoutineHost
 * keeps one endless coroutine alive, and Ticker is the target of the repeating calls. Build must
 * start exactly the counts that Run checks at the end.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Bench;

/// <summary>
/// The engine's frame loop under a steady load: 1000 components with frame and physics-step calls,
/// 200 timed routines that never end and 100 repeating calls. Figures are per frame at 1/60 s,
/// measured after a warm-up long enough for the JIT to settle.
/// </summary>
public static class FrameLoopBench
{
    private const int Objects = 200;
    private const int ComponentsPerObject = 5;
    private const int RoutineCount = 200;
    private const int RepeatingCount = 100;

    public static void Run()
    {
        var world = Build();
        int components = 0;
        var all = new List<Component>();
        world.FindAll(all);
        components = all.Count;

        // Warm-up: tiered compilation promotes the hot paths after a few thousand frames.
        for (int i = 0; i < 6000; i++) world.RunFrame(1 / 60.0);

        const int frames = 5000;
        const int rounds = 7;
        var perRound = new double[rounds];
        long allocated = 0;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++) world.RunFrame(1 / 60.0);
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // 1e9 / Frequency turns timer ticks into nanoseconds, and the division by 5000 gives
            // the cost of one frame in this round.
            perRound[r] = (t1 - t0) * (1e9 / Stopwatch.Frequency) / frames;
        }
        Array.Sort(perRound);

        // Checked after timing, so a routine that ended or a call that was dropped voids the
        // figures instead of making them look faster.
        if (components != Objects * ComponentsPerObject || world.Routines.Count != RoutineCount || world.Calls.Count != RepeatingCount)
            throw new InvalidOperationException($"load drifted: {components} components, {world.Routines.Count} routines, {world.Calls.Count} calls");

        Report.Line("frameloop.components", components, "count");
        Report.Line("frameloop.routines", world.Routines.Count, "count");
        Report.Line("frameloop.repeatingCalls", world.Calls.Count, "count");
        Report.Line("frameloop.median", perRound[rounds / 2], "ns/frame");
        Report.Line("frameloop.best", perRound[0], "ns/frame");
        Report.Line("frameloop.allocated", allocated / (double)(frames * rounds), "bytes/frame");
        Report.Line("frameloop.ticks", Ticker.Ticks, "calls");
    }

    private static World Build()
    {
        var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        SceneObject? parent = null;
        int routines = 0, repeating = 0;
        for (int i = 0; i < Objects; i++)
        {
            // Every fourth object hangs under the previous one, so hierarchies are walked too.
            var o = world.CreateObject("load " + i, new Vector3(i, 0, 0), Quaternion.Identity,
                i % 4 != 0 ? parent?.Transform : null);
            // Objects 0, 4, 8 and so on are roots; the three after each become its children, so 1,
            // 2 and 3 hang under 0.
            if (i % 4 == 0) parent = o;
            o.AddComponent<Mover>();
            o.AddComponent<Stepper>();
            o.AddComponent<Counter>();
            var a = o.AddComponent<RoutineHost>();
            var b = o.AddComponent<Ticker>();
            if (routines < RoutineCount) { a.Begin(); routines++; }
            // Even indices 0 to 198 give exactly the 100 repeating calls that Run expects; fewer
            // objects would leave the load short.
            if (repeating < RepeatingCount && i % 2 == 0) { b.InvokeRepeating(nameof(Ticker.Tick), 0.05f, 0.1f); repeating++; }
        }
        return world;
    }

    private sealed class Mover : Component
    {
        private float _phase;
        protected internal override void OnFrame()
        {
            _phase += Time.DeltaTime;
            Transform.LocalPosition += new Vector3(MathF.Sin(_phase) * 0.001f, 0, 0);
        }
    }

    private sealed class Stepper : Component
    {
        public float Speed;
        /// <summary>
        /// The decay keeps the value bounded: with a step of d it settles near 100 * d.
        /// </summary>
        protected internal override void OnPhysicsStep() => Speed = Speed * 0.99f + Time.DeltaTime;
    }

    private sealed class Counter : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    private sealed class RoutineHost : Component
    {
        private WaitSeconds? _wait;
        private Func<bool>? _ready;
        private int _counter;

        public void Begin()
        {
            // The wait and the delegate are built once per host and reused by each turn of Loop.
            // The random part spreads the hosts' wake-ups over different frames.
            _wait = Wait.Seconds(0.05f + Random.Range(0, 10) * 0.01f);
            _ready = IsReady;
            StartRoutine(Loop());
        }

        /// <summary>
        /// Each call advances the counter, so the answer is false three times and then true on the
        /// fourth; an extra call would shift that rhythm.
        /// </summary>
        private bool IsReady() => (++_counter & 3) == 0;

        private IEnumerator Loop()
        {
            var until = Wait.Until(_ready!);
            while (true)
            {
                yield return null;
                yield return _wait;
                yield return until;
            }
        }
    }

    private sealed class Ticker : Component
    {
        public static long Ticks;
        public void Tick() => Ticks++;
    }
}

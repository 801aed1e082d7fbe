/*
 * Tests routines, which are iterators that a component starts and the world advances frame by
 * frame. Most bodies record the frame count at each step, so a test can state exactly on which
 * frame a wait ended. Starting a routine runs it to its first wait at once, which is why the
 * recorded lists begin with frame 0 when the start comes before any Run. The tests cover how waits
 * are timed, how routines end with or without their component, nesting, and finally blocks. The
 * last two cover restarted and pooled bodies, which must allocate nothing once warm.
 */
using System.Collections;
using GetawayGrid.Engine;

namespace GetawayGrid.Engine.Tests;

public class RoutineTests
{
    private sealed class Host : Component
    {
        public readonly List<long> Marks = new();
        public void Mark() => Marks.Add(Time.FrameCount);
    }

    /// <summary>
    /// The two marks bracket the wait, so their frame numbers give its length. A null wait means
    /// the next frame.
    /// </summary>
    private static IEnumerator Sequence(Host h, object wait)
    {
        h.Mark();
        yield return wait;
        h.Mark();
    }

    /// <summary>
    /// A scaled wait takes 0.5 * 60 / scale frames: at 0.08 that is 30 / 0.08 = 375. A next-frame
    /// wait takes one frame whatever the scale.
    /// </summary>
    [Theory]
    // A wait of 0.5 scaled seconds at 1/60 s frames ends on frame 30; at half speed on frame 60.
    [InlineData("scaled", 1.0f, 30)]
    [InlineData("scaled", 0.5f, 60)]
    [InlineData("scaled", 0.08f, 375)]
    // Real seconds ignore the time scale.
    [InlineData("real", 1.0f, 30)]
    [InlineData("real", 0.08f, 30)]
    [InlineData("next", 0.08f, 1)]
    public void Waits_end_in_scaled_or_real_time(string kind, float scale, int resumeFrame)
    {
        var world = TestWorld.Create();
        var h = world.CreateObject("h").AddComponent<Host>();
        world.Time.TimeScale = scale;
        object? wait = kind switch { "scaled" => Wait.Seconds(0.5f), "real" => Wait.RealSeconds(0.5f), _ => null };
        h.StartRoutine(Sequence(h, wait!));
        Assert.Equal([0L], h.Marks); // ran to its first wait at once
        // Stops one frame short of the due frame to show that the wait does not end early; the
        // single frame after it shows that it does not end late.
        world.Run(resumeFrame - 1);
        Assert.Single(h.Marks);
        world.Run(1);
        Assert.Equal([0L, resumeFrame], h.Marks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Until_and_while_are_checked_once_per_frame_from_the_next_frame_on(bool until)
    {
        var world = TestWorld.Create();
        var h = world.CreateObject("h").AddComponent<Host>();
        var checkedOn = new List<long>();
        bool flag = false;
        // While gets the inverted flag, so both variants end when the flag turns true and can
        // share the expected frames.
        Func<bool> cond = () => { checkedOn.Add(world.Time.FrameCount); return until ? flag : !flag; };
        h.StartRoutine(Sequence(h, until ? Wait.Until(cond) : Wait.While(cond)));
        Assert.Empty(checkedOn); // not checked when the routine is started
        world.Run(3);
        // Set after frame 3, so the check on frame 4 is the first to see it. Three more frames
        // run, yet the condition must not be called again once it is met.
        flag = true;
        world.Run(3);
        Assert.Equal([1L, 2L, 3L, 4L], checkedOn);
        Assert.Equal([0L, 4L], h.Marks);
    }

    /// <summary>
    /// Marks once at the start and once per frame and never ends by itself, so the number of marks
    /// tells how long it was kept running.
    /// </summary>
    private static IEnumerator Forever(Host h)
    {
        while (true)
        {
            h.Mark();
            yield return null;
        }
    }

    [Theory]
    [InlineData("destroy object")]
    [InlineData("destroy component")]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    [InlineData("stop one")]
    [InlineData("stop all")]
    public void Routines_end_with_their_component(string how)
    {
        var world = TestWorld.Create();
        var parent = world.CreateObject("parent");
        var h = world.CreateObject("h", parent.Transform).AddComponent<Host>();
        // A bystander on an unrelated object, to show that ending one component's routines leaves
        // others alone.
        var other = world.CreateObject("other").AddComponent<Host>();
        var routine = h.StartRoutine(Forever(h));
        other.StartRoutine(Forever(other));
        world.Run(2);
        switch (how)
        {
            case "destroy object": world.Destroy(h.SceneObject); break;
            case "destroy component": world.Destroy(h); break;
            case "deactivate object": h.SceneObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "stop one": h.StopRoutine(routine); break;
            case "stop all": h.StopAllRoutines(); break;
        }
        world.Run(3);
        Assert.Equal([0L, 1L, 2L], h.Marks);
        Assert.False(routine.IsRunning);
        // One mark from the start plus one for each of 2 + 3 frames.
        Assert.Equal(6, other.Marks.Count); // the other object's routine goes on
        Assert.Equal(1, world.Routines.Count);

        // Reactivating does not bring a routine back.
        if (how.StartsWith("deactivate", StringComparison.Ordinal))
        {
            // Both objects are switched on, because either may be the one that was deactivated.
            // The marks must stay at three.
            parent.SetActive(true);
            h.SceneObject.SetActive(true);
            world.Run(2);
            Assert.Equal(3, h.Marks.Count);
        }
    }

    [Fact]
    public void A_routine_on_an_inactive_object_never_runs()
    {
        var world = TestWorld.Create();
        var h = world.CreateObject("h").AddComponent<Host>();
        h.SceneObject.SetActive(false);
        // The start still returns a handle, but the body is not advanced even to its first yield,
        // so there is not one mark.
        var r = h.StartRoutine(Forever(h));
        world.Run(2);
        Assert.False(r.IsRunning);
        Assert.Empty(h.Marks);
    }

    /// <summary>
    /// Yields another iterator, which the world runs as a nested routine. The inner one starts at
    /// once on frame 0 and finishes on frame 2, and the outer one continues a frame later, on frame
    /// 3.
    /// </summary>
    private static IEnumerator Outer(Host h, List<string> log)
    {
        log.Add("outer");
        yield return Inner(log);
        log.Add("outer again " + h.Time.FrameCount);
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner");
        yield return null;
        yield return null;
        log.Add("inner done");
    }

    [Fact]
    public void A_yielded_routine_is_waited_for_and_stops_with_the_one_that_yielded_it()
    {
        var world = TestWorld.Create();
        var h = world.CreateObject("h").AddComponent<Host>();
        var log = new List<string>();
        h.StartRoutine(Outer(h, log));
        world.Run(4);
        Assert.Equal(["outer", "inner", "inner done", "outer again 3"], log);

        log.Clear();
        var stopped = h.StartRoutine(Outer(h, log));
        // Stopped before any frame passes, while the inner routine is waiting. A routine count of
        // zero shows that the inner one was dropped too and not left to run alone.
        h.StopRoutine(stopped);
        world.Run(4);
        Assert.Equal(["outer", "inner"], log);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void Wait_objects_can_be_cached_and_reused()
    {
        var world = TestWorld.Create();
        var h = world.CreateObject("h").AddComponent<Host>();
        var tenth = Wait.Seconds(0.1f);
        IEnumerator Loop()
        {
            // The three waits share one object, so it must not carry progress from one wait to the
            // next: 0.1 s is 6 frames, giving 6, 12 and 18.
            for (int i = 0; i < 3; i++) { yield return tenth; h.Mark(); }
        }
        h.StartRoutine(Loop());
        world.Run(20);
        Assert.Equal([6L, 12L, 18L], h.Marks);
    }

    [Fact]
    public void A_failing_routine_stops_alone_when_exceptions_are_logged()
    {
        // Uses a World made directly, in which a routine's exception is logged and does not come
        // out of Run.
        var world = new World(new WorldOptions { Seed = 1 });
        var h = world.CreateObject("h").AddComponent<Host>();
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        h.StartRoutine(Bad());
        h.StartRoutine(Forever(h));
        // The faulty body only yields in its first step and throws on frame 1, so starting the
        // capture here still catches the error.
        using var log = Log.Capture();
        world.Run(3);
        Assert.Equal(1, log.Count(LogLevel.Error));
        Assert.Contains("boom", log.Messages[0].Message, StringComparison.Ordinal);
        // One mark at the start and one for each of three frames: the failure beside it cost this
        // routine nothing.
        Assert.Equal(4, h.Marks.Count);
    }

    [Theory]
    // Rings of 61 waits, each a sixtieth of the whole: a pistol's reload (1.2 s), a shotgun's (1.6 s)
    // and a weapon switch (1 s). Whatever the frame rate, the ring ends within one frame of its sum,
    // scaled or in real time under slow motion.
    [InlineData(1.2f, 30, false)]
    [InlineData(1.2f, 60, false)]
    [InlineData(1.2f, 144, false)]
    [InlineData(1.6f, 30, false)]
    [InlineData(1.6f, 60, false)]
    [InlineData(1.6f, 144, false)]
    [InlineData(1.0f, 30, false)]
    [InlineData(1.0f, 60, false)]
    [InlineData(1.0f, 144, false)]
    [InlineData(1.0f, 30, true)]
    [InlineData(1.0f, 144, true)]
    public void A_chain_of_waits_keeps_its_due_time_at_any_frame_rate(float total, int fps, bool real)
    {
        var world = TestWorld.Create();
        var h = world.CreateObject("h").AddComponent<Host>();
        if (real) world.Time.TimeScale = 0.08f;
        object step = real ? Wait.RealSeconds(total / 60f) : Wait.Seconds(total / 60f);
        int done = 0;
        IEnumerator Ring()
        {
            // The loop includes 60, so it makes 61 waits. At 30 fps with a total of 1 s each wait
            // is half a frame long; spending a whole frame on each would take 61 / 30 = 2.03 s
            // instead of 61 / 60 = 1.02 s. Waits must therefore count on from the previous due
            // time, and several may end in one frame.
            for (int i = 0; i <= 60; i++) yield return step;
            done++;
        }
        h.StartRoutine(Ring());
        double frame = 1.0 / fps, expected = total * 61 / 60.0, elapsed = 0;
        // The 10 second limit turns a ring that never ends into a failed assertion instead of an
        // endless loop.
        while (done == 0 && elapsed < 10)
        {
            world.RunFrame(frame);
            elapsed += frame;
        }
        // The ring may not end early and may be at most one frame late; 1e-9 only absorbs rounding
        // in the summed frame times.
        Assert.InRange(elapsed, expected - 1e-9, expected + frame + 1e-9);
    }

    /// <summary>
    /// 0.03 s is 1.8 frames, so the first wait ends on frame 2 and the null on frame 3. Half a
    /// second from there is frame 33; counted from the old due time it would be 32. The zero waits
    /// then take a frame each, so a loop of them cannot spin inside one frame.
    /// </summary>
    [Fact]
    public void A_fresh_wait_counts_from_its_own_frame_and_a_zero_wait_chain_yields_each_frame()
    {
        var world = TestWorld.Create();
        var h = world.CreateObject("h").AddComponent<Host>();
        var zero = Wait.Seconds(0f);
        IEnumerator Loop()
        {
            // The next-frame wait breaks the chain: the half second after it counts from frame 3.
            yield return Wait.Seconds(0.03f);
            h.Mark();
            yield return null;
            h.Mark();
            yield return Wait.Seconds(0.5f);
            h.Mark();
            for (int i = 0; i < 3; i++) { yield return zero; h.Mark(); }
        }
        h.StartRoutine(Loop());
        world.Run(40);
        Assert.Equal([2L, 3L, 33L, 34L, 35L, 36L], h.Marks);
    }

    /// <summary>
    /// The wait is 10 real seconds, about 600 frames, and the test runs only five. "ended"
    /// therefore never gets logged, and the finally can only come from the routine being stopped.
    /// </summary>
    private static IEnumerator Guarded(Host h, List<string> log)
    {
        try
        {
            h.Mark();
            yield return Wait.RealSeconds(10f);
            log.Add("ended");
        }
        finally
        {
            log.Add("finally");
        }
    }

    private static IEnumerator StopsItself(Host h, List<string> log)
    {
        try
        {
            yield return null;
            h.StopAllRoutines();
            log.Add("after stop");
            yield return null;
            log.Add("never");
        }
        finally
        {
            log.Add("finally");
        }
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("deactivated")]
    [InlineData("stopped")]
    [InlineData("stop all")]
    [InlineData("scene cleared")]
    public void A_routine_stopped_for_any_reason_runs_its_finally_once(string how)
    {
        var world = TestWorld.Create();
        var h = world.CreateObject("h").AddComponent<Host>();
        var log = new List<string>();
        var r = h.StartRoutine(Guarded(h, log));
        world.Run(2);
        switch (how)
        {
            case "destroyed": world.Destroy(h.SceneObject); break;
            case "deactivated": h.SceneObject.SetActive(false); break;
            case "stopped": h.StopRoutine(r); break;
            case "stop all": h.StopAllRoutines(); break;
            // Load takes effect during the frames run below, and clears the object although no
            // scene builder made it.
            case "scene cleared": world.Scenes.Register(9, _ => { }); world.Scenes.Load(9); break;
        }
        world.Run(3);
        // Stopping a routine that has already ended must do nothing; a second "finally" in the log
        // would show otherwise.
        h.StopRoutine(r);
        Assert.Equal(["finally"], log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_routine_that_stops_itself_finishes_its_step_then_runs_its_finally()
    {
        var world = TestWorld.Create();
        var h = world.CreateObject("h").AddComponent<Host>();
        var log = new List<string>();
        h.StartRoutine(StopsItself(h, log));
        // The stop does not cut the running step short: the body goes on to its next yield, then
        // its finally runs, and "never" is not reached.
        world.Run(4);
        Assert.Equal(["after stop", "finally"], log);
    }

    /// <summary>
    /// Written by hand so that it yields another routine's handle: the first MoveNext offers the
    /// target as the thing to wait for, and the second logs and ends.
    /// </summary>
    private sealed class Waiter(Routine target, List<string> log) : IEnumerator
    {
        private int _step;
        public object? Current => _step == 1 ? target : null;
        public bool MoveNext()
        {
            if (++_step == 1) return true;
            log.Add("waiter");
            return false;
        }
        public void Reset() => _step = 0;
    }

    [Fact]
    public void A_kept_body_restarts_on_its_handle_in_the_order_of_starts_and_a_waiter_on_the_stopped_run_goes_on()
    {
        var world = TestWorld.Create();
        var h = world.CreateObject("h").AddComponent<Host>();
        // Room for 16 entries, so the eight that get logged never make the list grow and spoil the
        // allocation count.
        var log = new List<string>(16);
        var wait = Wait.Seconds(0.5f);
        var kept = new WaitThenCall(() => log.Add("kept"));
        var other = new WaitThenCall(() => log.Add("other"));
        Routine? handle = null;
        Routine? otherHandle = null;

        var first = h.RestartRoutine(ref handle, kept.For(wait));
        h.StartRoutine(new Waiter(first, log));
        world.Run(10);
        // Started on frame 10, so it is due on frame 40, the same frame as the restarted body
        // below.
        h.RestartRoutine(ref otherHandle, other.For(wait));
        // Restarted while its first run still waits: that run ends, the waiter on it goes on, and
        // the new run now comes after the routine started in between.
        var second = h.RestartRoutine(ref handle, kept.For(wait));
        // The handle object is reused for the new run, so a reference held from the first start
        // also speaks for the second.
        Assert.Same(first, second);
        world.Run(1);
        Assert.Equal(["waiter"], log);
        world.Run(30);
        // Both waits end on frame 40 and resume in the order of the starts. There is only one
        // "kept", so the run that was cut off never made its call.
        Assert.Equal(["waiter", "other", "kept"], log);
        Assert.False(handle!.IsRunning);
        Assert.Equal(0, world.Routines.Count);

        // Once warm, starting it again allocates nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Each round runs 31 frames, one more than the wait needs, so the call has been made
        // before the next restart.
        for (int i = 0; i < 5; i++)
        {
            h.RestartRoutine(ref handle, kept.For(wait));
            world.Run(31);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three entries from before and five from the loop: the measured runs did their work and
        // did not just skip it.
        Assert.Equal(8, log.Count);
    }

    private sealed class Count(List<(string, int)> log, string name, WaitSeconds wait) : PooledRoutine
    {
        public string Name = name;

        /// <summary>
        /// Steps 0 and 1 log and ask for the wait; step 2 logs and returns false, which ends the
        /// run. A full run is therefore three entries over two waits, or 60 frames.
        /// </summary>
        protected override bool Step(int step, out object? w)
        {
            log.Add((Name, step));
            w = step < 2 ? wait : null;
            return step < 2;
        }
    }

    [Fact]
    public void Pooled_bodies_run_side_by_side_and_come_back_when_their_run_ends_or_is_stopped()
    {
        var world = TestWorld.Create();
        var h = world.CreateObject("h").AddComponent<Host>();
        var log = new List<(string, int)>(64);
        var wait = Wait.Seconds(0.5f);
        var pool = new RoutinePool<Count>();
        Count Start(string name)
        {
            // Takes a body that has finished if there is one and creates a new one only when none
            // is idle. The body carries its own handle, so restarting on it reuses that as well.
            var body = pool.Ready(pool.TakeIdle() ?? new Count(log, name, wait));
            body.Name = name;
            h.RestartRoutine(ref body.Handle, body);
            return body;
        }

        // Two at once are two bodies, each running all its steps.
        var a = Start("a");
        // The offset decides the order below: "a" steps on frames 0, 30 and 60, "b" on 10, 40 and
        // 70.
        world.Run(10);
        var b = Start("b");
        Assert.NotSame(a, b);
        world.Run(60);
        Assert.Equal([("a", 0), ("b", 0), ("a", 1), ("b", 1), ("a", 2), ("b", 2)], log);
        Assert.Equal(2, pool.IdleCount);

        // A stopped run hands its body back too, and the next run starts from the first step.
        var c = Start("c");
        h.StopRoutine(c.Handle);
        // No frame has run since the stop, so the body must be returned during StopRoutine itself.
        Assert.Equal(2, pool.IdleCount);
        // Removes the first step that "c" logged when it started, leaving only the entries of "d".
        log.Clear();
        Start("d");
        world.Run(60);
        Assert.Equal([("d", 0), ("d", 1), ("d", 2)], log);

        // Once warm, runs allocate nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Two runs at once use both idle bodies, and 61 frames outlast their two waits of 30, so
        // both are back before the next round.
        for (int i = 0; i < 3; i++)
        {
            Start("e");
            Start("e");
            world.Run(61);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Still two: no third body was created and neither was lost.
        Assert.Equal(2, pool.IdleCount);
    }
}

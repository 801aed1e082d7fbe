/*
 * Pins the order of calls that World.RunFrame makes on components: pending starts, fixed physics
 * steps, frame calls, then resumed routines and due invokes, with destruction last. Several tests
 * attach a Recorder, run frames of a chosen length and compare its log with the expected sequence;
 * StepCounter counts physics steps per frame instead. The expected counts rest on a fixed step of
 * 0.02 s, with time left over from one frame carried into the next.
 */
using System.Collections;
using GetawayGrid.Engine;

namespace GetawayGrid.Engine.Tests;

public class FrameOrderTests
{
    /// <summary>
    /// StartRoutine runs this up to the yield at once, so "routine-begin" is logged straight after
    /// "start", ahead of the steps. The part after the yield waits for the next frame and runs
    /// there after the frame call.
    /// </summary>
    private static IEnumerator Resumes(Recorder r)
    {
        r.Note("routine-begin");
        yield return null;
        r.Note("routine");
    }

    [Fact]
    public void A_frame_runs_start_steps_frame_calls_routines_calls_then_destruction()
    {
        var world = TestWorld.Create();
        var r = world.CreateObject("o").AddComponent<Recorder>();
        r.OnStartDo = x => { x.StartRoutine(Resumes(x)); x.Invoke(nameof(Recorder.Ping), 0f); };
        // Kill is queued from the second frame's call, which puts it behind the resumed routine
        // and still lets destruction finish in that same frame.
        r.OnFrameDo = x => { if (x.Time.FrameCount == 2) x.Invoke(nameof(Recorder.Kill), 0f); };
        Assert.Equal(["create", "enable"], r.Log);

        r.Log.Clear();
        world.RunFrame(0.05); // two and a half fixed steps
        Assert.Equal(["start", "routine-begin", "step", "step", "frame", "ping"], r.Log);

        r.Log.Clear();
        // The first frame left 0.01 s unused, so 0.01 + 0.05 = 0.06 s gives three steps here
        // instead of two.
        world.RunFrame(0.05);
        Assert.Equal(["step", "step", "step", "frame", "routine", "kill", "disable", "destroy"], r.Log);
        Assert.False(r.SceneObject.IsAlive());
        Assert.Equal(0, world.ObjectCount);
    }

    [Fact]
    public void Starts_run_ahead_of_the_first_frame_once_without_moving_the_clock()
    {
        var world = TestWorld.Create();
        var r = world.CreateObject("o").AddComponent<Recorder>();
        Recorder? made = null;
        // A start that makes another component: that one starts in the same call.
        r.OnStartDo = x => { made = x.World.CreateObject("p").AddComponent<Recorder>(); made.Log = x.Log; made.Label = "p"; };
        world.RunPendingStarts();
        // The create and enable calls of p are missing because AddComponent makes them before its
        // Log is swapped for the shared list.
        Assert.Equal(["create", "enable", "start", "p:start"], r.Log);
        Assert.Equal(0, world.Time.FrameCount);
        Assert.Equal(0.0, world.Time.SceneTimeD);

        r.Log.Clear();
        world.RunFrame(0.02);
        Assert.Equal(["step", "p:step", "frame", "p:frame"], r.Log);
    }

    [Fact]
    public void Components_made_mid_frame_start_before_their_first_step_or_frame_call()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        var spawner = world.CreateObject("spawner").AddComponent<Recorder>();
        spawner.Log = log;
        spawner.Label = "s";
        Recorder? fromStep = null, fromFrame = null;
        spawner.OnStepDo = s =>
        {
            if (fromStep != null) return;
            fromStep = s.World.CreateObject("a").AddComponent<Recorder>();
            fromStep.Log = log; fromStep.Label = "a";
        };
        spawner.OnFrameDo = s =>
        {
            if (fromFrame != null) return;
            fromFrame = s.World.CreateObject("b").AddComponent<Recorder>();
            fromFrame.Log = log; fromFrame.Label = "b";
        };
        // 0.04 s is exactly two steps, so a component made in the first step has a second one to
        // appear in.
        world.RunFrame(0.04);
        world.RunFrame(0.04);

        // The one made in a step starts before the next step of the same frame; the one made in a
        // frame call starts at the beginning of the next frame.
        Assert.Equal(
            ["s:start", "s:step", "a:start", "s:step", "a:step", "s:frame", "a:frame",
             "b:start", "s:step", "a:step", "b:step", "s:step", "a:step", "b:step", "s:frame", "a:frame", "b:frame"],
            log);
    }

    /// <summary>
    /// Steps run ahead of the frame call, so OnFrame files the steps of its own frame and sets the
    /// count back to zero. A frame without steps adds a 0.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public readonly List<int> PerFrame = new();
        public int Steps;
        protected internal override void OnPhysicsStep() => Steps++;
        protected internal override void OnFrame() { PerFrame.Add(Steps); Steps = 0; }
    }

    /// <summary>
    /// Expected steps are frames / 60 × scale / 0.02: 150 frames at 0.08 are 0.2 s of scaled time,
    /// so 10 steps. At scale 3 a frame is worth 2.5 steps, hence at most 3.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 60, 50, 1)]   // 5 steps in every 6 frames
    [InlineData(0.5f, 120, 50, 1)]  // slow motion: half as many
    [InlineData(0.08f, 150, 10, 1)] // the revive dial: one step every 15 frames
    [InlineData(3.0f, 60, 150, 3)]
    public void Physics_steps_follow_scaled_time(float scale, int frames, int expectedSteps, int maxPerFrame)
    {
        var world = TestWorld.Create();
        var counter = world.CreateObject("c").AddComponent<StepCounter>();
        world.Time.TimeScale = scale;
        world.Run(frames);
        Assert.Equal(expectedSteps, counter.PerFrame.Sum());
        Assert.Equal(maxPerFrame, counter.PerFrame.Max());
        Assert.Equal(frames / 60.0 * scale, world.Time.TotalTime, 4);
        Assert.Equal(frames / 60.0, world.Time.RealTime, 4);
        Assert.Equal((float)(scale / 60.0), world.Time.DeltaTime, 6);
        Assert.Equal(1f / 60f, world.Time.UnscaledDeltaTime, 6);
    }

    [Fact]
    public void A_long_frame_is_capped_and_steps_stop_at_eight()
    {
        var world = TestWorld.Create();
        var counter = world.CreateObject("c").AddComponent<StepCounter>();
        world.RunFrame(5.0); // a stall: counts as 0.1 s
        Assert.Equal(0.1f, world.Time.UnscaledDeltaTime, 6);
        Assert.Equal(5, counter.PerFrame[0]);

        world.Time.TimeScale = 4f; // 0.4 s of scaled time wants 20 steps
        world.RunFrame(0.1);
        // The 12 steps over the limit are dropped, not owed: the next frame below runs none.
        Assert.Equal(8, counter.PerFrame[1]);

        world.RunFrame(double.NaN); // a broken clock is no time, not poison
        Assert.Equal(0, counter.PerFrame[2]);
        Assert.True(float.IsFinite(world.Time.TotalTime));
    }

    [Fact]
    public void Disabled_components_get_no_calls_and_start_only_once_enabled()
    {
        var world = TestWorld.Create();
        var r = world.CreateObject("o").AddComponent<Recorder>();
        // AddComponent has already made the create and enable calls, so turning it off here holds
        // back the start.
        r.Enabled = false;
        world.RunFrame(0.04);
        Assert.Equal(["create", "enable", "disable"], r.Log);

        r.Log.Clear();
        r.Enabled = true;
        world.RunFrame(0.04);
        Assert.Equal(["enable", "start", "step", "step", "frame"], r.Log);

        r.Log.Clear();
        r.SceneObject.SetActive(false);
        world.RunFrame(0.04);
        r.SceneObject.SetActive(true);
        world.RunFrame(0.04);
        Assert.Equal(["disable", "enable", "step", "step", "frame"], r.Log); // no second start
    }

    [Fact]
    public void Physics_steps_see_last_frames_input_and_frame_calls_see_this_frames()
    {
        var world = TestWorld.Create();
        var input = new ScriptedInput();
        world.InputSource = input;
        var seen = new List<string>();
        var r = world.CreateObject("o").AddComponent<Recorder>();
        r.OnStepDo = x => seen.Add("step " + x.Input.GetKey(Key.A));
        r.OnFrameDo = x => seen.Add("frame " + x.Input.GetKey(Key.A));
        // Input is sampled between the steps and the frame call. A frame of 0.02 s has one step,
        // so a key held before the second frame shows in that frame's call but reaches the steps
        // in the third.
        world.RunFrame(0.02);
        input.Hold(Key.A);
        world.RunFrame(0.02);
        world.RunFrame(0.02);
        Assert.Equal(["step False", "frame False", "step False", "frame True", "step True", "frame True"], seen);
    }
}

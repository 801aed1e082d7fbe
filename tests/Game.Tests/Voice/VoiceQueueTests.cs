/*
 * Steps a small world frame by frame to check how speakers queue, speak and finish their lines. A
 * VoiceScene supplies the world, a run controller with a subtitle label, and speakers whose clips
 * have a chosen length; a test starts plays, runs frames and reads the audio source, the queue and
 * the controller's counters. Independent plays (second argument true) take turns through the
 * static AudioTriggerScript.playOrder, while dependent ones speak without a turn. Building a
 * VoiceScene empties that static order, so a test makes its scene before it starts any play.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Voice;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. These tests need that,
/// because playOrder and allowPedestrianWarning are static and a second running scene would change
/// them midway.
/// </summary>
[Collection("Run statics")]
public class VoiceQueueTests
{
    /// <summary>
    /// The 120 frames are two seconds at the default sixtieth of a second each, long enough for
    /// auto play to have started something if it were going to.
    /// </summary>
    [Fact]
    public void A_speaker_with_nothing_queued_stays_silent()
    {
        var v = new VoiceScene();
        var s = v.Speaker("quiet");
        s.autoPlayQueue = true;
        v.Frames(120);
        Assert.Null(s.GetComponent<AudioSource>()!.Clip);
        Assert.Equal(0, v.Game.voiceLinesPlayed);
        // Its start routine ended after the initial wait.
        Assert.Equal(0, v.World.Routines.Count);
        Assert.Empty(AudioTriggerScript.playOrder);
    }

    /// <summary>
    /// After the plays are asked for, 400 frames (about 6.7 seconds) are watched, which leaves room
    /// for three one-second lines in turn. The dependent speaker is left out of the sounding count,
    /// since it may overlap the others.
    /// </summary>
    [Fact]
    public void Independent_lines_asked_in_one_frame_speak_one_at_a_time_in_call_order_and_a_dependent_one_at_once()
    {
        var v = new VoiceScene();
        var a = v.Speaker("a", (1f, "A"));
        var b = v.Speaker("b", (1f, "B"));
        var c = v.Speaker("c", (1f, "C"));
        var free = v.Speaker("free", (1f, "free"));
        v.Frames(1);
        a.PlayRandomFromList(0f, true);
        b.PlayRandomFromList(0f, true);
        c.PlayRandomFromList(0f, true);
        v.Frames(10);
        // Asked last and ten frames later, yet it has to sound within the first two watched
        // frames, which shows that it does not join the line behind b and c.
        free.PlayRandomFromList(0f, false);

        var started = new Dictionary<string, int>();
        var speakers = new[] { a, b, c, free };
        for (int f = 0; f < 400; f++)
        {
            v.Frames(1);
            int sounding = 0;
            foreach (var s in speakers)
            {
                if (!v.IsSounding(s)) continue;
                // TryAdd keeps the first frame in which a speaker sounded; later frames do not
                // overwrite it. A speaker that stayed silent has no entry, so the lookups below
                // throw and fail the test.
                started.TryAdd(s.Name, f);
                if (s != free) sounding++;
            }
            Assert.True(sounding <= 1, $"two independent lines at once in frame {f}");
        }
        Assert.True(started["a"] < started["b"] && started["b"] < started["c"]);
        Assert.True(started["free"] <= 1, "the dependent line waited");
        Assert.True(v.IsSounding(a) || started["free"] < started["b"], "the dependent line spoke over the first independent one");
        Assert.Equal(4, v.Game.voiceLinesPlayed);
        Assert.Empty(AudioTriggerScript.playOrder);
        // The peak is three, not four: a, b and c were in the order together, and the dependent
        // play added no ticket.
        Assert.Equal(3, v.Game.playOrderPeak);
    }

    /// <summary>
    /// Each entry of the expected array stands for one line spoken. Three lines give false, false,
    /// true, because the flag turns true once the last line has left the queue.
    /// </summary>
    [Theory]
    // lines queued, loopLast, autoPlayQueue: finishedQueue after each line, and at the end
    [InlineData(1, false, false, new[] { true })]
    [InlineData(3, false, true, new[] { false, false, true })]
    [InlineData(1, true, false, new[] { false })]
    public void Finished_queue_follows_the_lines_left_and_a_looped_last_line_never_finishes(int lines, bool loopLast, bool autoPlay, bool[] expected)
    {
        var v = new VoiceScene();
        var s = v.Speaker("s");
        s.loopLast = loopLast;
        s.autoPlayQueue = autoPlay;
        for (int i = 0; i < lines; i++) s.audioQueue.Add(new AudioInfo(VoiceScene.Clip(0.5f), null));
        // With auto play on, the component starts its queue itself on start.
        if (!autoPlay) s.PlayNextInQueue(0f, false);
        var source = s.GetComponent<AudioSource>()!;
        foreach (bool after in expected)
        {
            // The count is read before the frames run, because a line counts as over when the
            // queue has become shorter than this.
            int queued = s.audioQueue.Count;
            if (loopLast)
            {
                // Five seconds are ten times the half-second clip, so a line that did not loop
                // would have ended and left the queue long before the checks.
                v.Frames(300);
                Assert.True(source.Loop && source.IsPlaying);
                Assert.Single(s.audioQueue);
            }
            else
            {
                v.FramesUntil(() => s.audioQueue.Count < queued);
            }
            Assert.Equal(after, s.finishedQueue);
        }
        // A looped line counts as one play, however often its clip repeats.
        Assert.Equal(loopLast ? 1 : lines, v.Game.voiceLinesPlayed);
    }

    /// <summary>
    /// The rates change the length of a frame but not the times expected. The tolerances are
    /// therefore given in frames, divided by fps.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Subtitles_last_the_clip_in_scaled_time_while_the_delay_and_pause_stay_in_real_time(int fps)
    {
        var v = new VoiceScene { FrameTime = 1.0 / fps };
        var s = v.Speaker("s", (2f, "Two seconds"));
        v.World.Time.TimeScale = 0.5f;
        s.PlayRandomFromList(1f, false);
        // The one-second delay is real time, slow motion or not.
        float untilSpoken = v.FramesUntil(() => v.IsSounding(s)) / (float)fps;
        // At 30 frames per second the upper bound is 1 + 2.5/30, about 1.08 seconds. A delay in
        // scaled time would take two seconds at half speed and fail.
        Assert.InRange(untilSpoken, 1f, 1f + 2.5f / fps);
        Assert.True(v.Subtitles.SceneObject.ActiveSelf);
        Assert.Equal("Two seconds", v.Subtitles.Text);
        // Two scaled seconds at half speed: four real ones, though the sound ends after two.
        float shown = v.FramesUntil(() => !v.Subtitles.SceneObject.ActiveSelf, 1000) / (float)fps;
        // At 60 frames per second this allows 3.975 to 4.025 seconds. A subtitle tied to the sound
        // itself would go after two and fail.
        Assert.InRange(shown, 4f - 1.5f / fps, 4f + 1.5f / fps);
        Assert.True(s.finishedQueue);
        Assert.Equal(1, v.Game.subtitlesShown);

        // A blip shorter than the 0.1 s pause: the pause stays a tenth of a real second in the revive's slow motion.
        v.World.Time.TimeScale = 0.08f;
        s.audioQueue.Add(new AudioInfo(VoiceScene.Clip(0.02f), null));
        s.PlayNextInQueue(0f, false);
        float pause = v.FramesUntil(() => s.audioQueue.Count == 0) / (float)fps;
        // If the pause were scaled it would last 0.1 / 0.08 = 1.25 seconds, far above the widest
        // bound here, about 0.22 seconds at 30 frames per second.
        Assert.InRange(pause, 0.1f, 0.1f + 3.5f / fps);
    }

    [Fact]
    public void A_line_without_subtitle_leaves_the_label_alone()
    {
        var v = new VoiceScene();
        // The label is hidden by hand first, so if the play switched it on, the check after the
        // line would see it.
        v.Subtitles.SceneObject.SetActive(false);
        var s = v.Speaker("s", (0.5f, null));
        s.PlayRandomFromList(0f, true);
        v.FramesUntil(() => s.finishedQueue);
        Assert.False(v.Subtitles.SceneObject.ActiveSelf);
        Assert.Equal((1, 0), (v.Game.voiceLinesPlayed, v.Game.subtitlesShown));
    }

    /// <summary>
    /// The text steers the test: its last word says whether the play is waiting or speaking when it
    /// is cut off, and its first word picks how. A new case has to keep to that wording.
    /// </summary>
    [Theory]
    [InlineData("destroyed while waiting")]
    [InlineData("destroyed while speaking")]
    [InlineData("deactivated while waiting")]
    [InlineData("routines stopped while speaking")]
    public void A_play_that_stops_early_gives_its_ticket_back_so_later_lines_still_speak(string how)
    {
        var v = new VoiceScene();
        var first = v.Speaker("first", (1f, null));
        var gone = v.Speaker("gone", (1f, null));
        var later = v.Speaker("later", (1f, null));
        v.Frames(1);
        // In the waiting cases the first speaker takes the turn, so gone has to wait behind it. In
        // the speaking cases nobody is ahead and gone speaks at once.
        if (how.EndsWith("waiting", StringComparison.Ordinal)) first.PlayRandomFromList(0f, true);
        gone.PlayRandomFromList(0f, true);
        v.Frames(5);
        // Asked after gone, so later stands behind its ticket. If a stopped play left the ticket
        // in the order, later would not get its turn and the wait below would run into its limit.
        later.PlayRandomFromList(0f, true);
        v.Frames(5);
        if (how.EndsWith("speaking", StringComparison.Ordinal)) Assert.True(v.IsSounding(gone));
        switch (how.Split(' ')[0])
        {
            case "destroyed": v.World.Destroy(gone.SceneObject); break;
            case "deactivated": gone.SceneObject.SetActive(false); break;
            case "routines": gone.StopAllRoutines(); break;
        }
        // The limit of 200 frames is about 3.3 seconds, enough for the first speaker's one-second
        // line to end before later gets its turn.
        v.FramesUntil(() => v.IsSounding(later), 200);
        v.FramesUntil(() => later.finishedQueue, 200);
        Assert.Empty(AudioTriggerScript.playOrder);
    }

    /// <summary>
    /// Two routines go for the same single line: the independent play waits behind the blocker
    /// while the start routine speaks the line and takes it off the queue. The waiting play then
    /// gets its turn with nothing left to say.
    /// </summary>
    [Fact]
    public void A_waiting_play_whose_line_another_routine_spoke_ends_quietly_and_the_line_is_spoken_once()
    {
        var v = new VoiceScene();
        var blocker = v.Speaker("blocker", (0.5f, null));
        var police = v.Speaker("police", (1f, "Suspect in sight, moving in."));
        // As a police car does on start: the random line at once, independent; and the component's own
        // start routine (auto play on) that plays the same queue straight away.
        police.autoPlayQueue = true;
        blocker.PlayRandomFromList(0f, true);
        police.PlayRandomFromList(0f, true);
        var log = Log.Capture();
        v.FramesUntil(() => police.finishedQueue, 300);
        // Two more seconds give the waiting play time to get its turn, find the queue empty and
        // end, so an error from it would still fall into the captured log.
        v.Frames(120);
        log.Dispose();
        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.Empty(police.audioQueue);
        // One line from the blocker and one from police; a count of three would mean that both
        // routines spoke the same line.
        Assert.Equal(2, v.Game.voiceLinesPlayed);
        Assert.Empty(AudioTriggerScript.playOrder);
    }

    [Fact]
    public void The_run_reset_empties_the_play_order()
    {
        // No play holds ticket 42, so nothing would take it out again, and independent lines would
        // wait behind it.
        AudioTriggerScript.playOrder.Enqueue(42);
        PedestrianScript.allowPedestrianWarning = false;
        // Building the scene is the step under test: it adds the controller and runs a frame, and
        // both statics must be back at their start values afterwards.
        var v = new VoiceScene();
        Assert.Empty(AudioTriggerScript.playOrder);
        Assert.True(PedestrianScript.allowPedestrianWarning);
        Assert.NotNull(v.Game);
    }

    [Fact]
    public void Waiting_and_speaking_allocate_nothing_per_frame_and_a_reused_play_nothing_at_all()
    {
        var v = new VoiceScene();
        var s = v.Speaker("s", (0.5f, null));
        var other = v.Speaker("other", (0.5f, null));
        // Warm up: one play of each kind, so bodies are pooled and code is compiled.
        for (int i = 0; i < 2; i++)
        {
            other.PlayRandomFromList(0f, true);
            s.PlayRandomFromList(0f, true);
            // Waiting for the empty order as well as both finished flags makes sure that no play
            // of this round is still under way when the next one starts.
            v.FramesUntil(() => s.finishedQueue && other.finishedQueue && AudioTriggerScript.playOrder.Count == 0);
            v.Frames(2);
        }
        // The other speaker is started before the first reading, so it holds the turn and its own
        // play is not part of the measured bytes.
        other.PlayRandomFromList(0f, true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.PlayRandomFromList(0f, true);
        long perPlay = GC.GetAllocatedBytesForCurrentThread() - before;
        v.Frames(5);
        // Now s waits for its ticket while other speaks, then speaks itself.
        before = GC.GetAllocatedBytesForCurrentThread();
        // With the 5 frames before them these make 25, about 0.42 seconds. That is less than the
        // other speaker's half-second clip, so s is still waiting in each measured frame.
        v.Frames(20);
        long waiting = GC.GetAllocatedBytesForCurrentThread() - before;
        // This wait stays outside the measured spans, because the lambda passed to it allocates by
        // itself.
        v.FramesUntil(() => v.IsSounding(s));
        v.Frames(2);
        before = GC.GetAllocatedBytesForCurrentThread();
        v.Frames(10);
        long speaking = GC.GetAllocatedBytesForCurrentThread() - before;
        // The play's body and its handle are both taken again.
        Assert.Equal((0L, 0L, 0L), (perPlay, waiting, speaking));
    }
}

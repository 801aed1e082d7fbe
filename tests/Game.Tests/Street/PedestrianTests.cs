/*
 * Covers what follows a hit on a pedestrian: the fall, the shouted warning with its subtitle, and
 * the removal of the body. Most tests build bare pedestrians in a VoiceScene and call OnHit
 * directly; one lets a car touch the trigger box, and the last uses a started run to check where
 * spawned pedestrians stand. The thread through the voice tests is allowPedestrianWarning, a
 * single static permission that a speaker takes and must give back. Because it and the play order
 * are static, the class shares a collection with the other tests of run statics, which xUnit does
 * not run in parallel with one another.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Voice;

namespace GetawayGrid.Game.Tests.Street;

[Collection("Run statics")]
public class PedestrianTests
{
    /// <summary>
    /// Builds a pedestrian with one line of the given length and its name in the subtitle. With x
    /// left at 0 several of them stand on the same spot, which is fine as long as they are hit
    /// through OnHit and not by contact.
    /// </summary>
    private static PedestrianScript Pedestrian(VoiceScene v, string name, float lineSeconds = 1f, float x = 0f)
    {
        var obj = v.World.CreateObject(name, new Vector3(x, 0f, 0f), Quaternion.Identity);
        var body = v.World.CreateObject("Body", obj.Transform);
        body.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("ped", new Vector3(0.5f, 1.8f, 0.3f), Color.White);
        obj.AddComponent<Animator>().Controller = AnimatorController.FallOver("Body");
        obj.AddComponent<AudioSource>();
        var voice = obj.AddComponent<AudioTriggerScript>();
        voice.autoPlayQueue = false;
        voice.loopLast = false;
        voice.audioInfos.Add(new AudioInfo(VoiceScene.Clip(lineSeconds, name), name + " shouts"));
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 0.9f, 0f);
        box.Size = new Vector3(0.6f, 1.8f, 0.6f);
        return obj.AddComponent<PedestrianScript>();
    }

    private static void Hit(PedestrianScript p) => p.OnHit();

    private static bool Speaking(VoiceScene v, PedestrianScript p) => v.IsSounding(p.GetComponent<AudioTriggerScript>()!);

    [Fact]
    public void The_players_car_touching_a_pedestrian_knocks_them_over_and_they_shout_with_a_subtitle()
    {
        var v = new VoiceScene();
        var p = Pedestrian(v, "walker", 1f, x: 6f);
        var car = v.World.CreateObject("Player", new Vector3(0f, 0.75f, 0f), Quaternion.Identity);
        car.Tag = "Player";
        car.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 1.4f, 4.4f);
        car.AddComponent<Rigidbody>().IsKinematic = true;
        // The car's side reaches x = 0.95 and the pedestrian's box starts at 5.7, so these frames
        // show that nothing falls without a touch.
        v.Frames(3);
        Assert.True(p.isAlive);
        // Now the car's side is at 5.3 + 0.95 = 6.25, inside the box that spans 5.7 to 6.3.
        car.Transform.Position = new Vector3(5.3f, 0.75f, 0f);
        v.Frames(3);
        Assert.False(p.isAlive);
        Assert.Equal("Dead", p.GetComponent<Animator>()!.CurrentState);
        Assert.True(Speaking(v, p));
        Assert.Equal("walker shouts", v.Subtitles.Text);
        Assert.Equal((1, 1), (v.Game.pedestriansHit, v.Game.pedestrianWarnings));
    }

    [Fact]
    public void One_warning_at_a_time_the_next_after_the_first_has_finished()
    {
        var v = new VoiceScene();
        var first = Pedestrian(v, "first");
        var second = Pedestrian(v, "second");
        var third = Pedestrian(v, "third");
        v.Frames(1);
        Hit(first);
        v.Frames(10);
        Hit(second);
        // The second was hit ten frames into the first one's line. Waiting until the permission is
        // free shows that its warning was dropped, not postponed.
        v.FramesUntil(() => PedestrianScript.allowPedestrianWarning);
        Assert.False(second.isAlive);
        // Adds queued and sounding lines, so a warning in either state fails the test.
        Assert.Equal(0, second.GetComponent<AudioTriggerScript>()!.audioQueue.Count + (Speaking(v, second) ? 1 : 0));
        Hit(third);
        v.FramesUntil(() => Speaking(v, third), 30);
        // All three hits count, but only the first and third pedestrians spoke.
        Assert.Equal((3, 2), (v.Game.pedestriansHit, v.Game.pedestrianWarnings));
    }

    [Fact]
    public void A_pedestrian_that_spoke_and_is_touched_again_holds_the_warning_until_its_new_line_is_over()
    {
        var v = new VoiceScene();
        var p = Pedestrian(v, "p", 1f);
        var other = Pedestrian(v, "other");
        v.Frames(1);
        Hit(p);
        v.FramesUntil(() => PedestrianScript.allowPedestrianWarning);
        // Touched again: falls again and speaks a new line; its old "finished" flag is still up.
        Hit(p);
        Assert.True(p.GetComponent<AudioTriggerScript>()!.finishedQueue);
        v.Frames(5);
        // The flag left up by the first line must not release the permission while the new line is
        // still running.
        Assert.False(PedestrianScript.allowPedestrianWarning);
        Assert.True(Speaking(v, p));
        Hit(other);
        v.Frames(5);
        Assert.False(Speaking(v, other));
        v.FramesUntil(() => PedestrianScript.allowPedestrianWarning, 120);
        Assert.False(Speaking(v, p));
        // Both warnings belong to the same pedestrian; the other one was hit while the permission
        // was taken and adds none.
        Assert.Equal(2, v.Game.pedestrianWarnings);
    }

    [Fact]
    public void A_speaking_pedestrian_removed_before_its_line_ends_hands_the_warning_back()
    {
        var v = new VoiceScene();
        var blocker = v.Speaker("radio", (3f, null));
        var p = Pedestrian(v, "p");
        var next = Pedestrian(v, "next");
        v.Frames(1);
        // A radio call holds the play order, so the pedestrian's line waits for its turn.
        blocker.PlayRandomFromList(0f, true);
        v.Frames(2);
        Hit(p);
        v.Frames(10);
        Assert.False(PedestrianScript.allowPedestrianWarning);
        // Destroyed about 12 frames into the three-second call, so its line is still waiting and
        // can never finish to release the permission in the normal way.
        v.World.Destroy(p.SceneObject);
        v.Frames(1);
        Assert.True(PedestrianScript.allowPedestrianWarning);
        Hit(next);
        v.FramesUntil(() => Speaking(v, next), 400);
        v.FramesUntil(() => PedestrianScript.allowPedestrianWarning, 200);
        // An entry left behind by the destroyed speaker would hold up later lines, so the order
        // must end empty.
        Assert.Empty(AudioTriggerScript.playOrder);
    }

    [Theory]
    // A speaker goes 30 s after its line ends (1 s line, 0.1 s pause), a silent one 30 s after the contact.
    [InlineData(true, 31.1f)]
    [InlineData(false, 30f)]
    public void The_body_is_removed_thirty_seconds_after_its_line_or_its_contact(bool speaks, float seconds)
    {
        var v = new VoiceScene();
        var p = Pedestrian(v, "p", 1f);
        v.Frames(1);
        // With the permission already taken the hit stays silent, and the removal is timed from
        // the contact.
        if (!speaks) PedestrianScript.allowPedestrianWarning = false;
        Hit(p);
        int frames = v.FramesUntil(() => !p.IsAlive(), 3000);
        // In frames that is 1866 for the speaker and 1800 for the silent one, give or take three.
        Assert.InRange(frames, seconds * 60f - 3f, seconds * 60f + 3f);
    }

    [Fact]
    public void A_dead_pedestrian_touched_again_falls_again_and_the_earliest_removal_counts()
    {
        var v = new VoiceScene();
        var p = Pedestrian(v, "p");
        PedestrianScript.allowPedestrianWarning = false;
        v.Frames(1);
        Hit(p);
        v.Frames(600);
        Hit(p);
        Assert.False(p.isAlive);
        Assert.Equal("Dead", p.GetComponent<Animator>()!.CurrentState);
        int frames = v.FramesUntil(() => !p.IsAlive(), 3000);
        // The first touch set the removal at 1800 frames and 600 have passed, leaving 1200. A
        // second touch that restarted the clock would give 1800.
        Assert.InRange(frames, 1200 - 3, 1200 + 3);
        // Touching a body that is already down makes it fall again but is not counted as another
        // hit.
        Assert.Equal(1, v.Game.pedestriansHit);
    }

    [Fact]
    public void Placed_pedestrians_stand_on_the_kerb_clear_of_a_car_in_the_outer_lane_but_not_of_one_at_the_kerb()
    {
        var run = new GetawayGrid.Game.Tests.Run.RunFixture();
        run.Start();
        var g = run.Game;
        for (int i = 0; i < g.pedestrianPrefabs.Length; i++) g.SpawnPedestrian(g.pedestrianPrefabs[i], new Vector3(0f, 0f, 40f + 10f * i));
        run.Frames(2);
        // The furthest a car centred in the last lane reaches from the middle of the road: lane
        // offset plus half its width.
        float outerLaneReach = MathF.Abs(g.lanePositions[^1]) + PlayerCarFactory.ColliderSize.X * 0.5f;
        foreach (var p in g.pedestrianList)
        {
            var box = p.GetComponent<BoxCollider>()!;
            // Taken without its sign so that one check serves both sides of the road.
            float x = MathF.Abs(p.Transform.Position.X);
            Assert.Equal(g.roadWidth + p.GetComponent<PedestrianWalk>()!.kerbStep, x, 3);
            float innerEdge = x - box.Size.X * 0.5f;
            Assert.True(innerEdge > outerLaneReach + 0.3f, $"a car in the outer lane clips {p.Name}");
            Assert.True(innerEdge < AutoplayKerbDrift.KerbLine + PlayerCarFactory.ColliderSize.X * 0.5f, $"a car at the kerb misses {p.Name}");
        }
    }
}

/*
 * Checks the run controller's rules over time: resetting the static run state, the grace stretch,
 * the score, the order of the wave phases, spawn triggers and the way back to the menu, then the
 * subtitles and the wave picture. Most tests build a RunFixture, which clears the statics, then
 * change fields or statics and step frames or chunks by hand. Because score, phase, counters and
 * heading are static, both classes sit in the non-parallel collection, and values meant for a test
 * must be set after its fixture is built.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Kit;
using G = GetawayGrid.Game.GameControllerScript;

namespace GetawayGrid.Game.Tests.Run;

[Collection("Run statics")]
public class RunControllerTests
{
    [Fact]
    public void A_new_run_clears_whatever_the_previous_run_left_behind()
    {
        var first = new RunFixture();
        first.Start();
        // The pursuers need a frame to enter themselves in the static list. Without it the list
        // would be empty and the check after the second fixture would prove nothing.
        first.Game.SpawnPolice(first.Game.policePrefab!, 2, Vector3.Zero);
        first.Frames(1);
        Assert.NotEmpty(PoliceScript.regPoliceList);
        G.score = 123456;
        G.waveStatus = WaveStatus.Assault;
        G.tankersAlive = 1;
        G.rammersToSpawn = 2.5f;
        G.policeToSpawn = 1.5f;
        G.tankersToSpawn = 0.5f;
        G.intersectionPercentage = 0.9f;
        PlayerScript.currentDirection = Direction.East;
        PedestrianScript.allowPedestrianWarning = false;

        // Building the fixture is enough to reset everything; no frame is run before the checks.
        var second = new RunFixture();

        Assert.Equal(0, G.score);
        Assert.Equal(WaveStatus.Intermission, G.waveStatus);
        Assert.Equal((0, 0, 0), (G.policeAlive, G.rammersAlive, G.tankersAlive));
        Assert.Equal((0f, 0f, 0f, 0f), (G.policeToSpawn, G.rammersToSpawn, G.tankersToSpawn, G.intersectionPercentage));
        Assert.Equal(Direction.North, PlayerScript.currentDirection);
        Assert.Empty(PoliceScript.regPoliceList);
        Assert.Empty(second.Game.allPoliceList);
        Assert.True(PedestrianScript.allowPedestrianWarning);
    }

    /// <summary>
    /// Pieces are laid while their Z is below the grace length. 40 therefore gives no piece at 40,
    /// -19 still gives the one at -20, and -20 gives none.
    /// </summary>
    public static TheoryData<float, float[]> GraceCases => new()
    {
        { 35f, [-20, -10, 0, 10, 20, 30] },
        { 40f, [-20, -10, 0, 10, 20, 30] },
        { -19f, [-20] },
        { -20f, [] },
        { -25f, [] },
    };

    [Theory]
    [MemberData(nameof(GraceCases))]
    public void The_grace_stretch_is_laid_in_steps_of_ten_from_minus_twenty(float grace, float[] expectedZ)
    {
        var run = new RunFixture(g => g.graceChunkLength = grace);
        run.Start();

        // The list has the latest piece first, so it is sorted before the comparison.
        var zs = run.Game.roadList.Select(p => p.Transform.Position.Z).OrderBy(z => z).ToArray();
        Assert.Equal(expectedZ, zs);
        Assert.All(run.Game.roadList, p => Assert.Equal(0f, p.Transform.Position.X));
        // The end is the grace length itself and not the next multiple of ten: with 35 the last
        // piece is at 30 and the next chunk starts at 35.
        Assert.Equal(new Vector3(0, 0, grace), run.Game.latestChunkPosEnd);
    }

    /// <summary>
    /// Each whole second is worth 1000 points. 40 frames of a sixteenth are 2.5 s and round to 2,
    /// while 56 are 3.5 s and round to 4.
    /// </summary>
    [Theory]
    [InlineData(40, 2000)]   // 2.5 s: halves go to the even neighbour
    [InlineData(56, 4000)]   // 3.5 s
    [InlineData(41, 3000)]   // 2.5625 s
    [InlineData(7, 0)]       // 0.4375 s
    public void The_score_counts_whole_seconds_of_run_time_rounded_half_to_even(int frames, int expected)
    {
        var run = new RunFixture();
        var label = run.World.CreateObject("Score").AddComponent<TextLabel>();
        run.Game.scoreText = label;
        // Sixteenths of a second add up exactly, so the run time lands on the halves.
        for (int i = 0; i < frames; i++) run.World.RunFrame(1 / 16.0);

        Assert.Equal(expected, G.score);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
    }

    [Fact]
    public void The_score_never_goes_down()
    {
        var run = new RunFixture();
        run.Start();
        // A run of about one second is worth only some 1000 points, so the score would drop if the
        // controller simply assigned the value worked out from the time.
        G.score = 50000;
        run.Frames(60);
        Assert.Equal(50000, G.score);
    }

    [Fact]
    public void Phases_follow_the_chunk_counts_and_a_dwindled_assault_is_called_off()
    {
        var run = new RunFixture(g =>
        {
            g.obstaclesPerChunk = 6;
            g.pedestriansPerChunk = 6;
            g.policePerWave = 1;
            g.rammersPerWave = 1;
            g.tankersPerWave = 0;
        });
        run.Start();

        var phases = new List<WaveStatus>();
        var slots = new List<int>();
        var spawnedAt = new List<int>();
        for (int chunk = 1; chunk <= 18; chunk++)
        {
            // The phase is noted before the chunk is laid, so each entry is the phase in which
            // that chunk was requested.
            phases.Add(G.waveStatus);
            int before = run.Game.obstaclesList.Count;
            int police = run.Game.policeSpawned;
            run.Game.GenerateChunk(run.Game.obstaclesPerChunk, run.Game.pedestriansPerChunk);
            slots.Add(run.Game.obstaclesList.Count - before);
            if (run.Game.policeSpawned > police) spawnedAt.Add(chunk);
            run.Frames(1); // the new police cars start and list themselves
        }

        const WaveStatus I = WaveStatus.Intermission, N = WaveStatus.Incoming, A = WaveStatus.Assault;
        // 7 intermission chunks first (the counter starts at -3), then 3 incoming, at least 3 assault,
        // then every later intermission lasts 4.
        Assert.Equal(new[] { I, I, I, I, I, I, I, N, N, N, A, A, A, I, I, I, I, N }, phases);
        // Intermission chunks carry a third of the traffic.
        Assert.Equal(new[] { 2, 2, 2, 2, 2, 2, 2, 6, 6, 6, 6, 6, 6, 2, 2, 2, 2, 6 }, slots);
        // The pursuers come with the first assault chunk, the eleventh, and later assault chunks
        // add none.
        Assert.Equal(new[] { 11 }, spawnedAt);
        // The retreat retired the wave.
        Assert.Empty(run.Game.allPoliceList);
        Assert.Equal((0, 0), (G.policeAlive, G.rammersAlive));
        // One count per phase: intermission twice, with the opening one included, incoming twice,
        // as chunk 18 begins the second, assault once and boss never.
        Assert.Equal(new[] { 2, 2, 1, 0 }, run.Game.phasesEntered);
    }

    [Fact]
    public void A_spawn_trigger_adds_owed_pursuers_only_during_an_assault()
    {
        var run = new RunFixture();
        var obj = run.World.CreateObject("t");
        var trigger = obj.AddComponent<TriggerInfo>();
        // The four amounts are sums of powers of two, so adding them is exact and the tuples can
        // be compared without a tolerance.
        trigger.intersectionPercentage = 0.25f;
        trigger.policeToSpawn = 0.5f;
        trigger.rammersToSpawn = 0.75f;
        trigger.tankersToSpawn = 0.125f;

        G.TriggerHit(trigger);
        Assert.Equal((0.25f, 0f, 0f, 0f), (G.intersectionPercentage, G.policeToSpawn, G.rammersToSpawn, G.tankersToSpawn));

        G.waveStatus = WaveStatus.Assault;
        // The crossing share is added in either phase and reaches 0.25 + 0.25 = 0.5. The pursuers
        // hold one helping only, because the hit during the intermission gave them nothing.
        G.TriggerHit(trigger);
        Assert.Equal((0.5f, 0.5f, 0.75f, 0.125f), (G.intersectionPercentage, G.policeToSpawn, G.rammersToSpawn, G.tankersToSpawn));
    }

    [Fact]
    public void The_space_key_returns_to_the_main_menu()
    {
        var kit = new GameKit();
        kit.LoadScene(2);
        kit.Frames(30);
        Assert.Equal(2, kit.World.Scenes.CurrentIndex);
        // Left dirty on purpose, so that the last check shows that leaving the level also clears
        // the static run state.
        G.waveStatus = WaveStatus.Assault;
        G.policeToSpawn = 3f;

        kit.Tap(Key.Space);

        Assert.Equal(0, kit.World.Scenes.CurrentIndex);
        Assert.Equal((WaveStatus.Intermission, 0f), (G.waveStatus, G.policeToSpawn));
    }
}

[Collection("Run statics")]
public class RunPresentationTests
{
    [Fact]
    public void Subtitles_stay_for_scaled_seconds_and_the_first_showing_to_end_hides_the_line()
    {
        var run = new RunFixture();
        var label = run.World.CreateObject("Subtitles").AddComponent<TextLabel>();
        run.Game.subtitlesText = label;
        run.Start();
        Assert.False(label.SceneObject.ActiveSelf);

        // At half speed a frame counts for 1/120 of a scaled second, so 3 scaled seconds last 360
        // frames.
        run.World.Time.TimeScale = 0.5f;
        run.Game.ShowSubtitle("first", 3f);
        Assert.True(label.SceneObject.ActiveSelf);
        run.Frames(60);                                    // one real second: half a scaled one
        run.Game.ShowSubtitle("second", 3f);
        Assert.Equal("second", label.Text);
        run.Frames(60 * 5 - 2);                            // just short of 3 scaled seconds for the first
        Assert.True(label.SceneObject.ActiveSelf);
        // The total goes from 60 + 298 = 358 frames to 362, past the 360 of the first showing. The
        // second would end only at frame 420, yet the line is hidden already.
        run.Frames(4);
        Assert.False(label.SceneObject.ActiveSelf);        // the second line's showing has not ended yet
    }

    [Fact]
    public void The_wave_picture_follows_the_phase()
    {
        var run = new RunFixture(g => g.isWaveSystem = true);
        var canvas = UiFactory.CreateCanvas(run.World, "HUD");
        var image = UiFactory.CreateImage(run.World, "Wave", canvas.Transform, default, default, new System.Numerics.Vector2(10, 10), Color.White);
        // The pictures have no pixels, as they are only compared by reference.
        Picture P(string n) => new(n, [], 1, 1);
        (run.Game.intermissionSprite, run.Game.incomingSprite, run.Game.assaultSprite, run.Game.bossSprite) = (P("i"), P("n"), P("a"), P("b"));
        run.Game.waveStatusImage = image;
        run.Start();
        Assert.Same(run.Game.intermissionSprite, image.Picture);

        // The value 7 is no named phase; it checks that an unknown status falls back to the boss
        // picture.
        foreach (var (status, pic) in new[] { (WaveStatus.Incoming, run.Game.incomingSprite), (WaveStatus.Assault, run.Game.assaultSprite),
                     (WaveStatus.Boss, run.Game.bossSprite), ((WaveStatus)7, run.Game.bossSprite) })
        {
            G.waveStatus = status;
            run.Game.UpdateWaveStatusImage();
            Assert.Same(pic, image.Picture);
        }
    }
}

/*
 * Checks the boss helicopter's gatling attack, its fall when shot down, and the rules that bring
 * it into a level. Tests start from a BossRun, a run scene with the waves off, and mostly take the
 * helicopter from Quiet so that its own routines do not interfere. Some then start the Gatling
 * routine and run frames, while others set the gun's fields and call UpdateGatling directly to
 * check a single step. Results are read from the car's speed, shield and health, from the
 * helicopter's state and from the counters in bossTally.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Run;
using Phase = GetawayGrid.Game.HelicopterScript.HeliPhase;

namespace GetawayGrid.Game.Tests.Boss;

/// <summary>
/// The tests write the static heading and wave status, which outlive a single BossRun. Sharing a
/// collection keeps them from running at the same time as other tests that use those statics.
/// </summary>
[Collection("Run statics")]
public class GatlingAndCrashTests
{
    // The helicopter with its own routines stopped, so a test drives one attack by hand.
    private static HelicopterScript Quiet(BossRun run)
    {
        var heli = run.Spawn();
        // This stops whatever is running on the helicopter at this moment, so a test has to start
        // its own attack after calling Quiet.
        heli.StopAllRoutines();
        run.Frames(1);
        return heli;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void A_round_in_the_raked_lane_slows_the_car_and_deals_30_a_second_at_any_frame_rate(float dt)
    {
        var run = new BossRun(dt: dt);
        var heli = Quiet(run);
        // Only the rounds may hurt the car: traffic the seed put in the raked lane is taken off the road.
        foreach (var traffic in run.Game.obstaclesList.ToList()) run.Game.RemoveWreck(traffic);
        // Shield and health are filled so that the car outlasts the round: it takes about 75 of
        // these 200 points.
        run.Car.shield = 100f;
        run.Car.health = 100f;
        heli.gatlingRounds = 1;
        heli.StartRoutine(heli.Gatling(false));
        // No frame has run yet, so this relies on the routine choosing and warning its lane before
        // StartRoutine returns.
        int lane = run.Game.missileLaneIndexes[0];
        run.PutCarOnLane(lane);
        // The two are added together, so the check does not depend on how damage is split between
        // shield and health.
        float before = run.Car.shield + run.Car.health;
        bool slowSeen = false;
        float firing = 0f;
        while (heli.isGatling)
        {
            run.World.RunFrame(dt);
            // If the car drifted off the lane it would take less damage, and the total below would
            // fail for the wrong reason.
            Assert.Equal(lane, run.Car.myClosestLaneIndex);
            if (heli.gatling!.fire) firing += dt;
            if (run.Car.speed == run.Car.slowSpeed) slowSeen = true;
        }
        float dealt = before - (run.Car.shield + run.Car.health);
        Assert.True(slowSeen);
        Assert.InRange(firing, 2.4f, 2.6f);
        // About 2.5 seconds of fire at 30 a second is 75 points, so 73.5 to 76.5 passes. At 30
        // frames a second one frame deals 1 point, so the margin covers a single frame more or
        // less.
        Assert.InRange(dealt, 30f * 2.5f - 1.5f, 30f * 2.5f + 1.5f);
        Assert.Equal(dealt, run.Game.bossTally.gatlingDamageToCar, 2);
        Assert.Equal(run.Car.originalSpeed, run.Car.speed);
    }

    [Fact]
    public void Leaving_the_raked_lane_restores_the_speed_at_the_next_frame_and_a_turned_car_is_not_hit()
    {
        var run = new BossRun();
        var heli = Quiet(run);
        // The state of a firing gun is set up by hand. No frame runs in this test after that, so
        // any change of speed comes from UpdateGatling.
        heli.gatling!.fire = true;
        heli.gatlingShootLaneIndex = 1;
        heli.dirWhenGatStart = PlayerScript.currentDirection;
        run.Car.myClosestLaneIndex = 1;
        heli.UpdateGatling();
        Assert.Equal(run.Car.slowSpeed, run.Car.speed);
        run.Car.myClosestLaneIndex = 2;
        heli.UpdateGatling();
        Assert.Equal(run.Car.originalSpeed, run.Car.speed);
        run.Car.myClosestLaneIndex = 1;
        // The lane index matches again, so the heading alone decides: the gun was aimed along
        // another road, where the same index means a different lane.
        heli.dirWhenGatStart = Direction.East;
        Assert.False(heli.InRakedLane(run.Car));
    }

    [Fact]
    public void With_every_lane_warned_a_gatling_round_holds_fire()
    {
        var run = new BossRun();
        var heli = Quiet(run);
        for (int i = 0; i < run.Game.lanePositions.Length; i++) run.Game.StartRoutine(run.Game.LaneMissiles(false, 1, i));
        run.Frames(1);
        // The warnings of the round below come and go while the lanes stay full.
        run.Game.missileLaneIndexes.Clear();
        heli.gatlingRounds = 1;
        heli.StartRoutine(heli.Gatling(false));
        run.Seconds(1.6f);
        // -1 means that the round found no lane to rake. The gun then stays silent, and
        // InRakedLane must not take any lane as hit.
        Assert.Equal(-1, heli.gatlingShootLaneIndex);
        Assert.False(heli.gatling!.fire);
        Assert.False(heli.InRakedLane(run.Car));
    }

    [Fact]
    public void Fall_lanes_are_a_neighbouring_pair_within_five_lanes_and_both_are_warned()
    {
        // Five lanes have four neighbouring pairs, and fallLane is the lower index of the pair, 0
        // to 3. The lane is drawn at random, so 24 seeds are run and together must produce all
        // four.
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 24; seed++)
        {
            var run = new BossRun(seed);
            // The lanes are replaced before the helicopter is spawned and shot down, so the pair
            // is drawn from these five.
            run.Game.lanePositions = [-6f, -3f, 0f, 3f, 6f];
            var heli = run.Spawn();
            run.Frames(1);
            heli.ShotDownFromBullet();
            Assert.InRange(heli.fallLane, 0, 3);
            seen.Add(heli.fallLane);
            Assert.Contains(heli.fallLane, run.Game.missileLaneIndexes);
            Assert.Contains(heli.fallLane + 1, run.Game.missileLaneIndexes);
        }
        Assert.Equal(4, seen.Count);
    }

    /// <summary>
    /// The last case puts the car on the fall lane as the first does, but turned onto another road,
    /// so the heading alone must save it.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(0, true, false)]
    public void The_wreck_lands_on_a_car_on_the_fall_lanes_of_the_same_road(int where, bool turned, bool wrecked)
    {
        var run = new BossRun();
        var heli = Quiet(run);
        heli.ShotDownFromBullet();
        // 0: the fall lane, 1: the one beside it, 2: a lane off the pair.
        int lane = where switch
        {
            // For case 2, the lane above the pair is used if the road has one, otherwise the lane
            // below. With four lanes and a pair starting at 2, lane 4 does not exist, so lane 1 is
            // taken. This needs at least three lanes.
            0 => heli.fallLane,
            1 => heli.fallLane + 1,
            _ => heli.fallLane + 2 < run.Game.lanePositions.Length ? heli.fallLane + 2 : heli.fallLane - 1,
        };
        run.PutCarOnLane(lane);
        Assert.True(run.RunUntil(() =>
        {
            // Set again at every check until the wreck explodes, so the car still counts as turned
            // at the moment of impact.
            if (turned) PlayerScript.currentDirection = Direction.East;
            return heli.exploded;
        }, 60 * 8));
        // Lane numbers follow the heading, so the car's lane is compared only while it still heads
        // north, where they agree with the order PutCarOnLane uses.
        if (!turned) Assert.Equal(lane, run.Car.myClosestLaneIndex);
        Assert.Equal(wrecked, run.Car.isCrash);
        Assert.Equal(wrecked ? 1 : 0, run.Game.bossTally.crashLandedOnCar);
        Assert.Equal(WaveStatus.Intermission, GameControllerScript.waveStatus);
        Assert.False(heli.isPursuit);
        run.Seconds(3.1f);
        // The wreck leaves play, kept switched off for the next boss.
        Assert.False(heli.SceneObject.ActiveInHierarchy);
        Assert.Null(run.Game.helicopter);
    }

    [Fact]
    public void Shot_down_the_gun_ceases_fire_the_speed_returns_and_a_second_message_changes_nothing()
    {
        var run = new BossRun();
        var heli = Quiet(run);
        bool raised = false;
        // Subscribed before the hit, because the event is raised during it.
        run.Game.BossDowned += _ => raised = true;
        heli.gatling!.fire = true;
        heli.gatlingShootLaneIndex = 1;
        heli.dirWhenGatStart = PlayerScript.currentDirection;
        run.Car.myClosestLaneIndex = 1;
        heli.UpdateGatling();
        Assert.Equal(run.Car.slowSpeed, run.Car.speed);

        // Almost no health is left, so one hit through the usual damage path kills. No frame runs
        // before the checks below, so the ceasefire, the speed, the event and the unlock must all
        // be done when HitFromPlayer returns.
        heli.health!.health = 0.01f;
        heli.health.HitFromPlayer(new DamageChart(1, 1), true);
        Assert.Equal(Phase.Death, heli.phase);
        Assert.False(heli.gatling.fire);
        Assert.Equal(run.Car.originalSpeed, run.Car.speed);
        Assert.True(raised);
        Assert.True(run.Game.bossDowned);
        Assert.True(run.Game.GetComponent<LevelUnlock>()!.nextLevelUnlocked);
        int lane = heli.fallLane;
        int warnings = run.Game.missileIndicators.Count;

        float before = run.Car.shield + run.Car.health;
        // Back on the lane the gun was raking: if the dead helicopter still fired, the car would
        // lose health or speed in the next second.
        run.Car.myClosestLaneIndex = 1;
        run.Seconds(1f);
        heli.ShotDownFromBullet();
        // A repeated shot-down call must not draw a new fall lane, add warnings or count the boss
        // twice.
        Assert.Equal((lane, warnings), (heli.fallLane, run.Game.missileIndicators.Count));
        Assert.Equal(1, run.Game.bossTally.bossDowned);
        Assert.Equal(before, run.Car.shield + run.Car.health);
        Assert.Equal(run.Car.originalSpeed, run.Car.speed);
    }

    [Fact]
    public void A_level_with_a_boss_and_fewer_than_two_lanes_plays_without_it()
    {
        var run = new BossRun();
        run.Game.bossAfterAssaults = 3;
        Assert.True(run.Game.CheckBossLanes("level"));
        run.Game.lanePositions = [0f];
        // The wreck falls across two neighbouring lanes, which a single lane cannot provide. The
        // check then also sets bossAfterAssaults to 0, which turns the boss off for the level.
        Assert.False(run.Game.CheckBossLanes("level"));
        Assert.Equal(0, run.Game.bossAfterAssaults);
    }

    [Fact]
    public void The_third_assault_called_off_brings_the_boss()
    {
        var run = new BossRun();
        Assert.Equal(3, run.Game.bossAfterAssaults);
        // BossRun switches the waves off, so they are turned back on for WaveStep.
        run.Game.isWaveSystem = true;
        for (int i = 1; i <= 3; i++)
        {
            // Looked at before every step, so the helicopter must be absent after the first and
            // second assaults and can appear only with the third.
            Assert.Null(run.Game.helicopter);
            GameControllerScript.waveStatus = WaveStatus.Assault;
            // One chunk past the minimum length, so that this single WaveStep call can end the
            // assault without driving the distance.
            run.Game.assaultChunkCounter = run.Game.assaultChunkAmountMin + 1;
            int o = 0, p = 0;
            run.Game.WaveStep(ref o, ref p);
        }
        Assert.NotNull(run.Game.helicopter);
        Assert.Equal(WaveStatus.Boss, GameControllerScript.waveStatus);
        Assert.Equal(1, run.Game.bossTally.bossSpawned);
    }
}

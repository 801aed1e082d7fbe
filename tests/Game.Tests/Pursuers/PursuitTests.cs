/*
 * Tests how police cars move: the tanker holding its place ahead, the convoy of regular cars,
 * recovery of a car left behind, turns, and the behaviour after the player's crash. Tests place
 * cars through PoliceRun, move the player by setting CarPosition and then read targetPos, the
 * agent's settings and the static lists and counters. Cars put at OffMesh do not drive, so the
 * targets they choose can be checked apart from their motion. The chase logic works in ticks of
 * about 0.1 s, which is why many checks wait 7 frames.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Run;
using G = GetawayGrid.Game.GameControllerScript;

namespace GetawayGrid.Game.Tests.Pursuers;

[Collection("Run statics")]
public class PursuitTests
{
    [Fact]
    public void A_tanker_waits_for_the_car_to_close_to_20_then_keeps_30_ahead_and_stops_level_with_that_point()
    {
        var run = PoliceRun.Start();
        var tanker = PoliceRun.Spawn(run, PoliceType.Tanker, new Vector3(1.5f, 0f, 40f), c => c.speed = 2f);
        run.CarPosition = new Vector3(1.5f, 0f, 0f);
        run.Frames(120);
        Assert.False(tanker.activated);
        Assert.Equal(40f, tanker.Transform.Position.Z, 2);

        // Exactly 20 ahead is not near enough.
        run.CarPosition = new Vector3(1.5f, 0f, 20f);
        run.Frames(30);
        Assert.False(tanker.activated);
        run.CarPosition = new Vector3(1.5f, 0f, 21f);
        run.Frames(1);
        Assert.True(tanker.activated);

        // Target 51: it closes in and never overshoots; once level with it the speed is 0.
        float furthest = 0f;
        // With the car at 21 the target is 21 + 30 = 51. The furthest point is recorded on each
        // frame because an overshoot that was later corrected would not show at the end.
        for (int i = 0; i < 600; i++)
        {
            run.Frames(1);
            furthest = MathF.Max(furthest, tanker.Transform.Position.Z);
        }
        Assert.Equal(new Vector3(1.5f, 0f, 51f), tanker.targetPos);
        Assert.InRange(furthest, 49f, 51.05f);
        // The target drops to 40, behind the tanker, which must then stand still and let the car
        // come up instead of turning back.
        run.CarPosition = new Vector3(1.5f, 0f, 10f);
        run.Frames(7);
        Assert.Equal(0f, tanker.agent!.Speed);
    }

    [Fact]
    public void The_convoy_follows_in_start_order_and_closes_up_when_its_head_is_destroyed()
    {
        var run = PoliceRun.Start();
        run.CarPosition = new Vector3(0f, 0f, 60f);
        // The first car is the furthest from the player and still leads, so the order comes from
        // when the cars started and not from distance.
        var first = PoliceRun.Spawn(run, PoliceType.Regular, PoliceRun.OffMesh + new Vector3(0, 0, 10));
        var second = PoliceRun.Spawn(run, PoliceType.Regular, PoliceRun.OffMesh + new Vector3(0, 0, 20));
        var third = PoliceRun.Spawn(run, PoliceType.Regular, PoliceRun.OffMesh + new Vector3(0, 0, 30));
        run.Frames(7);
        Assert.Equal(run.CarPosition, first.targetPos);
        Assert.Equal(first.Transform.Position, second.targetPos);
        Assert.Equal(second.Transform.Position, third.targetPos);

        first.DestroyPolice();
        // The removed head leaves the list at once, and on the next tick the second car aims at
        // the player without being told.
        run.Frames(7);
        Assert.Equal(run.CarPosition, second.targetPos);
        Assert.Equal(second.Transform.Position, third.targetPos);
        Assert.Equal(new[] { second, third }, PoliceScript.regPoliceList);
    }

    [Theory]
    [InlineData(25f, false)]
    [InlineData(25.5f, true)]
    [InlineData(-25.5f, true)]
    public void Only_more_than_25_from_the_target_counts_towards_the_recovery(float ahead, bool counts)
    {
        var run = PoliceRun.Start();
        var car = PoliceRun.Spawn(run, PoliceType.Rammer, PoliceRun.OffMesh);
        // The player is also 500 to the side in all cases, yet 25 along the road does not count,
        // so the sideways gap plays no part in the measure.
        run.CarPosition = new Vector3(0f, 0f, PoliceRun.OffMesh.Z - ahead);
        run.Frames(30);
        if (counts) Assert.True(car.tooFarDuration > 0f);
        else Assert.Equal(0f, car.tooFarDuration);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_car_left_behind_is_put_back_20_behind_its_target_after_the_same_time_at_any_frame_rate(int fps)
    {
        var run = PoliceRun.Start();
        var car = PoliceRun.Spawn(run, PoliceType.Rammer, PoliceRun.OffMesh);
        // The ram state and its offset fix the target straight ahead of the rammer at 60 plus
        // ramAmount, so the landing point can be calculated.
        car.isRam = true;
        car.ramOffset = new Vector3(PoliceRun.OffMesh.X, 0f, 0f);
        PlayerScript.currentDirection = Direction.North;
        run.CarPosition = new Vector3(PoliceRun.OffMesh.X, 0f, 60f);
        float start = run.World.Time.SceneTime;
        // The 30 s limit ends the loop if no jump ever comes; the time check below then fails
        // instead of the test hanging.
        while (run.Game.policeTally.recoveryJumps == 0 && run.World.Time.SceneTime - start < 30f)
            run.World.RunFrame(1.0 / fps);

        // 121 ticks of a 60th of a second: 12.1 s whatever the frame rate.
        Assert.InRange(run.World.Time.SceneTime - start, 12.0f, 12.3f);
        Vector3 target = new(PoliceRun.OffMesh.X, 0f, 60f + car.ramAmount);
        Assert.Equal(target.Z - 20f, car.Transform.Position.Z, 3);
        Assert.Equal(0f, car.Transform.Yaw, 3);
        Assert.Equal(0f, car.agent!.Speed);
        // The jump also cancels the charge, so the car does not come back still ramming.
        Assert.False(car.isRam);
    }

    [Fact]
    public void At_a_turn_only_the_tanker_moves_75_ahead_onto_the_new_road()
    {
        var run = PoliceRun.Start();
        var tanker = PoliceRun.Spawn(run, PoliceType.Tanker, new Vector3(0f, 0f, 40f));
        var regular = PoliceRun.Spawn(run, PoliceType.Regular, PoliceRun.OffMesh);
        Vector3 regularAt = regular.Transform.Position;
        PlayerScript.currentDirection = Direction.West;
        run.CarPosition = new Vector3(-3f, 0.4f, 70f);
        run.Game.latestChunkPosEnd = new Vector3(-21f, 0f, 77f);

        for (int i = 0; i < run.Game.allPoliceList.Count; i++) run.Game.allPoliceList[i].OnPlayerTurn();

        // Heading west, the tanker goes 75 beyond the car, -3 - 75 = -78. Its z of 77 comes from
        // the end of the new road and its height is 0, not the car's 0.4.
        Assert.Equal(new Vector3(-78f, 0f, 77f), tanker.Transform.Position);
        Assert.True(tanker.agent!.Enabled);
        Assert.Equal(regularAt, regular.Transform.Position);
        Assert.False(run.Game.allowMissiles);
    }

    [Fact]
    public void After_the_crash_every_car_homes_on_the_wreck_and_a_switched_off_agent_is_left_alone()
    {
        var run = PoliceRun.Start();
        run.CarPosition = new Vector3(1.5f, 0f, 60f);
        var regular = PoliceRun.Spawn(run, PoliceType.Regular, new Vector3(1.5f, 0f, 40f));
        var rammer = PoliceRun.Spawn(run, PoliceType.Rammer, new Vector3(-1.5f, 0f, 40f));
        var tanker = PoliceRun.Spawn(run, PoliceType.Tanker, new Vector3(4.5f, 0f, 70f));
        run.Frames(12);
        var player = run.Car.GetComponent<PlayerScript>()!;
        player.GameOver();
        // GameOver takes the regular car out of pursuit at once, while the rammer leaves only on
        // its own next tick, so the two are checked at different times.
        Assert.False(regular.inPursuit);
        Assert.True(rammer.inPursuit);

        // Switched off before that tick, so the tanker learns of the crash while its agent cannot
        // take a destination.
        tanker.agent!.Enabled = false;
        run.Frames(7);
        Assert.False(rammer.inPursuit);
        Assert.False(tanker.inPursuit);
        run.Frames(7);
        Assert.Equal(PoliceScript.CrashStoppingDistance, regular.agent!.StoppingDistance);
        Assert.Equal(PoliceScript.CrashStoppingDistance, rammer.agent!.StoppingDistance);
        Assert.Equal(run.CarPosition, regular.agent.Destination);
        // The switched-off tanker got no new destination.
        Assert.NotEqual(PoliceScript.CrashStoppingDistance, tanker.agent.StoppingDistance);

        // A car that comes to rest at its stopping distance switches its agent off.
        Assert.True(run.RunUntil(() => !regular.agent.Enabled, 900));
        // The resting distance is given as a range because the car brakes and stops near its
        // stopping distance, not exactly on it.
        Assert.InRange(Vector3.Distance(regular.Transform.Position, run.CarPosition), 7f, 9.5f);
    }

    [Fact]
    public void Only_the_last_tanker_gone_brings_traffic_back()
    {
        var run = PoliceRun.Start();
        // Spawn raises the static tanker counter just as the game's spawner does; traffic returns
        // when that counter is back at 0, so removing one of two must not be enough.
        var a = PoliceRun.Spawn(run, PoliceType.Tanker, new Vector3(0f, 0f, 40f));
        var b = PoliceRun.Spawn(run, PoliceType.Tanker, new Vector3(4f, 0f, 40f));
        Assert.False(run.Game.generateObstacles);
        a.DestroyPolice();
        Assert.False(run.Game.generateObstacles);
        b.DestroyPolice();
        Assert.True(run.Game.generateObstacles);
        Assert.Equal(0, G.tankersAlive);
    }
}

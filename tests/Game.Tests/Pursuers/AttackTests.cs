/*
 * Tests how police cars attack: bullets from regular cars, charges by rammers and missile barrages
 * from tankers. Each test starts a run without waves through PoliceRun, spawns the cars it needs
 * with tuned intervals, steps frames and reads the outcome from the cars' fields and from
 * policeTally. Rammer tests also start the ram routines by hand, which separates the charge from
 * the decision to begin one. Frame counts rest on 60 frames a second, so 300 frames are 5 seconds.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Run;
using G = GetawayGrid.Game.GameControllerScript;

namespace GetawayGrid.Game.Tests.Pursuers;

[Collection("Run statics")]
public class AttackTests
{
    private static List<BulletScript> LiveBullets(RunFixture run)
    {
        // The search returns parked pool bullets as well, so those must be filtered out before a
        // bullet counts as being in flight.
        var all = new List<BulletScript>();
        run.World.FindAll(all);
        return all.Where(b => !b.IsParked && b.shotFromPolice).ToList();
    }

    [Fact]
    public void Shots_come_at_random_intervals_start_above_the_car_fly_faster_and_stray_at_most_by_the_aim_error()
    {
        var run = PoliceRun.Start();
        run.CarPosition = new Vector3(0f, 0f, 60f);
        // Off the navigation mesh the shooter stays where it is put, which keeps the muzzle
        // position and the aim predictable. The tuning runs before the car's first frame, so the
        // first interval already uses it.
        var car = PoliceRun.Spawn(run, PoliceType.Regular, PoliceRun.OffMesh + new Vector3(0, 0, 30), c =>
        {
            c.shootFrequencyMin = 0.5f;
            c.shootFrequencyMax = 1f;
            c.aimInaccuracy = 6f;
        });
        // The speed is read from the prefab because a fired bullet already carries the raised
        // value, 1.5 times this one.
        float template = run.Game.policePrefab!.Prototype.GetComponent<PoliceScript>()!.bulletPrefab!.Prototype.GetComponent<BulletScript>()!.bulletSpeed;
        var shotTimes = new List<float>();
        int seen = 0;
        for (int f = 0; f < 60 * 12; f++)
        {
            run.Frames(1);
            // Frames without a new shot are skipped, so a bullet is examined in the very frame it
            // is fired, before it has moved away from the muzzle.
            if (run.Game.policeTally.policeShots == seen) continue;
            seen = run.Game.policeTally.policeShots;
            shotTimes.Add(run.World.Time.SceneTime);
            // Earlier bullets may still be flying; the nearest one to the shooter is the one just
            // fired.
            var b = LiveBullets(run).OrderBy(x => Vector3.Distance(x.Transform.Position, car.Transform.Position)).First();
            Assert.Equal(car.Transform.Position + new Vector3(0, 0.5f, 0), b.Transform.Position);
            Assert.Equal(template * 1.5f, b.bulletSpeed, 4);
            Vector3 toCar = run.CarPosition + new Vector3(0, 0.5f, 0) - b.Transform.Position;
            float error = MathUtil.DeltaAngle(MathUtil.YawOf(toCar), b.Transform.Yaw);
            Assert.InRange(MathF.Abs(error), 0f, 6.001f);
        }
        // 720 frames are 12 s, which at intervals of 0.5 to 1 s gives 12 to 24 shots; one more is
        // allowed at either end.
        Assert.InRange(shotTimes.Count, 11, 25);
        // Shots can only fall on whole frames of about 0.017 s, hence the slack around 0.5 and 1.
        for (int i = 1; i < shotTimes.Count; i++) Assert.InRange(shotTimes[i] - shotTimes[i - 1], 0.49f, 1.02f);
        // The bullets are pooled: a long burst clones only the few in flight at once.
        var all = new List<BulletScript>();
        run.World.FindAll(all);
        Assert.True(all.Count < shotTimes.Count);
    }

    [Fact]
    public void A_shot_down_car_keeps_shooting_until_it_is_removed()
    {
        var run = PoliceRun.Start();
        run.CarPosition = new Vector3(0f, 0f, 60f);
        var car = PoliceRun.Spawn(run, PoliceType.Regular, PoliceRun.OffMesh, c => { c.shootFrequencyMin = 0.3f; c.shootFrequencyMax = 0.3f; });
        car.ShotDownFromBullet();
        int before = run.Game.policeTally.policeShots;
        // 170 frames are about 2.8 s, room for nine intervals of 0.3 s; asking for eight leaves
        // space for rounding to whole frames. The next 20 frames pass the 3 s mark at which the
        // wreck is removed, and from then on the count must stand still.
        run.Frames(170);
        Assert.True(run.Game.policeTally.policeShots >= before + 8);
        run.Frames(20);
        int after = run.Game.policeTally.policeShots;
        run.Frames(120);
        Assert.Equal(after, run.Game.policeTally.policeShots);
    }

    [Fact]
    public void An_unseen_rammer_never_rams()
    {
        // The run fixture has no camera: nothing is ever visible.
        var run = PoliceRun.Start();
        var rammer = PoliceRun.Spawn(run, PoliceType.Rammer, PoliceRun.OffMesh, c => { c.ramTimeFrequencyMin = 0.2f; c.ramTimeFrequencyMax = 0.2f; });
        run.Frames(600);
        // Without this check the zero below could come from a rammer that never woke up at all.
        Assert.True(rammer.activated);
        Assert.Equal(0, run.Game.policeTally.rams);
        Assert.False(rammer.isRam);
    }

    [Fact]
    public void A_ram_from_20_away_has_5_seconds_and_a_contact_deals_its_damage_once()
    {
        var run = PoliceRun.Start();
        var player = run.Car.GetComponent<PlayerScript>()!;
        var playerCollider = run.Car.AddComponent<BoxCollider>();
        var rammer = PoliceRun.Spawn(run, PoliceType.Rammer, PoliceRun.OffMesh);
        rammer.inPursuit = false;

        // Missed: the countdown runs out after 20 × 0.25 s.
        rammer.targetPos = rammer.Transform.Position + new Vector3(0, 0, 20);
        rammer.isRam = rammer.checkIfSucceed = true;
        rammer.StartRoutine(rammer.RamSuccessCountdown());
        run.Frames(299);
        Assert.True(rammer.isRam);
        run.Frames(2);
        Assert.False(rammer.isRam);

        // Hit within the allowance: 30 once (shield first), the countdown stopped.
        run.CarPosition = rammer.Transform.Position + new Vector3(0, 0, 10);
        rammer.isRam = rammer.checkIfSucceed = true;
        // The handle is stored this time because a contact stops the countdown through this field;
        // a countdown started without it would run on after the hit.
        rammer.ramSuccessRoutine = rammer.StartRoutine(rammer.RamSuccessCountdown());
        run.Frames(60);
        rammer.RamContact(playerCollider);
        // A second contact in the same charge must change nothing: the shield goes from 100 to 70,
        // where a double hit would leave 40.
        rammer.RamContact(playerCollider);
        Assert.Equal(70f, player.shield);
        Assert.Equal(100f, player.health);
        Assert.False(rammer.ramSuccessRoutine?.IsRunning ?? false);
        Assert.Equal(1, run.Game.policeTally.ramHits);
        // Contact with no ram in progress deals nothing.
        run.Frames(600);
        rammer.RamContact(playerCollider);
        Assert.Equal(70f, player.shield);
    }

    [Theory]
    [InlineData(3.9f, true)]
    [InlineData(0f, true)]
    [InlineData(-5f, true)]
    [InlineData(4f, false)]
    public void After_a_ram_the_rammer_stands_until_the_car_is_4_ahead(float carAhead, bool waits)
    {
        var run = PoliceRun.Start();
        var rammer = PoliceRun.Spawn(run, PoliceType.Rammer, PoliceRun.OffMesh);
        run.CarPosition = PoliceRun.OffMesh + new Vector3(0, 0, carAhead);
        rammer.StartRoutine(rammer.PullAwayAfterRam());
        // No frame has run yet, so the routine does its first step inside StartRoutine. At exactly
        // 4 ahead it releases the rammer there and then, while 3.9 or a car behind it makes it
        // wait.
        Assert.Equal(!waits, rammer.inPursuit);
        Assert.Equal(!waits, rammer.agent!.UpdateRotation);
        if (!waits) return;
        run.Frames(30);
        Assert.False(rammer.inPursuit);
        Assert.Equal(0f, rammer.agent.Speed);
        run.CarPosition = PoliceRun.OffMesh + new Vector3(0, 0, 4f);
        // 7 frames, about 0.12 s, is the time the waiting routine gets to notice that the car has
        // pulled away.
        run.Frames(7);
        Assert.True(rammer.inPursuit);
        Assert.True(rammer.agent.UpdateRotation);
    }

    [Fact]
    public void A_rammer_retired_mid_charge_deals_no_damage_and_stays_out_of_the_chase()
    {
        var run = PoliceRun.Start();
        var player = run.Car.GetComponent<PlayerScript>()!;
        var playerCollider = run.Car.AddComponent<BoxCollider>();
        var rammer = PoliceRun.Spawn(run, PoliceType.Rammer, PoliceRun.OffMesh);
        rammer.isRam = rammer.checkIfSucceed = true;
        rammer.ramSuccessRoutine = rammer.StartRoutine(rammer.RamSuccessCountdown());

        // Retiring has to clear both ram flags at once, since the contact that follows comes
        // before another frame has run.
        run.Game.DisableAllPolice();
        Assert.False(rammer.isRam);
        Assert.False(rammer.checkIfSucceed);
        rammer.RamContact(playerCollider);
        run.Frames(150);
        Assert.Equal(100f, player.shield);
        Assert.False(rammer.inPursuit);
    }

    [Fact]
    public void A_tanker_not_in_pursuit_when_its_first_barrage_comes_due_never_fires()
    {
        var run = PoliceRun.Start();
        run.CarPosition = new Vector3(0f, 0f, 30f);
        var tanker = PoliceRun.Spawn(run, PoliceType.Tanker, new Vector3(0, 0, 40f), c =>
        {
            c.missileFrequencyMin = c.missileFrequencyMax = 1f;
            c.inPursuit = false;
        });
        // The first barrage falls due after 1 s and the tanker is out of pursuit for the whole 2
        // s. Its loop ends at that moment, so rejoining the chase afterwards does not bring it
        // back.
        run.Frames(120);
        tanker.inPursuit = true;
        run.Frames(600);
        Assert.Equal(0, run.Game.policeTally.barrages);

        var other = PoliceRun.Spawn(run, PoliceType.Tanker, new Vector3(0, 0, 45f), c => c.missileFrequencyMin = c.missileFrequencyMax = 1f);
        run.Frames(60 * 12);
        // One barrage, 4 s of warning, 1 s pause, the next: the loop repeats without stacking up.
        Assert.InRange(run.Game.policeTally.barrages, 2, 3);
        Assert.True(other.activated);
    }

    [Fact]
    public void Turns_hold_missiles_back_but_start_no_second_barrage_loop()
    {
        var run = PoliceRun.Start();
        var g = run.Game;
        run.CarPosition = new Vector3(0f, 0f, 30f);
        var tanker = PoliceRun.Spawn(run, PoliceType.Tanker, new Vector3(0, 0, 40f), c => c.missileFrequencyMin = c.missileFrequencyMax = 1f);
        // Taken after the tanker has started, so its barrage loop is already part of this number.
        int routinesBefore = run.World.Routines.Count;
        for (int turn = 0; turn < 3; turn++)
        {
            run.Frames(120);
            // Each turn starts a routine that holds missiles back for a while. If it also started
            // another barrage loop, the count at the end would climb well above four.
            tanker.OnPlayerTurn();
            PlayerScript.currentDirection = Direction.North;
            g.latestChunkPosEnd = new Vector3(0f, 0f, 200f);
        }
        run.Frames(60 * 14);
        // One loop: a barrage every 4.5 s plus the 1 s pause, 20 s in all.
        Assert.InRange(g.policeTally.barrages, 3, 4);
        Assert.True(g.allowMissiles);
        // The turn routines have ended; only the loop and whatever barrage is on remain.
        Assert.InRange(run.World.Routines.Count, 1, routinesBefore + 4);
    }
}

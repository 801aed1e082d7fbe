/*
 * Drives the boss helicopter through a BossRun: a test spawns it, then either steps frames until
 * something happens or sets its fields and calls its methods directly. One test compares a reused
 * helicopter with a fresh clone, field by field through State. The others cover arrival, the
 * low-health latch, the order and length of the phases, aiming, and what a sniper shot hits.
 * Lengths are counted at 60 frames a second, and shots are read from the game's bossTally.
 */
using System.Reflection;
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Run;
using Phase = GetawayGrid.Game.HelicopterScript.HeliPhase;

namespace GetawayGrid.Game.Tests.Boss;

/// <summary>
/// xUnit runs the tests of one collection one after another. These need that because
/// GameControllerScript.waveStatus is static, and tests running side by side would overwrite it.
/// </summary>
[Collection("Run statics")]
public class HelicopterTests
{
    // The helicopter's own fields; references to its own parts differ by identity only.
    private static Dictionary<string, object?> State(HelicopterScript h)
    {
        var d = new Dictionary<string, object?>();
        foreach (var f in typeof(HelicopterScript).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (typeof(Wait).IsAssignableFrom(f.FieldType)) continue; // waits made once when first needed
            object? v = f.GetValue(h);
            // A reference to the helicopter's own object or anything below it becomes text, "own"
            // and the type name, so two helicopters with matching parts compare equal. Other
            // references stay as they are and must be the same object in both.
            if (v is Component c) v = c.SceneObject == h.SceneObject || c.Transform.IsChildOf(h.Transform) ? "own " + c.GetType().Name : c;
            else if (v is SceneObject o) v = o.Transform.IsChildOf(h.Transform) ? "own " + o.Name : o;
            else if (v is ParticleSystem[] ps) v = ps.Length;
            else if (v != null && (v.GetType().IsNested || (v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(RoutinePool<>))))
                v = v.GetType().Name; // its caches of waits and routine bodies
            d[f.Name] = v;
        }
        return d;
    }

    [Fact]
    public void The_next_boss_is_the_last_one_s_wreck_made_new_and_starts_as_a_fresh_clone_does()
    {
        var run = new BossRun();
        var first = run.Spawn();
        run.Seconds(2f);
        first.ShotDownFromBullet();
        Assert.True(run.RunUntil(() => first.exploded, 60 * 8));
        run.Seconds(3.1f);
        Assert.False(first.SceneObject.ActiveInHierarchy);
        Assert.Null(run.Game.helicopter);
        // Spawning a boss sets the wave to Boss and isBoss to true, so both are put back by hand
        // before the second spawn.
        GameControllerScript.waveStatus = WaveStatus.Intermission;
        run.Game.isBoss = false;

        var again = run.Spawn();
        // Cloned straight from the prefab, because SpawnHelicopter would hand back the helicopter
        // that is already there.
        var fresh = run.Game.helicopterPrefab!.Clone(run.World, Vector3.Zero, Quaternion.Identity).GetComponent<HelicopterScript>()!;
        fresh.Initiate();
        Assert.Same(first, again);
        Assert.True(again.SceneObject.ActiveInHierarchy);
        var a = State(again);
        var b = State(fresh);
        foreach (var key in b.Keys)
        {
            if (key is "targetRot") continue; // each draws its own drift
            Assert.True(Equals(a[key], b[key]), $"{key}: kept {a[key]}, fresh {b[key]}");
        }
        // State reduces the helicopter's own components to their type names, so what they hold is
        // compared separately from here on.
        Assert.Equal(fresh.health!.health, again.health!.health);
        Assert.Equal(fresh.col!.Enabled, again.col!.Enabled);
        Assert.Equal(fresh.col.IsTrigger, again.col.IsTrigger);
        Assert.Equal(fresh.Transform.Position, again.Transform.Position);
        Assert.DoesNotContain(again.particles, p => p.IsPlaying);
        for (int i = 0; i < fresh.Transform.ChildCount; i++)
            Assert.Equal(fresh.Transform.GetChild(i).LocalRotation, again.Transform.GetChild(i).LocalRotation);

        // It fights as the first did: it arrives and starts sniping.
        fresh.SceneObject.SetActive(false);
        run.Seconds(4f);
        Assert.Equal(Phase.Sniper, again.phase);
    }

    [Fact]
    public void The_boss_arrives_at_its_hover_point_empties_the_street_and_comes_one_at_a_time()
    {
        var run = new BossRun();
        var heli = run.Spawn();
        Vector3 car = run.Car.Transform.Position;
        Assert.Equal(car + new Vector3(0f, heli.flyHeight, heli.distanceFromPlayer), heli.Transform.Position);
        Assert.Equal((WaveStatus.Boss, true, false, false), (GameControllerScript.waveStatus, run.Game.isBoss, run.Game.generateObstacles, run.Game.spawnPedestrians));
        Assert.Same(heli, run.Game.SpawnHelicopter());
        var all = new List<HelicopterScript>();
        run.World.FindAll(all);
        Assert.Single(all);

        // It moves only because the car does: a frame later it trails the new hover point.
        run.Frames(1);
        // car is a copy taken before the frame, so the two bounds are the hover point before the
        // car moved and the one after.
        Assert.True(heli.Transform.Position.Z > car.Z + heli.distanceFromPlayer);
        Assert.True(heli.Transform.Position.Z < run.Car.Transform.Position.Z + heli.distanceFromPlayer);
    }

    [Theory]
    [InlineData(40f, true)]
    [InlineData(40.01f, false)]
    [InlineData(10f, true)]
    public void Low_health_latches_at_forty_percent_of_full(float health, bool low)
    {
        var run = new BossRun();
        var heli = run.Spawn();
        run.Frames(1);
        heli.health!.health = health;
        heli.CheckHealth();
        Assert.Equal(low, heli.lowHealth);
        // Full health does not clear the flag: set by 40 or 10 it stays set, and after 40.01 it
        // stays clear.
        heli.health.health = 100f;
        heli.CheckHealth();
        Assert.Equal(low, heli.lowHealth);
    }

    [Fact]
    public void The_phases_follow_in_order_with_their_timings()
    {
        var run = new BossRun();
        var heli = run.Spawn(h => { h.snipeRounds = 1; h.gatlingRounds = 1; });
        Assert.Equal(Phase.Appearance, heli.phase);
        run.Seconds(2.9f);
        Assert.Equal(Phase.Appearance, heli.phase);
        run.Seconds(0.15f);
        Assert.Equal(Phase.Sniper, heli.phase);
        Assert.False(heli.isRevealed);
        // One sniper round: 10 s of spacing, five 1.5 s warned shots, 4 s revealed.
        int sniperFrames = run.FramesUntil(() => heli.phase != Phase.Sniper, 60 * 30);
        // 10 + 5 * 1.5 + 4 = 21.5 s, or 1290 frames, so 1284 to 1293 pass. The phase may have
        // begun up to nine frames (0.15 s) before the counting did, which shortens the count, and
        // the room below is wider.
        Assert.InRange(sniperFrames, 60 * 21.5f - 6, 60 * 21.5f + 3);
        Assert.Equal(Phase.Minigun, heli.phase);
        // One gatling round: 1.5 s aiming, fire to the end of the 4 s warning, 1.5 s cooling.
        int gatlingFrames = run.FramesUntil(() => heli.phase != Phase.Minigun, 60 * 30);
        // The aiming falls within the 4 s warning, so the round lasts 4 + 1.5 = 5.5 s, or 330
        // frames, give or take three.
        Assert.InRange(gatlingFrames, 60 * 5.5f - 3, 60 * 5.5f + 3);
        Assert.Equal(Phase.SnipeMiniCombo, heli.phase);
        heli.health!.health = heli.health.fullHealth * 0.3f;
        Assert.True(run.RunUntil(() => heli.phase == Phase.Frenzy, 60 * 20));
    }

    [Fact]
    public void The_aiming_point_starts_at_the_origin_and_sweeps_towards_the_car_at_the_trace_speed()
    {
        var run = new BossRun();
        var heli = run.Spawn();
        heli.isSniping = true;
        Assert.Equal(Vector3.Zero, heli.snipePos);
        Vector3 aim = run.Car.Transform.Position + new Vector3(0f, 0f, HelicopterScript.SNIPE_OFFSET);
        heli.TraceSniper();
        // The point starts at zero, so one step covering a share of the way lands on aim * share.
        // Taking the share from Approach ties the check to the frame's actual length.
        float share = HelicopterScript.Approach(run.World.Time.DeltaTime, heli.snipeTraceSpeed);
        Assert.Equal(aim * share, heli.snipePos);
        Assert.InRange(share, run.World.Time.DeltaTime * heli.snipeTraceSpeed * 0.95f, run.World.Time.DeltaTime * heli.snipeTraceSpeed);

        // During a warning the point follows along the road but keeps its place across it.
        heli.snipeTraceHorizontal = false;
        float x = heli.snipePos.X;
        // This step starts where the last one ended, so Z goes beyond aim.Z * share while X is
        // held.
        heli.TraceSniper();
        Assert.Equal(x, heli.snipePos.X);
        Assert.True(heli.snipePos.Z > aim.Z * share);
    }

    [Fact]
    public void A_shot_hits_the_car_that_stayed_in_its_lane_and_misses_one_that_moved_or_is_off_the_car_layer()
    {
        var run = new BossRun();
        var heli = run.Spawn();
        run.Frames(1);
        Assert.Equal(HelicopterScript.CarLayer, run.Car.SceneObject.Layer);

        // A lane over from where the car is now: the point it left.
        heli.ShootAt(run.Car.Transform.Position + new Vector3(3f, 0f, 0f));
        Assert.False(run.Car.isCrash);

        run.Car.SceneObject.Layer = 0;
        run.Frames(1);
        // The right place but the wrong layer: the shot finds the car only on CarLayer.
        heli.ShootAt(run.Car.Transform.Position);
        Assert.False(run.Car.isCrash);

        run.Car.SceneObject.Layer = HelicopterScript.CarLayer;
        run.Frames(1);
        heli.ShootAt(run.Car.Transform.Position);
        Assert.True(run.Car.isCrash);
        Assert.Equal((3, 1), (run.Game.bossTally.sniperShots, run.Game.bossTally.sniperHitsOnCar));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 5)]
    public void At_low_health_a_round_has_one_shot_outside_the_frenzy_and_five_in_it(bool frenzy, int shots)
    {
        var run = new BossRun();
        var heli = run.Spawn();
        run.Frames(1);
        // Ends the boss's own sequence of phases, so the shots counted below come from the one
        // Sniper routine started here.
        heli.StopAllRoutines();
        heli.lowHealth = true;
        heli.snipeRounds = 1;
        // Off the sniper's layer, so every shot misses and the run goes on.
        run.Car.SceneObject.Layer = 0;
        // Outside the frenzy this is Sniper(true, false, 1f), and in it Sniper(false, true, 0.5f).
        heli.StartRoutine(heli.Sniper(!frenzy, frenzy, frenzy ? 0.5f : 1f));
        Assert.False(heli.isRevealed);
        Assert.True(run.RunUntil(() => !heli.isSniping, 60 * 40));
        Assert.Equal(shots, run.Game.bossTally.sniperShots);
        Assert.True(heli.isRevealed);
    }
}

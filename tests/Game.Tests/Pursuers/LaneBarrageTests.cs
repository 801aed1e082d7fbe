/*
 * Follows a missile barrage through its stages: markers warn on chosen lanes for 4 seconds,
 * launch, strike, and return to a pool of free markers. The tests start the controller's
 * LaneMissiles routine directly and watch missileIndicators, missileLaneIndexes, missileFinished
 * and freeMarkers at exact frame counts. The arguments say whether missiles really fall, how many
 * lanes to take, and which lane, with -1 leaving the choice to the controller. Other tests cover a
 * turn during the warning, the damage done by the strike volume, and allocation once the pools are
 * filled.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Run;

namespace GetawayGrid.Game.Tests.Pursuers;

[Collection("Run statics")]
public class LaneBarrageTests
{
    private static MissileMarker Marker(SceneObject o) => o.GetComponent<MissileMarker>()!;

    [Fact]
    public void A_barrage_of_two_warns_two_lanes_level_with_the_car_then_strikes_and_clears()
    {
        var run = PoliceRun.Start();
        var g = run.Game;
        run.CarPosition = new Vector3(1.5f, 0f, 10f);
        // The routine runs up to its first wait inside StartRoutine, so the markers can be checked
        // before any frame has passed.
        g.StartRoutine(g.LaneMissiles(true, 2, -1));

        Assert.Equal(2, g.missileIndicators.Count);
        Assert.NotEqual(g.missileLaneIndexes[0], g.missileLaneIndexes[1]);
        Assert.False(g.missileFinished);
        // A copy is needed because the controller empties its own list when the barrage ends,
        // while the markers are still checked after that.
        var markers = g.missileIndicators.ToList();
        for (int i = 0; i < 2; i++)
            Assert.Equal(new Vector3(g.lanePositions[g.missileLaneIndexes[i]], 0.2f, 10f), markers[i].Transform.Position);

        // The markers keep level with the car.
        run.CarPosition = new Vector3(1.5f, 0f, 25f);
        run.Frames(1);
        Assert.All(markers, m => Assert.Equal(25f, m.Transform.Position.Z, 3));

        // With the frame above this makes 238, just short of the 240 that 4 s take; three more
        // frames bring the launch.
        run.Frames(4 * 60 - 3);
        Assert.All(markers, m => Assert.False(Marker(m).Launched));
        run.Frames(3);
        Assert.All(markers, m => Assert.True(Marker(m).Launched));
        Assert.Equal(2, g.policeTally.missilesLaunched);
        run.Frames(31);
        // The barrage counts as finished before its markers are put away: at frame 272 the list is
        // already empty, yet the markers are parked only by frame 285. Until then they are not
        // free for reuse.
        Assert.True(g.missileFinished);
        Assert.Empty(g.missileIndicators);
        Assert.All(markers, m => Assert.False(Marker(m).IsParked));
        run.Frames(13);
        Assert.All(markers, m => Assert.True(Marker(m).IsParked));
        // Parked markers are moved far below the road with their meshes off, so a marker waiting
        // for reuse cannot be seen.
        Assert.All(markers, m => Assert.True(m.Transform.Position.Y < -1000f));
        Assert.All(markers, m => Assert.All(m.Transform.GetChild(0).Owner.Components, c => Assert.False(c is MeshRenderer { Enabled: true })));
        Assert.Equal(2, g.freeMarkers.Count);

        // The next barrage reuses the parked markers, unlaunched.
        g.StartRoutine(g.LaneMissiles(true, 2, -1));
        // The pool may hand the markers out in another order. Sorting both lists by hash code
        // compares which objects they hold, not their sequence.
        Assert.Equal(markers.OrderBy(m => m.GetHashCode()), g.missileIndicators.OrderBy(m => m.GetHashCode()));
        Assert.All(markers, m => Assert.False(Marker(m).Launched));
    }

    [Fact]
    public void A_request_for_three_while_two_of_four_lanes_are_warned_takes_the_two_free_ones_and_reports_too_many()
    {
        var run = PoliceRun.Start();
        var g = run.Game;
        g.StartRoutine(g.LaneMissiles(true, 2, -1));
        // Capturing starts only after the first barrage, so the single error found must come from
        // the request for three.
        using var log = Log.Capture();
        g.StartRoutine(g.LaneMissiles(true, 3, -1));

        Assert.Equal(4, g.missileIndicators.Count);
        // Four different indexes prove that the second request took only lanes that were still
        // free and warned none twice.
        Assert.Equal(new[] { 0, 1, 2, 3 }, g.missileLaneIndexes.OrderBy(i => i).ToArray());
        Assert.Single(log.Messages, m => m.Level == LogLevel.Error && m.Message == "TOO MANY MISSILES");
        run.Frames(4 * 60 + 45);
        Assert.True(g.missileFinished);
        Assert.Equal(4, g.policeTally.missilesLaunched);
    }

    [Fact]
    public void A_warning_without_missiles_shows_four_seconds_and_goes_without_any_effect()
    {
        var run = PoliceRun.Start();
        var g = run.Game;
        g.StartRoutine(g.LaneMissiles(false, 1, 2));
        g.StartRoutine(g.LaneMissiles(false, 1, 3));
        // The crash pair: two markers side by side.
        Assert.Equal(new[] { 2, 3 }, g.missileLaneIndexes);
        var markers = g.missileIndicators.ToList();
        // Lanes 2 and 3 lie at 1.5 and 4.5, which puts the markers 3 apart.
        Assert.Equal(3f, markers[1].Transform.Position.X - markers[0].Transform.Position.X, 3);
        run.Frames(4 * 60 + 1);
        Assert.True(g.missileFinished);
        Assert.All(markers, m => Assert.False(Marker(m).Launched));
        var effects = new List<ParticleSystem>();
        foreach (var m in markers) m.GetComponentsInChildren(effects, includeInactive: true);
        Assert.All(effects, e => Assert.False(e.HasPlayed));
        Assert.Equal(0, g.policeTally.missilesLaunched);
    }

    [Fact]
    public void During_a_turn_markers_stay_put_and_the_barrage_does_not_launch()
    {
        var run = PoliceRun.Start();
        var g = run.Game;
        g.StartRoutine(g.LaneMissiles(true, 2, -1));
        // The restriction takes effect at once and has to cover the launch at 4 s, or the missiles
        // would still fall.
        g.StartRoutine(g.RestrictTurn());
        Assert.False(g.allowMissiles);
        var markers = g.missileIndicators.ToList();
        Vector3 at = markers[0].Transform.Position;
        run.CarPosition = new Vector3(0f, 0f, 30f);
        run.Frames(4 * 60 - 5);
        // The car has moved on to z = 30, yet the marker keeps its place; outside a turn it would
        // have followed.
        Assert.Equal(at, markers[0].Transform.Position);
        // 285 frames in total, enough for the barrage to end and clear up although nothing was
        // launched.
        run.Frames(50);
        Assert.True(g.missileFinished);
        Assert.Equal(0, g.policeTally.missilesLaunched);
        run.Frames(2);
        Assert.True(g.allowMissiles);
    }

    [Fact]
    public void The_strike_blows_up_every_traffic_car_under_it_and_hurts_the_car_once_but_spares_the_police()
    {
        var run = PoliceRun.Start();
        var g = run.Game;
        // The fixture's car object, with a body and a collider to be hit.
        run.Car.Transform.Position = new Vector3(200f, 0.7f, 0f);
        var body = run.Car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        run.Car.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 1.4f, 4.4f);
        var script = run.Car.GetComponent<PlayerScript>()!;
        script.game = g;

        var traffic = new List<SceneObject>();
        for (int i = 0; i < 2; i++)
        {
            // The traffic stands at z = 6 and 12, the player at 0 and the police car at -4. All
            // lie within the strike volume, which reaches from z = -8 to 16.
            traffic.Add(g.obstaclePrefabs[i].Clone(run.World, new Vector3(200f, 0f, 6f + 6f * i), Quaternion.Identity));
        }
        var police = PoliceRun.Spawn(run, PoliceType.Regular, new Vector3(200f, 0f, -4f));
        police.inPursuit = false;

        var volume = run.World.CreateObject("volume");
        // The volume begins 50 below the road and is raised after three frames, so that its
        // contacts begin only once everything in the scene has started.
        volume.Transform.Position = new Vector3(200f, -50f, 4f);
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 3f, 24f);
        volume.AddComponent<MissileDetectionScript>();
        run.Frames(3);
        volume.Transform.Position = new Vector3(200f, 0.5f, 4f);
        run.Frames(10);

        Assert.All(traffic, o => Assert.False(o.GetComponent<ObstacleScript>()!.DetectCollisions));
        // One hit takes 40 from the shield of 100. The player must be hurt once only, however long
        // the volume overlaps the car.
        Assert.Equal(60f, script.shield);
        Assert.Equal(100f, script.health);
        Assert.True(police.isAlive);
        Assert.Equal(1, g.policeTally.missileHitsOnCar);
    }

    // Tankers call barrages all run long: once warm, a whole barrage (warning, launch, strike, parking) allocates nothing.
    [Fact]
    public void Once_warm_a_barrage_allocates_nothing()
    {
        var run = PoliceRun.Start();
        var g = run.Game;
        run.CarPosition = new Vector3(1.5f, 0f, 10f);
        void Barrage()
        {
            g.StartLaneMissiles(true, 2, -1);
            // 300 frames outlast the whole sequence including parking, so the next barrage finds
            // both markers free.
            run.Frames(5 * 60);
            Assert.True(g.missileFinished);
        }
        // The first rounds fill the pools and grow the lists; measured from the start, those
        // one-time allocations would be counted.
        Barrage();
        Barrage();
        int launched = g.policeTally.missilesLaunched;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Barrage();
        Barrage();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two measured barrages of two missiles each: this shows that the zero was not reached by
        // doing nothing.
        Assert.Equal(launched + 4, g.policeTally.missilesLaunched);
        Assert.Equal(2, g.freeMarkers.Count);
    }
}

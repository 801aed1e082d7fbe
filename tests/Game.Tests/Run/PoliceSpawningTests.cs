/*
 * Checks how police cars are spawned, capped, placed, listed and retired during a run. Each test
 * starts a run, calls SpawnPolice or a related method on the controller, and inspects the cars
 * found in the world beside the static counters of living cars. The counters change as soon as a
 * car is spawned, whereas the lists are read only after a frame has run. Retiring a car takes it
 * out of counters and lists immediately, but its object stays in the scene for three seconds
 * before returning to the pool. Counters, debt and heading are static, so these tests must not run
 * in parallel with others that use them.
 */
using System.Numerics;
using GetawayGrid.Engine;
using G = GetawayGrid.Game.GameControllerScript;

namespace GetawayGrid.Game.Tests.Run;

[Collection("Run statics")]
public class PoliceSpawningTests
{
    private static RunFixture StartedRun(Action<G>? tune = null) => Pursuers.PoliceRun.Start(tune);

    /// <summary>
    /// Several tests rely on the cars coming back in the order they were spawned.
    /// </summary>
    private static List<PoliceScript> Cars(RunFixture run)
    {
        var list = new List<PoliceScript>();
        run.World.FindAll(list);
        return list;
    }

    [Fact]
    public void Only_whole_cars_are_spawned_and_each_pays_off_one_owed_car()
    {
        var run = StartedRun();
        // Of 2.9 cars owed, two whole ones are spawned and each takes 1 off, leaving 0.9 for a
        // later call.
        G.policeToSpawn = 2.9f;
        run.Game.SpawnPolice(run.Game.policePrefab!, G.policeToSpawn, new Vector3(0, 0, -30));

        Assert.Equal(2, Cars(run).Count);
        Assert.Equal(2, G.policeAlive);
        Assert.Equal(0.9f, G.policeToSpawn, 4);
    }

    /// <summary>
    /// The number spawned is the smaller of the amount asked and the room under the cap. Regular
    /// with cap 4, two alive and three asked gives two.
    /// </summary>
    [Theory]
    [InlineData(PoliceType.Regular, 2, 5, 0)]
    [InlineData(PoliceType.Regular, 4, 3, 2)]
    [InlineData(PoliceType.Rammer, 1, 3, 1)]   // one rammer alive, cap 1: the whole wave is dropped
    [InlineData(PoliceType.Rammer, 2, 3, 0)]
    [InlineData(PoliceType.Tanker, 1, 2, 0)]
    public void A_cap_reached_mid_group_drops_the_rest(PoliceType type, int cap, int amount, int aliveBefore)
    {
        var run = StartedRun(g => { g.maxPolice = cap; g.maxRammers = cap; g.maxTankers = cap; });
        // The counter is taken by reference, so the assignment below writes the game's own static
        // field. No cars exist for that number, which is why the scene later holds only the newly
        // spawned ones.
        ref int alive = ref AliveCounter(type);
        alive = aliveBefore;
        var template = type switch
        {
            PoliceType.Rammer => run.Game.rammerPrefab!,
            PoliceType.Tanker => run.Game.tankerPrefab!,
            _ => run.Game.policePrefab!,
        };
        run.Game.SpawnPolice(template, amount, Vector3.Zero);

        int expected = Math.Min(amount, cap - aliveBefore);
        Assert.Equal(expected, Cars(run).Count);
        Assert.All(Cars(run), c => Assert.Equal(type, c.type));
        Assert.Equal(aliveBefore + expected, AliveCounter(type));
    }

    private static ref int AliveCounter(PoliceType type)
    {
        switch (type)
        {
            case PoliceType.Rammer: return ref G.rammersAlive;
            case PoliceType.Tanker: return ref G.tankersAlive;
            default: return ref G.policeAlive;
        }
    }

    [Fact]
    public void The_first_car_of_a_kind_announces_itself_unless_a_tanker_is_about()
    {
        var run = StartedRun();
        var g = run.Game;
        g.SpawnPolice(g.policePrefab!, 2, Vector3.Zero);
        var regulars = Cars(run);
        Assert.Equal(new[] { true, false }, regulars.Select(c => c.playAudio).ToArray());

        g.SpawnPolice(g.tankerPrefab!, 1, Vector3.Zero);
        var tanker = Cars(run).Single(c => c.type == PoliceType.Tanker);
        Assert.True(tanker.playAudio);

        // With the tanker alive, neither the first rammer nor a new first regular car speaks.
        G.policeAlive = 0;
        g.SpawnPolice(g.rammerPrefab!, 1, Vector3.Zero);
        g.SpawnPolice(g.policePrefab!, 1, Vector3.Zero);
        // Skips the two regular cars and the tanker spawned above.
        var later = Cars(run).Skip(3).ToList();
        Assert.Equal(2, later.Count);
        Assert.All(later, c => Assert.False(c.playAudio));
    }

    [Fact]
    public void A_group_spreads_as_a_random_walk_from_its_base_point_facing_the_heading()
    {
        var run = StartedRun(g => g.roadWidth = 5f);
        PlayerScript.currentDirection = Direction.West;
        Vector3 basePoint = new(100, 0, 40);
        run.Game.SpawnPolice(run.Game.policePrefab!, 4, basePoint);

        Vector3 previous = basePoint;
        foreach (var car in Cars(run))
        {
            // Each step is measured from the car before, not from the base point, so a group can
            // drift: with steps of up to 4 on each axis, the fourth car may stand 16 away.
            Vector3 step = car.Transform.Position - previous;
            Assert.InRange(step.X, -4f, 4f);
            Assert.InRange(step.Z, -4f, 4f);
            Assert.Equal(0f, step.Y);
            Assert.Equal(270f, car.Transform.Yaw, 3);
            previous = car.Transform.Position;
        }
    }

    /// <summary>
    /// The coordinate along the heading comes from the car and the one across it from the latest
    /// road piece, with height set to 0. Going south, 30 ahead of (2, 1, 4) is (7, 0, -26); going
    /// east it is (32, 0, 9).
    /// </summary>
    [Theory]
    [InlineData(Direction.North, 30f)]
    [InlineData(Direction.South, -30f)]
    [InlineData(Direction.East, 30f)]
    [InlineData(Direction.West, -30f)]
    public void Wave_base_points_lie_ahead_or_behind_along_the_heading_on_the_centre_line(Direction heading, float worldAlong)
    {
        var run = StartedRun();
        PlayerScript.currentDirection = heading;
        run.Game.latestChunkPosEnd = new Vector3(7, 3, 9);
        run.CarPosition = new Vector3(2, 1, 4);

        Vector3 ahead = run.Game.PointOnRoadFromCar(30f);
        Vector3 expected = heading is Direction.North or Direction.South
            ? new Vector3(7, 0, 4 + worldAlong)
            : new Vector3(2 + worldAlong, 0, 9);
        Assert.Equal(expected, ahead);
        // Measured along the heading, ahead is positive whichever way the car drives, though the
        // world coordinate falls for south and west.
        Assert.Equal(30f, G.differenceAlongDirection(ahead, run.CarPosition, heading));
    }

    /// <summary>
    /// One regular car and one rammer together still count as dwindled. Two of either kind, or a
    /// single tanker, keep the assault going.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, true)]
    [InlineData(0, 0, 0, true)]
    [InlineData(2, 0, 0, false)]
    [InlineData(0, 2, 0, false)]
    [InlineData(1, 0, 1, false)]
    public void A_dwindled_assault_is_called_off_and_every_car_retired(int regular, int rammers, int tankers, bool retreats)
    {
        var run = StartedRun();
        var g = run.Game;
        G.waveStatus = WaveStatus.Assault;
        g.assaultChunkCounter = 5;
        g.SpawnPolice(g.policePrefab!, regular, Vector3.Zero);
        g.SpawnPolice(g.rammerPrefab!, rammers, Vector3.Zero);
        g.SpawnPolice(g.tankerPrefab!, tankers, new Vector3(0, 0, 30));
        // The cars enter the lists only once a frame has run, so the counts below would be wrong
        // without it.
        run.Frames(1);
        Assert.Equal(regular + rammers + tankers, g.allPoliceList.Count);
        Assert.Equal(regular, PoliceScript.regPoliceList.Count);
        // A living tanker stops obstacles from being generated.
        Assert.Equal(tankers == 0, g.generateObstacles);

        g.RetreatPoliceIfNeeded();

        Assert.Equal(retreats ? WaveStatus.Intermission : WaveStatus.Assault, G.waveStatus);
        if (!retreats)
        {
            Assert.Equal(5, g.assaultChunkCounter);
            Assert.Equal(regular + rammers + tankers, g.allPoliceList.Count);
            return;
        }
        Assert.Equal(0, g.assaultChunkCounter);
        Assert.Empty(g.allPoliceList);
        Assert.Empty(PoliceScript.regPoliceList);
        Assert.Equal((0, 0, 0), (G.policeAlive, G.rammersAlive, G.tankersAlive));
        var cars = Cars(run);
        Assert.All(cars, c => Assert.False(c.inPursuit));
        // Retired cars stay in the scene for three seconds, then go off to the pool.
        run.Frames(170);
        Assert.All(cars, c => Assert.True(c.SceneObject.ActiveInHierarchy));
        run.Frames(20);
        Assert.All(cars, c => Assert.False(c.SceneObject.ActiveInHierarchy));
        Assert.Equal(cars.Count, g.policePool.FreeCount);
    }

    [Fact]
    public void A_car_retired_twice_is_counted_out_once()
    {
        var run = StartedRun();
        run.Game.SpawnPolice(run.Game.policePrefab!, 2, Vector3.Zero);
        run.Frames(1);
        var car = run.Game.allPoliceList[0];
        car.DestroyPolice();
        // The second call must change nothing; counted again, it would bring policeAlive to 0
        // while one car still drives.
        car.DestroyPolice();
        Assert.Equal(1, G.policeAlive);
        Assert.Single(run.Game.allPoliceList);
    }

    [Fact]
    public void A_car_shot_down_is_thrown_loose_retired_and_pooled_three_seconds_later()
    {
        var run = StartedRun();
        run.Game.SpawnPolice(run.Game.tankerPrefab!, 1, new Vector3(0, 0, 30));
        run.Frames(1);
        var car = run.Game.allPoliceList[0];
        car.BroadcastMessage(HealthBarScript.ShotDownMessage);
        car.BroadcastMessage(HealthBarScript.ShotDownMessage); // a wreck hit again changes nothing

        Assert.False(car.isAlive);
        Assert.Empty(run.Game.allPoliceList);
        Assert.Equal(0, G.tankersAlive);
        Assert.True(run.Game.generateObstacles);
        Assert.False(car.col!.Enabled);
        Assert.False(car.agent!.Enabled);
        // The body must be both subject to gravity and no longer kinematic, since a kinematic body
        // ignores gravity and would not fall.
        Assert.True(car.rbody!.UseGravity);
        Assert.False(car.rbody.IsKinematic);

        float y = car.Transform.Position.Y;
        run.Frames(60);
        Assert.True(car.Transform.Position.Y < y - 1f, "the wreck falls free of its ride-height lock");
        run.Frames(130);
        Assert.False(car.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, run.Game.policePool.FreeCount);
    }

    [Fact]
    public void The_convoy_lists_regular_cars_in_start_order()
    {
        var run = StartedRun();
        run.Game.SpawnPolice(run.Game.policePrefab!, 3, Vector3.Zero);
        run.Game.SpawnPolice(run.Game.rammerPrefab!, 1, Vector3.Zero);
        run.Frames(1);
        var regulars = Cars(run).Where(c => c.type == PoliceType.Regular).ToList();
        // The comparison is order-sensitive. The rammer appears only in allPoliceList, which
        // therefore holds four cars against the convoy's three.
        Assert.Equal(regulars, PoliceScript.regPoliceList);
        Assert.Equal(4, run.Game.allPoliceList.Count);
    }
}

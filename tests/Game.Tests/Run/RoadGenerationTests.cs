/*
 * Checks how the run controller lays road, traffic, pedestrians and buildings ahead of the car and
 * reuses what falls behind it. StartedRun builds a fixture whose frame step lays no chunks unless
 * a test raises the threshold, so most tests call GenerateChunk or a Spawn method themselves and
 * then read the controller's lists. Those lists grow at the front: First is the latest entry, Last
 * the oldest, and reuse moves an entry to the front without changing the count. Heading and
 * intersection share are static and reset by a new fixture, so tests set them after building it
 * and share a non-parallel collection.
 */
using System.Numerics;
using GetawayGrid.Engine;
using G = GetawayGrid.Game.GameControllerScript;

namespace GetawayGrid.Game.Tests.Run;

[Collection("Run statics")]
public class RoadGenerationTests
{
    /// <summary>
    /// The wave system is off so that the requested counts are not cut to a third by the
    /// intermission. The caller's tune runs afterwards and can override this, as the long-run test
    /// does to get the waves back.
    /// </summary>
    private static RunFixture StartedRun(Action<G>? tune = null)
    {
        var run = new RunFixture(g =>
        {
            g.isWaveSystem = false;
            tune?.Invoke(g);
        });
        run.Start();
        return run;
    }

    /// <summary>The new traffic cars of one chunk, with their lane index and whether they face the heading.</summary>
    private static List<(int Lane, bool WithHeading)> ChunkTraffic(RunFixture run, Direction heading)
    {
        var g = run.Game;
        int before = g.obstaclesList.Count;
        // Read before the call, because GenerateChunk moves latestChunkPosEnd on. Only the
        // sideways part of the distance to this point is used, so it serves for cars anywhere
        // along a straight chunk.
        Vector3 centre = g.latestChunkPosEnd;
        g.GenerateChunk(g.obstaclesPerChunk, 0);
        var result = new List<(int, bool)>();
        Direction left = G.dirAfterTurn(heading, true);
        // New cars are added at the front, so the growth of the list tells how many leading
        // entries belong to this chunk. A car reused from behind would not make the list grow and
        // would be missed here, so a caller must keep earlier traffic ahead of the car.
        foreach (var car in g.obstaclesList.Take(g.obstaclesList.Count - before))
        {
            Vector3 p = car.Transform.Position;
            float offset = G.differenceAlongDirection(p, centre, left);
            // Positions are float sums, hence the tolerance. FindIndex gives -1 when no lane
            // matches, which the next assertion turns into a failure.
            int lane = Array.FindIndex(g.lanePositions, l => MathF.Abs(l - offset) < 1e-3f);
            Assert.True(lane >= 0, $"car at lateral offset {offset} is on no lane");
            // A Direction's numeric value is its yaw in degrees. The wrapped difference must
            // therefore be 0 for a car driving along the heading or 180 for an oncoming one;
            // anything between is a car standing askew.
            float yawToHeading = MathF.Abs(MathUtil.DeltaAngle((float)heading, car.Transform.Yaw));
            Assert.True(yawToHeading < 0.1f || MathF.Abs(yawToHeading - 180f) < 0.1f, $"car yaw {car.Transform.Yaw}");
            result.Add((lane, yawToHeading < 0.1f));
        }
        return result;
    }

    [Theory]
    [InlineData(Direction.North, true)]
    [InlineData(Direction.East, true)]
    [InlineData(Direction.South, false)]
    [InlineData(Direction.West, true)]
    public void Traffic_uses_only_the_inner_lanes_and_leaves_one_of_them_free(Direction heading, bool twoWay)
    {
        var run = StartedRun(g => { g.obstaclesPerChunk = 5; g.isTwoWay = twoWay; });
        // Set after the fixture is built, because building a run resets the heading to north.
        PlayerScript.currentDirection = heading;
        // The car at the start of the new road, so nothing placed ahead of it counts as left behind.
        run.CarPosition = run.Game.latestChunkPosEnd;
        var lanesSeen = new HashSet<int>();
        for (int chunk = 0; chunk < 12; chunk++)
        {
            var cars = ChunkTraffic(run, heading);
            // Five slots give five cars. Fewer would also show that a car had been reused instead
            // of added.
            Assert.Equal(5, cars.Count);
            // Lanes 0 and 3 never carry traffic, and one of 1 and 2 stays free in every chunk.
            Assert.Single(cars.Select(c => c.Lane).Distinct());
            // On a two-way road lane 1 must face along the heading and lane 2 against it; on a
            // one-way road both face along it.
            foreach (var (lane, withHeading) in cars)
            {
                Assert.InRange(lane, 1, 2);
                lanesSeen.Add(lane);
                // Two-way: the upper half of the lanes drives against the heading.
                Assert.Equal(!twoWay || lane < 2, withHeading);
            }
        }
        // Both inner lanes must turn up over the twelve chunks, so the free lane may not be the
        // same one throughout.
        Assert.Equal(new HashSet<int> { 1, 2 }, lanesSeen);
    }

    /// <summary>
    /// The share per slot is a whole-number division whose remainder is dropped: 5 pedestrians over
    /// 2 slots give 2 each and so 4 in all, while 3 over 3 give one each.
    /// </summary>
    [Theory]
    [InlineData(6, 4, 0)]   // 4 / 6 rounds down to none per slot
    [InlineData(2, 5, 4)]   // 2 per slot
    [InlineData(3, 3, 3)]
    public void Pedestrians_are_shared_out_per_slot_beside_the_road(int slots, int pedestrians, int expected)
    {
        // The run heads north along Z, so standing beside the road shows in X alone: 5.5 on one
        // side, -5.5 on the other.
        var run = StartedRun(g => g.roadWidth = 5.5f);
        int before = run.Game.pedestrianList.Count;
        run.Game.GenerateChunk(slots, pedestrians);

        var placed = run.Game.pedestrianList.Take(run.Game.pedestrianList.Count - before).ToList();
        Assert.Equal(expected, placed.Count);
        Assert.All(placed, p => Assert.Equal(5.5f, MathF.Abs(p.Transform.Position.X), 3));
    }

    [Fact]
    public void Intermission_chunks_carry_a_third_of_the_traffic_and_pedestrians()
    {
        // Built without StartedRun, which would switch the waves off. A new run begins in the
        // intermission, the phase whose reduced counts are measured here.
        var run = new RunFixture(g => { g.obstaclesPerChunk = 5; g.pedestriansPerChunk = 7; });
        run.Start();
        run.Game.GenerateChunk(run.Game.obstaclesPerChunk, run.Game.pedestriansPerChunk);
        // 5 / 3 = 1 slot; 7 / 3 = 2 pedestrians, 2 per slot.
        Assert.Single(run.Game.obstaclesList);
        Assert.Equal(2, run.Game.pedestrianList.Count);
    }

    [Fact]
    public void A_large_intersection_share_carries_over_one_intersection_per_chunk()
    {
        var run = StartedRun();
        // The share works as a balance from which a chunk takes 1 for each crossing it lays: 2.5
        // falls to 1.5, then to 0.5. That is too little for the third chunk, which lays none and
        // leaves the 0.5 for later.
        G.intersectionPercentage = 2.5f;
        var ends = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            Vector3 startEnd = run.Game.latestChunkPosEnd;
            int before = run.Game.intersectionList.Count;
            run.Game.GenerateChunk(0, 0);
            ends.Add(run.Game.intersectionList.Count - before);
            if (run.Game.intersectionList.Count > before)
            {
                // One piece centred on the old end, then the 20-long intersection right after it.
                var crossing = run.Game.intersectionList.First!.Value;
                // latestChunkPosEnd is the centre of the next piece, not the edge of the road. A
                // 10-long piece at the old end reaches 5 beyond it, the crossing's centre lies
                // another 10 on, at 15, and its far edge at 25; the next piece is then centred at
                // 30.
                Assert.Equal(startEnd + new Vector3(0, 0, 15), crossing.Transform.Position);
                Assert.Equal(startEnd + new Vector3(0, 0, 30), run.Game.latestChunkPosEnd);
            }
        }
        Assert.Equal(new[] { 1, 1, 0 }, ends);
        Assert.Equal(0.5f, G.intersectionPercentage);
    }

    [Fact]
    public void A_chunk_without_slots_lays_exactly_one_piece_at_the_end_and_a_spawn_trigger()
    {
        var run = StartedRun();
        Vector3 end = run.Game.latestChunkPosEnd;
        int pieces = run.Game.roadList.Count;
        // Even a chunk with no slots must move the end forward, here by one piece length of 10.
        // The trigger belongs at the new end, not at the old one.
        run.Game.GenerateChunk(0, 0);

        Assert.Equal(pieces + 1, run.Game.roadList.Count);
        Assert.Equal(end, run.Game.roadList.First!.Value.Transform.Position);
        Assert.Equal(end + new Vector3(0, 0, 10), run.Game.latestChunkPosEnd);
        var trigger = run.World.FindFirst<TriggerInfo>();
        Assert.NotNull(trigger);
        Assert.Equal(run.Game.latestChunkPosEnd, trigger.Transform.Position);
    }

    [Fact]
    public void After_each_chunk_the_new_road_and_the_side_roads_are_navigable()
    {
        // The grace stretch ends at Z = 40, where the new chunk starts. A share of exactly 1, set
        // next, is already enough for one crossing.
        var run = StartedRun(g => g.graceChunkLength = 40f);
        G.intersectionPercentage = 1f;
        run.Game.GenerateChunk(3, 0);
        var nav = run.World.Navigation;
        Vector3 end = run.Game.latestChunkPosEnd;
        var crossing = run.Game.intersectionList.First!.Value.Transform.Position;

        // Subtracting the negative X gives a point at X = 4.5, 6 short of the new end.
        Assert.True(nav.IsOnMesh(end - new Vector3(-4.5f, 0, 6f)));
        // These two points lie 20 to either side of the crossing's centre, so they test the side
        // roads and not the main one.
        Assert.True(nav.IsOnMesh(crossing + new Vector3(20f, 0, 2f)));
        Assert.True(nav.IsOnMesh(crossing + new Vector3(-20f, 0, -2f)));
        Assert.False(nav.IsOnMesh(new Vector3(8f, 0, 20f)));        // the pavement is not
        var path = new NavMeshPath();
        // The path leads from the grace stretch into the new chunk and changes from X = 1.5 to X =
        // -1.5. A gap between the old and the new mesh would keep it from being complete.
        Assert.True(nav.CalculatePath(new Vector3(1.5f, 0, -15f), end - new Vector3(1.5f, 0, 6f), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
    }

    /// <summary>
    /// The limit is strict: 30 is kept, 30.5 is gone. Behind is taken against the heading, so it
    /// means positive Z when driving south and positive X when driving west. Aside is taken across
    /// the heading, which for east is the Z axis.
    /// </summary>
    public static TheoryData<Direction, Vector3, bool> LeftBehindCases => new()
    {
        { Direction.North, new(0, 0, -30f), false },      // exactly at the distance: kept
        { Direction.North, new(0, 0, -30.5f), true },     // further behind
        { Direction.North, new(0, 0, 200f), false },      // far ahead
        { Direction.North, new(30.5f, 0, 0), true },      // beside, on a road turned away from
        { Direction.North, new(-30f, 0, 10f), false },
        { Direction.East, new(-30.5f, 0, 0), true },
        { Direction.East, new(40f, 0, 0), false },
        { Direction.East, new(0, 0, -31f), true },
        { Direction.South, new(0, 0, 31f), true },
        { Direction.South, new(0, 0, -31f), false },
        { Direction.West, new(31f, 0, 0), true },
    };

    [Theory]
    [MemberData(nameof(LeftBehindCases))]
    public void Left_behind_means_further_than_the_reuse_distance_behind_or_aside(Direction heading, Vector3 p, bool expected)
    {
        var run = StartedRun(g => g.chunkReuseDistance = 30f);
        PlayerScript.currentDirection = heading;
        run.CarPosition = Vector3.Zero;
        Assert.Equal(expected, run.Game.IsLeftBehind(p));
    }

    [Fact]
    public void The_oldest_piece_left_behind_moves_to_the_front_of_the_road()
    {
        // A grace length of 30 lays pieces at -20, -10, 0, 10 and 20, so the last in the list is
        // the one at -20.
        var run = StartedRun(g => { g.graceChunkLength = 30f; g.chunkReuseDistance = 30f; });
        var oldest = run.Game.roadList.Last!.Value;
        int pieces = run.Game.roadList.Count;
        Assert.Equal(-20f, oldest.Transform.Position.Z);
        int buildings = oldest.Transform.ChildCount;

        run.CarPosition = new Vector3(0, 0, 10f);     // the piece at -20 is exactly 30 behind: kept
        run.Game.SpawnRoad(new Vector3(0, 0, 30f));
        Assert.Equal(pieces + 1, run.Game.roadList.Count);

        // Half a unit further on, the piece at -20 is 30.5 behind and is moved instead of a new
        // one being made, so the count stays as it was.
        run.CarPosition = new Vector3(0, 0, 10.5f);
        PlayerScript.currentDirection = Direction.North;
        run.Game.SpawnRoad(new Vector3(0, 0, 40f));
        Assert.Equal(pieces + 1, run.Game.roadList.Count);
        Assert.Same(oldest, run.Game.roadList.First!.Value);
        Assert.Equal(new Vector3(0, 0, 40f), oldest.Transform.Position);
        // A reused piece keeps the buildings it has. A different child count would mean that some
        // were added again or lost in the move.
        Assert.Equal(buildings, oldest.Transform.ChildCount);

        // After a turn east, the pieces of the old road beside the car go once they are far enough aside.
        PlayerScript.currentDirection = Direction.East;
        // The oldest piece is now the one at Z = -10. It lies 55 to the side of the new eastward
        // heading, well over the limit of 30.
        run.CarPosition = new Vector3(0, 0, 45f);
        run.Game.SpawnRoad(new Vector3(10f, 0, 45f));
        var moved = run.Game.roadList.First!.Value;
        Assert.Equal(pieces + 1, run.Game.roadList.Count);
        Assert.Equal(new Vector3(10f, 0, 45f), moved.Transform.Position);
        Assert.Equal(90f, moved.Transform.Yaw, 3);
    }

    [Fact]
    public void Buildings_stand_on_both_sides_of_a_new_piece_facing_the_road()
    {
        // With the grace length at -10 only the piece at -20 is laid, so the list holds a single
        // piece to examine.
        var run = StartedRun(g => g.graceChunkLength = -10f);
        var piece = run.Game.roadList.First!.Value;
        // The piece's own props come first among its children; the two buildings follow, then (once a
        // window has drawn it) the object drawing the piece and its buildings as one mesh.
        var merged = piece.GetComponent<StaticBatch>()!.Merged?.Transform;
        var buildings = new List<Transform>();
        for (int i = 0; i < piece.Transform.ChildCount; i++)
        {
            var child = piece.Transform.GetChild(i);
            // The piece's own props are told apart by their BreakOnImpact. While nothing has been
            // drawn merged is null and excludes no child.
            if (child.Owner.GetComponent<BreakOnImpact>() == null && child != merged) buildings.Add(child);
        }
        Assert.Equal(2, buildings.Count);
        // The order matters: the first building is expected on the positive X side, the second on
        // the negative one.
        var (a, b) = (buildings[0], buildings[1]);
        Bounds right = a.Owner.GetComponentInChildren<MeshRenderer>()!.WorldBounds;
        Bounds left = b.Owner.GetComponentInChildren<MeshRenderer>()!.WorldBounds;
        // Fronts at the back of the pavement on both sides; awnings and balconies may overhang it a little.
        Assert.InRange(right.Min.X, RunModels.PavementOuter - 1.5f, RunModels.BuildingFront);
        Assert.InRange(left.Max.X, -RunModels.BuildingFront, -RunModels.PavementOuter + 1.5f);
        // The wrapped difference of two opposite yaws can come out as 180 or -180, hence the
        // absolute value.
        Assert.Equal(180f, MathF.Abs(MathUtil.DeltaAngle(a.Yaw, b.Yaw)), 3);
        Assert.All([a, b], t => Assert.Equal("Building", t.Owner.Tag));
    }

    [Fact]
    public void A_wreck_is_never_reused_while_an_intact_car_left_behind_is_restored()
    {
        var run = StartedRun(g => g.chunkReuseDistance = 30f);
        // The second car goes in front of the first, so Last below is the car at 50, which becomes
        // the wreck, and First is the oncoming one at 60.
        run.Game.SpawnObstacle(new Vector3(1.5f, 0, 50f), Direction.North);
        run.Game.SpawnObstacle(new Vector3(-1.5f, 0, 60f), Direction.South);
        run.Frames(1);
        var wreck = run.Game.obstaclesList.Last!.Value;
        var intact = run.Game.obstaclesList.First!.Value;
        wreck.isCrash = true;
        // The intact car is damaged by hand, with its bar shown and redrawn, so that reuse has
        // something to undo: health back to 100, the bar hidden and at full width.
        var bar = intact.GetComponent<HealthBarScript>()!;
        bar.health = 40f;
        bar.healthBar!.Transform.Parent!.Owner.SetActive(true);
        bar.UpdateHealthBar();

        // Both cars are now more than 400 behind, so distance cannot decide between them and only
        // isCrash sets them apart.
        run.CarPosition = new Vector3(0, 0, 500f);
        Vector3 wreckAt = wreck.Transform.Position;
        run.Game.SpawnObstacle(new Vector3(1.5f, 0, 600f), Direction.North);
        Assert.Equal(2, run.Game.obstaclesList.Count);
        Assert.Same(intact, run.Game.obstaclesList.First!.Value);
        Assert.Equal(new Vector3(1.5f, 0, 600f), intact.Transform.Position);
        Assert.Equal(0f, intact.Transform.Yaw, 3);
        // It drives off along its new facing (it came from the oncoming lane).
        var v = intact.GetComponent<Rigidbody>()!.Velocity;
        Assert.InRange(v.Z, intact.drivingSpeedMin, intact.drivingSpeedMax);
        Assert.Equal(0f, v.X, 3);
        Assert.Equal(100f, bar.health);
        Assert.False(bar.healthBar.Transform.Parent!.Owner.ActiveSelf);
        Assert.Equal(1f, bar.healthBar.Transform.LocalScale.X);

        // With only the wreck left behind, a new car is cloned.
        run.Game.SpawnObstacle(new Vector3(-1.5f, 0, 610f), Direction.South);
        Assert.Equal(3, run.Game.obstaclesList.Count);
        Assert.Equal(wreckAt, wreck.Transform.Position);
    }

    [Fact]
    public void Dead_pedestrians_are_skipped_and_living_ones_left_behind_are_reused()
    {
        var run = StartedRun(g => g.chunkReuseDistance = 30f);
        var template = run.Game.pedestrianPrefabs[0];
        run.Game.SpawnPedestrian(template, new Vector3(0, 0, 20f));
        run.Game.SpawnPedestrian(template, new Vector3(0, 0, 25f));
        var dead = run.Game.pedestrianList.Last!.Value;
        var alive = run.Game.pedestrianList.First!.Value;
        // The pedestrian at 20 was placed first and is the older one. It would be the first choice
        // for reuse if being alive did not count.
        dead.isAlive = false;

        run.CarPosition = new Vector3(0, 0, 200f);
        run.Game.SpawnPedestrian(template, new Vector3(0, 0, 300f));
        Assert.Equal(2, run.Game.pedestrianList.Count);
        Assert.Same(alive, run.Game.pedestrianList.First!.Value);
        Assert.Equal(300f, alive.Transform.Position.Z);

        // The living pedestrian now stands at 300, ahead of the car at 200. Only the dead one is
        // left behind, so a third has to be made and the dead one stays at 20.
        run.Game.SpawnPedestrian(template, new Vector3(0, 0, 310f));
        Assert.Equal(3, run.Game.pedestrianList.Count);
        Assert.Equal(20f, dead.Transform.Position.Z);
    }

    [Fact]
    public void A_long_run_settles_on_a_fixed_pool_of_pieces_cars_and_pedestrians()
    {
        // A finite threshold replaces the fixture's negative infinity, so here the frame step lays
        // the chunks. The grace stretch of 120 is shorter than the 150 wanted ahead, so laying has
        // to begin at once.
        var run = StartedRun(g => { g.isWaveSystem = true; g.graceChunkLength = 120f; g.chunkThreshold = 150f; });
        var sizes = new List<(int, int, int)>();
        for (int second = 1; second <= 240; second++)
        {
            // The car drives north at 20 units a second.
            for (int f = 0; f < 60; f++)
            {
                run.CarPosition += new Vector3(0, 0, 20f / 60f);
                run.Frames(1);
                // The car gains a third of a unit per frame against a threshold of 150, so 140
                // leaves some slack; falling below it would mean that the road is not keeping up.
                Assert.True(G.differenceAlongDirection(run.Game.latestChunkPosEnd, run.CarPosition) >= 140f);
            }
            // One sample a minute: sizes[2] is taken at 180 seconds and sizes[3] at 240, and these
            // two must agree.
            if (second % 60 == 0) sizes.Add((run.Game.roadList.Count, run.Game.obstaclesList.Count, run.Game.pedestrianList.Count));
        }
        // Pursuers chase and wreck traffic in the assaults, so the pool settles by the third minute.
        Assert.Equal(sizes[2], sizes[3]);
        Assert.True(run.Game.chunksGenerated > 40);
    }
}

/*
 * Measures two navigation costs on a generated road: rebuilding the mesh, and running frames in
 * which agents chase a moving point among obstacles. BuildRoad lays the rectangles and returns a
 * Route, the centre line that agents, traffic and the chased point are all placed by. Run times
 * the rebuilds first, while the world holds only road, and then adds the moving objects and times
 * whole frames. During those frames Chase hands out destinations and Traffic moves the obstacles,
 * both from their frame callbacks. Checks on area count and on agents standing on the mesh stop
 * the run if the load is not as intended.
 */
using System.Diagnostics;
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Bench;

/// <summary>
/// Navigation under a run's load: a road of 60 rectangles (straight pieces and intersections,
/// turning alternately right and left, each overlapping the next), rebuilt from scratch; then 30 agents chasing a point that
/// drives along the road, with new destinations ten times a second as a pursuit gives them, past
/// 20 traffic cars that drive too. Times are medians over rounds after a warm-up.
/// </summary>
public static class NavMeshBench
{
    private const int Rectangles = 60;
    private const int AgentCount = 30;
    private const int TrafficCount = 20;
    private const float RoadWidth = 12f;
    private const float PieceLength = 10f;
    private const float Overlap = 0.6f;

    public static void Run()
    {
        var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        var route = BuildRoad(world);
        var surface = world.CreateObject("controller").AddComponent<NavMeshSurface>();
        // Turned off before any frame runs, because each build here is called by hand and a build
        // at start would land in the agent warm-up.
        surface.BuildOnStart = false;
        surface.BuildNavMesh();
        // Guards the rebuild figures: each of the 60 rectangles must have become an area.
        if (world.Navigation.Areas.Count != Rectangles) throw new InvalidOperationException("road drifted");

        // Rebuild: as the run does once per chunk.
        for (int i = 0; i < 300; i++) surface.BuildNavMesh();
        const int rounds = 9;
        const int builds = 200;
        var perBuild = new double[rounds];
        long buildBytes = 0;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < builds; i++) surface.BuildNavMesh();
            perBuild[r] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / builds;
            buildBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(perBuild);

        // Agents and traffic.
        var chase = world.CreateObject("chase").AddComponent<Chase>();
        chase.Route = route;
        for (int i = 0; i < TrafficCount; i++)
        {
            var car = world.CreateObject("traffic " + i).AddComponent<Traffic>();
            car.Route = route;
            car.Distance = 40 + i * 25;
            // Gives lanes at -3.5, 0 and 3.5, all inside the road's half width of 6.
            car.Lateral = (i % 3 - 1) * 3.5f;
            var o = car.SceneObject.AddComponent<NavMeshObstacle>();
            o.Size = new Vector3(2f, 1.5f, 4.4f);
        }
        for (int i = 0; i < AgentCount; i++)
        {
            // Agents start in the already built mesh, 3 units apart along the road, at laterals
            // -3.75, -1.25, 1.25 and 3.75. With a radius of 1.1 the outer ones reach 4.85, short
            // of the edge at 6.
            var start = route.At(5 + i * 3f, (i % 4 - 1.5f) * 2.5f);
            var o = world.CreateObject("agent " + i, start, Quaternion.Identity);
            var a = o.AddComponent<NavMeshAgent>();
            a.Speed = 16f;
            a.Acceleration = 20f;
            a.AngularSpeed = 240f;
            a.Radius = 1.1f;
            a.StoppingDistance = 1f;
            chase.Agents.Add(a);
        }

        // Twenty game seconds unmeasured, so the pursuit is under way before timing starts.
        for (int i = 0; i < 1200; i++) world.RunFrame(1 / 60.0);
        const int frames = 600;
        var perFrame = new double[rounds];
        long frameBytes = 0;
        int moving = 0;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++) world.RunFrame(1 / 60.0);
            perFrame[r] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / frames;
            frameBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // Counted once at the end of each round and divided by the rounds later, which shows
            // whether the agents were really travelling while being timed.
            foreach (var a in chase.Agents)
                if (a.Velocity.Length() > 1f) moving++;
        }
        Array.Sort(perFrame);

        int onMesh = 0;
        foreach (var a in chase.Agents)
            if (a.IsOnNavMesh) onMesh++;
        // An agent off the mesh gets no destinations from Chase, so its frames would be too cheap
        // to report.
        if (onMesh != AgentCount) throw new InvalidOperationException($"only {onMesh} agents on the mesh");

        Report.Line("navmesh.rectangles", Rectangles, "count");
        Report.Line("navmesh.polygons", world.Navigation.PolygonCount, "count");
        Report.Line("navmesh.rebuild.median", perBuild[rounds / 2], "µs");
        Report.Line("navmesh.rebuild.best", perBuild[0], "µs");
        Report.Line("navmesh.rebuild.allocated", buildBytes / (double)(rounds * builds), "bytes/rebuild");
        Report.Line("navmesh.agents", AgentCount, "count");
        Report.Line("navmesh.obstacles", TrafficCount, "count");
        Report.Line("navmesh.agents.moving", moving / (double)rounds, "agents (mean at round ends)");
        // Plans and FrameCount both run from the first frame, warm-up included, so the ratio is
        // consistent. It is at most 5, a sixth of the 30 agents.
        Report.Line("navmesh.agents.plans", chase.Plans / (double)world.Time.FrameCount, "plans/frame");
        Report.Line("navmesh.frame.median", perFrame[rounds / 2], "µs/frame (30 agents)");
        Report.Line("navmesh.frame.best", perFrame[0], "µs/frame (30 agents)");
        // Shares out the whole frame, with traffic and Chase included, so it is more than the
        // agent's own update.
        Report.Line("navmesh.agent.median", perFrame[rounds / 2] / AgentCount, "µs/agent update");
        Report.Line("navmesh.agent.allocated", frameBytes / (double)(rounds * frames * AgentCount), "bytes/agent update");
    }

    /// <summary>The road's centre line as a polyline, for placing things along it.</summary>
    private sealed class Route
    {
        public readonly List<Vector2> Points = new();
        public float Length;

        /// <summary>
        /// Walks the segments, using up distance until it falls within one, then steps sideways
        /// from the line. Points and Length must be filled in first, as BuildRoad does.
        /// </summary>
        public Vector3 At(float distance, float lateral)
        {
            // Wraps into the road's length, negative values too: with a length of 100, -5 becomes
            // 95.
            distance = ((distance % Length) + Length) % Length;
            for (int i = 1; i < Points.Count; i++)
            {
                var a = Points[i - 1];
                var b = Points[i];
                float l = Vector2.Distance(a, b);
                if (distance <= l)
                {
                    var u = (b - a) / l;
                    // The sideways vector is the direction turned a quarter: heading along +Z, a
                    // positive lateral moves toward -X. The 2D Y becomes the world's Z.
                    var p = a + u * distance + new Vector2(-u.Y, u.X) * lateral;
                    return new Vector3(p.X, 0, p.Y);
                }
                distance -= l;
            }
            // Reached when rounding leaves a little distance past the last segment; the end point
            // is returned without the lateral offset.
            var e = Points[^1];
            return new Vector3(e.X, 0, e.Y);
        }

        /// <summary>
        /// Looks half a unit ahead on the centre line, so the direction blends across a corner.
        /// Close to the end the second sample wraps to the start, which is why Traffic turns back
        /// 10 units earlier.
        /// </summary>
        public Vector3 Heading(float distance)
        {
            var a = At(distance, 0);
            var b = At(distance + 0.5f, 0);
            var d = b - a;
            return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitZ;
        }
    }

    private static Route BuildRoad(World world)
    {
        // A fixed seed of its own gives the same road in each run, whatever the world's seed.
        var rng = new GameRandom(7);
        Vector2[] dirs = [new(0, 1), new(1, 0), new(0, -1), new(-1, 0)];
        var route = new Route();
        var pos = Vector2.Zero;
        int dir = 0, made = 0, turn = 0;
        route.Points.Add(pos);
        void Rect(Vector2 centre, float width, float length, int heading)
        {
            // Length lies along Z before rotation, and the heading index is also the number of
            // quarter turns, so heading 1 lays the piece along X.
            var o = world.CreateObject("road " + made, new Vector3(centre.X, 0, centre.Y), MathUtil.Yaw(heading * 90));
            o.AddComponent<WalkableArea>().Size = new Vector2(width, length);
            made++;
        }
        while (made < Rectangles)
        {
            int pieces = rng.Range(2, 5);
            for (int i = 0; i < pieces && made < Rectangles; i++)
            {
                // Pieces run a little into each other, as laid road does, so the cutting is exercised.
                Rect(pos + dirs[dir] * (PieceLength / 2), RoadWidth, PieceLength + Overlap, dir);
                pos += dirs[dir] * PieceLength;
            }
            // The last piece may use up the count; stopping here avoids a 61st rectangle, and pos
            // becomes the end of the route below.
            if (made == Rectangles) break;
            var centre = pos + dirs[dir] * (RoadWidth / 2);
            Rect(centre, RoadWidth, RoadWidth, 0);
            route.Points.Add(centre);
            // Right, then left: a staircase that never crosses itself.
            dir = (dir + (turn++ % 2 == 0 ? 1 : 3)) % 4;
            pos = centre + dirs[dir] * (RoadWidth / 2);
        }
        route.Points.Add(pos);
        for (int i = 1; i < route.Points.Count; i++) route.Length += Vector2.Distance(route.Points[i - 1], route.Points[i]);
        return route;
    }

    /// <summary>A point driving along the road; agents are sent after it ten times a second, staggered.</summary>
    private sealed class Chase : Component
    {
        public Route Route = null!;
        public readonly List<NavMeshAgent> Agents = new();
        public long Plans;
        private float _distance = 60f;
        private int _frame;

        protected internal override void OnFrame()
        {
            _distance += 12f * Time.DeltaTime;
            // Restarts well before the end, so the point never wraps. From 60, the rearmost target
            // at 19 behind is still at 41.
            if (_distance > Route.Length - 20f) _distance = 60f;
            _frame++;
            for (int i = 0; i < Agents.Count; i++)
            {
                // Each agent is due every sixth frame, five of the 30 per frame, which spreads the
                // planning evenly instead of bunching it.
                if ((_frame + i) % 6 != 0) continue;
                var a = Agents[i];
                if (!a.IsOnNavMesh) continue;
                // Targets form rows 4 to 19 units behind the point and four lanes across, so the
                // agents do not all steer for one spot.
                a.SetDestination(Route.At(_distance - 4f - (i % 6) * 3f, (i % 4 - 1.5f) * 2.5f));
                Plans++;
            }
        }
    }

    /// <summary>A traffic car driving along its lane (moved by code, as obstacles are seen to move).</summary>
    private sealed class Traffic : Component
    {
        public Route Route = null!;
        public float Distance;
        public float Lateral;

        protected internal override void OnFrame()
        {
            Distance += 6f * Time.DeltaTime;
            if (Distance > Route.Length - 10f) Distance = 20f;
            // Position is set straight from the route, without physics; the rotation uses the same
            // Distance so the car faces along the road.
            Transform.Position = Route.At(Distance, Lateral);
            Transform.Rotation = MathUtil.LookRotation(Route.Heading(Distance), Vector3.UnitY);
        }
    }
}

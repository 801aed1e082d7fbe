/*
 * Builds small road meshes from walkable rectangles and checks path queries, agent driving,
 * obstacle avoidance, rebuilds and the hand-over to physics on them. Area places the rectangles
 * and Surface makes the builder; BuildNavMesh picks up what has been placed, so areas come first.
 * Query tests ask w.Navigation directly with no frame run, while agent tests set a destination,
 * run frames and check positions on the way or at the end. Loops that wait for an agent have a
 * fixed limit, so one that never stops fails an assertion instead of hanging the run.
 */
using System.Numerics;

namespace GetawayGrid.Engine.Tests;

public class NavigationTests
{
    // ---- fixtures -----------------------------------------------------------------------

    /// <summary>A walkable rectangle centred at (x, z), w wide (x) and l long (z), turned by yaw degrees.</summary>
    private static WalkableArea Area(World w, float x, float z, float width, float length, float yaw = 0f)
    {
        var o = w.CreateObject("area", new Vector3(x, 0, z), MathUtil.Yaw(yaw));
        var a = o.AddComponent<WalkableArea>();
        // Size.Y is the length along the object's local z, so yaw turns the rectangle together
        // with its object.
        a.Size = new Vector2(width, length);
        return a;
    }

    private static NavMeshSurface Surface(World w)
    {
        var s = w.CreateObject("surface").AddComponent<NavMeshSurface>();
        // Turned off so that the mesh is built where the test calls BuildNavMesh, not when the
        // first frame runs the starts.
        s.BuildOnStart = false;
        return s;
    }

    /// <summary>An L of two 8-wide roads: north from (0,0) to (0,40), then east to (40,40).</summary>
    private static World LRoad()
    {
        var w = TestWorld.Create();
        Area(w, 0, 20, 8, 40);      // x -4..4, z 0..40
        Area(w, 22, 36, 44, 8);     // x 0..44, z 32..40, overlaps the first at its end
        // Building at once lets callers query the mesh before a frame has run.
        Surface(w).BuildNavMesh();
        return w;
    }

    /// <summary>Distance from a point on the L road to its nearest kerb.</summary>
    private static float LClearance(Vector3 p)
    {
        // The outer edge of the two roads as one shape, with the inner corner at (4, 32). The
        // edges inside the overlap are left out, since they are no kerbs.
        Vector2[] outline = [new(-4, 0), new(4, 0), new(4, 32), new(44, 32), new(44, 40), new(-4, 40)];
        var q = new Vector2(p.X, p.Z);
        float best = float.MaxValue;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            // Projects the point onto the edge and clamps to its ends, so the nearest point is
            // right past a corner too. For (7, 10) against the edge x = 4, t is 320 / 1024 and the
            // nearest point (4, 10), 3 away. The distance has no sign: a point off the road also
            // gets a positive value, so it takes IsOnMesh to tell the sides apart.
            float t = Math.Clamp(Vector2.Dot(q - a, b - a) / (b - a).LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(q, a + (b - a) * t));
        }
        return best;
    }

    private static NavMeshAgent Agent(World w, Vector3 at, float radius = 0.5f)
    {
        var a = w.CreateObject("agent", at, Quaternion.Identity).AddComponent<NavMeshAgent>();
        a.Radius = radius;
        return a;
    }

    /// <summary>
    /// Cuts a polygon into a fan of triangles from vertex 0 and adds half of each cross product on
    /// the ground plane. Counter-clockwise triangles count as positive: (0, 0), (2, 0), (2, 2)
    /// gives (2 × 2 − 0 × 2) / 2 = 2. Ground covered by two polygons would be counted twice, which
    /// is how the caller notices overlaps.
    /// </summary>
    private static float MeshArea(NavMesh nav)
    {
        float sum = 0;
        for (int p = 0; p < nav.PolygonCount; p++)
        {
            int n = nav.GetPolygonVertexCount(p);
            var o = nav.GetPolygonVertex(p, 0);
            for (int i = 1; i + 1 < n; i++)
            {
                var a = nav.GetPolygonVertex(p, i) - o;
                var b = nav.GetPolygonVertex(p, i + 1) - o;
                sum += (a.X * b.Z - a.Z * b.X) * 0.5f;
            }
        }
        return sum;
    }

    private static void AssertConvexCounterClockwise(NavMesh nav)
    {
        for (int p = 0; p < nav.PolygonCount; p++)
        {
            int n = nav.GetPolygonVertexCount(p);
            Assert.True(n >= 3);
            for (int i = 0; i < n; i++)
            {
                var a = nav.GetPolygonVertex(p, i);
                var b = nav.GetPolygonVertex(p, (i + 1) % n);
                var c = nav.GetPolygonVertex(p, (i + 2) % n);
                // Positive means a left turn from a through b to c, seen with x to the right and z
                // up the page. Three vertices on one line give 0, which the small negative limit
                // lets through along with rounding.
                float cross = (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);
                Assert.True(cross > -1e-4f, $"polygon {p} is not convex at vertex {i}");
            }
        }
    }

    // ---- building -----------------------------------------------------------------------

    public static TheoryData<string, float[], float, bool> JoinCases => new()
    {
        // name, rectangles (x, z, width, length, yaw)*, union area, A and B joined
        { "end to end", [0, 5, 8, 10, 0, 0, 15, 8, 10, 0], 160f, true },
        { "overlapping", [0, 5, 8, 10, 0, 0, 12, 8, 10, 0], 136f, true },
        { "hairline gap", [0, 5, 8, 10, 0, 0, 15.02f, 8, 10, 0], 160f, true },
        { "side road into a wide crossing", [0, 0, 20, 20, 0, 14, 0, 8, 8, 0], 464f, true },
        { "crossing roads", [0, 0, 40, 8, 0, 0, 0, 8, 40, 0], 576f, true },
        { "turned road over a straight one", [0, 0, 8, 30, 0, 0, 20, 8, 20, 45], 389.157f, true },
        { "apart", [0, 5, 8, 10, 0, 0, 16, 8, 10, 0], 160f, false },
    };

    /// <summary>
    /// A rectangle takes five numbers of the array. Expected areas are sums less the overlap: for
    /// "overlapping", z 0..10 and 7..17 join to 17 × 8 = 136; for "crossing roads", 320 + 320 − 64
    /// = 576. The hairline case leaves 0.02 between the roads and must still join, while a gap of 1
    /// must not.
    /// </summary>
    [Theory]
    [MemberData(nameof(JoinCases))]
    public void Rectangles_that_touch_or_overlap_join_into_one_area(string name, float[] rects, float unionArea, bool joined)
    {
        var w = TestWorld.Create();
        for (int i = 0; i < rects.Length; i += 5) Area(w, rects[i], rects[i + 1], rects[i + 2], rects[i + 3], rects[i + 4]);
        Surface(w).BuildNavMesh();
        var nav = w.Navigation;

        AssertConvexCounterClockwise(nav);
        // Polygons cover the union once: overlaps are not counted twice.
        Assert.Equal(unionArea, MeshArea(nav), 1);

        // From the middle of the first rectangle to the far side of the second.
        var from = new Vector3(rects[0], 0, rects[1]);
        // Goes 0.4 of the second rectangle's length from its centre along its own z axis, so the
        // point stays inside whatever the yaw. For "end to end" that is z = 15 + 4 = 19 on a road
        // ending at 20.
        var to = new Vector3(rects[5], 0, rects[6]) + Vector3.Transform(new Vector3(0, 0, rects[8] * 0.4f), MathUtil.Yaw(rects[9]));
        Assert.True(nav.IsOnMesh(to));
        var path = new NavMeshPath();
        // CalculatePath returns true for a partial path as well, so it is the status that tells
        // joined from apart.
        Assert.True(nav.CalculatePath(from, to, path));
        Assert.Equal(joined ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial, path.Status);
        // A partial path cannot reach the goal, so the end point and the legs are checked for
        // joined cases alone.
        if (joined) Assert.Equal(to.X, path.Corners[^1].X, 3);
        // Every leg of the path runs over the mesh.
        for (int i = 1; i < path.Corners.Count && joined; i++)
            Assert.False(nav.Raycast(path.Corners[i - 1], path.Corners[i], out _), $"{name}: leg {i} leaves the mesh");
    }

    [Fact]
    public void Queries_answer_on_and_off_the_mesh()
    {
        var w = LRoad();
        var nav = w.Navigation;
        Assert.True(nav.IsOnMesh(new Vector3(0, 0, 10)));
        Assert.False(nav.IsOnMesh(new Vector3(20, 0, 10)));
        Assert.False(nav.IsOnMesh(new Vector3(0, 3, 10)), "a point well above the road is not on it");

        // The nearest mesh point is straight across on the kerb x = 4, 3 away and within the reach
        // of 5. From x = 20 the nearest kerb is 16 away, so the last sample finds nothing.
        Assert.True(nav.SamplePosition(new Vector3(7, 0, 10), 5f, out var hit));
        Assert.Equal(new Vector3(4, 0, 10), hit.Position);
        Assert.Equal(3f, hit.Distance, 3);
        Assert.False(nav.SamplePosition(new Vector3(20, 0, 10), 5f, out _));

        // A ray across the inside of the L meets the kerb of the first road.
        Assert.True(nav.Raycast(new Vector3(0, 0, 10), new Vector3(20, 0, 10), out var wall));
        Assert.Equal(4f, wall.Position.X, 3);
        // The normal points back towards the side the ray came from.
        Assert.Equal(-1f, wall.Normal.X, 3);
        // This line passes from one road to the other with z between 34 and 37: edges shared by
        // polygons do not stop a ray.
        Assert.False(nav.Raycast(new Vector3(0, 0, 34), new Vector3(40, 0, 37), out _));
    }

    [Fact]
    public void A_path_round_the_corner_keeps_the_agents_radius_from_the_inner_kerb()
    {
        var w = LRoad();
        var path = new NavMeshPath();
        // With a radius of 1 the turn has to stay that far from the inner corner (4, 32). The
        // length check at the end allows a detour through (3, 33), which is about 1.41 from that
        // corner.
        Assert.True(w.Navigation.CalculatePath(new Vector3(0, 0, 2), new Vector3(40, 0, 36), path, agentRadius: 1f));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // Start, one turn by the inner corner, end; no stretch of it comes within the radius of a kerb.
        Assert.Equal(3, path.Corners.Count);
        // Corners can be clear of the kerb while the line between them is not, so 51 points along
        // a leg are tested.
        for (int i = 1; i < path.Corners.Count; i++)
            for (int k = 0; k <= 50; k++)
            {
                var p = Vector3.Lerp(path.Corners[i - 1], path.Corners[i], k / 50f);
                Assert.True(LClearance(p) >= 0.99f, $"leg {i} passes {LClearance(p)} from a kerb at {p}");
            }
        // And it hugs the bend rather than swinging wide.
        Assert.True(path.Length < Vector3.Distance(new Vector3(0, 0, 2), new Vector3(3, 0, 33)) + Vector3.Distance(new Vector3(3, 0, 33), new Vector3(40, 0, 36)) + 0.05f);
    }

    // ---- agents -------------------------------------------------------------------------

    [Fact]
    public void An_agent_drives_round_the_corner_of_an_L_road_and_stops_at_its_stopping_distance()
    {
        var w = LRoad();
        var agent = Agent(w, new Vector3(0, 0, 2));
        agent.Speed = 6f;
        agent.StoppingDistance = 3f;
        var goal = new Vector3(40, 0, 36);
        Assert.True(agent.SetDestination(goal));
        // SetDestination plans at once: the path is there before the first frame has run.
        Assert.True(agent.HasPath);

        bool wentRound = false;
        // The checks inside run after every frame, because a short cut across the bend would not
        // show in the final position.
        for (int f = 0; f < 60 * 20; f++)
        {
            w.RunFrame(TestWorld.Frame);
            var p = agent.Transform.Position;
            Assert.True(w.Navigation.IsOnMesh(p), $"frame {f}: agent left the road at {p}");
            Assert.True(LClearance(p) >= agent.Radius - 0.02f, $"frame {f}: agent's side is off the road at {p}");
            // On this mesh, x > 10 together with z > 32 is the second road, past the bend.
            if (p.X > 10 && p.Z > 32) wentRound = true;
            if (agent.IsStopped) break;
        }
        Assert.True(wentRound);
        Assert.True(agent.IsStopped, "the agent should have come to rest");
        Assert.Equal(3f, Vector3.Distance(agent.Transform.Position, goal), 1);
        Assert.True(agent.Velocity.Length() < 0.01f);
        // It faces the way it drove: about east.
        Assert.InRange(agent.Transform.Yaw, 80f, 100f);

        // And stays put.
        var rest = agent.Transform.Position;
        w.Run(30);
        // Compared exactly: an agent at rest must not creep, not even by a rounding error.
        Assert.Equal(rest, agent.Transform.Position);
    }

    [Fact]
    public void An_agent_keeps_its_whole_width_on_the_road_even_when_sent_to_the_kerb()
    {
        var w = LRoad();
        // With its centre 0.1 from the kerb at x = 4 and a radius of 1, the agent starts with its
        // side over the edge.
        var agent = Agent(w, new Vector3(3.9f, 0, 10), radius: 1f);
        var kerb = new Vector3(3.95f, 0, 20);
        agent.SetDestination(kerb);
        for (int f = 0; f < 60 * 10 && !agent.IsStopped; f++)
        {
            w.RunFrame(TestWorld.Frame);
            // Frames 0 to 10 are exempt while the agent pulls in from that start.
            if (f > 10) Assert.True(LClearance(agent.Transform.Position) >= 0.98f, $"frame {f}: {agent.Transform.Position}");
        }
        // It stops as near the point as its width allows, and knows it has.
        Assert.True(agent.IsStopped);
        // 4 − 1 = 3 is the largest x that keeps the disc on the road. The agent counts as arrived
        // there, though the point it was sent to is 0.95 further out.
        Assert.Equal(3f, agent.Transform.Position.X, 1);
        Assert.Equal(20f, agent.Transform.Position.Z, 1);
    }

    /// <summary>
    /// The second value is the obstacle's speed along z. At 2 against the agent's 5, a lead of 20
    /// closes at 3 a second, so they draw level after about 6.7 s near z = 38, short of the goal at
    /// 50.
    /// </summary>
    public static TheoryData<NavMeshObstacleShape, float> Obstacles => new()
    {
        { NavMeshObstacleShape.Circle, 0f },
        { NavMeshObstacleShape.Box, 0f },
        // A slower car driving the same way: overtaken, not followed into.
        { NavMeshObstacleShape.Box, 2f },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void An_agent_steers_round_an_obstacle_in_its_way(NavMeshObstacleShape shape, float obstacleSpeed)
    {
        var w = TestWorld.Create();
        Area(w, 0, 30, 10, 60);
        Surface(w).BuildNavMesh();
        var obstacle = w.CreateObject("car", new Vector3(0.3f, 0, 25), MathUtil.Yaw(10)).AddComponent<NavMeshObstacle>();
        obstacle.Shape = shape;
        obstacle.SceneObject.AddComponent<Drive>().Velocity = new Vector3(0, 0, obstacleSpeed);
        // Radius and Size are both set whatever the case; Shape decides which one the gap below is
        // measured against.
        obstacle.Radius = 1.2f;
        obstacle.Size = new Vector3(2f, 1.5f, 4f);
        var agent = Agent(w, new Vector3(0, 0, 5), 0.6f);
        agent.Speed = 5f;
        var goal = new Vector3(0, 0, 50);
        agent.SetDestination(goal);

        bool avoided = false;
        float nearest = float.MaxValue;
        for (int f = 0; f < 60 * 20 && !agent.IsStopped; f++)
        {
            w.RunFrame(TestWorld.Frame);
            // Gathered over the frames, since avoiding ends once the obstacle is behind.
            avoided |= agent.IsAvoiding;
            var p = agent.Transform.Position;
            // Undoing the obstacle's rotation lines its box up with the axes, so the half sizes 1
            // and 2 can be compared directly. Inside the box the gap is 0 instead of negative, but
            // taking off the agent's radius of 0.6 still gives −0.6 and fails the check below.
            var local = Vector3.Transform(p - obstacle.Transform.Position, Quaternion.Inverse(obstacle.Transform.Rotation));
            // Clearance between the agent's disc and the obstacle's outline.
            float gap = shape == NavMeshObstacleShape.Circle
                ? new Vector2(local.X, local.Z).Length() - 1.2f
                : new Vector2(MathF.Max(0, MathF.Abs(local.X) - 1f), MathF.Max(0, MathF.Abs(local.Z) - 2f)).Length();
            nearest = MathF.Min(nearest, gap - agent.Radius);
            Assert.True(w.Navigation.IsOnMesh(p), $"frame {f}: off the road at {p}");
        }
        Assert.True(avoided);
        Assert.True(nearest > -0.05f, $"the agent cut into the obstacle by {-nearest}");
        Assert.True(agent.IsStopped);
        Assert.True(Vector3.Distance(agent.Transform.Position, goal) < 0.2f);

        // Switched off, the obstacle is no longer steered round.
        obstacle.Enabled = false;
        // The way back runs along x = 0. Where the car stands still, that line passes through its
        // footprint, so keeping x at 0 shows that it is ignored.
        agent.SetDestination(new Vector3(0, 0, 5));
        for (int f = 0; f < 60 * 20 && !agent.IsStopped; f++)
        {
            w.RunFrame(TestWorld.Frame);
            Assert.False(agent.IsAvoiding);
            Assert.Equal(0f, agent.Transform.Position.X, 2);
        }
    }

    [Fact]
    public void Agents_meeting_head_on_pass_each_other()
    {
        var w = TestWorld.Create();
        Area(w, 0, 30, 8, 60);
        Surface(w).BuildNavMesh();
        var a = Agent(w, new Vector3(0, 0, 5), 0.8f);
        var b = Agent(w, new Vector3(0, 0, 55), 0.8f);
        a.Speed = b.Speed = 5f;
        a.SetDestination(new Vector3(0, 0, 55));
        b.SetDestination(new Vector3(0, 0, 5));
        float nearest = float.MaxValue;
        for (int f = 0; f < 60 * 20 && !(a.IsStopped && b.IsStopped); f++)
        {
            w.RunFrame(TestWorld.Frame);
            nearest = MathF.Min(nearest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        }
        // Two radii of 0.8 touch at a centre distance of 1.6, so this tolerates an overlap of
        // 0.05.
        Assert.True(nearest > 1.55f, $"the agents came {nearest} apart");
        Assert.True(a.IsStopped && b.IsStopped);
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(0, 0, 55)) < 0.3f);
        Assert.True(Vector3.Distance(b.Transform.Position, new Vector3(0, 0, 5)) < 0.3f);
    }

    [Fact]
    public void An_agent_off_the_mesh_reports_it_and_stays_put_until_it_is_back()
    {
        var w = LRoad();
        var start = new Vector3(20, 0, 10); // inside the bend, away from both roads
        var agent = Agent(w, start);
        w.Run(2);
        Assert.False(agent.IsOnNavMesh);
        // False says that no path could be planned from here; it does not mean the destination is
        // forgotten.
        Assert.False(agent.SetDestination(new Vector3(0, 0, 30)));
        w.Run(30);
        Assert.Equal(start, agent.Transform.Position);

        // Moved onto the road by code, it picks up the destination it was given.
        agent.Transform.Position = new Vector3(0, 0.4f, 10);
        // No frame runs between the move and these checks, yet the 0.4 of height is already gone:
        // the agent is settled on the mesh by the time it has been asked.
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(0f, agent.Transform.Position.Y);
        w.Run(60 * 8);
        Assert.True(agent.IsStopped);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 30)) < 0.2f);

        // Disabled, it is not on the mesh as far as anyone asks, and leaves the transform alone.
        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        // A height of 5 would not last if the agent still wrote its transform.
        agent.Transform.Position = new Vector3(1, 5, 1);
        w.Run(5);
        Assert.Equal(new Vector3(1, 5, 1), agent.Transform.Position);
    }

    [Fact]
    public void A_rebuilt_mesh_makes_moving_agents_plan_again()
    {
        var w = TestWorld.Create();
        Area(w, 0, 20, 8, 40);
        var surface = Surface(w);
        surface.BuildNavMesh();
        var agent = Agent(w, new Vector3(0, 0, 2));
        agent.Speed = 8f;
        var goal = new Vector3(30, 0, 36);
        agent.SetDestination(goal);
        // The goal lies beside the single road, so no complete path exists yet, but the agent sets
        // off all the same.
        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
        // 60 frames at speed 8 cover at most 8 of the road's length, so the rebuild catches the
        // agent on the move.
        w.Run(60);
        var before = agent.Transform.Position;

        // The road grows a branch towards the goal: the next build joins it on.
        Area(w, 18, 36, 36, 8);
        surface.BuildNavMesh();
        // One frame has to be enough for the agent to notice the new mesh and replace its partial
        // path.
        w.RunFrame(TestWorld.Frame);
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        Assert.True(Vector3.Distance(before, agent.Transform.Position) < 0.5f, "a rebuild must not make the agent jump");
        w.Run(60 * 10);
        Assert.True(agent.IsStopped);
        Assert.True(Vector3.Distance(agent.Transform.Position, goal) < 0.2f);

        // Without the surface there is no mesh under the agent.
        surface.Enabled = false;
        // Turning the surface off takes the mesh away at once, with no frame in between.
        Assert.False(agent.IsOnNavMesh);
    }

    [Fact]
    public void An_enabled_agent_holds_its_body_kinematic_and_a_disabled_one_hands_it_to_physics()
    {
        var w = TestWorld.Create();
        Area(w, 0, 30, 10, 60);
        Surface(w).BuildNavMesh();
        var car = w.CreateObject("car", new Vector3(0, 0, 2), Quaternion.Identity);
        car.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 2);
        var body = car.AddComponent<Rigidbody>();
        var agent = car.AddComponent<NavMeshAgent>();
        agent.Speed = 6f;
        agent.SetDestination(new Vector3(0, 0, 58));

        // 1.5 s at speed 6 covers at most 9, from z = 2 to 11, so the check for more than 8 leaves
        // some time to get up to speed.
        w.Run(90);
        // Driven over the road, not dropped by gravity (there is no ground collider).
        Assert.True(body.IsHeldKinematic);
        Assert.Equal(0f, car.Transform.Position.Y, 3);
        Assert.True(car.Transform.Position.Z > 8f);
        Assert.Equal(6f, agent.Velocity.Z, 1);

        agent.Enabled = false;
        Assert.False(body.IsHeldKinematic);
        // Read after the agent is off but before physics moves the body, so the difference is the
        // coasting alone: 6 × 0.5 s = 3.
        float z = car.Transform.Position.Z;
        w.Run(30);
        // Physics has it now: it carries on at the agent's speed and falls.
        Assert.Equal(z + 6f * 0.5f, car.Transform.Position.Z, 0);
        Assert.True(car.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void Agent_updates_allocate_nothing_in_steady_state()
    {
        var w = LRoad();
        var obstacle = w.CreateObject("car", new Vector3(0, 0, 20), Quaternion.Identity).AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(2, 1, 4);
        var agents = new List<NavMeshAgent>();
        // Speeds from 4 to 9 and a car standing on the first road give the agents each other and
        // an obstacle to deal with.
        for (int i = 0; i < 6; i++)
        {
            var a = Agent(w, new Vector3(-2 + i * 0.8f, 0, 2 + i));
            a.Speed = 4 + i;
            agents.Add(a);
        }
        var far = new Vector3(40, 0, 36);
        var near = new Vector3(0, 0, 4);
        void Steer(int frame)
        {
            // New destinations every few frames, as a pursuit does, to keep planning in the loop.
            if (frame % 6 != 0) return;
            // frame / 240 is a whole-number division, so an agent's goal flips after 240 frames,
            // and neighbours in the list are sent opposite ways. Steer runs inside the measured
            // span, so it must not allocate either.
            for (int i = 0; i < agents.Count; i++) agents[i].SetDestination((frame / 240 + i) % 2 == 0 ? far : near);
        }
        // The first 600 frames are a warm-up in which buffers may grow. They contain goal flips at
        // 240 and 480, so the measured frames, with flips at 720 and 960, repeat the same kind of
        // work.
        for (int f = 0; f < 600; f++) { Steer(f); w.RunFrame(TestWorld.Frame); }
        // Counts this thread's allocations alone, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 600; f < 1200; f++) { Steer(f); w.RunFrame(TestWorld.Frame); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>Moves its object at a steady velocity, as a traffic car does.</summary>
internal sealed class Drive : Component
{
    /// <summary>
    /// In units per second of scaled time; zero keeps the object where it is.
    /// </summary>
    public Vector3 Velocity;

    protected internal override void OnFrame() => Transform.Position += Velocity * Time.DeltaTime;
}

using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Turns;

[Collection("Run statics")]
public class TurnArcCheckTests
{
    [Theory]
    [InlineData(-4.5f, TurnOption.Left)]
    [InlineData(4.5f, TurnOption.Left)]
    [InlineData(-4.5f, TurnOption.Right)]
    [InlineData(1.5f, TurnOption.Right)]
    [InlineData(-1.5f, TurnOption.Straight)]
    public void Path_runs_from_the_arc_start_to_the_same_lane_of_the_new_road_in_time_order(float lane, TurnOption option)
    {
        Span<Vector3> path = stackalloc Vector3[TurnArcCheck.PathPoints];
        int n = TurnArcCheck.BuildPath(path, lane, 10f, 20f, option);

        Assert.Equal(new Vector2(lane, RoadTriggerLayout.AutoTurnFace), new Vector2(path[0].X, path[0].Y));
        Assert.Equal(0.5f, path[0].Z, 3);
        for (int i = 1; i < n; i++) Assert.True(path[i].Z > path[i - 1].Z, $"point {i} is reached after point {i - 1}");
        var end = path[n - 1];
        float exit = RoadTriggerLayout.DetectorDistance + RoadTriggerLayout.DetectorVolumeStart;
        switch (option)
        {
            case TurnOption.Left:
                // Heading left the lane's line lies at the same offset ahead as it lay to the right.
                Assert.True(end.X < -exit);
                Assert.Equal(lane, end.Y, 3);
                break;
            case TurnOption.Right:
                Assert.True(end.X > exit);
                Assert.Equal(-lane, end.Y, 3);
                break;
            default:
                Assert.Equal(lane, end.X, 3);
                Assert.True(end.Y > RoadTriggerLayout.DetectorDistance);
                break;
        }
    }

    public static TheoryData<string, Vector2, Vector2, bool> Crossings => new()
    {
        // Oncoming traffic passing the middle of a left arc just as the car gets there.
        { "oncoming, on time", new Vector2(-1.5f, 10f), new Vector2(0f, -10f), true },
        // The same car 30 m further up: still far off when the car is through.
        { "oncoming, late", new Vector2(-1.5f, 40f), new Vector2(0f, -10f), false },
        // A car standing in the middle of the arc.
        { "standing in the arc", new Vector2(-3f, -1.5f), Vector2.Zero, true },
        // Traffic in the far right lane going the car's way never meets a left arc from lane 1.
        { "parallel, far lane", new Vector2(4.5f, -8f), new Vector2(0f, 20f), false },
        // Crossing the side road the car turns into, right at the exit.
        { "crossing the exit", new Vector2(-16f, 10f), new Vector2(0f, -10f), true },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void A_left_arc_is_blocked_only_by_what_is_near_it_when_the_car_is(string why, Vector2 p0, Vector2 vel, bool blocked)
    {
        Span<Vector3> path = stackalloc Vector3[TurnArcCheck.PathPoints];
        // Lane at -1.5 to the right of the centre, 10 m short of the arc at 20 m/s: at the arc in half a second.
        int n = TurnArcCheck.BuildPath(path, -1.5f, 10f, 20f, TurnOption.Left);
        Assert.True(blocked == TurnArcCheck.MeetsPath(p0, vel, path[..n]), why);
    }

    // Several seeds, so that the autoplay's draw asks for each of the turns at least once.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_car_parked_on_each_turn_sends_the_autoplay_straight_on(int seed)
    {
        var s = new TurnScene(lane: 2, seed: seed);
        Assert.True(s.RunUntil(() => s.Car.isSlowdown), "the car reaches the slow motion");
        // From here on the car keeps its lane; the autoplay only decides the turn.
        new AutoplayDriver(s.World, AutoplayMode.Keyboard).Attach(s.Input);
        Assert.True(TurnArcCheck.TryFindAhead(s.Game, s.Car.Transform.Position, PlayerScript.currentDirection, out var centre));
        Assert.True(TurnArcCheck.IsClear(s.Game, s.Car, centre, TurnOption.Left));
        Assert.True(TurnArcCheck.IsClear(s.Game, s.Car, centre, TurnOption.Right));

        // Heading north: right is +x, ahead is +z. One car on each arc, across its path.
        var onLeft = Park(s, centre + new Vector3(-3f, 0f, -1.5f));
        var onRight = Park(s, centre + new Vector3(6f, 0f, -3.5f));
        Assert.False(TurnArcCheck.IsClear(s.Game, s.Car, centre, TurnOption.Left));
        Assert.False(TurnArcCheck.IsClear(s.Game, s.Car, centre, TurnOption.Right));
        Assert.True(TurnArcCheck.IsClear(s.Game, s.Car, centre, TurnOption.Straight));

        Assert.True(s.RunUntil(() => s.Car.straightPasses + s.Car.leftTurns + s.Car.rightTurns > 0, 600), "the car gets through");
        Assert.Equal(1, s.Car.straightPasses);
        Assert.Equal(0, s.Car.leftTurns + s.Car.rightTurns);
        Assert.True(onLeft.IsAlive() && onRight.IsAlive());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    public void The_autoplay_decides_each_intersection_once_and_the_car_does_what_it_decided(int seed)
    {
        var s = new TurnScene(lane: 2, seed: seed);
        Assert.True(s.RunUntil(() => s.Car.isSlowdown), "the car reaches the slow motion");
        var driver = new AutoplayDriver(s.World, AutoplayMode.Keyboard);
        driver.Attach(s.Input);

        Assert.True(s.RunUntil(() => s.Car.straightPasses + s.Car.leftTurns + s.Car.rightTurns > 0, 600), "the car gets through");
        var c = driver.Controls;
        // Going straight leaves the car undecided; it must not be drawn again until a turn comes up.
        Assert.Equal(1, c.LeftDecisions + c.RightDecisions + c.StraightDecisions);
        Assert.Equal((c.LeftDecisions, c.RightDecisions, c.StraightDecisions), (s.Car.leftTurns, s.Car.rightTurns, s.Car.straightPasses));
    }

    // A traffic car standing still at pos, turned across the road.
    private static SceneObject Park(TurnScene s, Vector3 pos)
    {
        s.Game.SpawnObstacle(pos, Direction.East);
        var car = s.Game.obstaclesList.First!.Value;
        s.Frames(1);
        car.Transform.Position = pos;
        car.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        return car.SceneObject;
    }
}

/*
 * Drives each of four lanes through a left and a right automatic turn, eight cases in all, waiting
 * in order for the slowdown, the arc's start and its end.
 */
using GetawayGrid.Engine;
using Xunit.Abstractions;

namespace GetawayGrid.Game.Tests.Turns;

[Collection("Run statics")]
public class AutoTurnArcTests(ITestOutputHelper output)
{
    public static TheoryData<int, bool> LanesAndSides()
    {
        var d = new TheoryData<int, bool>();
        for (int lane = 0; lane < 4; lane++)
        {
            d.Add(lane, true);
            d.Add(lane, false);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(LanesAndSides))]
    public void Every_lanes_arc_ends_on_its_lane_of_the_new_road(int lane, bool left)
    {
        var s = new TurnScene(lane);
        Assert.True(s.RunUntil(() => s.Car.isSlowdown), "reaches the slowdown");
        s.Tap(left ? Key.A : Key.D);
        // The tap only settles the side; the arc itself begins later, so the two are checked
        // apart.
        Assert.True(s.Car.autoTurnDecided);
        Assert.True(s.RunUntil(() => s.Car.autoTurn), "starts the arc");
        Assert.True(s.RunUntil(() => !s.Car.autoTurn), "finishes the arc");
        output.WriteLine($"lane {lane} {(left ? "left" : "right")}: error {s.Car.lastLaneError:0.000} yaw {s.Car.Transform.Yaw:0.0}");
        Assert.Equal(left ? Direction.West : Direction.East, PlayerScript.currentDirection);
        // The lane index must survive the turn, and the error is measured against that lane.
        Assert.Equal(lane, s.Car.currentLane);
        Assert.InRange(s.Car.lastLaneError, 0f, 0.5f);
    }
}

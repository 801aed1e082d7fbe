/*
 * Puts the player's car into a bare PlayerScene and checks lane snapping, the nearest-entry
 * lookup, refused lane changes and the switch between lane and free steering. A test builds its
 * own scene, in most cases runs one frame first, then sets public fields and either calls the
 * car's method directly or lets more frames run. The heading is the static
 * PlayerScript.currentDirection, which outlives a scene, so the class sits in a named collection
 * whose tests xUnit runs one after another.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Player;

[Collection("Run statics")]
public class LaneTests
{
    /// <summary>
    /// Lanes count from the driver's left, the reported index along the world axis. North and West
    /// keep the number, East and South mirror it as 3 - lane: East lane 0 lies at z = -20 + 4.5,
    /// and 4.5 is entry 3 of the lane positions.
    /// </summary>
    public static TheoryData<Direction, int, float, float, int> SnapCases => new()
    {
        // heading, lane, expected x, expected z (NaN: along-road, kept), world-axis lane index
        { Direction.North, 0, 10f - 4.5f, float.NaN, 0 },
        { Direction.North, 3, 10f + 4.5f, float.NaN, 3 },
        { Direction.East, 0, float.NaN, -20f + 4.5f, 3 },
        { Direction.East, 2, float.NaN, -20f - 1.5f, 1 },
        { Direction.South, 0, 10f + 4.5f, float.NaN, 3 },
        { Direction.South, 1, 10f + 1.5f, float.NaN, 2 },
        { Direction.West, 0, float.NaN, -20f - 4.5f, 0 },
        { Direction.West, 3, float.NaN, -20f + 4.5f, 3 },
    };

    [Theory]
    [MemberData(nameof(SnapCases))]
    public void Snapping_puts_the_car_on_its_lane_and_reports_the_world_axis_index(Direction heading, int lane, float x, float z, int worldIndex)
    {
        var s = new PlayerScene();
        s.Frames(1);
        // The road's centre line is taken from this point, so offsets of 10 and -20 show up a snap
        // that assumes a road through the origin.
        s.Game.latestChunkPosEnd = new Vector3(10f, 0f, -20f);
        PlayerScript.currentDirection = heading;
        s.Car.currentRotation = (float)heading;
        s.Car.currentLane = lane;
        s.Car.speed = 0f;
        // Neither 3 nor 7 is an expected lane coordinate, and the height of 0.5 has to come down
        // to 0, so an untouched position cannot pass.
        var before = new Vector3(3f, 0.5f, 7f);
        s.Car.Transform.Position = before;

        s.Car.RoundRotation();

        Vector3 p = s.Car.Transform.Position;
        Assert.Equal(float.IsNaN(x) ? before.X : x, p.X, 4);
        Assert.Equal(0f, p.Y);
        Assert.Equal(float.IsNaN(z) ? before.Z : z, p.Z, 4);
        Assert.Equal(worldIndex, s.Car.myClosestLaneIndex);
    }

    /// <summary>
    /// A value outside the range gives the end entry, duplicates give the first of them, and an
    /// empty array gives 0, so a result of 0 does not prove that an entry exists.
    /// </summary>
    [Theory]
    [InlineData(new float[] { -2f, 2f }, 0f, 0)]      // tie: lowest index
    [InlineData(new float[] { -4.5f, -1.5f, 1.5f, 4.5f }, 1.4f, 2)]
    [InlineData(new float[] { -4.5f, -1.5f, 1.5f, 4.5f }, 99f, 3)]
    [InlineData(new float[] { 3f, 1f, 1f }, 1f, 1)]
    [InlineData(new float[0], 5f, 0)]
    public void Closest_entry_in_an_array(float[] arr, float val, int expected)
    {
        var s = new PlayerScene();
        Assert.Equal(expected, s.Car.GetIndexOfClosestInArray(arr, val));
    }

    [Fact]
    public void Free_steering_is_not_snapped()
    {
        var s = new PlayerScene();
        s.Frames(1);
        s.Car.isLaneInput = false;
        s.Car.speed = 0f;
        // 0.7 lies 0.8 from the lane at 1.5, so any snapping would show in x.
        s.Car.Transform.Position = new Vector3(0.7f, 0f, 5f);
        s.Frames(3);
        Assert.Equal(0.7f, s.Car.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    public void Requests_past_the_road_edge_are_dropped(int lane, bool toLeft)
    {
        var s = new PlayerScene(lane: lane);
        s.Frames(1);
        s.Car.ChangeLaneIfValid(toLeft);
        Assert.Equal(lane, s.Car.currentLane);
        Assert.False(s.Car.isChangingLane);
    }

    [Fact]
    public void Requests_around_a_turn_are_dropped()
    {
        // The default lane 2 has a neighbour on both sides, so only the turn flags can refuse
        // these requests. The first flag is cleared before the second is set, which tests each
        // alone.
        var s = new PlayerScene();
        s.Frames(1);
        s.Car.autoTurnDecided = true;
        s.Car.ChangeLaneIfValid(true);
        s.Car.autoTurnDecided = false;
        s.Car.autoTurn = true;
        s.Car.ChangeLaneIfValid(false);
        Assert.Equal(2, s.Car.currentLane);
        Assert.False(s.Car.isChangingLane);
    }

    [Fact]
    public void Toggle_snap_switches_mode_and_ends_trail_mode_for_good()
    {
        var s = new PlayerScene();
        s.Camera.isTrailMode = true;
        s.Frames(1);
        s.Car.ToggleSnap();
        Assert.False(s.Car.isLaneInput);
        Assert.False(s.Camera.isTrailMode);
        // The second toggle restores lane input but not trail mode: the two are not a pair that
        // flips together.
        s.Car.ToggleSnap();
        Assert.True(s.Car.isLaneInput);
        Assert.False(s.Camera.isTrailMode);
        Assert.True(s.Car.lockIntoLanes);
    }
}

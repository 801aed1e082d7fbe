/*
 * Follows the player's car through the stages of a turn. Slowdown opens the slow motion, A or D
 * stores a decision, and AutoTurn at the trigger acts on it: an arc in lane mode, only a freed yaw
 * in free steering. AutoTurnUpdate steps the arc, and after OnIntersectionExit the following
 * frames straighten the car on the new heading. Many tests set the decision fields by hand to
 * start at a later stage, so they must do so before calling AutoTurn.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Player;

namespace GetawayGrid.Game.Tests.Turns;

[Collection("Run statics")]
public class TurnSequenceTests
{
    [Theory]
    [InlineData(Direction.North, true, Direction.West)]
    [InlineData(Direction.North, false, Direction.East)]
    [InlineData(Direction.West, false, Direction.North)]
    public void A_key_in_the_slow_motion_decides_the_turn_and_ends_the_slow_motion(Direction heading, bool left, Direction expected)
    {
        var s = new PlayerScene();
        s.Frames(2);
        // The desired direction is worked out from this heading when the key is handled, so it is
        // set before the tap.
        PlayerScript.currentDirection = heading;
        s.Car.Slowdown();
        s.Frames(1);
        Assert.Equal(s.Car.slowdownMultiplier, s.World.Time.TimeScale);

        s.Tap(left ? Key.A : Key.D);

        Assert.Equal((true, left, expected), (s.Car.autoTurnDecided, s.Car.autoTurnIsLeft, s.Car.autoTurnDesiredDirection));
        // Lane 2 is where the scene puts the car: the key is used up by the decision and does not
        // also change lanes.
        Assert.Equal((false, 1f, 2), (s.Car.isSlowdown, s.World.Time.TimeScale, s.Car.currentLane));
        Assert.False(s.Car.isChangingLane);
    }

    [Fact]
    public void A_and_D_in_one_frame_decide_left_and_the_D_is_dropped_as_a_lane_change()
    {
        var s = new PlayerScene();
        s.Frames(2);
        s.Car.Slowdown();
        // Both keys go down before the same frame. A ends the slow motion, and D must not then
        // count as an ordinary lane change to lane 3.
        s.Input.Tap(Key.A);
        s.Input.Tap(Key.D);
        s.Frames(1);
        Assert.Equal((true, true, 2, false), (s.Car.autoTurnDecided, s.Car.autoTurnIsLeft, s.Car.currentLane, s.Car.isChangingLane));
    }

    /// <summary>
    /// A left arc reads the table at the lane and turns by the negative value; a right arc reads it
    /// at 3 - lane. Lane 0 thus gives -4 to the left, and entry 3, which is 1.5, to the right.
    /// </summary>
    [Theory]
    [InlineData(0, true, -4f)]
    [InlineData(0, false, 1.5f)]
    [InlineData(3, false, 4f)]
    [InlineData(3, true, -1.5f)]
    public void The_arc_steps_by_the_lane_table_read_mirrored_for_right_turns(int lane, bool left, float step)
    {
        var s = new PlayerScene(lane: lane);
        s.Car.autoTurnLeftSpeedsForEachLane = [4f, 3f, 2f, 1.5f];
        s.Frames(2);
        s.Car.autoTurnDecided = true;
        s.Car.autoTurnIsLeft = left;
        s.Car.AutoTurn();
        Assert.True(s.Car.autoTurn);
        float before = s.Car.currentRotation;
        // Called directly instead of running a frame, so that exactly one step is measured.
        s.Car.AutoTurnUpdate();
        // DeltaAngle gives the signed step even where the yaw wraps between 0 and 360.
        Assert.Equal(step, MathUtil.DeltaAngle(before, s.Car.currentRotation), 3);
    }

    [Fact]
    public void Passing_the_auto_turn_trigger_undecided_ends_the_slow_motion_and_changes_nothing_else()
    {
        var s = new PlayerScene();
        s.Frames(2);
        s.Car.Slowdown();
        s.Frames(1);
        float clamp = s.Car.rotationClamp;
        s.Car.AutoTurn();
        Assert.Equal((false, 1f, false, true, clamp, Direction.North),
            (s.Car.isSlowdown, s.World.Time.TimeScale, s.Car.autoTurn, s.Car.consistentForwardSpeed, s.Car.rotationClamp, PlayerScript.currentDirection));
        // An undecided pass is still counted, as a straight one.
        Assert.Equal(1, s.Car.straightPasses);
    }

    [Fact]
    public void A_decided_turn_in_free_steering_frees_the_yaw_but_drives_no_arc()
    {
        var s = new PlayerScene();
        s.Frames(2);
        s.Car.isLaneInput = false;
        s.Car.autoTurnDecided = true;
        s.Car.AutoTurn();
        // The clamp of 90 leaves room to steer a quarter turn by hand.
        Assert.Equal((false, false, 90f), (s.Car.autoTurn, s.Car.consistentForwardSpeed, s.Car.rotationClamp));
    }

    [Fact]
    public void A_lane_change_still_running_at_the_intersection_is_finished_on_its_lane_and_the_arc_driven_from_there()
    {
        var s = new PlayerScene();
        s.Frames(2);
        s.Car.ChangeLaneIfValid(false);
        // Eight frames leave the change to the right unfinished, which the next assertion makes
        // sure of; a finished one would test nothing here.
        s.Frames(8);
        Assert.True(s.Car.isChangingLane);
        s.Car.autoTurnDecided = true;
        s.Car.autoTurnIsLeft = true;
        s.Car.AutoTurn();
        // AutoTurn completes the change at once by putting the car on its target lane, since the
        // arc's steps depend on the lane it starts from.
        Assert.Equal((true, false, 3), (s.Car.autoTurn, s.Car.isChangingLane, s.Car.currentLane));
        Assert.Equal(s.Game.lanePositions[3], s.Car.Transform.Position.X, 3);
        // A twin car that was straight on lane 3 all along starts the same arc at the same moment.
        var twin = new PlayerScene(lane: 3);
        // Ten frames match the 2 + 8 the first car has run, so both begin the arc at the same age.
        twin.Frames(10);
        twin.Car.autoTurnDecided = true;
        twin.Car.autoTurnIsLeft = true;
        twin.Car.AutoTurn();

        s.Frames(10);
        twin.Frames(10);
        // The change's own finish must not straighten or move the car in the middle of its arc.
        Assert.True(s.Car.autoTurn);
        Assert.True(twin.Car.Transform.Yaw < 350f);
        Assert.Equal(twin.Car.Transform.Yaw, s.Car.Transform.Yaw, 2);
        Assert.Equal(twin.Car.Transform.Position.X, s.Car.Transform.Position.X, 2);
    }

    [Fact]
    public void A_freely_steered_car_passing_a_detector_turns_the_heading_but_not_its_yaw()
    {
        var s = new PlayerScene();
        s.Frames(2);
        s.Car.isLaneInput = false;
        float yaw = s.Car.Transform.Yaw;
        // No arc is running, so there is nothing to straighten: the heading and the count change,
        // while the yaw stays with the driver.
        s.Car.OnIntersectionExit(true);
        Assert.Equal(Direction.West, PlayerScript.currentDirection);
        Assert.Equal(yaw, s.Car.Transform.Yaw, 3);
        Assert.Equal(1, s.Car.leftTurns);
    }

    [Fact]
    public void The_revive_dials_time_scale_wins_over_the_slow_motion()
    {
        var s = new PlayerScene();
        // With the controller disabled, the minigame flag and the time scale are left to the test.
        s.Game.Enabled = false;
        s.Frames(2);
        s.Car.Slowdown();
        s.Frames(1);
        s.Game.isInMinigame = true;
        s.World.Time.TimeScale = 0.08f;
        // The slow motion is still on during these frames and must not write its own multiplier
        // over the dial's 0.08.
        s.Frames(3);
        Assert.Equal(0.08f, s.World.Time.TimeScale);
        // Ending the slow motion normally sets the scale back to 1; during the minigame it may
        // only clear its flag.
        s.Car.SlowdownEnd();
        Assert.Equal(0.08f, s.World.Time.TimeScale);
        Assert.False(s.Car.isSlowdown);
    }

    [Fact]
    public void Finishing_the_arc_straightens_the_car_on_the_new_heading_in_the_same_lane()
    {
        var s = new PlayerScene(lane: 1);
        s.Frames(2);
        s.Car.autoTurnDecided = true;
        s.Car.autoTurnIsLeft = false;
        // Set by hand because no key made the decision here.
        s.Car.autoTurnDesiredDirection = Direction.East;
        s.Car.AutoTurn();
        s.Frames(20);
        // The car has to be well into the arc, or straightening it would prove nothing.
        Assert.True(s.Car.Transform.Yaw > 20f);
        s.Car.OnIntersectionExit(false);
        // The lane is measured from the road's centre line, so this is set after the exit and
        // before the frames that finish the arc. The 18 lies along the new heading; z = 3 is the
        // centre line.
        s.Game.latestChunkPosEnd = new Vector3(s.Car.Transform.Position.X + 18f, 0f, 3f);
        s.Frames(2);
        Assert.Equal((Direction.East, false, false, true, true), (PlayerScript.currentDirection, s.Car.autoTurn, s.Car.autoTurnDecided, s.Car.consistentForwardSpeed, s.Car.lockIntoLanes));
        Assert.Equal(90f, s.Car.Transform.Yaw, 2);
        // Lane 1 of a road heading east lies 1.5 to the left of its centre line, i.e. north of it.
        Assert.Equal(3f + 1.5f, s.Car.Transform.Position.Z, 3);
        Assert.Equal(s.Car.defaultRotationClamp, s.Car.rotationClamp);
    }
}

/*
 * Checks lane changes from the request to the snap onto the new lane's centre. ChangeLaneIfValid
 * moves currentLane at once and sets isChangingLane; the car then steers across over many frames,
 * and the flag drops when it has arrived or the change has been ended otherwise. The tests start
 * changes directly or through keys and wait with FramesUntilLaneChangeEnds, treating -1 as a
 * change that did not end. Lanes count from the left, 0 to 3, and the default scene starts in lane
 * 2.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Player;

[Collection("Run statics")]
public class LaneChangeTests
{
    /// <summary>
    /// Heading, whether the change goes left, and car speed. Both sides and all four headings
    /// occur, since the sideways axis and its sign differ with the heading.
    /// </summary>
    public static TheoryData<Direction, bool, float> Changes => new()
    {
        { Direction.North, true, 20f },
        { Direction.North, false, 20f },
        { Direction.East, true, 20f },
        { Direction.South, false, 20f },
        { Direction.West, true, 20f },
        { Direction.North, true, 10f },   // the slowed car (half speed) must land as well
        { Direction.East, false, 10f },
        { Direction.North, false, 28f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_lane_change_steers_across_and_lands_on_the_next_lane_centre(Direction heading, bool toLeft, float speed)
    {
        var s = new PlayerScene();
        s.Car.speed = speed;
        PlayerScript.currentDirection = heading;
        // Static heading, currentRotation and transform must agree before the first step, or the
        // car would begin by correcting its yaw and not by driving straight.
        s.Car.currentRotation = (float)heading;
        s.Car.Transform.Rotation = MathUtil.Yaw((float)heading);
        s.Frames(3);
        Vector3 start = s.Car.Transform.Position;

        s.Car.ChangeLaneIfValid(toLeft);
        // The lane index already names the target while the car is still on its way, so it does
        // not tell where the car is.
        Assert.Equal(toLeft ? 1 : 3, s.Car.currentLane);
        Assert.True(s.Car.isChangingLane);

        float maxDeviation = 0f;
        int frames = 0;
        // The limit turns a change that hangs into a failed check below. The flag is tested first,
        // so frames is not raised on the final test and equals the number of frames that ran.
        while (s.Car.isChangingLane && frames++ < 120)
        {
            s.Frames(1);
            maxDeviation = MathF.Max(maxDeviation, MathF.Abs(MathUtil.DeltaAngle((float)heading, s.Car.currentRotation)));
        }
        Assert.False(s.Car.isChangingLane);
        Assert.InRange(frames, 20, 75);       // a visible move, well under a second and a quarter
        // At least 5° shows that the car really steers across and does not just slide or jump; the
        // upper bound shows that the change respects the steering clamp.
        Assert.InRange(maxDeviation, 5f, s.Car.rotationClamp);
        s.Frames(2);

        // On the new lane's centre, straight, and it moved forwards all along.
        Vector3 p = s.Car.Transform.Position;
        float lane = s.Game.lanePositions[s.Car.currentLane];
        // Projecting onto the right-hand direction gives the sideways position for any heading.
        // Heading South, right is West, so a car in lane 3 (centre 4.5) stands at x = -4.5 and
        // still projects to 4.5.
        Vector3 right = GameControllerScript.dirToVector(GameControllerScript.dirAfterTurn(heading, false));
        Assert.Equal(lane, Vector3.Dot(p, right), 3);
        Assert.Equal(0f, MathUtil.DeltaAngle((float)heading, s.Car.Transform.Yaw), 2);
        // At speed 20 this asks for more than 6 units of progress along the road, measured from
        // before the request.
        Assert.True(Vector3.Dot(p - start, GameControllerScript.dirToVector(heading)) > speed * 0.3f);
    }

    [Fact]
    public void A_request_during_a_change_is_dropped_and_a_later_one_works()
    {
        var s = new PlayerScene(lane: 1);
        s.Frames(2);
        s.Car.ChangeLaneIfValid(false);
        s.Frames(3);
        s.Car.ChangeLaneIfValid(false);
        // The second request came three frames into the change. Had it been queued or obeyed, the
        // lane would be 3 by now.
        Assert.Equal(2, s.Car.currentLane);
        Assert.NotEqual(-1, s.FramesUntilLaneChangeEnds());
        s.Car.ChangeLaneIfValid(false);
        Assert.Equal(3, s.Car.currentLane);
        Assert.NotEqual(-1, s.FramesUntilLaneChangeEnds());
        Assert.Equal(4.5f, s.Car.Transform.Position.X, 3);
    }

    [Fact]
    public void A_and_D_change_lanes_in_keyboard_lane_mode_only()
    {
        var s = new PlayerScene();
        s.Frames(2);
        s.Tap(Key.A);
        Assert.Equal(1, s.Car.currentLane);
        s.FramesUntilLaneChangeEnds();
        s.Tap(Key.D);
        Assert.Equal(2, s.Car.currentLane);
        s.FramesUntilLaneChangeEnds();

        // The keys need both isKeyboard and isLaneInput; each is switched off on its own, and the
        // lane must stay 2 both times.
        s.Car.isKeyboard = false;
        s.Tap(Key.A);
        Assert.Equal(2, s.Car.currentLane);
        s.Car.isKeyboard = true;
        s.Car.isLaneInput = false;
        s.Tap(Key.D);
        Assert.Equal(2, s.Car.currentLane);
    }

    [Fact]
    public void Toggling_snap_mid_change_lets_the_change_finish_then_stops_snapping()
    {
        var s = new PlayerScene();
        s.Frames(2);
        s.Car.ChangeLaneIfValid(true);
        s.Frames(5);
        // Turning the snap off must not cancel the change under way, or the car would be left
        // between two lanes.
        s.Car.ToggleSnap();
        Assert.True(s.Car.isChangingLane);
        Assert.NotEqual(-1, s.FramesUntilLaneChangeEnds());
        // The routine's finish still snaps once; afterwards free steering keeps any sideways drift.
        s.Car.Transform.Position += new Vector3(0.6f, 0f, 0f);
        s.Frames(1);
        float x = s.Car.Transform.Position.X;
        s.Frames(3);
        Assert.Equal(x, s.Car.Transform.Position.X, 3);
    }

    [Fact]
    public void The_drawn_car_advances_smoothly_through_a_lane_change_and_its_finish()
    {
        var s = new PlayerScene();
        s.Frames(10);
        // The check below takes three neighbouring positions and their second difference, which is
        // 0 at a steady pace: 10, 10.3, 10.6 gives 10.6 - 20.6 + 10 = 0. A jump of 0.1 in one
        // frame gives about 0.1, ten times the tolerance.
        var drawn = new List<float>();
        s.Car.ChangeLaneIfValid(true);
        // 90 frames are enough to take in the finish of the change, where the snap writes the pose
        // and a jump would be most likely.
        for (int f = 0; f < 90; f++)
        {
            s.Frames(1);
            drawn.Add(s.Car.rbody!.DrawPosition.Z);
        }
        Assert.False(s.Car.isChangingLane);
        // Steps (50 a second) and frames (60) interleave; drawn between steps the car still moves
        // the same distance every frame. A pose written between steps shows as a jump here.
        for (int i = 1; i < drawn.Count - 1; i++)
            Assert.InRange(drawn[i + 1] - 2 * drawn[i] + drawn[i - 1], -0.01f, 0.01f);
    }

    [Fact]
    public void A_change_that_cannot_reach_its_target_still_ends_on_the_new_lane()
    {
        // So slow that the steering weaves short of the target and would never get within reach.
        var s = new PlayerScene();
        s.Car.speed = 3f;
        s.Frames(2);
        s.Car.ChangeLaneIfValid(false);
        int frames = s.FramesUntilLaneChangeEnds();
        // The change ends after one to four seconds without having arrived by steering, and the
        // snap still puts the car exactly on the centre at 4.5.
        Assert.InRange(frames, 60, 240);
        Assert.Equal(4.5f, s.Car.Transform.Position.X, 3);
        // The new request must be accepted, which shows that the forced ending released the change
        // state and does not block later ones.
        s.Car.ChangeLaneIfValid(true);
        Assert.True(s.Car.isChangingLane);
    }
}

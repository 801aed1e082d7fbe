/*
 * Checks steering and velocity of PlayerScript against compass headings, whose enum values serve
 * as yaw angles in degrees, clockwise from north (East 90, West 270). Started lets a scene run one
 * frame and then forces heading and yaw; most tests call Move, Turn or RoundRotation directly and
 * read the result, while the others let frames run. The heading is a static field, so the class
 * shares a collection with the other tests that set it and does not run in parallel with them.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Player;

[Collection("Run statics")]
public class DrivingTests
{
    private static PlayerScene Started(Direction heading, float yaw)
    {
        var s = new PlayerScene();
        // Start and the first steps must be over before the pose is set, because they turn the car
        // to its initial yaw of 0 and would wipe out the values below.
        s.Frames(1);
        PlayerScript.currentDirection = heading;
        // The yaw is held twice, in currentRotation and in the transform, and both have to agree
        // before a test steers.
        s.Car.currentRotation = yaw;
        s.Car.Transform.Rotation = MathUtil.Yaw(yaw);
        return s;
    }

    /// <summary>
    /// Velocity is the speed along the yaw: at 30° and speed 20 that is 20·sin 30° = 10 sideways
    /// and 20·cos 30° = 17.32 forwards. With consistent speed the part along the heading is set to
    /// the full 20 and the sideways part stays 10, so the car covers the road equally fast while it
    /// steers.
    /// </summary>
    [Theory]
    // heading, car yaw, consistent forward speed, expected velocity at speed 20
    [InlineData(Direction.North, 30f, true, 10f, 0f, 20f)]
    [InlineData(Direction.North, 30f, false, 10f, 0f, 17.32051f)]
    [InlineData(Direction.East, 120f, true, 20f, 0f, -10f)]
    [InlineData(Direction.South, 210f, true, -10f, 0f, -20f)]
    [InlineData(Direction.South, 210f, false, -10f, 0f, -17.32051f)]
    [InlineData(Direction.West, 300f, true, -20f, 0f, 10f)]
    [InlineData(Direction.West, 240f, true, -20f, 0f, -10f)]
    public void Move_keeps_the_along_road_speed_only_when_asked(Direction heading, float yaw, bool consistent, float x, float y, float z)
    {
        var s = Started(heading, yaw);
        s.Car.speed = 20f;
        s.Car.consistentForwardSpeed = consistent;
        // Called directly, with no frame after it, so the velocity is read before a physics step
        // can alter it.
        s.Car.Move();
        Vector3 v = s.Car.rbody!.Velocity;
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
        Assert.Equal(z, v.Z, 3);
    }

    /// <summary>
    /// The clamp is measured from the heading, not from zero. West is 270, so with a clamp of 30
    /// the yaw may reach 300: 295 + 4 = 299 is accepted, while 298 + 4 = 302 is refused and the yaw
    /// stays at 298.
    /// </summary>
    [Theory]
    // heading, starting yaw, step, clamp, yaw after the clamped turn
    [InlineData(Direction.North, 28f, 4f, 30f, 28f)]   // would leave the clamp: dropped whole, not cut
    [InlineData(Direction.North, 28f, -4f, 30f, 24f)]
    [InlineData(Direction.North, 2f, -4f, 30f, 358f)]  // across north: stays in [0, 360)
    [InlineData(Direction.North, 332f, -4f, 30f, 332f)]
    [InlineData(Direction.West, 295f, 4f, 30f, 299f)]
    [InlineData(Direction.West, 298f, 4f, 30f, 298f)]
    [InlineData(Direction.East, 60f, -1f, 30f, 60f)]
    public void Clamped_turn_drops_steps_that_leave_the_clamp(Direction heading, float yaw, float step, float clamp, float expected)
    {
        var s = Started(heading, yaw);
        s.Car.rotationClamp = clamp;
        s.Car.Turn(step);
        Assert.Equal(expected, s.Car.currentRotation, 2);
        Assert.Equal(expected, s.Car.Transform.Yaw, 2);
    }

    [Fact]
    public void Unclamped_turn_acts_only_when_stuck()
    {
        var s = Started(Direction.North, 0f);
        // A turn of 50 lies far outside this clamp of 10, so the first call is dropped and only
        // the second, with its flag set, gets through.
        s.Car.rotationClamp = 10f;
        s.Car.Turn(50f, false);
        Assert.Equal(0f, s.Car.currentRotation, 3);
        s.Car.Turn(50f, true);
        Assert.Equal(50f, s.Car.currentRotation, 3);
    }

    [Theory]
    // heading, yaw outside the clamp, expected sign of the first correcting step
    [InlineData(Direction.West, 10f, -1)]    // d = +100, not -260: back counter-clockwise towards 270
    [InlineData(Direction.North, 300f, 1)]   // d = -60: clockwise, through 360 towards 0
    [InlineData(Direction.North, 60f, -1)]
    [InlineData(Direction.South, 100f, 1)]
    public void Yaw_outside_the_clamp_is_pulled_back_the_short_way(Direction heading, float yaw, int sign)
    {
        var s = Started(heading, yaw);
        s.Car.isLaneInput = false;
        s.Car.rotationClamp = 30f;
        s.Car.turnSpeed = 2f;
        // DeltaAngle is signed and takes the short way round: from West (270) to yaw 10 it gives
        // +100, so the correction must be negative.
        float before = MathUtil.DeltaAngle((float)heading, yaw);
        s.Car.RoundRotation();
        float after = MathUtil.DeltaAngle((float)heading, s.Car.currentRotation);
        // One call moves the yaw by exactly turnSpeed, here 2°, towards the heading.
        Assert.Equal(sign * 2f, MathUtil.DeltaAngle(yaw, s.Car.currentRotation), 2);
        Assert.True(MathF.Abs(after) < MathF.Abs(before));

        // Keeps stepping back every physics step until within the clamp, then stays there.
        s.Car.speed = 0f;
        s.Frames(120);
        // Correction stops at the first step inside the clamp, so the car rests up to one 2° step
        // below 30° and does not return to the heading itself. The widest case starts 100° off and
        // needs 35 steps, well within the 120 frames.
        float settled = MathUtil.DeltaAngle((float)heading, s.Car.currentRotation);
        Assert.InRange(MathF.Abs(settled), 27.9f, 30.01f);
    }

    [Fact]
    public void Start_records_speeds_and_clamp_and_levels_the_car()
    {
        var s = new PlayerScene();
        s.Car.speed = 24f;
        s.Car.rotationClamp = 33f;
        s.Car.Transform.Position = new Vector3(1.5f, 2f, 0f);
        s.Car.Transform.Rotation = MathUtil.Euler(10f, 40f, 5f);
        s.Frames(2);
        Assert.Equal(24f, s.Car.originalSpeed);
        Assert.Equal(12f, s.Car.slowSpeed);
        Assert.Equal(33f, s.Car.defaultRotationClamp);
        Assert.Equal(4, s.Car.totalLanes);
        Assert.True(s.Car.lockIntoLanes);
        // The recorded speeds belong to the start of the run; a later change of speed must leave
        // them at 24 and its half, 12.
        s.Car.speed = 10f;
        s.Frames(1);
        Assert.Equal(24f, s.Car.originalSpeed);
        Assert.Equal(12f, s.Car.slowSpeed);
        // currentRotation starts at 0: the first steps face the car north, upright, at height 0.
        Vector3 e = s.Car.Transform.EulerAngles;
        Assert.Equal(0f, MathUtil.WrapAngle180(e.X), 3);
        Assert.Equal(0f, MathUtil.WrapAngle180(e.Y), 3);
        Assert.Equal(0f, MathUtil.WrapAngle180(e.Z), 3);
        Assert.Equal(0f, s.Car.Transform.Position.Y);
    }

    [Fact]
    public void A_wrecked_car_gets_no_driving()
    {
        var s = Started(Direction.North, 20f);
        // Setting the flag alone leaves out GameOver, after which the body has gravity and drag;
        // the velocity can therefore be compared exactly, and any driving step would show as a
        // difference.
        s.Car.isCrash = true;
        s.Car.rbody!.Velocity = new Vector3(1f, 2f, 3f);
        s.Frames(5);
        Assert.Equal(new Vector3(1f, 2f, 3f), s.Car.rbody.Velocity);
        Assert.Equal(20f, s.Car.currentRotation, 3);
    }
}

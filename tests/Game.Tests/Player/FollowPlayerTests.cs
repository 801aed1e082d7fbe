/*
 * Checks where the follow camera goes and how it eases there. In road-centred mode it takes its
 * sideways place from the road axis, given by latestChunkPosEnd, and in trail mode from the car;
 * in both it keeps its height and stays behind the car by the offset along the current heading.
 * Tests that need exact targets disable the car, so that it stays where they put it, then set the
 * static heading and run a single frame.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Player;

[Collection("Run statics")]
public class FollowPlayerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lane_change_swings_the_camera_only_in_trail_mode(bool trail)
    {
        var s = new PlayerScene();
        s.Camera.isTrailMode = trail;
        // Lets the camera settle behind the moving car first, so that a later change in X comes
        // from the lane change alone.
        s.Frames(120);
        float camX = s.Camera.Transform.Position.X;
        float height = s.Camera.Transform.Position.Y;

        s.Car.ChangeLaneIfValid(true);
        s.FramesUntilLaneChangeEnds();
        s.Frames(120);

        Vector3 cam = s.Camera.Transform.Position;
        Assert.Equal(height, cam.Y, 3);
        if (trail) Assert.Equal(s.Car.Transform.Position.X, cam.X, 1);
        else Assert.Equal(camX, cam.X, 4);
        // Either way it trails the car by the offset along the heading, give or take the easing lag.
        Assert.InRange(s.Car.Transform.Position.Z - cam.Z, -s.Camera.offset, -s.Camera.offset + s.Car.speed / s.Camera.speed + 0.5f);
    }

    /// <summary>
    /// The coordinate along the heading comes from the car plus the offset, the one across it from
    /// the road axis. For West the car's x of 3 plus 9 behind it gives 12, and z is the axis value
    /// 7.
    /// </summary>
    public static TheoryData<Direction, float, float> Targets => new()
    {
        // heading; expected x and z of the road-centred target for a car at (3, 0, 40), road axis through (-2, 0, 7), offset -9
        { Direction.North, -2f, 31f },
        { Direction.East, -6f, 7f },
        { Direction.South, -2f, 49f },
        { Direction.West, 12f, 7f },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void With_a_full_easing_step_the_camera_lands_on_its_targets(Direction heading, float x, float z)
    {
        var s = new PlayerScene();
        s.Frames(1);
        s.Car.Enabled = false;
        s.Car.Transform.Position = new Vector3(3f, 0f, 40f);
        s.Game.latestChunkPosEnd = new Vector3(-2f, 0f, 7f);
        PlayerScript.currentDirection = heading;
        s.Camera.speed = 60f;   // t = speed × frame time = 1
        // The camera starts away from every target; only its height of 6 should survive the step.
        s.Camera.Transform.Position = new Vector3(0f, 6f, 0f);
        s.Frames(1);

        Vector3 cam = s.Camera.Transform.Position;
        Assert.Equal(x, cam.X, 3);
        Assert.Equal(6f, cam.Y, 3);
        Assert.Equal(z, cam.Z, 3);
        Vector3 e = s.Camera.Transform.EulerAngles;
        Assert.Equal((float)heading, e.Y, 2);
        Assert.Equal(PlayerCarFactory.CameraPitch, e.X, 2);  // the pitch is kept
        Assert.Equal(0f, MathUtil.WrapAngle180(e.Z), 2);
    }

    [Fact]
    public void Trail_mode_targets_the_car_itself()
    {
        var s = new PlayerScene();
        s.Frames(1);
        s.Car.Enabled = false;
        s.Car.Transform.Position = new Vector3(3f, 0f, 40f);
        PlayerScript.currentDirection = Direction.East;
        s.Camera.isTrailMode = true;
        // Speed × frame time is far above 1 here, yet the camera must land on the target and not
        // shoot past it, so the easing step has to be limited to 1.
        s.Camera.speed = 1000f;
        s.Camera.Transform.Position = new Vector3(0f, 6f, 0f);
        s.Frames(1);
        // The z is the car's own 40; road-centred mode would have used the road axis instead.
        Assert.Equal(new Vector3(3f - 9f, 6f, 40f), s.Camera.Transform.Position);
    }

    [Fact]
    public void At_zero_speed_the_camera_neither_moves_nor_turns()
    {
        var s = new PlayerScene();
        // Set before the first frame, so the pose from the scene's setup must last through all 30
        // frames although the car drives off and the heading has changed.
        s.Camera.speed = 0f;
        PlayerScript.currentDirection = Direction.East;
        Vector3 p = s.Camera.Transform.Position;
        Quaternion r = s.Camera.Transform.Rotation;
        s.Frames(30);
        Assert.Equal(p, s.Camera.Transform.Position);
        Assert.True(MathUtil.Angle(r, s.Camera.Transform.Rotation) < 1e-3f);
    }

    [Fact]
    public void After_a_turn_the_camera_eases_round_to_the_new_heading()
    {
        var s = new PlayerScene();
        s.Frames(1);
        s.Car.Enabled = false;
        PlayerScript.currentDirection = Direction.West;
        s.Frames(1);
        float first = s.Camera.Transform.EulerAngles.Y;
        // From 0 to West the short way is -90°, so the first frame must give a small negative
        // angle; a positive one would mean the long way through East.
        Assert.InRange(MathUtil.DeltaAngle(0f, first), -30f, -1f);   // part of the way, the short way round
        s.Frames(120);
        Assert.Equal(270f, s.Camera.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void An_off_compass_heading_puts_the_road_centred_camera_at_the_origin()
    {
        var s = new PlayerScene();
        s.Frames(1);
        s.Car.Enabled = false;
        // C# accepts a cast to an undeclared enum value, so this heading matches none of the four
        // directions. The camera is then at exactly zero after one frame, height included, with no
        // easing.
        PlayerScript.currentDirection = (Direction)45;
        s.Frames(1);
        Assert.Equal(Vector3.Zero, s.Camera.Transform.Position);
    }
}

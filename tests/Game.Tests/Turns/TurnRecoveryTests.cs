using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Player;

namespace GetawayGrid.Game.Tests.Turns;

/// <summary>Ways through an intersection that random play found leaving the car off the street for good.</summary>
[Collection("Run statics")]
public class TurnRecoveryTests
{
    [Fact]
    public void A_turn_decided_in_free_steering_and_not_taken_is_used_up_once_the_car_is_through()
    {
        var s = new PlayerScene();
        s.Frames(2);
        float clamp = s.Car.rotationClamp;
        s.Car.isLaneInput = false;
        s.Car.autoTurnDecided = true;
        s.Car.autoTurnIsLeft = true;
        s.Car.AutoTurn();
        Assert.Equal((false, 90f), (s.Car.consistentForwardSpeed, s.Car.rotationClamp));

        // Straight on through the intersection, then lane mode again before the next one.
        s.Frames(150);
        Assert.Equal((false, true, clamp, 1), (s.Car.autoTurnDecided, s.Car.consistentForwardSpeed, s.Car.rotationClamp, s.Car.spentFreeDecisions));
        s.Car.isLaneInput = true;
        s.Car.AutoTurn();
        Assert.False(s.Car.autoTurn, "no arc at the next intersection without a decision of its own");
        Assert.Equal(Direction.North, PlayerScript.currentDirection);
    }

    [Fact]
    public void A_freely_steered_turn_that_misses_its_detector_turns_the_run_where_the_car_is()
    {
        var s = new TurnScene(lane: 2);
        Assert.True(s.RunUntil(() => s.Car.isSlowdown), "reaches the slowdown");
        var detectors = new List<TurnDetector>();
        s.World.FindAll(detectors);
        foreach (var d in detectors) d.SceneObject.SetActive(false);
        s.Tap(Key.D);
        s.Car.ToggleSnap();
        Assert.True(s.RunUntil(() => !s.Car.consistentForwardSpeed), "passes the auto-turn trigger in free steering");
        // Steered round to the east in the middle of the intersection, along the side road past its detector.
        float centre = s.Game.intersectionList.First!.Value.Transform.Position.Z;
        Assert.True(s.RunUntil(() => s.Car.Transform.Position.Z >= centre), "reaches the intersection's centre");
        s.Car.currentRotation = 90f;
        s.Car.Transform.Rotation = MathUtil.Yaw(90f);
        Assert.True(s.RunUntil(() => PlayerScript.currentDirection == Direction.East, 300), "the run turns east");
        Assert.Equal((false, true, s.Car.defaultRotationClamp, 1),
            (s.Car.autoTurnDecided, s.Car.consistentForwardSpeed, s.Car.rotationClamp, s.Car.missedTurns));
        Assert.InRange(s.Game.latestChunkPosEnd.X - s.Car.Transform.Position.X, 0f, s.Game.chunkThreshold + 200f);
    }

    [Fact]
    public void An_arc_begun_with_a_yaw_left_from_free_steering_starts_straight_on_its_lane()
    {
        var s = new PlayerScene(lane: 1);
        var twin = new PlayerScene(lane: 1);
        s.Frames(2);
        twin.Frames(2);
        // Free steering swung the car 30 degrees and a little off its lane; then lane mode came back.
        s.Car.currentRotation = -30f;
        s.Car.Transform.Rotation = MathUtil.Yaw(-30f);
        s.Car.Transform.Position += new Vector3(-0.8f, 0f, 0f);
        foreach (var car in new[] { s.Car, twin.Car })
        {
            car.autoTurnDecided = true;
            car.autoTurnIsLeft = true;
            car.AutoTurn();
        }
        Assert.Equal(0f, MathUtil.DeltaAngle(0f, s.Car.currentRotation), 3);
        Assert.Equal(s.Game.lanePositions[1], s.Car.Transform.Position.X, 3);
        s.Frames(10);
        twin.Frames(10);
        Assert.Equal(twin.Car.Transform.Yaw, s.Car.Transform.Yaw, 2);
        Assert.Equal(twin.Car.Transform.Position.X, s.Car.Transform.Position.X, 2);
    }

    [Fact]
    public void An_arc_that_misses_its_side_roads_detector_turns_the_run_where_the_car_is()
    {
        var s = new TurnScene(lane: 1);
        Assert.True(s.RunUntil(() => s.Car.isSlowdown), "reaches the slowdown");
        // As if a bump had thrown the car past it: the detectors are not there to meet.
        var detectors = new List<TurnDetector>();
        s.World.FindAll(detectors);
        foreach (var d in detectors) d.SceneObject.SetActive(false);
        s.Tap(Key.A);
        Assert.True(s.RunUntil(() => s.Car.autoTurn), "starts the arc");
        Assert.True(s.RunUntil(() => !s.Car.autoTurn, 600), "the arc ends without its detector");

        Assert.Equal((Direction.West, 1, 1), (PlayerScript.currentDirection, s.Car.missedTurns, s.Car.currentLane));
        // The new road is laid ahead of the car, which drives on in its lane of it.
        Vector3 toEnd = s.Game.latestChunkPosEnd - s.Car.Transform.Position;
        Assert.InRange(-toEnd.X, 0f, s.Game.chunkThreshold + 200f);
        s.Frames(120);
        Assert.Equal(s.Game.latestChunkPosEnd.Z + s.Game.lanePositions[1], s.Car.Transform.Position.Z, 1);
    }
}

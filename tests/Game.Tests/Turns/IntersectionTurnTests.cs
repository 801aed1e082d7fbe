/*
 * Covers what happens to the road and the missiles when the run turns at an intersection. Two
 * tests call IntersectionTurn directly and look at the heading, the road's new end and
 * allowMissiles. The third takes the longer way: it places an intersection and sweeps objects
 * through its trigger volumes, so the turn comes from the car's own movement. The heading is the
 * static PlayerScript.currentDirection, which outlives a fixture.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Run;

namespace GetawayGrid.Game.Tests.Turns;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which keeps others in this collection from
/// changing the static heading in the middle of a test.
/// </summary>
[Collection("Run statics")]
public class IntersectionTurnTests
{
    /// <summary>
    /// The height of 0.5 is dropped and only the axis of the new heading moves: north, left at x =
    /// 12 gives west and 12 - 18 = -6, with z still 230.
    /// </summary>
    [Theory]
    [InlineData(Direction.North, true, 12f, 230f, Direction.West, -6f, 230f)]
    [InlineData(Direction.North, false, -12f, 230f, Direction.East, 6f, 230f)]
    [InlineData(Direction.East, false, 40f, -8f, Direction.South, 40f, -26f)]
    public void A_turn_re_bases_the_road_18_past_the_detector_along_the_new_heading(
        Direction heading, bool left, float x, float z, Direction after, float endX, float endZ)
    {
        var run = new RunFixture();
        run.Start();
        // The turn is taken relative to this static, so it has to be set before the call.
        PlayerScript.currentDirection = heading;
        run.Game.IntersectionTurn(left, new Vector3(x, 0.5f, z));
        Assert.Equal(after, PlayerScript.currentDirection);
        Assert.Equal(new Vector3(endX, 0f, endZ), run.Game.latestChunkPosEnd);
    }

    [Fact]
    public void Missiles_stay_back_after_a_turn_until_a_running_warning_and_its_barrage_are_over()
    {
        var run = new RunFixture();
        run.Start();
        run.Game.IntersectionTurn(true, Vector3.Zero);
        Assert.False(run.Game.allowMissiles);
        run.Frames(2);
        Assert.True(run.Game.allowMissiles);   // nothing running: only a frame or two

        run.Game.isWarning = true;
        run.Game.missileFinished = false;
        run.Game.IntersectionTurn(false, Vector3.Zero);
        // Ten frames are far more than the two that were enough above, so the warning holds the
        // missiles back, not the short delay.
        run.Frames(10);
        Assert.False(run.Game.allowMissiles);
        run.Game.isWarning = false;
        // The warning is over, but the barrage is not: both have to end.
        run.Frames(10);
        Assert.False(run.Game.allowMissiles);
        run.Game.missileFinished = true;
        run.Frames(2);
        Assert.True(run.Game.allowMissiles);
    }

    [Fact]
    public void The_road_triggers_answer_the_players_car_only()
    {
        var run = new RunFixture(g => g.isWaveSystem = false);
        run.Start();
        run.Game.intersectionPrefab!.Clone(run.World, new Vector3(0f, 0f, 100f), Quaternion.Identity);
        run.Frames(1);
        var car = run.Car.GetComponent<PlayerScript>()!;

        // A traffic car crosses every volume of the intersection: none of them reacts.
        var other = run.World.CreateObject("Intruder", new Vector3(-1.5f, 0f, 50f), Quaternion.Identity);
        other.Tag = "Obstacle";
        AddBody(other);
        Sweep(run, other, new Vector3(-1.5f, 0f, 100f));
        Sweep(run, other, new Vector3(-20f, 0f, 100f));
        Assert.Equal((false, Direction.North), (car.isSlowdown, PlayerScript.currentDirection));

        // The player's car on the same path: slow motion, then the exit turns the run to the left.
        AddBody(run.Car);
        // Back to where the intruder started, so that both take the same path.
        run.CarPosition = new Vector3(-1.5f, 0f, 50f);
        Sweep(run, run.Car, new Vector3(-1.5f, 0f, 80f));
        Assert.True(car.isSlowdown);
        Sweep(run, run.Car, new Vector3(-1.5f, 0f, 100f));
        Assert.False(car.isSlowdown);
        // Reaching the middle undecided counts as a straight pass, even though the car then leaves
        // to the left.
        Assert.Equal(1, car.straightPasses);
        Sweep(run, run.Car, new Vector3(-20f, 0f, 100f));
        Assert.Equal(Direction.West, PlayerScript.currentDirection);
        Assert.Equal(new Vector3(-10f - GameControllerScript.NewRoadOffset, 0f, 100f), run.Game.latestChunkPosEnd);
    }

    /// <summary>
    /// Both objects get the same box, and without gravity or rotation they stay on the line that
    /// Sweep draws.
    /// </summary>
    private static void AddBody(SceneObject obj)
    {
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var box = obj.AddComponent<BoxCollider>();
        box.Center = PlayerCarFactory.ColliderCenter;
        box.Size = PlayerCarFactory.ColliderSize;
    }

    // Moves an object to a point in small steps, a frame each, as driving would.
    private static void Sweep(RunFixture run, SceneObject obj, Vector3 to)
    {
        Vector3 from = obj.Transform.Position;
        // Rounding up keeps each step within 0.4, so thin volumes are not jumped over: 50 units
        // take 125 frames.
        int steps = (int)MathF.Ceiling(Vector3.Distance(from, to) / 0.4f);
        for (int i = 1; i <= steps; i++)
        {
            obj.Transform.Position = Vector3.Lerp(from, to, i / (float)steps);
            run.Frames(1);
        }
        // Reactions to the last step get two frames to show before the caller asserts.
        run.Frames(2);
    }
}

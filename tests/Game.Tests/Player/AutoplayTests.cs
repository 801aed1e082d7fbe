/*
 * Drives the player car with AutoplayDriver, which is attached to the scene's input and steers by
 * pressing keys. Drive records a minute on an empty road, and the first test runs it twice to
 * compare the lanes. The second test builds a traffic car in the player's lane by hand and
 * measures the sideways gap while passing. A run is a plain loop of RunFrame calls with the fixed
 * step PlayerScene.Dt, so timing does not depend on the machine.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Player;

[Collection("Run statics")]
public class AutoplayTests
{
    // Lane after each second of a minute of autoplay, and the widest sideways position seen.
    private static (List<int> Lanes, float MaxSide, int Presses) Drive()
    {
        var s = new PlayerScene();
        var driver = new AutoplayDriver(s.World);
        driver.Attach(s.Input);
        var lanes = new List<int>();
        float maxSide = 0f;
        // Counting from 1 puts the samples at the end of each second: the first at frame 60, the
        // last at frame 3600, 60 in all.
        for (int f = 1; f <= 3600; f++)
        {
            s.World.RunFrame(PlayerScene.Dt);
            float x = s.Car.Transform.Position.X;
            maxSide = MathF.Max(maxSide, MathF.Abs(x));
            if (f % 60 == 0)
            {
                lanes.Add(s.Car.currentLane);
                // Off a lane centre only while changing, or by the last steering step's drift just after.
                if (!s.Car.isChangingLane)
                    Assert.InRange(MathF.Abs(s.Game.lanePositions[s.Car.currentLane] - x), 0f, 0.1f);
            }
        }
        return (lanes, maxSide, driver.Presses);
    }

    [Fact]
    public void Autoplay_changes_lanes_through_the_keys_stays_on_the_road_and_repeats_with_its_seed()
    {
        var first = Drive();
        // Over 60 seconds this allows from one press in three seconds up to three in two seconds.
        Assert.InRange(first.Presses, 20, 90);
        Assert.True(first.Lanes.Distinct().Count() >= 3, "visits most lanes");
        Assert.InRange(first.MaxSide, 0f, 4.6f);   // outer lane centres at ±4.5

        var second = Drive();
        Assert.Equal(first.Lanes, second.Lanes);
    }

    [Theory]
    [InlineData(2, 0f)]     // a car standing in the lane
    [InlineData(1, -14f)]   // an oncoming car, closing fast
    public void Autoplay_swerves_round_traffic_in_its_lane(int lane, float trafficSpeed)
    {
        var s = new PlayerScene(lane: lane);
        new AutoplayDriver(s.World).Attach(s.Input);
        var car = s.World.CreateObject("Traffic", new Vector3(s.Game.lanePositions[lane], 0f, 70f), Quaternion.Identity);
        var body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        car.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 1.4f, 4.4f);
        var traffic = car.AddComponent<ObstacleScript>();
        // Equal bounds leave one possible speed, so the approach is the same in every run.
        traffic.drivingSpeedMin = traffic.drivingSpeedMax = trafficSpeed;
        s.Game.obstaclesList.AddFirst(traffic);

        float closest = float.MaxValue;
        for (int f = 0; f < 240; f++)
        {
            s.World.RunFrame(PlayerScene.Dt);
            Vector3 a = s.Car.Transform.Position, b = car.Transform.Position;
            // The gap counts only while the centres are less than one traffic-car length (4.4)
            // apart along the road; a sideways distance far ahead or behind says nothing about a
            // collision.
            if (MathF.Abs(a.Z - b.Z) < 4.4f) closest = MathF.Min(closest, MathF.Abs(a.X - b.X));
        }
        // 1.9 is the width of the traffic car's collider, so centres closer than that would put
        // the player's centre line well into a crash.
        Assert.True(closest > 1.9f, $"passed {closest:F2} beside the traffic car");
        // Needed beside the gap check: closest keeps its starting float.MaxValue if the cars are
        // never level, so this proves that the player really got past.
        Assert.True(s.Car.Transform.Position.Z > car.Transform.Position.Z + 10f);
    }
}

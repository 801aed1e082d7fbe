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
        for (int f = 1; f <= 3600; f++)
        {
            s.World.RunFrame(PlayerScene.Dt);
            float x = s.Car.Transform.Position.X;
            maxSide = MathF.Max(maxSide, MathF.Abs(x));
            if (f % 60 == 0)
            {
                lanes.Add(s.Car.currentLane);
                if (!s.Car.isChangingLane)
                    Assert.Equal(s.Game.lanePositions[s.Car.currentLane], x, 3);
            }
        }
        return (lanes, maxSide, driver.Presses);
    }

    [Fact]
    public void Autoplay_changes_lanes_through_the_keys_stays_on_the_road_and_repeats_with_its_seed()
    {
        var first = Drive();
        Assert.InRange(first.Presses, 20, 90);
        Assert.True(first.Lanes.Distinct().Count() >= 3, "visits most lanes");
        Assert.InRange(first.MaxSide, 0f, 4.6f);   // outer lane centres at ±4.5

        var second = Drive();
        Assert.Equal(first.Lanes, second.Lanes);
    }
}

using GetawayGrid.Game.Tests.Kit;

namespace GetawayGrid.Game.Tests.Turns;

[Collection("Run statics")]
public class AutoplayTurnTests
{
    [Theory]
    [InlineData(AutoplayMode.Touch)]
    [InlineData(AutoplayMode.Keyboard)]
    public void Autoplay_picks_its_controls_turns_at_intersections_and_keeps_to_the_road(AutoplayMode mode)
    {
        var kit = new GameKit(seed: 3);
        var world = kit.World;
        var driver = new AutoplayDriver(world, mode);
        driver.Attach(kit.Input);
        kit.LoadScene(2);
        var game = world.FindFirst<GameControllerScript>()!;
        var car = world.FindFirst<PlayerScript>()!;
        // Turns and lanes only: the boss, which can end the run, stays away.
        game.bossAfterAssaults = 0;

        var headings = new HashSet<Direction>();
        float worstSide = 0f, worstDrift = 0f;
        for (int f = 0; f < 60 * 200; f++)
        {
            kit.Frames(1);
            headings.Add(PlayerScript.currentDirection);
            if (car.autoTurn || car.autoTurnDecided) continue;
            // Off the arcs the car is on the road it follows, and the road reaches far ahead of it.
            var pos = car.Transform.Position;
            float side = GameControllerScript.differenceAlongDirection(pos, game.latestChunkPosEnd,
                GameControllerScript.dirAfterTurn(PlayerScript.currentDirection, false));
            // Drifts to the edge and the kerb leave the lanes on purpose, but never the asphalt.
            if (driver.Health.Steering || driver.KerbDrift.Active || driver.Street.Steering) worstDrift = MathF.Max(worstDrift, MathF.Abs(side));
            else worstSide = MathF.Max(worstSide, MathF.Abs(side));
        }

        Assert.False(car.inputSelectCanvas!.SceneObject.ActiveSelf);
        Assert.Equal(mode == AutoplayMode.Touch, car.isMobile);
        Assert.True(car.isLaneInput || driver.Health.Steering);
        Assert.True(car.leftTurns + car.rightTurns >= 3, $"turns: {car.leftTurns} left, {car.rightTurns} right");
        Assert.True(headings.Count >= 3, "the run heads along several directions");
        Assert.InRange(worstSide, 0f, game.roadWidth);
        Assert.True(driver.Health.Drifts >= 1, "drifts to the edge now and then");
        Assert.InRange(worstDrift, game.roadWidth, RunModels.AsphaltHalfWidth);
        Assert.True(HealthTally.Of(world).wallGrindHits > 0, "the drifts scrape the edge");
        Assert.InRange(car.maxLaneError, 0f, 0.5f);
        Assert.True(GameControllerScript.differenceAlongDirection(game.latestChunkPosEnd, car.Transform.Position) > game.chunkThreshold - 30f);
        // Old road is picked up and moved ahead: the pool stays the size of a few chunks.
        Assert.InRange(game.roadList.Count, 1, 40);
    }
}

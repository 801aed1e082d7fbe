/*
 * Plays a seeded level under the keyboard autoplay for four minutes at 60 frames a second, then
 * compares what the driver planned with what the game counted, since a planned ram or clip need
 * not have landed.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Kit;

namespace GetawayGrid.Game.Tests.Street;

[Collection("Run statics")]
public class AutoplayStreetPlayTests
{
    [Fact]
    public void Under_keyboard_control_the_autoplay_rams_traffic_and_clips_props_and_comes_back_to_its_lane()
    {
        var kit = new GameKit(seed: 1);
        var driver = new AutoplayDriver(kit.World, AutoplayMode.Keyboard);
        driver.Attach(kit.Input);
        kit.LoadScene(2);
        var game = kit.World.FindFirst<GameControllerScript>()!;
        var car = kit.World.FindFirst<PlayerScript>()!;
        kit.Frames(60 * 240);
        // A clip still running at the end is let finish.
        kit.RunUntil(() => !driver.Street.Steering, 600);
        kit.Frames(30);

        Assert.True(driver.Street.RamsPlanned > 0 && game.trafficRams > 0, $"rams planned {driver.Street.RamsPlanned}, made {game.trafficRams}");
        Assert.True(driver.Street.ClipsStarted > 0 && game.propsBroken > 0, $"clips {driver.Street.ClipsStarted}, props broken {game.propsBroken}");
        Assert.True(car.isLaneInput);
        // Broken minus reset is the number of props still away from their place, so at most four
        // may be pending at the end.
        Assert.InRange(game.propsBroken - game.propsReset, 0, 4);
        Assert.True(game.carDamageFromTraffic >= game.trafficRams * 30f - 1e-3f);
    }
}

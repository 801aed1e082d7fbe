/*
 * Lets the autoplay drive a seeded level for two and a half minutes with each input mode, stepping
 * one frame at a time so that limits are checked during the run and not only at its end.
 */
using GetawayGrid.Game.Tests.Kit;

namespace GetawayGrid.Game.Tests.Street;

[Collection("Run statics")]
public class KerbDriftTests
{
    [Theory]
    [InlineData(AutoplayMode.Touch)]
    [InlineData(AutoplayMode.Keyboard)]
    public void Autoplay_now_and_then_drifts_to_the_kerb_clips_a_pedestrian_and_goes_back_to_its_lanes(AutoplayMode mode)
    {
        var kit = new GameKit(seed: 2);
        var driver = new AutoplayDriver(kit.World, mode);
        driver.Attach(kit.Input);
        kit.LoadScene(2);
        var game = kit.World.FindFirst<GameControllerScript>()!;
        var car = kit.World.FindFirst<PlayerScript>()!;
        int peakOrder = 0, framesInFree = 0;
        for (int f = 0; f < 60 * 150; f++)
        {
            kit.Frames(1);
            // Sampled each frame because the voice queue drains again, so a late look would miss
            // its peak.
            peakOrder = Math.Max(peakOrder, AudioTriggerScript.playOrder.Count);
            // Counts consecutive frames only: back in lane input, or with the input selection
            // showing, it restarts from zero.
            if (!car.isLaneInput && !car.inputSelectCanvas!.SceneObject.ActiveSelf) framesInFree++;
            else framesInFree = 0;
            // A drift is over within seconds: the car never stays in free steering.
            Assert.InRange(framesInFree, 0, 60 * 15);
        }
        Assert.True(driver.KerbDrift.Drifts >= 2, $"drifts: {driver.KerbDrift.Drifts}");
        Assert.True(game.pedestriansHit >= 1 && game.pedestrianWarnings >= 1, $"hits {game.pedestriansHit}, warnings {game.pedestrianWarnings}");
        Assert.True(game.voiceLinesPlayed >= game.pedestrianWarnings);
        Assert.InRange(peakOrder, 0, 4);
    }
}

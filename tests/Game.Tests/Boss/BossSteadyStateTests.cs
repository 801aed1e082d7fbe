using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Run;
using static GetawayGrid.Game.Tests.Kit.GameKit;

namespace GetawayGrid.Game.Tests.Boss;

[Collection("Run statics")]
public class BossSteadyStateTests
{
    [Fact]
    public void A_boss_fight_allocates_next_to_nothing_per_frame_after_warm_up()
    {
        var run = new BossRun();
        // Off the sniper's layer and with no health to lose, so the fight runs on for a minute.
        run.Car.SceneObject.Layer = 0;
        var heli = run.Spawn(h => { h.snipeRounds = 2; h.gatlingRounds = 2; });
        run.Seconds(75f);
        Assert.Equal(HelicopterScript.HeliPhase.SnipeMiniCombo, heli.phase);

        int shots = run.Game.bossTally.sniperShots, rounds = run.Game.bossTally.gatlingRounds;
        float damage = run.Game.bossTally.gatlingDamageToCar;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long frames0 = run.World.Time.FrameCount;
        // The car's own damage display starts routines on every hit, which is the car's cost, not the
        // boss's: the gun fires as ever, but at the road the attack began on, as if the car had turned off it.
        for (int i = 0; i < 60 * 40; i++)
        {
            heli.dirWhenGatStart = Direction.East;
            run.World.RunFrame(Dt);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        long frames = run.World.Time.FrameCount - frames0;

        Assert.True(run.Game.bossTally.sniperShots - shots >= 5);
        Assert.True(run.Game.bossTally.gatlingRounds - rounds >= 2);
        Assert.Equal(0f, run.Game.bossTally.gatlingDamageToCar - damage);
        Assert.True(bytes / (double)frames < 8.0, $"{bytes / (double)frames:0.00} bytes per frame ({bytes} over {frames})");
    }
}

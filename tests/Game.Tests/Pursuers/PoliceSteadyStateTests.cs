/*
 * Measures memory allocated while police chase, shoot, fire barrages and are retired in waves. Two
 * waves warm up the pools, then two more are measured with the current thread's allocation counter
 * and divided by the frames run.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Run;

namespace GetawayGrid.Game.Tests.Pursuers;

[Collection("Run statics")]
public class PoliceSteadyStateTests
{
    [Fact]
    public void Pursuit_shots_barrages_and_pooled_waves_allocate_next_to_nothing_after_warm_up()
    {
        var run = PoliceRun.Start();
        var g = run.Game;
        run.CarPosition = new Vector3(1.5f, 0f, 20f);

        void Wave()
        {
            g.SpawnPolice(g.policePrefab!, 2, new Vector3(0f, 0f, 0f));
            g.SpawnPolice(g.tankerPrefab!, 1, new Vector3(0f, 0f, 35f));
            run.Frames(1);
            foreach (var c in g.allPoliceList)
            {
                c.shootFrequencyMin = c.shootFrequencyMax = 0.4f;
                c.missileFrequencyMin = c.missileFrequencyMax = 0.5f;
            }
            run.Frames(60 * 12);
            g.DisableAllPolice();
            run.Frames(200);
        }

        Wave();
        Wave();
        int shots = g.policeTally.policeShots, barrages = g.policeTally.barrages;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames0 = (int)run.World.Time.FrameCount;
        Wave();
        Wave();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int frames = (int)run.World.Time.FrameCount - frames0;

        // Guards against a quiet run passing: fire and barrages must really have happened in the
        // measured part.
        Assert.True(g.policeTally.policeShots - shots > 40);
        Assert.True(g.policeTally.barrages - barrages >= 2);
        Assert.Equal(3, g.policePool.Cloned);
        // Two waves of 921 frames make 1842, so the limit allows roughly 14.7 kB in all.
        Assert.True(bytes / (double)frames < 8.0, $"{bytes / (double)frames:0.00} bytes per frame ({bytes} over {frames})");
    }
}

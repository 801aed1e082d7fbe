/*
 * Checks that the police pool is filled early enough for a full wave to need no new clones. The
 * level runs until its spares are ready, then every pursuer type is spawned up to its cap and the
 * clone and object counts must not move.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Kit;

namespace GetawayGrid.Game.Tests.Run;

[Collection("Run statics")]
public class RunSparesTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_level_stocks_its_pools_within_the_warm_up_and_a_full_wave_then_clones_nothing(int scene)
    {
        var kit = new GameKit();
        kit.LoadScene(scene);
        var g = kit.World.FindFirst<GameControllerScript>()!;
        g.isWaveSystem = false;
        // FramesUntil gives -1 past its limit, so a positive result means ready within 600 frames.
        Assert.True(kit.FramesUntil(() => g.SparesReady, 600) > 0, "the pools are stocked inside the warm-up");
        int objects = kit.World.ObjectCount;

        // Every pursuer the level allows at once, ahead of and behind the car.
        g.SpawnPolice(g.tankerPrefab!, g.maxTankers, g.PointOnRoadFromCar(GameControllerScript.WaveSpawnDistance));
        g.SpawnPolice(g.rammerPrefab!, g.maxRammers, g.PointOnRoadFromCar(-GameControllerScript.WaveSpawnDistance));
        g.SpawnPolice(g.policePrefab!, g.maxPolice, g.PointOnRoadFromCar(-GameControllerScript.WaveSpawnDistance));
        kit.Frames(60);

        // Shows the whole wave really spawned; otherwise zero clones would mean little.
        Assert.Equal(g.maxTankers + g.maxRammers + g.maxPolice, g.allPoliceList.Count);
        Assert.Equal(0, g.policePool.Cloned);
        Assert.Equal(objects, kit.World.ObjectCount);
    }
}

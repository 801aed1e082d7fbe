/*
 * Repeats a full round of street events, a prop's burst and reset and a traffic car's wreck,
 * removal and reuse, and requires that rounds after the first allocate no managed memory on the
 * test's thread.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Street;

[Collection("Run statics")]
public class TrafficSteadyStateTests
{
    [Fact]
    public void Once_warm_bursts_resets_blasts_crashes_removals_and_reuse_allocate_nothing()
    {
        var s = new TrafficScene();
        var piece = s.World.CreateObject("Piece", new Vector3(0f, 0f, 10f), Quaternion.Identity);
        var prop = StreetProps.Create(s.World, piece, PropKind.Bin, new Vector3(StreetProps.KerbSide, RunModels.PavementHeight, 0f), 270f);
        var car = s.Traffic(new Vector3(-1.5f, 0f, 30f), Direction.North, 0f);

        void Round()
        {
            prop.Explosion(prop.Transform.Position + Vector3.UnitX);
            // The prop returns after five seconds, 300 frames, and ten more leave room for the
            // reset.
            s.Frames(310);
            var col = car.GetComponent<BoxCollider>()!;
            col.IsTrigger = true;
            s.Frames(1);
            col.IsTrigger = false;
            car.ShotDownFromBullet();
            car.Crash();
            s.Frames(20);
            car.Transform.Position = new Vector3(0f, 0f, -60f);
            s.Frames(3);
            s.Game.SpawnObstacle(new Vector3(-1.5f, 0f, 30f), Direction.North);
            car = s.Game.obstaclesList.First!.Value;
            s.Frames(5);
        }

        // Fills pools and caches first, so their one-time allocations fall outside the
        // measurement.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal((3, 3), (s.Game.propsBroken, s.Game.propsReset));
        // Three wrecks from one clone show that the same body was reused in each round.
        Assert.Equal((3, 3, 1), (s.Game.trafficExploded, s.Game.wrecksRemoved, s.Game.trafficCarsCloned));
    }
}

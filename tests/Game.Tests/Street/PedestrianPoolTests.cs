using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Kit;

namespace GetawayGrid.Game.Tests.Street;

[Collection("Run statics")]
public class PedestrianPoolTests
{
    private sealed class Scene
    {
        public readonly TrafficScene S = new();
        public readonly Template Walker;

        public Scene()
        {
            Walker = S.Templates.Pedestrians[1];
            S.Game.pedestrianPrefabs = [Walker];
            S.Game.pedestrianPool.Prewarm(S.Game.pedestrianPrefabs, 1, S.World);
            S.Frames(1);
        }

        public PedestrianScript Place(float z)
        {
            S.Game.SpawnPedestrian(Walker, new Vector3(0f, 0f, z));
            var p = S.Game.pedestrianList.First!.Value;
            S.Frames(2);
            return p;
        }

        /// <summary>A car-sized kinematic box of the player's through the pedestrian's spot, then away again.</summary>
        public void RunOver(PedestrianScript p)
        {
            _bumper ??= MakeBumper();
            Vector3 spot = p.Transform.TransformPoint(p.GetComponent<BoxCollider>()!.Center) with { Y = 0.75f };
            _bumper.Transform.Position = spot;
            S.Frames(3);
            _bumper.Transform.Position = new Vector3(0f, 0.75f, -80f);
            S.Frames(3);
        }

        private SceneObject? _bumper;

        private SceneObject MakeBumper()
        {
            var o = S.World.CreateObject("Player", new Vector3(0f, 0.75f, -80f), Quaternion.Identity);
            o.Tag = "Player";
            o.Layer = S.Car.SceneObject.Layer;
            o.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 1.4f, 4.4f);
            o.AddComponent<Rigidbody>().IsKinematic = true;
            return o;
        }
    }

    [Fact]
    public void A_removed_body_comes_back_from_the_pool_as_a_fresh_pedestrian_that_a_car_knocks_over_again()
    {
        var v = new Scene();
        var p = v.Place(30f);
        v.RunOver(p);
        Assert.False(p.isAlive);
        // Removed 30 s after the contact, or after its warning when it spoke one.
        Assert.True(v.S.RunUntil(() => p.IsParked, 40 * 60));
        Assert.True(p.Transform.Position.Y < -1000f);
        // Parked bodies are no longer handed out, so the next placement takes the same body back.
        var again = v.Place(60f);
        Assert.Same(p, again);
        var figure = p.Transform.Find(PedestrianKit.StrollName)!.Find(PedestrianKit.FigureName)!;
        var box = p.GetComponent<BoxCollider>()!;
        var stroll = p.Transform.Find(PedestrianKit.StrollName)!;
        Assert.True(p.isAlive);
        Assert.False(p.IsParked);
        Assert.Equal("Walk", p.GetComponent<Animator>()!.CurrentState);
        Assert.True(Quaternion.Dot(figure.LocalRotation, Quaternion.Identity) > 0.99f, "the figure stands up again");
        Assert.True(figure.Owner.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Empty(p.GetComponent<AudioTriggerScript>()!.audioQueue);
        Assert.Null(p.WarningLine);
        Assert.InRange(p.Transform.Position.Z, 59f, 61f);
        Assert.InRange(box.Center.Z, -PedestrianWalk.SpotSpread, PedestrianWalk.SpotSpread);
        Assert.Equal(box.Center.Z, stroll.LocalPosition.Z, 0.5f + PedestrianKit.WalkRange);
        Assert.True(PedestrianScript.allowPedestrianWarning);
        // Its volume stands at its new spot: the car touching it there knocks it over once more.
        v.RunOver(p);
        Assert.False(p.isAlive);
        Assert.Equal(2, v.S.Game.pedestriansHit);
    }

    [Fact]
    public void Once_warm_a_hit_a_removal_and_a_reuse_allocate_nothing()
    {
        var v = new Scene();
        var p = v.Place(30f);
        // Made once: a lambda made in each round would be counted.
        Func<bool> parked = () => p.IsParked;

        void Round()
        {
            var hit = p;
            v.RunOver(p);
            Assert.True(v.S.RunUntil(parked, 40 * 60));
            p = v.Place(30f);
            Assert.Same(hit, p);
        }

        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(3, v.S.Game.pedestriansHit);
        Assert.Single(v.S.Game.pedestrianList);
    }

    // Bodies cloned ahead of need must not be built on top of one another: the crowd would grow the
    // physics pair table for the rest of the run and slow every step (it did: 16384 slots, 20 % of a run).
    [Fact]
    public void A_level_starts_with_its_pair_table_at_its_first_size()
    {
        var kit = new GameKit();
        kit.LoadScene(2);
        kit.Frames(60);
        Assert.True(kit.World.Physics.PairTableSize <= 1024, $"{kit.World.Physics.PairTableSize} slots");
    }
}

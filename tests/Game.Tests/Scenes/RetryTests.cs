using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Kit;

namespace GetawayGrid.Game.Tests.Scenes;

/// <summary>
/// A RETRY reloads the level in place, after a run has played in it: whatever the new run is handed
/// from the old one must come back as a fresh load makes it. The random state goes on across a retry,
/// so each retried scene here starts from the seed's state again, and is then compared with a fresh
/// load of the same seed field by field: right after the load, and once the pools are stocked.
/// </summary>
[Collection("Run statics")]
public class RetryTests
{
    // Snapshots after the load's first frame (its starts) and after the warm-up that stocks the pools.
    private static readonly int[] Moments = [1, 120];

    private static List<List<string>> Snapshots(GameKit kit)
    {
        var shots = new List<List<string>>();
        int done = 0;
        foreach (int at in Moments)
        {
            kit.Frames(at - done);
            done = at;
            BuildBatches(kit.World);
            shots.Add(SceneSnapshot.Take(kit.World));
        }
        return shots;
    }

    // A drawing host merges each road piece with its buildings before its first draw: a piece kept
    // through the retry must merge what it carries now, not what it carried then.
    private static void BuildBatches(World world)
    {
        var batches = new List<StaticBatch>();
        world.FindAll(batches);
        foreach (var b in batches) b.Build();
    }

    private static List<List<string>> Fresh(int scene)
    {
        var kit = new GameKit(seed: 1);
        kit.LoadScene(scene);
        return Snapshots(kit);
    }

    /// <summary>Plays the level with autoplay for a while (wrecks and RETRY included), then retries it.</summary>
    private static List<List<string>> Retried(int scene, int playFrames, Action<World>? beforeRetry = null)
    {
        var kit = new GameKit(seed: 1);
        new AutoplayDriver(kit.World).Attach(kit.Input);
        kit.LoadScene(scene);
        kit.Frames(playFrames);
        // From here on the two runs get the same input (none) and the same draws.
        kit.Input.BeforeFrame = null;
        BuildBatches(kit.World);
        beforeRetry?.Invoke(kit.World);
        kit.World.Random.Reseed(1);
        kit.World.Scenes.LoadNow(scene);
        return Snapshots(kit);
    }

    private static void AssertSame(List<List<string>> fresh, List<List<string>> retried)
    {
        for (int i = 0; i < Moments.Length; i++)
        {
            var diff = SceneSnapshot.Differences(fresh[i], retried[i]);
            Assert.True(diff.Length == 0, $"{Moments[i]} frames after the load the retried scene differs from a fresh one:\n{diff}");
        }
    }

    [Theory]
    [InlineData(2, 2 * 3600, "burst")]          // two game minutes of the first level, props flying off as the retry comes
    [InlineData(3, 3600, "")]                   // the night level: its street lamps' lights on the props drawn anew
    [InlineData(4, 3600, "police,bullets")]     // the boss rush mid-assault: police chasing and shooting, missiles launched
    [InlineData(4, 4800, "boss")]               // the boss rush with the helicopter in the air
    public void A_retry_after_play_builds_the_scene_a_fresh_load_builds(int scene, int playFrames, string inPlay)
    {
        AssertSame(Fresh(scene), Retried(scene, playFrames, world => AssertInPlay(world, inPlay)));
    }

    // What the fixture is there for must still be in play when the retry comes.
    private static void AssertInPlay(World world, string inPlay)
    {
        var police = new List<PoliceScript>();
        var bullets = new List<BulletScript>();
        var helicopters = new List<HelicopterScript>();
        world.FindAll(police);
        world.FindAll(bullets);
        world.FindAll(helicopters);
        if (inPlay.Contains("police")) Assert.Contains(police, p => p.SceneObject.ActiveInHierarchy);
        if (inPlay.Contains("bullets")) Assert.Contains(bullets, b => !b.IsParked);
        if (inPlay.Contains("boss")) Assert.Contains(helicopters, h => h.SceneObject.ActiveInHierarchy);
        if (inPlay.Contains("burst"))
        {
            // A car just ran through a few props: loose, solid and pushed when the retry comes.
            var props = new List<BreakOnImpact>();
            world.FindAll(props);
            props.RemoveAll(p => !p.SceneObject.ActiveInHierarchy);
            Assert.NotEmpty(props);
            foreach (var p in props.Take(5)) p.Explosion(p.Transform.Position + new System.Numerics.Vector3(1f, 0f, 1f));
            world.RunFrame(1 / 60.0);
            Assert.Contains(props, p => p.IsBurst);
        }
    }

    [Fact]
    public void The_comparison_sees_a_field_left_over_from_the_old_run()
    {
        var fresh = Fresh(2);
        // A traffic car's tuned speed changed by play and not set back: the kind of leak the retry must not have.
        var retried = Retried(2, 600, world =>
        {
            var cars = new List<ObstacleScript>();
            world.FindAll(cars);
            foreach (var car in cars) car.drivingSpeedMax += 1f;
        });
        Assert.NotEqual(0, SceneSnapshot.Differences(fresh[0], retried[0]).Length);
    }
}

using GetawayGrid.Engine;

namespace GetawayGrid.Samples.Tests;

public class PhysicsDemoSceneTests
{
    [Fact]
    public void Crates_rain_down_tumble_and_light_the_pad_without_falling_through_anything()
    {
        var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        PhysicsDemoScene.Build(world);
        var lamp = world.FindFirst<TriggerLamp>()!;
        var padRenderer = lamp.SceneObject.GetComponent<MeshRenderer>()!;
        int litFrames = 0;
        for (int i = 0; i < 900; i++)
        {
            world.RunFrame(1 / 60.0);
            if (lamp.Inside > 0)
            {
                litFrames++;
                // The tint is compared only while something is inside the trigger; the unlit
                // colour is not checked.
                Assert.Equal(lamp.Lit, padRenderer.Tint);
            }
        }
        // Lit frames are summed over the run and need not be consecutive.
        Assert.True(litFrames > 60, $"the pad was lit for {litFrames} frames");

        var bodies = new List<Rigidbody>();
        world.FindAll(bodies);
        Assert.True(bodies.Count > 30);
        foreach (var b in bodies) Assert.True(b.Transform.Position.Y > 0f, $"{b.Name} fell through the ground");
        // Some crates are still tumbling down the ramp.
        Assert.Contains(bodies, b => b.AngularVelocity.Length() > 1f);
    }

    [Fact]
    public void Once_the_rain_is_full_the_oldest_crate_is_dropped_again_from_above_and_nothing_is_made()
    {
        var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        PhysicsDemoScene.Build(world);
        var crates = new List<Rigidbody>();
        // Long enough for the rain to fill (one crate every 0.35 s) and go round once more.
        for (int i = 0; i < 60 * 30; i++) world.RunFrame(1 / 60.0);
        world.FindAll(crates);
        var first = crates.Where(b => b.Name == "Crate").ToList();
        Assert.True(first.Count > world.FindFirst<CrateRain>()!.MaxCrates);

        long bytes = 0;
        int dropped = 0;
        for (int i = 0; i < 60 * 10; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.RunFrame(1 / 60.0);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // A crate dropped again is moved up with its body, not left where it lay.
            foreach (var b in first)
                if (b.Transform.Position.Y > 7.5f && b.Velocity.Y > -1f && b.Velocity.Y <= 0f) dropped++;
        }
        crates.Clear();
        world.FindAll(crates);
        Assert.Equal(first.OrderBy(b => b.GetHashCode()), crates.Where(b => b.Name == "Crate").OrderBy(b => b.GetHashCode()));
        Assert.True(dropped >= 20, $"only {dropped} frames saw a crate dropped again from above");
        // Making a crate each drop came to some 200 KB in this time; what is left is the pile's own first contacts.
        Assert.True(bytes < 32 * 1024, $"the full rain allocated {bytes} bytes in ten seconds");
    }
}

/*
 * Runs the physics demo for 900 frames, 15 simulated seconds, and checks the trigger pad while
 * crates fall, then the state of the bodies at the end.
 */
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
}

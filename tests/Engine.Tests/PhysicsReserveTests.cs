using System.Numerics;

namespace GetawayGrid.Engine.Tests;

public class PhysicsReserveTests
{
    // Boxes dropped in short stacks: each landing forms new contacts and joins islands.
    private static (World world, long allocated) DropStacks()
    {
        var world = PhysicsTestKit.NewWorld();
        PhysicsTestKit.Ground(world);
        for (int x = 0; x < 6; x++)
            for (int y = 0; y < 3; y++)
                PhysicsTestKit.Box(world, new Vector3(x * 3f, 1f + y * 1.5f, 0f));
        PhysicsTestKit.Run(world, 2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        PhysicsTestKit.Run(world, 120);
        return (world, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Contacts_forming_in_a_new_world_allocate_nothing()
    {
        DropStacks(); // the process's first contacts run code for the first time
        var (world, allocated) = DropStacks();
        // Each stack came to rest on the ground, so every box met something.
        var bodies = new List<Rigidbody>();
        world.FindAll(bodies);
        Assert.Equal(18, bodies.Count);
        foreach (var body in bodies)
            Assert.InRange(body.Transform.Position.Y, 0.4f, 2.7f);
        Assert.Equal(0, allocated);
    }
}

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

    [Fact]
    public void A_rigidbody_switched_off_and_on_takes_its_kept_body_back_and_falls_and_lands_as_a_new_one_would()
    {
        var world = PhysicsTestKit.NewWorld();
        PhysicsTestKit.Ground(world);
        var box = PhysicsTestKit.Box(world, new Vector3(0f, 0.5f, 0f));
        var log = box.SceneObject.AddComponent<ContactLog>();
        PhysicsTestKit.Run(world, 30);
        var kept = box.Body;
        Assert.NotNull(kept);

        for (int round = 0; round < 3; round++)
        {
            box.SceneObject.SetActive(false);
            Assert.Equal(1, world.Physics.ParkedCount);
            PhysicsTestKit.Run(world, 10);
            // Back on, higher up and moving sideways: it falls, lands and carries its speed.
            box.Transform.Position = new Vector3(0f, 3f, 0f);
            box.Velocity = new Vector3(2f, 0f, 0f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            box.SceneObject.SetActive(true);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Same(kept, box.Body);
            Assert.Equal(0, world.Physics.ParkedCount);
            Assert.Equal(0, allocated);
            PhysicsTestKit.Run(world, 5);
            Assert.True(box.Transform.Position.X > 0.05f);
            Assert.True(box.Transform.Position.Y < 3f);
            PhysicsTestKit.Run(world, 90);
            Assert.InRange(box.Transform.Position.Y, 0.4f, 0.6f);
            Assert.Equal(round + 2, log.CollisionEnters);
            box.Transform.Position = new Vector3(0f, 0.5f, 0f);
            box.Velocity = Vector3.Zero;
        }

        // Destroyed while switched off: its kept body leaves the library.
        int libraryBodies = world.Physics.Library.RigidBodies.Count;
        box.SceneObject.SetActive(false);
        world.Destroy(box.SceneObject);
        PhysicsTestKit.Run(world, 1);
        Assert.Equal(0, world.Physics.ParkedCount);
        Assert.Equal(libraryBodies - 1, world.Physics.Library.RigidBodies.Count);
    }
}

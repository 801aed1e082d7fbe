using System.Numerics;

namespace GetawayGrid.Engine.Tests;

public class PhysicsSwitchingTests
{
    [Fact]
    public void Switching_trigger_and_layer_keeps_the_shape_and_the_contacts_right()
    {
        var world = PhysicsTestKit.NewWorld();
        PhysicsTestKit.Ground(world);
        var box = PhysicsTestKit.Box(world, new Vector3(0f, 0.5f, 0f));
        var col = box.GetComponent<BoxCollider>()!;
        var log = box.SceneObject.AddComponent<ContactLog>();
        PhysicsTestKit.Run(world, 30);
        Assert.Equal(1, log.CollisionEnters);
        var shape = col.Shape;

        for (int i = 0; i < 10; i++)
        {
            col.IsTrigger = true;
            box.SceneObject.Layer = 11;
            PhysicsTestKit.Run(world, 1);
            col.IsTrigger = false;
            box.SceneObject.Layer = 0;
            box.Transform.Position = new Vector3(0f, 0.5f, 0f);
            PhysicsTestKit.Run(world, 1);
        }

        // The same shape was taken out and put back: each switch back to solid is a new touch of the ground.
        Assert.Same(shape, col.Shape);
        Assert.Equal(11, log.CollisionEnters);
        Assert.InRange(box.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void A_resized_collider_gets_a_shape_of_its_new_size()
    {
        var world = PhysicsTestKit.NewWorld();
        PhysicsTestKit.Ground(world);
        var box = PhysicsTestKit.Box(world, new Vector3(0f, 0.5f, 0f));
        var col = box.GetComponent<BoxCollider>()!;
        PhysicsTestKit.Run(world, 30);
        var shape = col.Shape;
        col.IsTrigger = true;
        col.Size = new Vector3(1f, 3f, 1f);
        col.IsTrigger = false;
        PhysicsTestKit.Run(world, 60);
        Assert.NotSame(shape, col.Shape);
        // Resting on its new, taller box.
        Assert.InRange(box.Transform.Position.Y, 1.4f, 1.6f);
    }
}

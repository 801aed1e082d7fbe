/*
 * Changes colliders while a world is running and checks when the physics shape is reused and when
 * it is replaced. Trigger, layer and static centre changes keep the same shape object, while a new
 * size needs a new one. In each case contacts, resting height or ray hits must match the
 * collider's current settings.
 */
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
        // Kept to compare by reference later; equal dimensions alone would not prove that the
        // shape was reused.
        var shape = col.Shape;

        for (int i = 0; i < 10; i++)
        {
            col.IsTrigger = true;
            box.SceneObject.Layer = 11;
            PhysicsTestKit.Run(world, 1);
            col.IsTrigger = false;
            box.SceneObject.Layer = 0;
            // A trigger is not held up by the ground, so the box may have sunk during the frame
            // before; putting it back makes each cycle start alike.
            box.Transform.Position = new Vector3(0f, 0.5f, 0f);
            PhysicsTestKit.Run(world, 1);
        }

        // The same shape was taken out and put back: each switch back to solid is a new touch of the ground.
        Assert.Same(shape, col.Shape);
        // The first landing plus ten switches back to solid: 1 + 10 = 11.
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
        // Resized while a trigger, so turning solid again must not bring back the shape of the old
        // size. The box then overlaps the ground and has to be pushed up until its centre is at 3
        // / 2 = 1.5.
        col.Size = new Vector3(1f, 3f, 1f);
        col.IsTrigger = false;
        PhysicsTestKit.Run(world, 60);
        Assert.NotSame(shape, col.Shape);
        // Resting on its new, taller box.
        Assert.InRange(box.Transform.Position.Y, 1.4f, 1.6f);
    }

    [Fact]
    public void A_static_collider_whose_centre_moves_keeps_its_shape_and_is_found_at_the_new_place_without_allocating()
    {
        var world = PhysicsTestKit.NewWorld();
        // Turned a quarter, so the centre's offset must follow the object's turn.
        var o = world.CreateObject("Wall", new Vector3(10f, 0f, 0f), MathUtil.Yaw(90f));
        var col = o.AddComponent<BoxCollider>();
        col.Size = new Vector3(1f, 2f, 1f);
        col.Center = new Vector3(0f, 1f, 0f);
        PhysicsTestKit.Run(world, 2);
        var shape = col.Shape;
        // Casts down from 10 above the point with a range of 20, enough to pass through the wall,
        // and accepts only this collider as the hit.
        bool HitAbove(Vector3 at) => world.Physics.Raycast(at + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f) && hit.Collider == col;
        Assert.True(HitAbove(new Vector3(10f, 0f, 0f)));

        // Measures the setter alone, on this thread; the frame and the rays stay outside the
        // window because they are not part of the promise.
        long before = GC.GetAllocatedBytesForCurrentThread();
        col.Center = new Vector3(0f, 1f, 3f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        PhysicsTestKit.Run(world, 1);

        Assert.Equal(0, allocated);
        Assert.Same(shape, col.Shape);
        // The height is dropped so that only the ground position is compared: 10 + 3 = 13 on x.
        Vector3 moved = o.Transform.TransformPoint(col.Center) with { Y = 0f };
        Assert.True(Vector3.Distance(moved, new Vector3(13f, 0f, 0f)) < 1e-3f, $"local +z is world +x after a quarter turn, got {moved}");
        Assert.True(HitAbove(moved));
        Assert.False(HitAbove(new Vector3(10f, 0f, 0f)));
        // Half the width off the new centre gives 12.5; bounds left at the old place would start
        // at 9.5.
        Assert.True(col.Bounds.Min.X > 12f);
    }
}

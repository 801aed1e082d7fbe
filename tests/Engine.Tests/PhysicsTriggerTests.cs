/*
 * Checks how the physics world reports triggers: when an overlap is entered, how long it lasts and
 * what ends it. Each test builds a new world with the helpers of PhysicsTestKit, hangs ContactLog
 * components on the objects of interest, runs frames and compares the logged counts. The counts
 * add up over a whole test, so (2, 1) after a second entry includes the first entry and its exit.
 * A move or a switch is always followed by some frames before the next check, because contacts are
 * brought up to date as frames run.
 */
using System.Numerics;
using System.Reflection;
using static GetawayGrid.Engine.Tests.PhysicsTestKit;

namespace GetawayGrid.Engine.Tests;

public class PhysicsTriggerTests
{
    [Theory]
    [InlineData(false, false)] // dynamic body through a static trigger
    [InlineData(true, false)]  // kinematic body moved by its transform through a static trigger
    [InlineData(true, true)]   // both kinematic: the library never pairs those itself
    public void Body_passing_through_a_trigger_enters_and_exits_once(bool kinematicMover, bool kinematicTrigger)
    {
        var world = NewWorld();
        var trigger = Trigger(world, new Vector3(0, 0, 5), new Vector3(4, 4, 2));
        // Giving the trigger's object a kinematic Rigidbody makes it a moving body rather than
        // static geometry, which is what sets the third case apart from the second.
        if (kinematicTrigger) trigger.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        var triggerLog = trigger.SceneObject.AddComponent<ContactLog>();
        var mover = Box(world, Vector3.Zero);
        mover.UseGravity = false;
        mover.IsKinematic = kinematicMover;
        var moverLog = mover.SceneObject.AddComponent<ContactLog>();
        // A dynamic body is carried by its velocity; a kinematic one is moved through its
        // transform in the loop instead, at the same 5 units a second.
        if (!kinematicMover) mover.Velocity = new Vector3(0, 0, 5);

        // 150 frames at 1/60 s are 2.5 s, so the mover covers 12.5 units. After the pass with i =
        // 60 it has made 61 steps and stands near z = 5.08, about the trigger's centre, where one
        // entry and no exit must be on record.
        for (int i = 0; i < 150; i++)
        {
            if (kinematicMover) mover.Transform.Position += new Vector3(0, 0, 5f / 60f);
            // Setting the switch to the value it has is no change (traffic cars do it every frame).
            trigger.IsTrigger = true;
            world.RunFrame(1 / 60.0);
            if (i == 60) Assert.Equal((1, 0), (triggerLog.TriggerEnters, triggerLog.TriggerExits));
        }

        Assert.True(mover.Transform.Position.Z > 10f);
        Assert.Equal((1, 1), (triggerLog.TriggerEnters, triggerLog.TriggerExits));
        Assert.Equal((1, 1), (moverLog.TriggerEnters, moverLog.TriggerExits));
        // The mover's passage must show up as trigger events alone, never as a collision as well.
        Assert.Equal(0, moverLog.CollisionEnters);
        Assert.Same(trigger, moverLog.LastOther);
    }

    [Fact]
    public void An_overlap_the_library_drops_from_its_pair_table_does_not_end_while_the_shapes_still_touch()
    {
        // The library prunes its table of candidate pairs a slice per step, in an order set by a hash
        // seeded afresh in each process: whether a pair is handed over in a given step must not decide
        // whether an overlap goes on. Emptying the table every frame is the harshest such pruning.
        var world = NewWorld();
        var trigger = Trigger(world, new Vector3(0, 0, 2), new Vector3(4, 4, 1));
        var triggerLog = trigger.SceneObject.AddComponent<ContactLog>();
        var mover = Box(world, Vector3.Zero);
        mover.UseGravity = false;
        mover.Velocity = new Vector3(0, 0, 0.5f);
        // The pair table is a private field of the library, so reflection finds it by name. If a
        // library update renames the field, this line throws and the name here has to follow.
        var pairs = typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance)!
            .GetValue(world.Physics.Library.DynamicTree)!;
        var clear = pairs.GetType().GetMethod("Clear")!;

        // 480 frames are 8 s, and at 0.5 units a second the box travels 4 units. The slow pass
        // keeps it overlapping for many frames, each of which could wrongly end the contact or
        // start it again.
        for (int i = 0; i < 480; i++)
        {
            world.RunFrame(1 / 60.0);
            // Clearing starts only once the entry has been seen, since a new overlap still needs
            // its candidate pair from the table to be found.
            if (triggerLog.TriggerEnters > 0) clear.Invoke(pairs, null);
            // Halfway through (the box's centre on the trigger's): inside, once.
            if (i == 240) Assert.Equal((1, 0), (triggerLog.TriggerEnters, triggerLog.TriggerExits));
        }

        Assert.True(mover.Transform.Position.Z > 3.5f, $"at {mover.Transform.Position.Z}");
        Assert.Equal((1, 1), (triggerLog.TriggerEnters, triggerLog.TriggerExits));
    }

    [Fact]
    public void Flipping_the_trigger_switch_inside_a_volume_ends_one_kind_of_contact_and_starts_the_other()
    {
        var world = NewWorld();
        var volume = Trigger(world, Vector3.Zero, new Vector3(4, 4, 4));
        var volumeLog = volume.SceneObject.AddComponent<ContactLog>();
        var body = Box(world, Vector3.Zero);
        body.UseGravity = false;
        var bodyLog = body.SceneObject.AddComponent<ContactLog>();

        // The box is created inside the volume, and an overlap that exists from the start must
        // count as an entry like any other.
        Run(world, 10);
        Assert.Equal((1, 0), (bodyLog.TriggerEnters, bodyLog.TriggerExits));

        // Solid while overlapping: the trigger contact ends and a collision begins.
        volume.IsTrigger = false;
        Run(world, 10);
        Assert.Equal((1, 1), (bodyLog.TriggerEnters, bodyLog.TriggerExits));
        Assert.Equal(1, bodyLog.CollisionEnters);

        // A trigger again: the collision ends and the overlap counts as a fresh entry, once.
        body.Velocity = Vector3.Zero;
        // The solid contact may have pushed the box away, so it is stopped and put back at the
        // centre. Otherwise the fresh entry expected below would depend on where it drifted.
        body.Transform.Position = Vector3.Zero;
        volume.IsTrigger = true;
        Run(world, 10);
        Assert.Equal(1, bodyLog.CollisionExits);
        Assert.Equal((2, 1), (bodyLog.TriggerEnters, bodyLog.TriggerExits));
        Assert.Equal((2, 1), (volumeLog.TriggerEnters, volumeLog.TriggerExits));
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_stays_inside_and_disabling_the_trigger_ends_the_contact()
    {
        var world = NewWorld();
        Ground(world);
        var volume = Trigger(world, new Vector3(0, 1, 0), new Vector3(6, 2, 6));
        var volumeLog = volume.SceneObject.AddComponent<ContactLog>();
        var body = Box(world, new Vector3(0, 1.5f, 0));
        var bodyLog = body.SceneObject.AddComponent<ContactLog>();

        // 400 frames, nearly 7 s, give the box time to drop, settle on the ground inside the
        // volume and fall asleep. Falling asleep must not be taken for leaving.
        Run(world, 400);
        Assert.True(body.IsSleeping, "a resting body should fall asleep");
        Assert.Equal((1, 0), (volumeLog.TriggerEnters, volumeLog.TriggerExits));

        // The sleeping box does not move, so the exit has to come from the switch itself, and the
        // world's own contact count must drop to zero with it.
        volume.Enabled = false;
        Run(world, 2);
        Assert.Equal((1, 1), (bodyLog.TriggerEnters, bodyLog.TriggerExits));
        Assert.Equal(0, world.Physics.TriggerContactCount);
    }

    [Fact]
    public void Layers_set_to_ignore_each_other_neither_collide_nor_trigger()
    {
        var world = NewWorld();
        world.Physics.IgnoreLayerCollision(9, 11);
        var ground = Ground(world);
        ground.SceneObject.Layer = 9;
        // The volume lies below the ground, so the box has to pass through both ignored shapes.
        // The height checked after the run is below the volume too, which proves that it had the
        // chance to touch each.
        var volume = Trigger(world, new Vector3(0, -3, 0), new Vector3(4, 2, 4));
        volume.SceneObject.Layer = 9;
        var body = Box(world, new Vector3(0, 2, 0));
        body.SceneObject.Layer = 11;
        var log = body.SceneObject.AddComponent<ContactLog>();

        Run(world, 90);

        Assert.True(body.Transform.Position.Y < -5f, "the body should fall through the ignored ground");
        Assert.Equal(0, log.CollisionEnters + log.TriggerEnters);
        // The pair was set as (9, 11) and is asked for as (11, 9): the order of the layers does
        // not matter. Layer 9 still meets itself.
        Assert.True(world.Physics.GetIgnoreLayerCollision(11, 9));
        Assert.False(world.Physics.GetIgnoreLayerCollision(9, 9));
    }

    [Fact]
    public void A_crowd_of_overlaps_larger_than_the_broad_phases_first_table_is_reported_whole()
    {
        var world = NewWorld();
        // The broad phase's pair table starts small and must grow past it without losing pairs.
        Assert.Equal(PhysicsWorld.PairTableSlots, world.Physics.Library.DynamicTree.HashSetInfo.TotalSize);
        const int triggers = 30, movers = 30;
        for (int i = 0; i < triggers; i++) Trigger(world, new Vector3(i * 0.01f, 0, 0), new Vector3(4, 4, 4));
        var logs = new ContactLog[movers];
        for (int i = 0; i < movers; i++)
        {
            var body = Box(world, new Vector3(0, 0, 10 + i * 0.01f), new Vector3(0.5f, 0.5f, 0.5f));
            body.UseGravity = false;
            // The movers overlap one another as well; being kinematic, they are not pushed apart
            // and stay where the test puts them.
            body.IsKinematic = true;
            logs[i] = body.SceneObject.AddComponent<ContactLog>();
        }
        Run(world, 2);
        // The movers were known to the world but far away until now. Bringing them all in at once
        // makes 30 x 30 = 900 overlaps appear together, which forces the table to grow while it is
        // being filled.
        for (int i = 0; i < movers; i++) logs[i].Transform.Position = new Vector3(0, 0, i * 0.01f);
        Run(world, 3);

        Assert.True(world.Physics.Library.DynamicTree.HashSetInfo.TotalSize > PhysicsWorld.PairTableSlots);
        Assert.All(logs, log => Assert.Equal((triggers, 0), (log.TriggerEnters, log.TriggerExits)));
    }

    [Fact]
    public void A_static_trigger_on_a_static_collider_stays_entered_until_either_is_moved_away()
    {
        // Neither object has a Rigidbody here, so no moving body drives the contact. It must still
        // be found, be held for 30 frames and end when either transform is changed.
        var world = NewWorld();
        var ground = Ground(world);
        var groundLog = ground.SceneObject.AddComponent<ContactLog>();
        var volume = Trigger(world, new Vector3(0, 0.5f, 0), new Vector3(2, 2, 2));
        var log = volume.SceneObject.AddComponent<ContactLog>();

        Run(world, 30);
        Assert.Equal((1, 0), (log.TriggerEnters, log.TriggerExits));
        Assert.Equal((1, 0), (groundLog.TriggerEnters, groundLog.TriggerExits));

        volume.Transform.Position = new Vector3(0, 10, 0);
        Run(world, 5);
        Assert.Equal((1, 1), (log.TriggerEnters, log.TriggerExits));

        volume.Transform.Position = new Vector3(0, 0.5f, 0);
        Run(world, 5);
        // The ground moved out from under it this time.
        ground.Transform.Position = new Vector3(0, -20, 0);
        Run(world, 5);
        Assert.Equal((2, 2), (log.TriggerEnters, log.TriggerExits));
        Assert.Equal((2, 2), (groundLog.TriggerEnters, groundLog.TriggerExits));
    }
}

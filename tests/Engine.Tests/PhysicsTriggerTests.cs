using System.Numerics;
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
        if (kinematicTrigger) trigger.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        var triggerLog = trigger.SceneObject.AddComponent<ContactLog>();
        var mover = Box(world, Vector3.Zero);
        mover.UseGravity = false;
        mover.IsKinematic = kinematicMover;
        var moverLog = mover.SceneObject.AddComponent<ContactLog>();
        if (!kinematicMover) mover.Velocity = new Vector3(0, 0, 5);

        for (int i = 0; i < 150; i++)
        {
            if (kinematicMover) mover.Transform.Position += new Vector3(0, 0, 5f / 60f);
            world.RunFrame(1 / 60.0);
            if (i == 60) Assert.Equal((1, 0), (triggerLog.TriggerEnters, triggerLog.TriggerExits));
        }

        Assert.True(mover.Transform.Position.Z > 10f);
        Assert.Equal((1, 1), (triggerLog.TriggerEnters, triggerLog.TriggerExits));
        Assert.Equal((1, 1), (moverLog.TriggerEnters, moverLog.TriggerExits));
        Assert.Equal(0, moverLog.CollisionEnters);
        Assert.Same(trigger, moverLog.LastOther);
    }
}

using System.Numerics;
using static GetawayGrid.Engine.Tests.PhysicsTestKit;

namespace GetawayGrid.Engine.Tests;

public class PhysicsBodyTests
{
    [Fact]
    public void Dynamic_box_falls_onto_ground_and_reports_one_collision_with_a_contact_point()
    {
        var world = NewWorld();
        var ground = Ground(world);
        var box = Box(world, new Vector3(0, 3, 0));
        var log = box.SceneObject.AddComponent<ContactLog>();
        var groundLog = ground.SceneObject.AddComponent<ContactLog>();

        Run(world, 120);

        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(1, log.CollisionEnters);
        Assert.Equal(0, log.CollisionExits);
        Assert.Equal(1, groundLog.CollisionEnters);
        Assert.Same(ground, log.LastOther);
        var contact = Assert.NotNull(log.FirstContact);
        Assert.InRange(contact.Point.Y, -0.1f, 0.1f);
        Assert.True(contact.Normal.Y > 0.9f, $"normal {contact.Normal} should point from the ground up to the box");
        Assert.True(log.LastRelativeVelocity.Y > 1f, "the ground approached the falling box from below");
    }
}

/*
 * Checks ray queries: which collider is returned for a layer mask and trigger setting, how far
 * away it is, and that results follow the current shapes. Most cases share the three walls built
 * by Walls, whose near faces lie half a unit before their centres. The screen test goes from a
 * world point to a pixel through the camera and casts back from that pixel.
 */
using System.Numerics;
using static GetawayGrid.Engine.Tests.PhysicsTestKit;

namespace GetawayGrid.Engine.Tests;

public class PhysicsRaycastTests
{
    /// <summary>Three walls across the +z axis at z = 5 (layer 2), 10 (layer 8, a trigger) and 15 (layer 9).</summary>
    private static World Walls(out BoxCollider ignored, out BoxCollider trigger, out BoxCollider far)
    {
        var world = NewWorld();
        BoxCollider Wall(float z, int layer, string name)
        {
            var o = world.CreateObject(name, new Vector3(0, 0, z), Quaternion.Identity);
            o.Layer = layer;
            var box = o.AddComponent<BoxCollider>();
            // One unit thick, so a wall centred at z 10 is first hit at 9.5, which is where the
            // expected distances come from.
            box.Size = new Vector3(4, 4, 1);
            return box;
        }
        ignored = Wall(5, PhysicsWorld.IgnoreRaycastLayer, "ignored");
        trigger = Wall(10, 8, "trigger");
        trigger.IsTrigger = true;
        far = Wall(15, 9, "far");
        return world;
    }

    [Theory]
    [InlineData(PhysicsWorld.AllLayers, QueryTriggers.Collide, "trigger", 9.5f)]
    [InlineData(PhysicsWorld.AllLayers, QueryTriggers.Ignore, "far", 14.5f)]
    [InlineData(1 << 9, QueryTriggers.Collide, "far", 14.5f)]
    [InlineData(1 << 2, QueryTriggers.Collide, null, 0f)]
    [InlineData(1 << 8, QueryTriggers.Collide, "trigger", 9.5f)]
    public void Ray_hits_the_nearest_collider_in_the_mask_and_never_layer_2(int mask, QueryTriggers triggers, string? expected, float distance)
    {
        var world = Walls(out _, out _, out _);
        // The direction has length 2 on purpose: the distance must come back in world units, not
        // in multiples of the direction's length.
        bool hit = world.Physics.Raycast(new Vector3(0, 0, 0), new Vector3(0, 0, 2), out var h, 100f, mask, triggers);
        Assert.Equal(expected != null, hit);
        // With no hit there are no details to compare, and the expected name is null.
        if (!hit) return;
        Assert.Equal(expected, h.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        // Compared without tolerance, unlike the distance above.
        Assert.Equal(new Vector3(0, 0, distance), h.Point);
        Assert.True(h.Normal.Z < -0.99f, "the face turned to the ray");
        Assert.Same(h.Collider.SceneObject, h.SceneObject);
    }

    [Fact]
    public void Max_distance_and_ray_all_order()
    {
        var world = Walls(out _, out var trigger, out var far);
        // The limit of 9 stops short of the trigger's face at 9.5, and the nearer wall at 4.5 is
        // on the ignored layer.
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 9f, PhysicsWorld.AllLayers));
        var hits = new List<RaycastHit>();
        Assert.Equal(2, world.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 100f, PhysicsWorld.AllLayers, QueryTriggers.Collide));
        // Hits must come nearest first; callers can then take index 0 as the closest.
        Assert.Same(trigger, hits[0].Collider);
        Assert.Same(far, hits[1].Collider);
        Assert.Equal(14.5f, hits[1].Distance, 3);
    }

    [Fact]
    public void Screen_ray_hits_what_lies_under_the_pixel()
    {
        var world = NewWorld();
        var cam = world.CreateObject("cam", new Vector3(0, 6, -12), MathUtil.Euler(20, 10, 0)).AddComponent<Camera>();
        var target = world.CreateObject("target", new Vector3(3, 1, 8), MathUtil.Yaw(30));
        target.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var other = world.CreateObject("other", new Vector3(-4, 1, 6), Quaternion.Identity);
        other.AddComponent<SphereCollider>().Radius = 1f;

        // Projects the target's centre, so a ray back through that pixel should run through the
        // middle of the box. The camera is pitched and turned so that mistakes in either rotation
        // show up.
        Vector3 screen = cam.WorldToScreenPoint(new Vector3(3, 1, 8));
        Assert.True(world.Physics.RaycastFromScreen(new Vector2(screen.X, screen.Y), out var hit));
        Assert.Equal("target", hit.SceneObject.Name);

        Vector3 screenOther = cam.WorldToScreenPoint(new Vector3(-4, 1, 6));
        Assert.True(world.Physics.RaycastFromScreen(new Vector2(screenOther.X, screenOther.Y), out hit));
        Assert.Equal("other", hit.SceneObject.Name);

        // This world has no ground, so a ray through a pixel near the screen's edge that misses
        // both objects has nothing to hit.
        Assert.False(world.Physics.RaycastFromScreen(new Vector2(5, world.Input.ScreenHeight - 5), out _));
    }

    [Fact]
    public void Ray_sees_a_body_where_the_last_step_left_it_and_a_rebuilt_shape()
    {
        var world = NewWorld();
        var body = Box(world, new Vector3(0, 10, 0));
        Run(world, 30);
        float y = body.Transform.Position.Y;
        Assert.True(world.Physics.Raycast(new Vector3(0, 50, 0), -Vector3.UnitY, out var hit));
        // The box is still falling, so its top face is half a unit above wherever the last step
        // left it.
        Assert.Equal(y + 0.5f, hit.Point.Y, 2);

        body.SceneObject.GetComponent<BoxCollider>()!.Size = new Vector3(1, 3, 1);
        // No frame runs between the resize and this ray, so the query itself must see the new
        // shape, whose half height is 1.5.
        Assert.True(world.Physics.Raycast(new Vector3(0, 50, 0), -Vector3.UnitY, out hit));
        Assert.Equal(y + 1.5f, hit.Point.Y, 2);
    }
}

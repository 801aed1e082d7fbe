/*
 * Checks how rigid bodies, colliders and their drawn poses behave in small worlds put together
 * with the helpers of PhysicsTestKit. The first class covers motion, forces, contacts and
 * repeatability, the second how bodies are drawn between physics steps and the debug outlines, the
 * third where each collider shape comes to rest. Physics moves in fixed steps of 0.02 s while Run
 * advances frames of a sixtieth of a second, so tests that need one step per frame call RunFrame
 * with the step's length. The ground's top lies at height 0 and a default box is one unit wide, so
 * a box at rest has its centre at 0.5.
 */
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
        // Two seconds of lying on the ground still count as one contact: the enter comes once, not
        // on each step.
        Assert.Equal(1, log.CollisionEnters);
        Assert.Equal(0, log.CollisionExits);
        Assert.Equal(1, groundLog.CollisionEnters);
        Assert.Same(ground, log.LastOther);
        var contact = Assert.NotNull(log.FirstContact);
        Assert.InRange(contact.Point.Y, -0.1f, 0.1f);
        Assert.True(contact.Normal.Y > 0.9f, $"normal {contact.Normal} should point from the ground up to the box");
        // The velocity is the other side's as seen from the box. A fall of 2.5 ends at about 7 a
        // second, so the ground seems to rise at that speed.
        Assert.True(log.LastRelativeVelocity.Y > 1f, "the ground approached the falling box from below");
        // The ground's side sees the normal the other way.
        Assert.True(groundLog.FirstContact!.Value.Normal.Y < -0.9f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a resting crate has fallen asleep before the pusher arrives
    public void Kinematic_body_follows_code_ignores_forces_and_pushes_a_dynamic_one(bool crateAsleep)
    {
        var world = NewWorld();
        Ground(world);
        var pusher = Box(world, new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 3), "pusher");
        pusher.IsKinematic = true;
        // Given after the body turned kinematic, so this large push must leave no trace; the
        // height is checked at the end.
        pusher.AddForce(new Vector3(0, 1000, 0), ForceMode.Impulse);
        var crate = Box(world, new Vector3(0, 0.5f, 0), null, "crate");
        var crateLog = crate.SceneObject.AddComponent<ContactLog>();
        if (crateAsleep)
        {
            // The pusher waits far away so that nothing disturbs the crate until it sleeps. It
            // then returns and one step is run, so the push starts from a settled place with a gap
            // of 2 between the two.
            pusher.Transform.Position = new Vector3(-30, 0.5f, 0);
            Run(world, 200);
            Assert.True(crate.IsSleeping);
            pusher.Transform.Position = new Vector3(-3, 0.5f, 0);
            world.RunFrame(GameTime.FixedStep);
        }

        for (int i = 0; i < 120; i++)
        {
            // A speed of 3 given as one small move per step: 120 steps of 0.02 s cover 7.2, from
            // -3 to 4.2.
            pusher.MovePosition(pusher.Position + new Vector3(3f * GameTime.FixedStep, 0, 0));
            world.RunFrame(GameTime.FixedStep);
        }

        Assert.InRange(pusher.Transform.Position.X, 4.15f, 4.25f);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 3);
        // The pusher's front face ends at 4.7, so a crate pushed ahead of it has its centre near
        // 5.2; one that was passed through would still be near 0.
        Assert.True(crate.Transform.Position.X > 4f, $"the crate should be pushed ahead, at {crate.Transform.Position}");
        Assert.Contains(crateLog.Others, c => c.Name == "pusher");
    }

    [Fact]
    public void Setting_the_transform_of_a_dynamic_body_teleports_it_and_keeps_its_velocity()
    {
        var world = NewWorld();
        var body = Box(world, Vector3.Zero);
        body.UseGravity = false;
        body.Velocity = new Vector3(1, 0, 0);
        Run(world, 3);
        body.Transform.Position = new Vector3(100, 0, 0);
        Run(world, 30);
        // Half a second at the kept speed of 1 after the jump, so about 100.5.
        Assert.InRange(body.Transform.Position.X, 100.4f, 100.6f);
        Assert.Equal(1f, body.Velocity.X, 3);
    }

    /// <summary>
    /// The last row lies outside its radius and has to give no push at all.
    /// </summary>
    public static TheoryData<float, float> ExplosionCases => new()
    {
        // distance from the blast, radius
        { 1f, 4f },
        { 2f, 4f },
        { 3f, 4f },
        { 5f, 4f },
    };

    [Theory]
    [MemberData(nameof(ExplosionCases))]
    public void Explosion_pushes_away_from_its_centre_falling_off_linearly_to_nothing_at_the_radius(float distance, float radius)
    {
        var world = NewWorld();
        var body = Box(world, new Vector3(10, 5, 0));
        body.UseGravity = false;
        body.Mass = 2f;
        Vector3 away = Vector3.Normalize(new Vector3(1, 1, 0));
        // The centre is set back from the body along a diagonal, so the push has to show in two
        // axes and not just in one.
        Vector3 centre = body.Position - away * distance;

        body.AddExplosionForce(400f, centre, radius);
        // A frame exactly one step long, so the force acts for a single step.
        world.RunFrame(GameTime.FixedStep);

        // Force falls off with distance, then acts for one step on the mass: at distance 1 of 4 it
        // is 400 × 0.75 = 300, and 300 × 0.02 / 2 gives a speed of 3.
        float expected = distance >= radius ? 0f : 400f * (1f - distance / radius) * GameTime.FixedStep / 2f;
        Assert.Equal(expected, body.Velocity.Length(), 3);
        // A body that was not pushed has no direction, and normalising its zero velocity would
        // give NaN.
        if (expected > 0f) Assert.True(Vector3.Dot(Vector3.Normalize(body.Velocity), away) > 0.999f);
    }

    [Fact]
    public void Drag_decays_velocity_at_its_rate_per_second_and_gravity_switches_off()
    {
        var world = NewWorld();
        var body = Box(world, Vector3.Zero);
        body.UseGravity = false;
        body.Drag = 1f;
        body.Velocity = new Vector3(10, 0, 0);
        Run(world, 60);
        // At a rate of 1 the speed shrinks by a factor of e each second, so 10 becomes about 3.68
        // after 60 frames.
        Assert.Equal(10f * MathF.Exp(-1f), body.Velocity.X, 1);
        Assert.Equal(0f, body.Transform.Position.Y, 4);

        body.Drag = 0f;
        body.UseGravity = true;
        Run(world, 30);
        // Half a second of gravity gives about -4.9; the limit of -4 allows for steps that do not
        // line up with the frames.
        Assert.True(body.Velocity.Y < -4f, "gravity switched on pulls it down");
    }

    [Fact]
    public void Frozen_axes_hold_against_gravity_and_torque()
    {
        var world = NewWorld();
        var body = Box(world, new Vector3(0, 5, 0));
        // X and Z stay free, so the sideways push below has to work while height and turning are
        // held.
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        body.AddTorque(new Vector3(50, 50, 50), ForceMode.Impulse);
        body.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
        Run(world, 60);
        Assert.Equal(5f, body.Transform.Position.Y, 3);
        Assert.True(body.Transform.Position.X > 1.5f);
        Assert.True(MathUtil.Angle(body.Transform.Rotation, Quaternion.Identity) < 0.01f);

        body.Constraints = RigidbodyConstraints.None;
        // The same body turns once it is let go: 5 radians a second for a sixth of a second is
        // nearly 50 degrees. It also shows that the constraints can be lifted in play.
        body.AddTorque(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        Run(world, 10);
        Assert.True(MathUtil.Angle(body.Transform.Rotation, Quaternion.Identity) > 10f);
    }

    [Fact]
    public void Static_collider_moved_by_code_is_where_bodies_meet_it()
    {
        var world = NewWorld();
        var ground = Ground(world);
        var body = Box(world, new Vector3(30, 3, 0));
        // Moved through its transform and not through a body; at a height of -0.5 the ground's top
        // stays at 0.
        ground.Transform.Position = new Vector3(30, -0.5f, 0);
        Run(world, 120);
        Assert.InRange(body.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_static_collider_follows_a_move_of_its_parent_and_a_change_of_its_layer()
    {
        var world = NewWorld();
        var holder = world.CreateObject("holder", Vector3.Zero, Quaternion.Identity);
        var ground = Ground(world);
        ground.Transform.SetParent(holder.Transform);
        Run(world, 2);
        // Only the parent moves: the ground under it must be met at the new place.
        holder.Transform.Position = new Vector3(200, 0, 0);
        // The ground reaches 50 to either side, so at its old place it would end far short of a
        // box at 200.
        var body = Box(world, new Vector3(200, 3, 0));
        Run(world, 120);
        Assert.InRange(body.Transform.Position.Y, 0.45f, 0.55f);

        // The parent is stretched along x: the ground now reaches out to 300.
        holder.Transform.LocalScale = new Vector3(2, 1, 1);
        // Unstretched, the ground would end at 250, so this box lands only if the parent's scale
        // reaches the collider.
        var far = Box(world, new Vector3(280, 3, 0));
        Run(world, 120);
        Assert.InRange(far.Transform.Position.Y, 0.45f, 0.55f);

        // Nothing moves, the ground's layer stops meeting the box's: the box falls through.
        world.Physics.IgnoreLayerCollision(0, 9);
        ground.SceneObject.Layer = 9;
        Run(world, 60);
        // The box had been lying still, so this also shows that a resting body is let go when its
        // support stops meeting it.
        Assert.True(body.Transform.Position.Y < -1f, "the ground's new layer no longer holds the box");
    }

    [Fact]
    public void Disabling_or_destroying_a_collider_in_contact_ends_the_contact_for_the_other_side()
    {
        var world = NewWorld();
        var ground = Ground(world);
        var groundLog = ground.SceneObject.AddComponent<ContactLog>();
        var a = Box(world, new Vector3(-2, 0.5f, 0), null, "a");
        var b = Box(world, new Vector3(2, 0.5f, 0), null, "b");
        // Long enough for the boxes to fall asleep, so the contacts below have to end for bodies
        // that are no longer moving.
        Run(world, 400);
        Assert.Equal(2, groundLog.CollisionEnters);
        Assert.True(a.IsSleeping);

        // Two ways of losing a collider, switching it off and destroying its object. The ground
        // must hear an exit for each, although it was itself left alone.
        a.SceneObject.GetComponent<BoxCollider>()!.Enabled = false;
        world.Destroy(b.SceneObject);
        Run(world, 60);
        Assert.Equal(2, groundLog.CollisionExits);
        // No pair may be left behind for a collider that is gone.
        Assert.Equal(0, world.Physics.SolidContactCount);
        Assert.True(a.Transform.Position.Y < -1f, "without its collider the body falls through the ground");
    }

    [Fact]
    public void Same_scene_steps_to_bit_identical_poses()
    {
        // Builds a new world, drops a loose pile of twelve boxes into it and returns where they
        // end. Small offsets and a different spin for each make them knock into one another, so a
        // difference in the order of solving would grow and show.
        static Vector3[] Simulate()
        {
            var world = NewWorld();
            Ground(world);
            var bodies = new Rigidbody[12];
            for (int i = 0; i < bodies.Length; i++)
            {
                bodies[i] = Box(world, new Vector3((i % 3) * 0.4f, 1 + i * 1.1f, (i % 2) * 0.3f));
                bodies[i].AddTorque(new Vector3(i, 1, -i), ForceMode.VelocityChange);
            }
            Run(world, 200);
            return Array.ConvertAll(bodies, b => b.Transform.Position);
        }
        // Exact equality with no tolerance: the smallest rounding difference between the two runs
        // fails.
        Assert.Equal(Simulate(), Simulate());
    }
}

/// <summary>
/// Checks the poses handed to drawing, which lie between physics steps, against the transforms that
/// game code sees, which hold the last step. Time runs at half speed in the first two tests so that
/// some frames have no step of their own.
/// </summary>
public class PhysicsPresentationTests
{
    [Fact]
    public void Bodies_are_drawn_between_their_last_two_step_poses_and_code_moves_show_at_once()
    {
        var world = NewWorld();
        var body = Box(world, Vector3.Zero);
        body.UseGravity = false;
        body.Velocity = new Vector3(10, 0, 0);
        var child = world.CreateObject("model", body.Transform);
        // Drawn from a child one unit up, so the matrix must carry the child's offset as well as
        // the body's in-between place.
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.CreateBox("m", Vector3.One, Color.White);
        // Slow motion: steps come less often than frames.
        world.Time.TimeScale = 0.5f;
        Run(world, 7);

        var poses = world.Rendering.DrawPoses!;
        Assert.True(poses.TryGetDrawMatrix(renderer, out var m));
        float fraction = world.Time.StepFraction;
        // The body is drawn behind its last step by the part of the step still to come: at a
        // fraction of 0.25 that is 10 × 0.02 × 0.75 = 0.15.
        float x = body.Transform.Position.X - 10f * GameTime.FixedStep * (1f - fraction);
        Assert.Equal(x, m.Translation.X, 3);
        Assert.Equal(1f, m.Translation.Y, 3);
        Assert.Equal(x, body.DrawPosition.X, 3);

        body.Transform.Position = new Vector3(50, 0, 0);
        // After a move by code there is no in-between pose to offer, so the lookup fails and
        // DrawPosition gives the new place without waiting for a step.
        Assert.False(poses.TryGetDrawMatrix(renderer, out _));
        Assert.Equal(50f, body.DrawPosition.X);
    }

    [Fact]
    public void Kinematic_bodies_moved_in_steps_are_drawn_smoothly_but_jumps_are_not_swept()
    {
        var world = NewWorld();
        var body = Box(world, Vector3.Zero);
        body.IsKinematic = true;
        world.Time.TimeScale = 0.5f;
        for (int i = 0; i < 7; i++)
        {
            // Moves on every other frame only, the way code tied to slower steps would, so smooth
            // drawing has to come from blending.
            if (world.Time.FrameCount % 2 == 0) body.MovePosition(body.Position + new Vector3(0.2f, 0, 0));
            world.RunFrame(1 / 60.0);
        }
        Assert.True(body.DrawPosition.X < body.Transform.Position.X, "drawn a little behind the last step");

        // A long move (a recycled prop) jumps: drawn at the new place straight after the step.
        body.Transform.Position = new Vector3(500, 0, 0);
        while (world.Time.StepsThisFrame == 0 || world.Time.FrameCount < 20) world.RunFrame(1 / 60.0);
        // The loop ends on a frame that has just made a step. A swept move would be drawn
        // somewhere between the old place and 500 here.
        Assert.Equal(500f, body.DrawPosition.X, 3);
    }

    [Fact]
    public void Debug_view_outlines_colliders_only_while_on()
    {
        var world = NewWorld();
        Box(world, Vector3.Zero).UseGravity = false;
        world.CreateObject("ball").AddComponent<SphereCollider>();
        world.RunFrame(1 / 60.0);
        Assert.Equal(0, world.Rendering.DebugLines.Count);
        world.Rendering.DebugView = true;
        world.RunFrame(1 / 60.0);
        // A box's twelve edges and a sphere's three circles.
        Assert.Equal(12 + 3 * 16, world.Rendering.DebugLines.Count);
        // Without a window nobody draws and clears them: each frame still holds only its own lines.
        world.RunFrame(1 / 60.0);
        Assert.Equal(12 + 3 * 16, world.Rendering.DebugLines.Count);
    }
}

public class PhysicsShapeTests
{
    /// <summary>
    /// The resting height is how far the shape's lowest point lies below the origin. A capsule of
    /// radius 0.4 centred 0.1 up reaches 0.3 below it, so it rests at 0.3; a box on a child 1 up
    /// has its bottom 0.5 above it, so the origin sinks to -0.5.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        // shape set-up, height the object's origin comes to rest at on the ground
        { "sphere r0.5", 0.5f },
        { "box centred up 0.5", 0f },
        { "capsule along z r0.3", 0.3f },
        { "capsule along x r0.4 centred up 0.1", 0.3f },
        { "box on a child 1 up", -0.5f },
        { "box scaled 2", 1f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_rest_on_the_ground_where_their_size_centre_and_scale_put_them(string shape, float restY)
    {
        var world = NewWorld();
        Ground(world);
        var o = world.CreateObject(shape, new Vector3(0, 3, 0), Quaternion.Identity);
        // The row's text is both the object's name and the key here. There is no default, so a new
        // row needs a case of its own or the object is left without a collider.
        switch (shape)
        {
            case "sphere r0.5": o.AddComponent<SphereCollider>(); break;
            case "box centred up 0.5": o.AddComponent<BoxCollider>().Center = new Vector3(0, 0.5f, 0); break;
            case "capsule along z r0.3":
            {
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.3f;
                c.Direction = CapsuleDirection.Z;
                break;
            }
            case "capsule along x r0.4 centred up 0.1":
            {
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.4f;
                c.Height = 3f;
                c.Center = new Vector3(0, 0.1f, 0);
                c.Direction = CapsuleDirection.X;
                break;
            }
            case "box on a child 1 up":
                world.CreateObject("child", o.Transform).Transform.LocalPosition = new Vector3(0, 1, 0);
                o.Transform.GetChild(0).Owner.AddComponent<BoxCollider>();
                break;
            case "box scaled 2":
                o.Transform.LocalScale = new Vector3(2, 2, 2);
                o.AddComponent<BoxCollider>();
                break;
        }
        // Added after the colliders, so the body has to pick up the ones already there, the one on
        // a child included.
        var body = o.AddComponent<Rigidbody>();
        // Keeps capsules from rolling and boxes from tipping, so the height depends on the shape
        // alone.
        body.Constraints = RigidbodyConstraints.FreezeRotation;

        Run(world, 150);

        Assert.Equal(restY, o.Transform.Position.Y, 1);
        // Finds the collider on the object or on its child; either way it must belong to the body
        // above it, and its world bounds must end at the ground.
        var col = o.GetComponentInChildren<Collider>()!;
        Assert.Same(body, col.AttachedRigidbody);
        Assert.True(col.Bounds.Min.Y > -0.1f && col.Bounds.Min.Y < 0.1f, $"bounds {col.Bounds.Min} should touch the ground");
    }
}

using System.Numerics;

namespace GetawayGrid.Engine.Tests;

public class VisibilityTests
{
    [Fact]
    public void Renderers_are_visible_only_inside_the_main_cameras_view_while_enabled()
    {
        var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        var camObj = world.CreateObject("cam", Vector3.Zero, Quaternion.Identity);
        var cam = camObj.AddComponent<Camera>();
        cam.Far = 100f;
        var mesh = MeshBuilder.CreateBox("box", Vector3.One, Color.White);
        MeshRenderer At(Vector3 p)
        {
            var r = world.CreateObject("r", p, Quaternion.Identity).AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            return r;
        }
        var ahead = At(new Vector3(0, 0, 10));
        var behind = At(new Vector3(0, 0, -10));
        // Forty to the side at a depth of 10 is about 76 degrees off the view axis, well outside
        // the view though its depth is in range.
        var aside = At(new Vector3(40, 0, 10));
        var tooFar = At(new Vector3(0, 0, 150));
        // The box is 1 deep, so its near face is at 100.3 - 0.5 = 99.8. A test on the centre alone
        // would wrongly drop it.
        var edge = At(new Vector3(0, 0, 100.3f)); // its near face is inside the far plane
        // Stands where it would be seen if it were enabled, so only the flag can hide it.
        var disabled = At(new Vector3(0, 0, 12));
        disabled.Enabled = false;

        world.RunFrame(1 / 60.0);
        Assert.Equal((true, false, false, false, true, false),
            (ahead.IsVisible, behind.IsVisible, aside.IsVisible, tooFar.IsVisible, edge.IsVisible, disabled.IsVisible));

        // Turning the camera round swaps what it sees; without a camera nothing is seen.
        camObj.Transform.Rotation = MathUtil.Yaw(180);
        world.RunFrame(1 / 60.0);
        Assert.Equal((false, true), (ahead.IsVisible, behind.IsVisible));
        cam.Enabled = false;
        world.RunFrame(1 / 60.0);
        // This renderer was visible on the frame before, so the flag has to be cleared when no
        // camera is left, not just left unset.
        Assert.False(behind.IsVisible);
    }

    [Fact]
    public void A_still_renderer_is_seen_again_when_its_parent_moves_or_its_mesh_changes()
    {
        var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        world.CreateObject("cam", Vector3.Zero, Quaternion.Identity).AddComponent<Camera>().Far = 100f;
        var holder = world.CreateObject("holder", new Vector3(0, 0, -20), Quaternion.Identity);
        // The child sits at its parent's origin and is never moved itself, so its world position
        // changes through the holder alone.
        var child = world.CreateObject("child", holder.Transform);
        var r = child.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.CreateBox("small", Vector3.One, Color.White);

        world.RunFrame(1 / 60.0);
        Assert.False(r.IsVisible);
        // Only the parent moves: the child's bounds must follow it in front of the camera.
        holder.Transform.Position = new Vector3(0, 0, 20);
        world.RunFrame(1 / 60.0);
        Assert.True(r.IsVisible);
        Assert.Equal(20f, r.WorldBounds.Center.Z, 3);

        // Back behind the camera, a mesh long enough to reach in front of it is seen.
        holder.Transform.Position = new Vector3(0, 0, -20);
        world.RunFrame(1 / 60.0);
        Assert.False(r.IsVisible);
        // Centred at z = -20 and 60 long, the box spans -50 to 10, so its last 10 units lie in
        // front of the camera although its centre is still behind.
        r.Mesh = MeshBuilder.CreateBox("long", new Vector3(1, 1, 60), Color.White);
        world.RunFrame(1 / 60.0);
        Assert.True(r.IsVisible);
    }

    [Fact]
    public void A_tracked_renderer_answers_from_the_last_pass_and_a_first_question_from_its_bounds_now()
    {
        var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        world.CreateObject("cam", Vector3.Zero, Quaternion.Identity).AddComponent<Camera>().Far = 100f;
        var mesh = MeshBuilder.CreateBox("box", Vector3.One, Color.White);
        MeshRenderer At(Vector3 p)
        {
            var r = world.CreateObject("r", p, Quaternion.Identity).AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            return r;
        }
        var tracked = At(new Vector3(0, 0, 10));
        tracked.TracksVisibility = true;
        var untracked = At(new Vector3(0, 0, 10));
        world.RunFrame(1 / 60.0);

        // Both move behind the camera after the pass: the tracked one keeps the pass's answer until
        // the next pass; the one asked for the first time tests where it is now.
        tracked.Transform.Position = new Vector3(0, 0, -10);
        untracked.Transform.Position = new Vector3(0, 0, -10);
        Assert.Equal((true, false), (tracked.IsVisible, untracked.IsVisible));
        Assert.True(untracked.TracksVisibility);
        world.RunFrame(1 / 60.0);
        Assert.False(tracked.IsVisible);

        // Enabled after the last pass, a renderer has not been seen yet, wherever it is.
        var late = At(new Vector3(0, 0, 10));
        Assert.False(late.IsVisible);
        world.RunFrame(1 / 60.0);
        Assert.True(late.IsVisible);

        // Disabled and enabled again, a tracked renderer is tested again by the next pass.
        tracked.Transform.Position = new Vector3(0, 0, 10);
        tracked.Enabled = false;
        world.RunFrame(1 / 60.0);
        Assert.False(tracked.IsVisible);
        tracked.Enabled = true;
        world.RunFrame(1 / 60.0);
        Assert.True(tracked.IsVisible);
    }
}

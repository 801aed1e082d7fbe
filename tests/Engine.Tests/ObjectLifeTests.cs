/*
 * Covers the life of scene objects: destroying them at once, after a delay and from within destroy
 * calls, looking up components and children in a hierarchy, and building objects from templates.
 * The destroy tests rest on two stages: Destroy without a delay makes an object absent to lookups
 * straight away, while OnDestroy and removal wait for the frame's end, so a frame must run before
 * counts are checked. The template tests pass a recipe that builds the prototype and the clone
 * separately.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Engine.Tests;

public class ObjectLifeTests
{
    /// <summary>
    /// Keeps a count, not a flag, so a second destroy call on the same component would show as 2.
    /// </summary>
    private sealed class Marker : Component
    {
        public int Destroyed;
        protected internal override void OnDestroy() => Destroyed++;
    }

    private sealed class Probe : Component { }

    [Fact]
    public void A_destroyed_object_is_absent_at_once_and_goes_at_the_end_of_the_frame()
    {
        var world = TestWorld.Create();
        var root = world.CreateObject("car");
        root.Tag = "Police";
        var body = world.CreateObject("body", root.Transform);
        var marker = body.AddComponent<Marker>();
        var keeper = world.CreateObject("keeper").AddComponent<Marker>();
        SceneObject? reference = root;

        var finder = world.CreateObject("finder").AddComponent<Recorder>();
        // If the callback were never reached, null and −1 would remain and fail the assertions
        // below.
        bool? aliveInFrame = null, foundInFrame = null;
        int destroyCallsInFrame = -1;
        finder.OnFrameDo = f =>
        {
            if (f.Time.FrameCount != 2) return;
            f.Destroy(root);
            aliveInFrame = reference.IsAlive() || marker.IsAlive() || body.IsAlive();
            // Joins the ways in which the car could still be found. Its marker was made before the
            // keeper's, so FindFirst has to pass over it to return the keeper.
            foundInFrame = f.FindWithTag("Police") != null || keeper.World.FindFirst<Marker>() != keeper
                           || root.GetComponentInChildren<Marker>() != null || f.World.FindByName("body") != null;
            destroyCallsInFrame = marker.Destroyed;
        };
        world.Run(2);
        Assert.False(aliveInFrame);
        Assert.False(foundInFrame);
        Assert.Equal(0, destroyCallsInFrame); // the destroy call waits for the frame's end
        Assert.Equal(1, marker.Destroyed);
        Assert.Equal(0, keeper.Destroyed);
        // Keeper and finder are left; the car took its child with it.
        Assert.Equal(2, world.ObjectCount);
        Assert.Equal(2, world.Roots.Count);
        // A further frame shows that the destroy call is not repeated.
        world.Run(1);
        Assert.Equal(1, marker.Destroyed);
    }

    [Fact]
    public void A_delayed_destroy_waits_in_scaled_time()
    {
        var world = TestWorld.Create();
        var o = world.CreateObject("wreck");
        var marker = o.AddComponent<Marker>();
        world.Time.TimeScale = 0.5f;
        world.Destroy(o, 3f);
        // 359 frames come to 2.99 s of scaled time, just under the delay of 3.
        world.Run(359);
        Assert.True(o.IsAlive());
        world.Run(1); // 360 frames of 1/120 s scaled = 3 s
        Assert.False(o.IsAlive());
        Assert.Equal(1, marker.Destroyed);
    }

    [Fact]
    public void Destroy_calls_may_destroy_more_and_children_added_late_go_too()
    {
        var world = TestWorld.Create();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b").AddComponent<Marker>();
        var chain = a.AddComponent<Recorder>();
        world.Destroy(a);
        var late = world.CreateObject("late", a.Transform); // added under a destroyed parent
        var lateMarker = late.AddComponent<Marker>();
        // Added after Destroy, yet its OnDestroy still runs, and it destroys b while the world is
        // working through a. One frame has to finish the whole chain.
        a.AddComponent<DestroysOnDestroy>().Victim = b;
        world.Run(1);
        Assert.Equal(1, b.Destroyed);
        Assert.Equal(1, lateMarker.Destroyed);
        Assert.False(late.IsAlive());
        Assert.False(chain.IsAlive());
        Assert.True(b.SceneObject.IsAlive()); // only the component was destroyed
        Assert.Null(b.SceneObject.GetComponent<Marker>());
        // The object a and its late child are gone, which leaves the object that carried b.
        Assert.Equal(1, world.ObjectCount);
    }

    private sealed class DestroysOnDestroy : Component
    {
        public Component? Victim;
        protected internal override void OnDestroy() => Destroy(Victim);
    }

    [Fact]
    public void Lookups_on_the_object_its_children_and_parents()
    {
        var world = TestWorld.Create();
        var root = world.CreateObject("root");
        var rootMarker = root.AddComponent<Marker>();
        var mid = world.CreateObject("Turret", root.Transform);
        var leaf = world.CreateObject("Barrel", mid.Transform);
        var probe = leaf.AddComponent<Probe>();
        var second = world.CreateObject("HealthBar", root.Transform);
        second.AddComponent<Probe>();

        // The search goes depth first in sibling order: Barrel's probe, two levels down under
        // Turret, wins over the one on HealthBar directly below the root.
        Assert.Same(probe, root.GetComponentInChildren<Probe>());
        Assert.Same(rootMarker, leaf.GetComponentInParent<Marker>());
        Assert.Same(rootMarker, probe.GetComponentInParent<Marker>());
        Assert.Null(mid.GetComponent<Probe>());
        var all = new List<Probe>();
        root.GetComponentsInChildren(all);
        Assert.Equal(2, all.Count);

        Assert.Same(leaf.Transform, root.Transform.Find("Turret/Barrel"));
        Assert.Same(second.Transform, root.Transform.Find("HealthBar"));
        Assert.Null(root.Transform.Find("Barrel")); // only direct children by plain name
        Assert.Same(second.Transform, root.Transform.GetChild(1));
        Assert.Equal(1, second.Transform.SiblingIndex);
        // Setting the index moves the child among its siblings, so Turret gives up first place.
        second.Transform.SiblingIndex = 0;
        Assert.Same(second.Transform, root.Transform.GetChild(0));

        mid.SetActive(false);
        // An inactive starting object hides what is below it from a plain lookup, although
        // Barrel's own ActiveSelf stays true.
        Assert.Null(mid.GetComponentInChildren<Probe>());
        Assert.Same(probe, mid.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);
    }

    [Fact]
    public void Templates_clone_at_a_pose_and_keep_a_prototype_that_gets_no_calls()
    {
        var world = TestWorld.Create();
        int builds = 0;
        var template = new Template(world, "PoliceCar", root =>
        {
            // The recipe runs once for the prototype and once for the clone, which makes the 2
            // checked below.
            builds++;
            root.Tag = "Police";
            root.Transform.LocalScale = new Vector3(2, 2, 2);
            var rec = root.AddComponent<Recorder>();
            // Set inside the recipe, before the create call is made; that is why the clone's log
            // reads "speed 12:create" with the label already in front.
            rec.Label = "speed 12";
            // The root is scaled by 2, yet the bar ends 2 above the clone and not 4: the position
            // given here is not multiplied by the parent's scale.
            var bar = root.World.CreateObject("HealthBar", new Vector3(0, 2, 0), Quaternion.Identity, root.Transform);
            bar.AddComponent<Marker>();
        });

        var proto = template.Prototype;
        Assert.Equal("speed 12", proto.GetComponent<Recorder>()!.Label);
        Assert.Empty(proto.GetComponent<Recorder>()!.Log);
        Assert.Equal(0, world.ObjectCount);
        Assert.Null(world.FindWithTag("Police"));
        Assert.Same(proto, template.Prototype);

        var parent = world.CreateObject("road", new Vector3(0, 0, 50), MathUtil.Yaw(90));
        // The pose is in world space: the parent's offset of 50 and yaw of 90 do not change where
        // the clone stands or faces.
        var clone = template.Clone(new Vector3(10, 0, 20), MathUtil.Yaw(180), parent.Transform);
        Assert.Equal(2, builds);
        Assert.Same(parent.Transform, clone.Transform.Parent);
        AssertNear(new Vector3(10, 0, 20), clone.Transform.Position);
        Assert.Equal(180f, clone.Transform.Yaw, 3);
        Assert.Equal(new Vector3(2, 2, 2), clone.Transform.LossyScale);
        // Children sit where the recipe put them relative to the root.
        AssertNear(new Vector3(10, 2, 20), clone.Transform.Find("HealthBar")!.Position);
        Assert.Equal(["speed 12:create", "speed 12:enable"], clone.GetComponent<Recorder>()!.Log);
        Assert.Same(clone, world.FindWithTag("Police"));
        Assert.Equal(3, world.ObjectCount); // road, car, health bar: the prototype is not counted
    }

    /// <summary>
    /// Positions pass through the parent's rotation, so they are compared within 1e-4 instead of
    /// exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The test adds the probe after this component, so SawChild turns true only if OnCreate waits
    /// until the recipe has finished.
    /// </summary>
    private sealed class SeesWholeHierarchy : Component
    {
        public bool SawChild;
        protected internal override void OnCreate() => SawChild = SceneObject.GetComponentInChildren<Probe>() != null;
    }

    [Fact]
    public void Creation_calls_in_a_built_hierarchy_run_once_it_is_complete()
    {
        var world = TestWorld.Create();
        var template = new Template(world, "t", root =>
        {
            root.AddComponent<SeesWholeHierarchy>();
            root.World.CreateObject("child", root.Transform).AddComponent<Probe>();
        });
        Assert.True(template.Clone(Vector3.Zero, Quaternion.Identity).GetComponent<SeesWholeHierarchy>()!.SawChild);
    }
}

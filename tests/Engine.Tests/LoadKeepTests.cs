/*
 * Follows cloned objects through scene loads. While a scene unloads, a handler hands clones back
 * to their template with Keep; they then wait outside the world's scene, and the next Clone of
 * that template returns the same object put back to its recipe. A clone that nobody takes is
 * destroyed at the load after, unless KeepUntaken is called during that unload. The tests tell
 * reuse from rebuilding by comparing references, and they count waiting objects and parked physics
 * bodies to show that nothing is left over.
 */
using System.Numerics;

namespace GetawayGrid.Engine.Tests;

/// <summary>Objects kept through a scene load, and taken back by their template's next clone.</summary>
public class LoadKeepTests
{
    /// <summary>
    /// Registers scene 0 with one labelled object and one car, loads it, runs a frame and only then
    /// turns keeping on, so each test starts with a car in play that the next load will keep.
    /// </summary>
    private static (World World, Template Car, List<string> Log) Setup()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        var car = new Template(world, "car", root =>
        {
            root.AddComponent<Recorder>().Log = log;
            var wheel = root.World.CreateObject("Wheel", root.Transform);
            wheel.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        });
        // The handler below reads this variable at each unload: while it is null nothing is kept,
        // and setting it after the first load switches keeping on.
        Template? keep = null;
        world.Scenes.Register(0, w =>
        {
            var first = w.CreateObject("First").AddComponent<Recorder>();
            first.Log = log;
            first.Label = "first";
            car.Clone(w, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        });
        world.Scenes.Unloading += (w, next) =>
        {
            if (keep == null) return;
            var found = new List<Recorder>();
            w.FindAll(found);
            // The car's recorder has no label while the scene's own object is "first", so an empty
            // label picks out the clones.
            foreach (var r in found)
                if (r.Label.Length == 0) keep.Keep(r.SceneObject);
        };
        world.Scenes.LoadNow(0);
        world.Run(1);
        keep = car;
        return (world, car, log);
    }

    [Fact]
    public void A_kept_clone_waits_outside_the_next_scene_and_comes_back_as_its_templates_next_clone()
    {
        var (world, car, log) = Setup();
        var old = world.FindByName("car")!;
        old.Transform.GetChild(0).LocalPosition = new Vector3(9f, 9f, 9f); // moved in play
        log.Clear();
        world.Scenes.LoadNow(0);

        // The builder's clone took the kept car back: same object, its wheel where the recipe puts it,
        // started again after the scene's earlier object, and no second car anywhere.
        var again = world.FindByName("car")!;
        Assert.Same(old, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(new Vector3(5f, 0f, 0f), again.Transform.Position);
        Assert.Equal(new Vector3(1f, 0f, 0f), again.Transform.GetChild(0).LocalPosition);
        Assert.Equal(0, car.KeptCount);
        Assert.Equal(0, world.WaitingCount);
        // The scene's first object, the car and its wheel; a car built anew beside the kept one
        // would make it five.
        Assert.Equal(3, world.ObjectCount);
        log.Clear();
        world.Run(1);
        // The log was emptied after the load, so it holds the first frame alone: both starts in
        // scene order, then both frame calls.
        Assert.Equal(["first:start", "start", "first:frame", "frame"], log);
    }

    [Fact]
    public void A_kept_clone_no_scene_takes_is_destroyed_at_the_load_after()
    {
        var (world, car, log) = Setup();
        var old = world.FindByName("car")!;
        world.Scenes.Register(1, w => w.CreateObject("Empty"));
        world.Scenes.LoadNow(1);
        // Waiting outside the scene: off, not found, not counted.
        Assert.False(old.IsDestroyed);
        Assert.Null(world.FindByName("car"));
        Assert.Equal(1, world.ObjectCount);
        // The car counts once although it has a wheel below it: what is counted is the kept
        // object, not its children.
        Assert.Equal(1, world.WaitingCount);
        log.Clear();
        // Scene 1 clones no car, so this second load ends the wait.
        world.Scenes.LoadNow(1);
        Assert.True(old.IsDestroyed);
        Assert.Equal(0, world.WaitingCount);
        Assert.Contains("destroy", log);
    }

    [Fact]
    public void An_untaken_clone_kept_on_waits_through_the_next_load_for_a_later_clone()
    {
        var (world, car, _) = Setup();
        var old = world.FindByName("car")!;
        world.Scenes.Register(1, w => w.CreateObject("Empty"));
        world.Scenes.LoadNow(1);
        // Held in a variable so that the same delegate can be taken off again at the end. Each
        // unload it handles carries the untaken car over one more load.
        Action<World, int> keepOn = (w, next) => car.KeepUntaken();
        world.Scenes.Unloading += keepOn;
        world.Scenes.LoadNow(1);
        Assert.False(old.IsDestroyed);
        Assert.Equal(1, world.WaitingCount);
        // Kept on once more, it is there for the next scene's car.
        world.Scenes.LoadNow(0);
        Assert.Same(old, world.FindByName("car"));
        Assert.Equal(0, world.WaitingCount);
        world.Scenes.Unloading -= keepOn;
    }

    [Fact]
    public void A_kept_clone_keeps_its_built_part_and_is_drawn_again_when_taken_under_a_parent_or_not()
    {
        var world = TestWorld.Create();
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, Color.White);
        var mesh = b.Build("box");
        int draws = 0;
        // A piece whose drawn part differs at each draw (one prop more each time), and a part laid on it.
        var piece = new Template(world, "piece", root =>
        {
            var r = root.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.IsStatic = true;
            root.AddComponent<StaticBatch>();
            root.World.CreateObject("Base", root.Transform);
        }, root =>
        {
            draws++;
            for (int i = 0; i < draws; i++) root.World.CreateObject("Prop " + draws, root.Transform);
        });
        var part = new Template(world, "part", root =>
        {
            var r = root.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.IsStatic = true;
        });
        _ = piece.Prototype;
        world.Scenes.Register(0, w =>
        {
            var p = piece.Clone(w, Vector3.Zero, Quaternion.Identity);
            part.Clone(w, new Vector3(0f, 2f, 0f), Quaternion.Identity, p.Transform);
        });
        // The part belongs to another template, so it is switched off and taken off the piece
        // before each goes back to its own; left as a child, it would go along with the piece.
        world.Scenes.Unloading += (w, next) =>
        {
            var p = w.FindByName("piece")!;
            var laid = p.Transform.Find("part")!.Owner;
            laid.SetActive(false);
            laid.Transform.SetParent(null);
            Assert.True(part.Keep(laid));
            Assert.True(piece.Keep(p));
        };
        world.Scenes.LoadNow(0);
        world.Run(1);
        var old = world.FindByName("piece")!;
        var oldPart = world.FindByName("part")!;
        var batch = old.GetComponent<StaticBatch>()!;
        batch.Build();
        // The merged mesh has an object of its own, made in play and not by a recipe, so it has to
        // go with the old scene.
        var oldMerged = batch.Merged!.SceneObject;
        int drawsBefore = draws;

        world.Scenes.LoadNow(0);

        // The same objects: the built part kept, the old draw and the merged mesh gone with the old
        // scene, a new draw made; the part laid on the piece again as a child, not a root.
        var again = world.FindByName("piece")!;
        Assert.Same(old, again);
        Assert.Same(oldPart, world.FindByName("part"));
        Assert.Equal(drawsBefore + 1, draws);
        var names = new List<string>();
        for (int i = 0; i < again.Transform.ChildCount; i++) names.Add(again.Transform.GetChild(i).Owner.Name);
        // Child order matters: the built base first, then this draw's props, then the part, which
        // the scene clones last. After a second draw that is Base, Prop 2, Prop 2, part.
        var expected = new List<string> { "Base" };
        for (int i = 0; i < draws; i++) expected.Add("Prop " + draws);
        expected.Add("part");
        Assert.Equal(expected, names);
        Assert.True(oldMerged.IsDestroyed);
        // The part came back under its parent, so the piece is the single root.
        Assert.Same(again, Assert.Single(world.Roots.ToList()));
        Assert.Equal(0, world.WaitingCount);
        // The batch merges again, from the parts it has now.
        Assert.False(batch.IsBuilt);
        Assert.False(oldPart.GetComponent<MeshRenderer>()!.IsBatched);
        batch.Build();
        // The piece's own renderer and the part's; the base and the props have none.
        Assert.Equal(2, batch.PartCount);
        Assert.NotSame(oldMerged, batch.Merged!.SceneObject);
    }

    [Fact]
    public void Kept_bodies_and_static_colliders_take_their_library_bodies_back_and_ones_never_taken_let_them_go()
    {
        var world = TestWorld.Create();
        var car = new Template(world, "car", root =>
        {
            // Without gravity the car stays exactly where it is cloned, so its position can be
            // compared without a tolerance.
            root.AddComponent<Rigidbody>().UseGravity = false;
            root.AddComponent<BoxCollider>();
        });
        var kerb = new Template(world, "kerb", root => root.AddComponent<BoxCollider>());
        // The scene builder reads this at each load; setting it to false later turns scene 0 into
        // one that takes nothing back.
        bool clone = true;
        world.Scenes.Register(0, w =>
        {
            if (!clone) return;
            car.Clone(w, new Vector3(3f, 0f, 0f), Quaternion.Identity);
            kerb.Clone(w, new Vector3(0f, 0f, 9f), Quaternion.Identity);
        });
        world.Scenes.Unloading += (w, next) =>
        {
            // Once the scene is empty neither name is found, so nothing is kept again and the
            // waiting objects run out their time.
            if (w.FindByName("car") is { } c) car.Keep(c);
            if (w.FindByName("kerb") is { } k) kerb.Keep(k);
        };
        world.Scenes.LoadNow(0);
        world.Run(1);
        var rb = world.FindByName("car")!.GetComponent<Rigidbody>()!;
        // The physics library's own body, remembered so that the later checks can tell the same
        // body from an equal new one.
        var library = rb.Body!.Jitter;
        var kerbBox = world.FindByName("kerb")!.GetComponent<BoxCollider>()!;
        var kerbLibrary = kerbBox.Host!.Jitter;

        world.Scenes.LoadNow(0);
        world.Run(1);
        // The same body, in the library once, where the new clone stands.
        Assert.Same(rb, world.FindByName("car")!.GetComponent<Rigidbody>());
        Assert.Same(library, rb.Body!.Jitter);
        Assert.Equal(1, world.Physics.BodyCount);
        Assert.Equal(0, world.Physics.ParkedCount);
        Assert.Equal(new Vector3(3f, 0f, 0f), (Vector3)library.Position);
        Assert.Same(kerbLibrary, kerbBox.Host!.Jitter);
        Assert.Equal(1, world.Physics.StaticColliderCount);
        Assert.Equal(0, world.Physics.ParkedStaticCount);
        Assert.Equal(new Vector3(0f, 0f, 9f), (Vector3)kerbLibrary.Position);
        // Taking the collider back puts its shape on the body once, not beside an earlier one.
        Assert.Single(kerbLibrary.Shapes);

        // Kept again, but the next scene clones nothing: they wait, then go with their bodies.
        clone = false;
        world.Scenes.LoadNow(0);
        Assert.Equal(1, world.Physics.ParkedCount);
        Assert.Equal(1, world.Physics.ParkedStaticCount);
        Assert.Contains(library, world.Physics.Library.RigidBodies);
        Assert.Contains(kerbLibrary, world.Physics.Library.RigidBodies);
        // While it waits, the kerb's body stays in the library but without shapes, so there is
        // nothing of it for other bodies to hit.
        Assert.Empty(kerbLibrary.Shapes);
        // A second load with no clone ends the wait, and this time the bodies leave the library
        // too.
        world.Scenes.LoadNow(0);
        Assert.Equal(0, world.Physics.ParkedCount);
        Assert.Equal(0, world.Physics.ParkedStaticCount);
        Assert.DoesNotContain(library, world.Physics.Library.RigidBodies);
        Assert.DoesNotContain(kerbLibrary, world.Physics.Library.RigidBodies);
    }
}

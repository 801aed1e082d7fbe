using System.Numerics;

namespace GetawayGrid.Engine.Tests;

/// <summary>Objects kept through a scene load, and taken back by their template's next clone.</summary>
public class LoadKeepTests
{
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
        Assert.Equal(3, world.ObjectCount);
        log.Clear();
        world.Run(1);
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
        Assert.Equal(1, world.WaitingCount);
        log.Clear();
        world.Scenes.LoadNow(1);
        Assert.True(old.IsDestroyed);
        Assert.Equal(0, world.WaitingCount);
        Assert.Contains("destroy", log);
    }
}

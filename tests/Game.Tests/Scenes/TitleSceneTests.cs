using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Kit;

namespace GetawayGrid.Game.Tests.Scenes;

[Collection("Run statics")]
public class TitleSceneTests
{
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void A_key_on_the_title_starts_the_first_level(Key key)
    {
        var kit = new GameKit();
        kit.LoadScene(0);
        kit.Frames(30);
        Assert.Equal(0, kit.World.Scenes.CurrentIndex);

        kit.Tap(key);
        Assert.Equal(2, kit.World.Scenes.CurrentIndex);
        Assert.NotNull(kit.World.FindWithTag("Player"));
    }

    // Space leaves a run whatever the time scale is; the title must not inherit a pause or slow motion.
    [Theory]
    [InlineData(false)] // the control-choice screen holds the run at time scale 0
    [InlineData(true)]  // the slow motion before an intersection
    public void Leaving_a_run_with_space_starts_the_title_at_normal_time(bool slowMotion)
    {
        var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        GameScenes.Register(world.Scenes);
        var input = new ScriptedInput();
        world.InputSource = input;
        world.Scenes.LoadNow(2);
        for (int i = 0; i < 10; i++) world.RunFrame(1 / 60.0);
        if (slowMotion)
        {
            var player = world.FindWithTag("Player")!.GetComponent<PlayerScript>()!;
            player.SetKeyboardInput();
            world.RunFrame(1 / 60.0);
            player.Slowdown();
            world.RunFrame(1 / 60.0);
            Assert.Equal(player.slowdownMultiplier, world.Time.TimeScale);
        }
        else Assert.Equal(0f, world.Time.TimeScale);

        input.Tap(Key.Space);
        world.RunFrame(1 / 60.0);
        Assert.Equal(0, world.Scenes.CurrentIndex);
        Assert.Equal(1f, world.Time.TimeScale);
        var box = world.FindByName("Box 1")!;
        var before = box.Transform.Rotation;
        for (int i = 0; i < 10; i++) world.RunFrame(1 / 60.0);
        Assert.NotEqual(before, box.Transform.Rotation);
    }
}

using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Menus;

[Collection("Run statics")]
public class LeavingARunTests
{
    // Space leaves a run whatever the time scale is; the menu must not inherit a pause or slow motion.
    [Theory]
    [InlineData(false)] // the control-choice screen holds the run at time scale 0
    [InlineData(true)]  // the slow motion before an intersection
    public void Leaving_a_run_with_space_starts_the_menu_at_normal_time(bool slowMotion)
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
        // The backdrop street is alive: its cars move.
        var car = world.FindFirst<BackdropCar>()!.SceneObject.Transform;
        var before = car.Position;
        for (int i = 0; i < 10; i++) world.RunFrame(1 / 60.0);
        Assert.NotEqual(before, car.Position);
    }
}

using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Scenes;

[Collection("Run statics")]
public class TitleSceneTests
{
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void A_key_on_the_title_starts_the_first_level(Key key)
    {
        var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        GameScenes.Register(world.Scenes);
        var input = new ScriptedInput();
        world.InputSource = input;
        world.Scenes.LoadNow(0);
        for (int i = 0; i < 30; i++) world.RunFrame(1 / 60.0);
        Assert.Equal(0, world.Scenes.CurrentIndex);

        input.Tap(key);
        world.RunFrame(1 / 60.0);
        Assert.Equal(2, world.Scenes.CurrentIndex);
        Assert.NotNull(world.FindWithTag("Player"));
    }
}

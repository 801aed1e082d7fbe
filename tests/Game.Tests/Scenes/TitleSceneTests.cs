/*
 * Checks that Enter and Space each lead from the title, scene 0, to the first level, scene 2, and
 * that a player exists there.
 */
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
        // The title must not move on by itself, or the key would prove nothing.
        Assert.Equal(0, kit.World.Scenes.CurrentIndex);

        kit.Tap(key);
        Assert.Equal(2, kit.World.Scenes.CurrentIndex);
        Assert.NotNull(kit.World.FindWithTag("Player"));
    }
}

using GetawayGrid.Engine;
using GetawayGrid.Game;

namespace GetawayGrid.Desktop.Tests;

public class JitWarmupTests
{
    [Fact]
    public void Warm_up_gets_through_every_method_of_the_game_engine_and_physics_library()
    {
        // On its thread a throw would end the warm-up early; here it fails the test instead.
        JitWarmup.Run([typeof(World).Assembly, typeof(GameScenes).Assembly, typeof(Jitter2.World).Assembly]);
    }
}

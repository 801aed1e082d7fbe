using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Kit;

namespace GetawayGrid.Game.Tests.Boss;

[Collection("Run statics")]
public class AutoplayBossTests
{
    private const float Clear = float.MaxValue;
    private const float Across = AutoplayBoss.AcrossThePoint;

    // Four lanes at -4.5, -1.5, 1.5 and 4.5; the frozen point and the car's place across the road.
    public static TheoryData<float, float, float[]> Shots => new()
    {
        // On the car's lane: that lane only, either way out.
        { -1.5f, -1.5f, [Clear, 0f, Clear, Clear] },
        // Left behind by a change just finished: the lane it trails in, and the one beyond it, which
        // a change back would cross the point to reach.
        { -2.65f, -1.6f, [Across, 0f, Clear, Clear] },
        // Frozen halfway between two lanes: neither is hit; the far one still means crossing it.
        { -3f, -1.5f, [Across, Clear, Clear, Clear] },
        // At the road's edge with the point just inside it: the only ways out cross the point.
        { 4.2f, 4.5f, [Across, Across, Across, 0f] },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void The_lane_a_shot_would_hit_is_blocked_and_lanes_beyond_the_point_nearly_so(float point, float car, float[] expected)
    {
        float[] offsets = [-4.5f, -1.5f, 1.5f, 4.5f];
        var clearance = new float[] { Clear, Clear, Clear, Clear };
        AutoplayBoss.MarkShot(clearance, offsets, 4, point, car);
        Assert.Equal(expected, clearance);
    }

    // The whole fight through the player's own input, intersections and all, and what it unlocks.
    // Not every seed wins (the autoplay is now and then too late for a warning, and the police can
    // wreck it first); these two do, one with each control.
    [Theory]
    [InlineData(AutoplayMode.Keyboard, 1)]
    [InlineData(AutoplayMode.Touch, 4)]
    public void The_autoplay_downs_the_first_levels_boss_and_unlocks_the_second_level(AutoplayMode mode, int seed)
    {
        var kit = new GameKit(seed);
        var driver = new AutoplayDriver(kit.World, mode);
        driver.Attach(kit.Input);
        kit.LoadScene(2);
        var tally = BossTally.Of(kit.World);
        Assert.True(kit.RunUntil(() => tally.bossDowned > 0, 60 * 420), $"spawned {tally.bossSpawned}, sniper hits {tally.sniperHitsOnCar}");
        Assert.True(tally.sniperShotsHeld > 0, "the fight crossed intersections");
        Assert.Equal(3, kit.World.Settings.GetInt(LevelProgress.HighestUnlockedKey, LevelProgress.FirstLevelScene));
    }
}

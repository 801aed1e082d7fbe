using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// On the run controller's object: what downing the level's boss unlocked in this run, for the
/// end-of-run panel's "NEXT LEVEL UNLOCKED".
/// </summary>
public sealed class LevelUnlock : Component
{
    public const string UnlockedCaption = "NEXT LEVEL UNLOCKED";

    /// <summary>Set when this run's boss raised the highest unlocked scene.</summary>
    [NonTuned] public bool nextLevelUnlocked;

    /// <summary>The boss calls this when it is shot down.</summary>
    public void OnBossDowned()
    {
        if (LevelProgress.UnlockAfter(World.Settings, World.Scenes.CurrentIndex)) nextLevelUnlocked = true;
    }
}

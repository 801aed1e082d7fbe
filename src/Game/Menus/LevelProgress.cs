using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The unlock progress and the per-level best scores in the settings store, read the same way by the
/// level browser, the run's end and the boss.
/// </summary>
public static class LevelProgress
{
    public const string HighestUnlockedKey = "Highest Unlocked Scene";
    /// <summary>The first level's scene index: unlocked from the start.</summary>
    public const int FirstLevelScene = 2;

    /// <summary>The stored highest unlocked scene; a missing or mistyped value counts as the first level.</summary>
    public static int HighestUnlocked(SettingsStore store) => Math.Max(FirstLevelScene, store.GetInt(HighestUnlockedKey, FirstLevelScene));

    /// <summary>Writes the default when the key is missing (the browser's first visit).</summary>
    public static void EnsureDefault(SettingsStore store)
    {
        if (!store.HasKey(HighestUnlockedKey)) store.SetInt(HighestUnlockedKey, FirstLevelScene);
    }

    public static bool IsLocked(SettingsStore store, int sceneIndex) => store.GetInt(HighestUnlockedKey, FirstLevelScene) < sceneIndex;

    /// <summary>
    /// A level's boss was downed: the next level (when there is one) is unlocked. Never lowers the
    /// stored value; true only when it raised it.
    /// </summary>
    public static bool UnlockAfter(SettingsStore store, int sceneIndex)
    {
        int next = sceneIndex + 1;
        if (!GameScenes.LevelFiles.ContainsKey(next)) return false;
        if (store.HasKey(HighestUnlockedKey) && store.GetInt(HighestUnlockedKey, FirstLevelScene) >= next) return false;
        store.SetInt(HighestUnlockedKey, next);
        return true;
    }

    /// <summary>The name the run's end keeps a level's best score under (its file's name, "level1").</summary>
    public static string? LevelName(int sceneIndex) =>
        GameScenes.LevelFiles.TryGetValue(sceneIndex, out var file) ? Path.GetFileNameWithoutExtension(file) : null;

    /// <summary>The settings key of a level's best score; null for a scene that is no level.</summary>
    public static string? BestScoreKey(int sceneIndex) => LevelName(sceneIndex) is string name ? BestScores.Key(name) : null;

    /// <summary>A level's stored best score, as the run's end keeps it; 0 when none is stored.</summary>
    public static int BestScore(SettingsStore store, int sceneIndex) => LevelName(sceneIndex) is string name ? BestScores.Get(store, name) : 0;
}

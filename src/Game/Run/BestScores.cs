using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>The best score of each level, kept in the settings store under a key per level.</summary>
public static class BestScores
{
    public const string KeyPrefix = "bestScore.";

    public static string Key(string level) => KeyPrefix + level;

    /// <summary>The stored best; a missing, mistyped or negative value counts as none.</summary>
    public static int Get(SettingsStore store, string level) => Math.Max(0, store.GetInt(Key(level), 0));

    /// <summary>Raises the stored best when the score beats it; true when it did.</summary>
    public static bool Offer(SettingsStore store, string level, int score)
    {
        if (score <= Get(store, level)) return false;
        store.SetInt(Key(level), score);
        return true;
    }
}

using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>The best score of each level, kept in the settings store under a key per level.</summary>
public static class BestScores
{
    public const string KeyPrefix = "bestScore.";

    public static string Key(string level) => KeyPrefix + level;

    /// <summary>The stored best; a missing, mistyped or negative value counts as none.</summary>
    public static int Get(SettingsStore store, string level) => GetAt(store, Key(level));

    /// <summary>Raises the stored best when the score beats it; true when it did.</summary>
    public static bool Offer(SettingsStore store, string level, int score) => OfferAt(store, Key(level), score);

    /// <summary><see cref="Get"/> under a level's key made ahead (a run's end, which builds no key then).</summary>
    public static int GetAt(SettingsStore store, string key) => Math.Max(0, store.GetInt(key, 0));

    /// <summary><see cref="Offer"/> under a level's key made ahead.</summary>
    public static bool OfferAt(SettingsStore store, string key, int score)
    {
        if (score <= GetAt(store, key)) return false;
        store.SetInt(key, score);
        return true;
    }
}

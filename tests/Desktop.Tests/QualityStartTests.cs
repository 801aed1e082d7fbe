/*
 * Starts a world through GameSetup against a throwaway settings directory and checks that its
 * quality level is the stored one, or 1 when none is stored.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Desktop.Tests;

public class QualityStartTests
{
    // The stored level is the one the game starts with, before any menu is opened.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(null, 1)]
    public void The_stored_quality_level_applies_when_the_program_starts(int? stored, int expected)
    {
        string dir = Path.Combine(Path.GetTempPath(), "gg-quality-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // For null nothing is written, so the third row tests the default.
            if (stored is int v) SettingsStore.Open(dir).SetInt("Quality Level", v);
            var world = GameSetup.CreateWorld(Options.Parse(["--headless", "--settings", dir]));
            Assert.Equal(expected, world.Quality.Current);
        }
        finally { Directory.Delete(dir, true); }
    }
}

/*
 * Checks how a level's best score is kept in a settings store on disk and how the wreck panel
 * reports it. Each test works in its own temporary directory, deleted at the end, and reopens the
 * store there to prove that a score reached the file and not just memory. The two wreck tests
 * drive a whole level scene: play 120 frames, call GameOver, then run 130 more before reading the
 * panel.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Run;

[Collection("Run statics")]
public class BestScoreTests
{
    [Fact]
    public void The_best_score_of_a_level_survives_a_restart_and_only_rises()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gg-best-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = SettingsStore.Open(dir);
            Assert.Equal(0, BestScores.Get(store, "level1"));
            Assert.True(BestScores.Offer(store, "level1", 42000));
            // A lower score is refused and leaves 42000 in place, which the reopened store
            // confirms below.
            Assert.False(BestScores.Offer(store, "level1", 30000));
            Assert.True(BestScores.Offer(store, "level2", 7000));

            // A fresh program reads the same file.
            var again = SettingsStore.Open(dir);
            Assert.Equal(42000, BestScores.Get(again, "level1"));
            Assert.Equal(7000, BestScores.Get(again, "level2"));
            // Equal is not higher: offering 42000 against a stored 42000 returns false.
            Assert.False(BestScores.Offer(again, "level1", 42000));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wreck_and_its_panel_make_nothing_but_the_panel_lines_they_show(bool newBest)
    {
        string dir = Path.Combine(Path.GetTempPath(), "gg-best-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = SettingsStore.Open(dir);
            // Nine million is far beyond what two seconds of play earn, so this wreck cannot be a
            // new best.
            if (!newBest) BestScores.Offer(store, "level1", 9_000_000);
            var s = new LevelScene(store);
            s.Frames(120);
            // Read only after 120 frames, so building and starting the scene stay out of the
            // count, which covers this thread alone.
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Car.GameOver();
            s.Frames(130);
            // Taken before the assertions, because reopening the store and checking the panel
            // allocate too.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            var panel = s.Game.wreckedPanel!;
            Assert.True(panel.IsShown);
            Assert.Equal(newBest, panel.IsNewBest);
            Assert.Equal(newBest ? panel.ShownScore : 9_000_000, BestScores.Get(SettingsStore.Open(dir), "level1"));
            // The score's line, and the best's when it is new, one short text each; the best saved
            // on the settings writer's thread, the panel's key and rings made with the run.
            Assert.InRange(bytes, 1, newBest ? 2 * 64 : 64);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Three kinds of damage: text that does not parse, a value of the wrong type and a negative
    /// score.
    /// </summary>
    [Theory]
    [InlineData("{ not json at all")]
    [InlineData("{\"bestScore.level1\": {\"type\": \"string\", \"value\": \"lots\"}}")]
    [InlineData("{\"bestScore.level1\": {\"type\": \"int\", \"value\": -500}}")]
    public void A_damaged_settings_file_counts_as_no_best_and_the_next_wreck_writes_a_good_one(string content)
    {
        string dir = Path.Combine(Path.GetTempPath(), "gg-best-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), content);
            using (Log.Capture())
            {
                var s = new LevelScene(SettingsStore.Open(dir));
                s.Frames(120);
                s.Car.GameOver();
                s.Frames(130);
                var panel = s.Game.wreckedPanel!;
                Assert.True(panel.IsShown);
                Assert.True(panel.IsNewBest);
                Assert.Equal(panel.ShownScore, panel.ShownBest);
                // Without this, a zero score would match a missing best and prove nothing.
                Assert.True(panel.ShownScore > 0);
                Assert.Equal(panel.ShownScore, BestScores.Get(SettingsStore.Open(dir), "level1"));
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

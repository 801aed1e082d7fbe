/*
 * Runs a world for two stretches with a scene reload between them, lets RunReport watch each
 * frame, then reads the written JSON back. The scene build allocates a megabyte, which makes it
 * easy to see which of the two figures includes it.
 */
using System.Text.Json;
using GetawayGrid.Engine;

namespace GetawayGrid.Desktop.Tests;

public class RunReportTests
{
    /// <summary>
    /// Storing the array in a static field keeps the allocation observable.
    /// </summary>
    private static byte[]? _built;

    // A RETRY rebuilds the scene: the total counts the rebuild, the steady figure leaves it and its warm-up out.
    [Fact]
    public void The_steady_figure_leaves_out_each_scene_load_and_its_warm_up()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Register(0, _ => _built = new byte[1 << 20]);
        world.Scenes.LoadNow(0);
        var report = new RunReport(world);
        for (int run = 0; run < 2; run++)
        {
            // Each stretch outlasts the warm-up by 200 frames, so both contribute steady frames.
            for (int i = 0; i < RunReport.WarmupFrames + 200; i++)
            {
                world.RunFrame(1 / 60.0);
                report.AfterFrame();
            }
            // Only the first stretch ends in a reload; its cost falls into the second.
            if (run == 0) world.Scenes.Reload();
        }
        Assert.NotNull(_built);
        string path = Path.Combine(Path.GetTempPath(), "gg-report-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            report.Write(path, 1);
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            double total = doc.RootElement.GetProperty("allocatedBytesPerFrame").GetDouble();
            double steady = doc.RootElement.GetProperty("steadyBytesPerFrame").GetDouble();
            Assert.True(total > 1000, $"the reload's megabyte counts in the total: {total}");
            Assert.InRange(steady, 0, total / 100);
        }
        finally { File.Delete(path); }
    }
}

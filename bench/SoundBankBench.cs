using System.Diagnostics;
using GetawayGrid.Game.Audio;

namespace GetawayGrid.Bench;

/// <summary>
/// How long the generated sounds take: the first full build in a fresh process (what a level
/// load pays, JIT included), then each clip rebuilt warm. Also writes every clip as WAV to a temp
/// folder for listening.
/// </summary>
public static class SoundBankBench
{
    public static void Run()
    {
        long t0 = Stopwatch.GetTimestamp();
        SoundBank.Preload();
        Report.Line("sounds.preload_cold", Stopwatch.GetElapsedTime(t0).TotalMilliseconds, "ms");

        double total = 0;
        foreach (var id in SoundBank.All)
        {
            for (int v = 0; v < SoundBank.VariantCount(id); v++)
            {
                double best = double.MaxValue;
                for (int r = 0; r < 3; r++)
                {
                    long t = Stopwatch.GetTimestamp();
                    SoundBank.Create(id, v);
                    best = Math.Min(best, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                }
                total += best;
                if (id == SoundId.MusicLoop) Report.Line("sounds.music_warm", best, "ms");
            }
        }
        Report.Line("sounds.all_warm_one_by_one", total, "ms");

        var dir = Path.Combine(Path.GetTempPath(), "getaway-grid-sounds");
        int files = SoundBank.ExportAll(dir).Count;
        Report.Line("sounds.exported", files, "files");
        Console.WriteLine("sounds written to " + dir);
    }
}

/*
 * Runs the benchmarks named on the command line, one after another in this process. Main finds
 * each name in the Cases table and calls the action stored there, and the cases print their
 * figures through Report.Line. Exit code 2 marks a missing or unknown name.
 */
namespace GetawayGrid.Bench;

/// <summary>
/// Runs benchmarks by name: <c>dotnet run -c Release --project bench -- NAME [NAME...]</c>, or
/// <c>all</c>. Each prints <c>name: value unit</c> lines. Add a case with one line in <see cref="Cases"/>.
/// </summary>
public static class Program
{
    /// <summary>
    /// The sorted keys, not the order written here, decide the listing and the order under "all":
    /// uieffects runs before window. Ordinal comparison makes names case-sensitive.
    /// </summary>
    private static readonly SortedDictionary<string, BenchCase> Cases = new(StringComparer.Ordinal)
    {
        ["frameloop"] = new("frame loop: 1000 components, 200 routines, 100 repeating calls", FrameLoopBench.Run),
        ["level"] = new("the first level, autoplay, seed 1, ten game minutes: frame split, allocations, broad phase", LevelRunBench.Run),
        ["navmesh"] = new("navigation: rebuild from 60 road rectangles; 30 agents chasing past 20 cars", NavMeshBench.Run),
        ["physics"] = new("physics step: engine against a bare Jitter2 world, 300 bodies; ray casts", PhysicsBench.Run),
        ["retry"] = new("a level reloaded in place after play (RETRY), scenes 2-4: bytes of the rebuild, its first frame and the 600 after", RetryBench.Run),
        ["sounds"] = new("generated sound bank: cold build, each clip warm, WAV export", SoundBankBench.Run),
        ["window"] = new("the window host (under xvfb-run): the level at 720p and 1080p, Medium and High, and the menu: fps and frame split", WindowBench.Run),
        ["uieffects"] = new("200 on-screen controls and 20 particle systems, with the canvas draw list", UiEffectsBench.Run),
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h" or "list")
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench -- NAME [NAME...] | all");
            foreach (var (name, c) in Cases) Console.WriteLine($"  {name,-16} {c.Description}");
            return args.Length == 0 ? 2 : 0;
        }
        // "all" is expanded only when it stands alone; beside other names it is looked up like
        // them and not found.
        var names = args.Length == 1 && args[0] == "all" ? Cases.Keys.ToList() : args.ToList();
        foreach (var name in names)
        {
            // Names are checked as they are reached, so those before an unknown one have already
            // run.
            if (!Cases.TryGetValue(name, out var c))
            {
                Console.Error.WriteLine($"error: no benchmark named '{name}' (try 'list')");
                return 2;
            }
            c.Run();
        }
        return 0;
    }
}

public sealed record BenchCase(string Description, Action Run);

/// <summary>Prints figures in the one format every case uses.</summary>
public static class Report
{
    /// <summary>
    /// Invariant formatting keeps the decimal point in every locale; 2.50 prints as 2.5 and 0.004
    /// as 0.
    /// </summary>
    public static void Line(string name, double value, string unit) =>
        Console.WriteLine(FormattableString.Invariant($"{name}: {value:0.##} {unit}"));
}

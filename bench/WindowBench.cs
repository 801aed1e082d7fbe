/*
 * Measures the game from outside, as a child process. Run finds the built desktop program, picks a
 * virtual or existing display, and hands the cases to RunCase one at a time. RunCase writes a
 * settings file, starts the game, waits for it to exit and prints the chosen figures from the JSON
 * report it leaves. The cases share one temp folder and one report path, so they must run in
 * sequence.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace GetawayGrid.Bench;

/// <summary>
/// The window host playing the first level (autoplay, seed 1) at 1280×720 and 1920×1080, Medium and
/// High quality, and the menu-like scenes (main menu, level browser, the two demos) at 1280×720
/// Medium: frames per second, frame-time percentiles, the average frame
/// split (update, 3D, UI, present), draws, triangles, processor time per frame and the first
/// frame's time, all from the game's own --report after its warm-up. Each case runs in a fresh
/// process under xvfb-run when it is installed (a virtual screen of the case's size), else on the
/// current display. WINDOW_BENCH_FRAMES sets the frames per case (default 1800).
/// </summary>
public static class WindowBench
{
    /// <summary>
    /// Quality goes into the settings file as it stands, while Scene, Width and Height become
    /// arguments. Scene 90 is PhysicsDemoScene.Index, and 91 is the UI demo registered in
    /// SampleScenes.
    /// </summary>
    private static readonly (string Name, int Scene, int Width, int Height, int Quality)[] Cases =
    [
        ("level 1280x720 medium", 2, 1280, 720, 1),
        ("level 1280x720 high", 2, 1280, 720, 2),
        ("level 1920x1080 medium", 2, 1920, 1080, 1),
        ("level 1920x1080 high", 2, 1920, 1080, 2),
        ("menu 1280x720 medium", 0, 1280, 720, 1),
        ("browser 1280x720 medium", 1, 1280, 720, 1),
        ("physics demo 1280x720 medium", 90, 1280, 720, 1),
        ("controls demo 1280x720 medium", 91, 1280, 720, 1),
    ];

    /// <summary>
    /// Property names looked up at the root of the report and printed in this order. One added here
    /// also needs an arm in Unit, unless it is in milliseconds.
    /// </summary>
    private static readonly string[] Figures =
        ["fps", "frameMsP50", "frameMsP99", "updateMs", "sceneMs", "uiMs", "presentMs", "drawCalls", "triangles", "cpuMsPerFrame", "firstFrameSeconds", "allocatedBytesPerFrame", "hostBytesPerFrame"];

    public static void Run()
    {
        string? app = FindDesktop();
        if (app == null)
        {
            Console.Error.WriteLine("window: build the game first (dotnet build -c Release): GetawayGrid.Desktop.dll not found");
            return;
        }
        // Text that is no number, or a value of 600 or less, falls back to the default: 600 gives
        // 1800, 601 stays 601.
        int frames = int.TryParse(Environment.GetEnvironmentVariable("WINDOW_BENCH_FRAMES"), out int f) && f > 600 ? f : 1800;
        bool xvfb = OnPath("xvfb-run");
        if (!xvfb && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("window: needs xvfb-run or a display");
            return;
        }
        // The process id keeps two benches running at once out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "getaway-grid-window-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var c in Cases) RunCase(app, xvfb, dir, frames, c);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void RunCase(string app, bool xvfb, string dir, int frames, (string Name, int Scene, int Width, int Height, int Quality) c)
    {
        // Cases of equal quality share a folder, such as q1 for Medium, but the file is written
        // again before each run.
        string settings = Path.Combine(dir, "q" + c.Quality);
        Directory.CreateDirectory(settings);
        File.WriteAllText(Path.Combine(settings, "settings.json"), $"{{ \"Quality Level\": {{ \"type\": \"int\", \"value\": {c.Quality} }} }}");
        string report = Path.Combine(dir, "report.json");
        var args = new List<string>();
        // xvfb-run takes -a to pick a free display number and -s for the server's options, then
        // the command to wrap. ArgumentList passes the -screen text as one argument despite its
        // spaces.
        if (xvfb) args.AddRange(["-a", "-s", $"-screen 0 {c.Width}x{c.Height}x24", "dotnet"]);
        args.AddRange([app, "--scene", c.Scene.ToString(CultureInfo.InvariantCulture), "--autoplay", "--seed", "1",
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--width", c.Width.ToString(CultureInfo.InvariantCulture),
            "--height", c.Height.ToString(CultureInfo.InvariantCulture), "--settings", settings, "--report", report]);
        var psi = new ProcessStartInfo(xvfb ? "xvfb-run" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // A failed case prints its error and returns, so the cases after it still run.
        if (p.ExitCode != 0 || !File.Exists(report))
        {
            Console.Error.WriteLine($"window {c.Name}: the game exited with {p.ExitCode}: {err.Trim()}");
            return;
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        foreach (string name in Figures)
            if (doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number)
                Report.Line($"window {c.Name} {name}", v.GetDouble(), Unit(name));
        // The next case uses the same path, and its File.Exists check must not find these figures.
        File.Delete(report);
    }

    private static string Unit(string figure) => figure switch
    {
        "fps" => "fps",
        "drawCalls" => "draws",
        "triangles" => "triangles",
        "firstFrameSeconds" => "s",
        "allocatedBytesPerFrame" or "hostBytesPerFrame" => "B/frame",
        _ => "ms",
    };

    /// <summary>
    /// Climbs from the bench's output folder to the first folder that holds the solution. The
    /// search ends there, with null if the game's Release build is missing.
    /// </summary>
    private static string? FindDesktop()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "GetawayGrid.sln"))) continue;
            string dll = Path.Combine(d.FullName, "src", "Desktop", "bin", "Release", "net10.0", "GetawayGrid.Desktop.dll");
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }

    private static bool OnPath(string tool)
    {
        // An unset PATH becomes one empty entry, which the length test skips, so the result is
        // false.
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return true;
        return false;
    }
}

/*
 * Runs the built game as a child process and checks how it answers bad command lines, odd settings
 * files and spoilt level files. GameCopy copies the build into a temporary folder, keeps the good
 * level text in memory and starts the game with a time limit, returning its exit code and both
 * output streams. The tests share that one copy, so each writes the level file it needs before
 * running and none relies on what an earlier one left. Most go through Check, which wants a given
 * exit code, exactly one line on standard error and nothing on standard output.
 */
using System.Diagnostics;
using System.Text;

namespace GetawayGrid.Desktop.Tests;

/// <summary>
/// A private copy of the built game, so level files can be spoilt beside it; every run is a real
/// process with a time limit, so nothing it does can hang the suite.
/// </summary>
public sealed class GameCopy : IDisposable
{
    public GameCopy()
    {
        string built = Path.GetDirectoryName(typeof(Program).Assembly.Location)!;
        // The fresh GUID keeps test runs apart and gives CopyTree an empty target; File.Copy
        // without overwrite throws if a file is already there.
        Root = Path.Combine(Path.GetTempPath(), "gg-app-" + Guid.NewGuid().ToString("N"));
        CopyTree(built, Root);
        Dll = Path.Combine(Root, "GetawayGrid.Desktop.dll");
        // Read once, before a test can spoil the copy, and only after Root is set, since LevelFile
        // is built from it.
        GoodLevel = File.ReadAllText(LevelFile);
        Scratch = Path.Combine(Root, "scratch");
        Directory.CreateDirectory(Scratch);
        File.WriteAllText(Path.Combine(Scratch, "a-file"), "not a folder");
    }

    public string Root { get; }
    public string Dll { get; }
    public string GoodLevel { get; }
    /// <summary>Holds "a-file", a plain file to aim paths at.</summary>
    public string Scratch { get; }
    public string LevelFile => Path.Combine(Root, "assets", "Levels", "level1.json");

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (string d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public (int Code, string Out, string Err) Run(string[] args, bool withoutDisplay = false)
    {
        // Redirected streams and a changed environment both need UseShellExecute off. ArgumentList
        // passes each entry as its own argument, so an empty string still reaches the game as an
        // empty argument.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll);
        foreach (string a in args) psi.ArgumentList.Add(a);
        if (withoutDisplay)
        {
            // Changes only the child's environment; the test process keeps its display variables.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills one pipe while nobody reads it
        // would block and look like a hang.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // The whole tree goes, so no child of the game outlives the test; Assert.Fail then
            // throws, and no result is returned.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game hung with: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    public void Dispose()
    {
        // Reports and settings folders made by the tests lie under Root too, so this one delete
        // removes them.
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}

/// <summary>
/// As a class fixture, one GameCopy serves all these tests; xUnit runs the tests of one class one
/// after another, so their rewrites of the level file do not collide.
/// </summary>
public sealed class BadInputTests(GameCopy game) : IClassFixture<GameCopy>
{
    private string Scratch => game.Scratch;
    private string AFile => Path.Combine(Scratch, "a-file");

    private void Check(string[] args, int code, string expected, bool withoutDisplay = false)
    {
        var (rc, stdout, stderr) = game.Run(args, withoutDisplay);
        // Dropping empty entries keeps the newline that ends the message from counting as a second
        // line.
        string[] lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(rc == code, $"exit {rc}, not {code}: {stderr}");
        Assert.True(lines.Length == 1, $"one line expected, got:\n{stderr}");
        Assert.Contains(expected, lines[0]);
        // This indented "at" is how .NET prints stack frames, so an unhandled exception fails here
        // even if the expected words appear.
        Assert.DoesNotContain("   at ", stderr);
        Assert.Equal("", stdout);
    }

    // Each row: the command line (with {scratch} and {file} filled in), the exit code, what the one line says.
    [Theory]
    [InlineData("--report|", 2, "error: --report needs a file name")]
    [InlineData("--report|{file}/report.json", 2, "lies under the file")]
    [InlineData("--report|{scratch}", 2, "is a folder, not a file")]
    [InlineData("--report|/proc/no-report-here.json", 2, "cannot be written")]
    [InlineData("--settings|", 2, "error: --settings needs a folder")]
    [InlineData("--settings|{file}", 2, "is a file, not a folder")]
    [InlineData("--settings|{file}/below", 2, "lies under the file")]
    [InlineData("--report|--frames|5", 2, "--report needs a value")]
    [InlineData("--frames|many", 2, "--frames needs a positive whole number")]
    [InlineData("--scene|7", 2, "there is no scene with index 7")]
    [InlineData("--autoplay|randomly", 2, "unknown option 'randomly'")]
    [InlineData("--wobble", 2, "unknown option '--wobble'")]
    public void A_bad_command_line_is_one_line_and_exit_2_before_the_run(string line, int code, string expected)
    {
        File.WriteAllText(game.LevelFile, game.GoodLevel);
        // The bar separates arguments: "--report|" becomes "--report" and an empty string, while
        // "--wobble" stays a single argument.
        string[] args = ["--headless", "--frames", "36000", .. line.Split('|').Select(Fill)];
        Check(args, code, expected);
    }

    [Fact]
    public void A_missing_report_folder_is_made_and_the_report_written()
    {
        File.WriteAllText(game.LevelFile, game.GoodLevel);
        // Two folder levels are absent, so the game has to create both before it can write the
        // report.
        string report = Path.Combine(Scratch, "new", "deeper", "report.json");
        var (rc, stdout, stderr) = game.Run(["--headless", "--frames", "30", "--settings", Path.Combine(Scratch, "made"), "--report", report]);
        Assert.True(rc == 0 && stderr == "", $"exit {rc}: {stderr}");
        Assert.Contains("\"frames\": 30", File.ReadAllText(report));
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Without_a_display_the_window_host_says_so_with_the_error_prefix()
    {
        File.WriteAllText(game.LevelFile, game.GoodLevel);
        // Leaves out --headless, so the game has to look for a display.
        Check(["--frames", "1", "--settings", Path.Combine(Scratch, "nodisplay")], 2, "error: no display found; run with --headless", withoutDisplay: true);
    }

    // What stands where settings.json should be: the game says so in one warning and plays on.
    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("damaged")]
    public void Something_odd_in_place_of_the_settings_file_is_one_warning_and_the_run_goes_on(string what)
    {
        File.WriteAllText(game.LevelFile, game.GoodLevel);
        string dir = Path.Combine(Scratch, "settings-" + what);
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "settings.json");
        switch (what)
        {
            case "folder": Directory.CreateDirectory(file); break;
            case "fifo":
                // Opening a named pipe for reading blocks until a writer appears, so a game that
                // simply read it would run into the time limit of Run. The wait makes sure the
                // pipe exists before the game starts.
                using (var mk = Process.Start("mkfifo", file)) mk.WaitForExit();
                break;
            default: File.WriteAllText(file, "{\"quality\":{\"type\":\"int\",\"value\":1,\"extra\":true}}"); break;
        }
        Check(["--headless", "--frames", "30", "--settings", dir], 0, "warning: settings file");
    }

    // Each row spoils one thing in a copy of the shipped level file: the original text, its replacement.
    [Theory]
    [InlineData("\"speed\": 20", "\"speed\": 1e400", "PlayerScript.speed must be from 0 to 200, not Infinity")]
    [InlineData("[-4.5, -1.5, 1.5, 4.5]", "[]", "GameControllerScript.lanePositions needs 3 to 16 entries, not 0")]
    [InlineData("\"currentLane\": 2", "\"currentLane\": 99", "PlayerScript.currentLane must be from 0 to 15, not 99")]
    [InlineData("\"currentLane\": 2", "\"currentLane\": 4", "PlayerScript.currentLane must be from 0 to 3 (an index into GameControllerScript.lanePositions), not 4")]
    [InlineData("\"obstaclesPerChunk\": 6", "\"obstaclesPerChunk\": 1000000", "GameControllerScript.obstaclesPerChunk must be from 0 to 50, not 1000000")]
    [InlineData("\"graceChunkLength\": 120", "\"graceChunkLength\": 1e9", "GameControllerScript.graceChunkLength must be from -20 to 1000, not 1E+09")]
    [InlineData("\"traffic\": {", "\"trafic\": {", "there is no template named 'trafic'")]
    [InlineData("\"fogEnd\": 125", "\"fogEnd\": -1e39", "RenderTuning.fogEnd must be from 0 to 10000")]
    public void A_level_file_the_game_cannot_run_is_refused_at_start_naming_file_field_and_range(string original, string spoilt, string expected)
    {
        // Replace leaves the text unchanged when nothing matches, so without this check a row gone
        // stale would run the good level and fail with a misleading message.
        Assert.Contains(original, game.GoodLevel);
        File.WriteAllText(game.LevelFile, game.GoodLevel.Replace(original, spoilt, StringComparison.Ordinal));
        // Level faults exit with 1, command line faults with 2. The two currentLane rows reach
        // different checks: 99 breaks the fixed range 0 to 15, while 4 passes it but is past the
        // last index, 3, of the four lane positions.
        Check(["--headless", "--scene", "2", "--autoplay", "--frames", "600", "--settings", Path.Combine(Scratch, "levels")],
            1, "error: assets/Levels/level1.json: " + expected);
    }

    [Fact]
    public void A_level_file_with_a_byte_order_mark_runs_and_a_folder_in_its_place_says_so()
    {
        string[] args = ["--headless", "--scene", "2", "--autoplay", "--frames", "120", "--settings", Path.Combine(Scratch, "levels")];
        // This encoding makes WriteAllText put the byte order mark before the text.
        File.WriteAllText(game.LevelFile, game.GoodLevel, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var (rc, stdout, stderr) = game.Run(args);
        Assert.True(rc == 0 && stderr == "" && stdout == "", $"exit {rc}: {stderr}");

        // A folder cannot be created while a file holds the same name.
        File.Delete(game.LevelFile);
        Directory.CreateDirectory(game.LevelFile);
        // The folder is removed even when the check fails, because a later test's WriteAllText to
        // this path would throw on a folder.
        try { Check(args, 1, "error: assets/Levels/level1.json: is a folder, not a file"); }
        finally { Directory.Delete(game.LevelFile); }
    }

    private string Fill(string s) => s.Replace("{scratch}", Scratch, StringComparison.Ordinal).Replace("{file}", AFile, StringComparison.Ordinal);
}

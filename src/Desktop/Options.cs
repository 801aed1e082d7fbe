/*
 * Turns the command line into one Options object and vets the paths it names. Parse walks the
 * arguments once, from left to right, and its local helpers Value and Int move the loop's own
 * index past each value they take. An option given twice keeps its last value, since each case
 * simply assigns. Program calls CheckPaths separately, after it has answered --help, because that
 * step touches the disk. Bad input in either step ends in an OptionsException whose message names
 * the option.
 */
using System.Globalization;
using GetawayGrid.Game;

namespace GetawayGrid.Desktop;

/// <summary>The command line. Every option is optional.</summary>
public sealed class Options
{
    public int Scene { get; private set; }
    /// <summary>
    /// Null means the option was not given, so a seed of 0 remains a real choice. Scene has no such
    /// state: it reads 0 when absent.
    /// </summary>
    public int? Seed { get; private set; }
    public bool Headless { get; private set; }
    public long? Frames { get; private set; }
    public bool Autoplay { get; private set; }
    /// <summary>With <see cref="Autoplay"/>: play as a restless player at random, checking the game's invariants every frame.</summary>
    public bool RandomPlay { get; private set; }
    /// <summary>The controls the autoplay picks on the input-selection screen; unset, its seed decides.</summary>
    public AutoplayMode? Control { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>End the run (and take the screenshot) at a moment of play rather than after a frame count.</summary>
    public ShotMoment? ScreenshotWhen { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Fullscreen { get; private set; }
    public string? SettingsDir { get; private set; }
    public string? Report { get; private set; }
    public bool Help { get; private set; }

    public const string Usage =
        "usage: GetawayGrid.Desktop [--scene N] [--seed N] [--headless] [--frames N] [--autoplay [random] [--control touch|keyboard]]\n" +
        "                           [--screenshot FILE [--screenshot-when slowdown|turn|subtitle|blast|kerb]] [--width W --height H] [--fullscreen]\n" +
        "                           [--settings DIR] [--report FILE]";

    /// <summary>Parses the arguments; throws <see cref="OptionsException"/> with a one-line reason.</summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            // Taken before Value moves i, so an error message still names the option and not its
            // value.
            string a = args[i];
            string Value()
            {
                // "--report --headless" is a forgotten value, not a file named "--headless".
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsException($"{a} needs a value");
                // Advances the index shared with the for loop. For "--scene 3" at index 0 this
                // returns args[1] and leaves i at 1, so the loop goes on with index 2. Only a
                // leading double dash is refused, which lets "--seed -5" through as a number.
                return args[++i];
            }
            int Int(int min, int max)
            {
                string v = Value();
                // TryParse also fails on numbers too large for an int, so overflow gets the same
                // message as text. The invariant culture keeps the sign rules independent of the
                // machine's language. Both ends are allowed: "--width 160" passes, "--width 159"
                // throws.
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                    throw new OptionsException($"{a} needs a whole number from {min} to {max}, not '{v}'");
                return n;
            }
            switch (a)
            {
                case "--scene": o.Scene = Int(0, 999); break;
                case "--seed": o.Seed = Int(int.MinValue, int.MaxValue); break;
                case "--headless": o.Headless = true; break;
                case "--frames":
                    {
                        string v = Value();
                        // Parsed apart from Int because frame counts are long; zero and negative
                        // counts are refused, so Frames is either null or at least 1.
                        if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) || n < 1)
                            throw new OptionsException($"--frames needs a positive whole number, not '{v}'");
                        o.Frames = n;
                        break;
                    }
                case "--autoplay":
                    o.Autoplay = true;
                    // The word "random" is optional, so it is looked at before it is consumed. Any
                    // other next argument is left for the loop to judge: "--autoplay --headless"
                    // sets both flags, while "--autoplay fast" fails as an unknown option 'fast'.
                    if (i + 1 < args.Count && args[i + 1] == "random")
                    {
                        o.RandomPlay = true;
                        i++;
                    }
                    break;
                case "--control":
                    {
                        string v = Value();
                        o.Control = v switch
                        {
                            "touch" => AutoplayMode.Touch,
                            "keyboard" => AutoplayMode.Keyboard,
                            _ => throw new OptionsException($"--control needs 'touch' or 'keyboard', not '{v}'"),
                        };
                        break;
                    }
                case "--screenshot": o.Screenshot = Value(); break;
                case "--screenshot-when":
                    {
                        string v = Value();
                        o.ScreenshotWhen = v switch
                        {
                            "slowdown" => ShotMoment.Slowdown,
                            "turn" => ShotMoment.Turn,
                            "subtitle" => ShotMoment.Subtitle,
                            "blast" => ShotMoment.Blast,
                            "kerb" => ShotMoment.Kerb,
                            "convoy" => ShotMoment.Convoy,
                            "warning" => ShotMoment.Warning,
                            "strike" => ShotMoment.Strike,
                            _ => throw new OptionsException($"--screenshot-when needs 'slowdown', 'turn', 'subtitle', 'blast', 'kerb', 'convoy', 'warning' or 'strike', not '{v}'"),
                        };
                        break;
                    }
                case "--width": o.Width = Int(160, 16384); break;
                case "--height": o.Height = Int(120, 16384); break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--settings": o.SettingsDir = Value(); break;
                case "--report": o.Report = Value(); break;
                // Parsing goes on after this, so a bad option later on the line still throws.
                case "--help" or "-h": o.Help = true; break;
                default: throw new OptionsException($"unknown option '{a}'");
            }
        }
        return o;
    }

    /// <summary>Refuses, before anything runs, the output paths the run could not write at its end.</summary>
    public void CheckPaths()
    {
        // Unset options are null and skipped; an empty string is not null and is refused by the
        // check itself. The two file checks may create a missing folder, while the settings check
        // creates nothing. The first failure throws, leaving later paths unchecked.
        if (Report != null) OutputPaths.CheckWritableFile("--report", Report);
        if (Screenshot != null) OutputPaths.CheckWritableFile("--screenshot", Screenshot);
        if (SettingsDir != null) OutputPaths.CheckFolder("--settings", SettingsDir);
    }
}

/// <summary>
/// Program prints the message as a single line on the error stream and exits with code 2.
/// </summary>
public sealed class OptionsException(string message) : Exception(message);

using GetawayGrid.Engine;

namespace GetawayGrid.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
            if (options.Help)
            {
                Console.WriteLine(Options.Usage);
                return 0;
            }
            options.CheckPaths();
        }
        catch (OptionsException e)
        {
            // One line: the usage is a --help away.
            Console.Error.WriteLine("error: " + e.Message + " (see --help)");
            return 2;
        }

        try
        {
            return options.Headless ? HeadlessHost.Run(options) : WindowHost.Run(options);
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return e.ExitCode;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The report or screenshot could not be written after all (a full disk, a folder gone meanwhile).
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }
}

/// <summary>A problem with the environment or the assets that stops the game from starting.</summary>
public sealed class StartupException(string message, int exitCode = 1) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}

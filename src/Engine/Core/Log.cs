namespace GetawayGrid.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's error log. Errors and warnings go to stderr, marked with their level.</summary>
public static class Log
{
    /// <summary>Replaceable sink; tests capture messages through it.</summary>
    public static Action<LogLevel, string> Sink { get; set; } = WriteToConsole;

    public static bool Verbose { get; set; }

    public static void Info(string message) => Sink(LogLevel.Info, message);
    public static void Warning(string message) => Sink(LogLevel.Warning, message);
    public static void Error(string message) => Sink(LogLevel.Error, message);

    public static void WriteToConsole(LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.Error: Console.Error.WriteLine("error: " + message); break;
            case LogLevel.Warning: Console.Error.WriteLine("warning: " + message); break;
            default:
                if (Verbose) Console.Out.WriteLine(message);
                break;
        }
    }
}

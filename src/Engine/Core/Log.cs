namespace GetawayGrid.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's error log. Errors and warnings go to stderr, marked with their level.</summary>
public static class Log
{
    private static readonly AsyncLocal<LogCapture?> ActiveCapture = new();

    /// <summary>Replaceable sink for the whole process (hosts).</summary>
    public static Action<LogLevel, string> Sink { get; set; } = WriteToConsole;

    public static bool Verbose { get; set; }

    public static void Info(string message) => Emit(LogLevel.Info, message);
    public static void Warning(string message) => Emit(LogLevel.Warning, message);
    public static void Error(string message) => Emit(LogLevel.Error, message);

    private static void Emit(LogLevel level, string message)
    {
        var capture = ActiveCapture.Value;
        if (capture != null) capture.Add(level, message);
        else Sink(level, message);
    }

    /// <summary>
    /// Collects messages logged on this thread of work (and what it awaits) instead of printing them,
    /// until disposed. Tests running side by side each see only their own.
    /// </summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture(ActiveCapture.Value);
        ActiveCapture.Value = c;
        return c;
    }

    internal static void EndCapture(LogCapture c) => ActiveCapture.Value = c.Outer;

    public static void WriteToConsole(LogLevel level, string message)
    {
        if (level == LogLevel.Info && !Verbose) return;
        Write(level == LogLevel.Info ? Console.Out : Console.Error, level, message);
    }

    /// <summary>One line: "error: ..." or "warning: ..."; information as it stands.</summary>
    public static void Write(TextWriter writer, LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.Error: writer.WriteLine("error: " + message); break;
            case LogLevel.Warning: writer.WriteLine("warning: " + message); break;
            default: writer.WriteLine(message); break;
        }
    }
}

/// <summary>Messages caught by <see cref="Log.Capture"/>.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _messages = new();

    internal LogCapture(LogCapture? outer) => Outer = outer;

    internal LogCapture? Outer { get; }

    public IReadOnlyList<(LogLevel Level, string Message)> Messages => _messages;

    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (var m in _messages) if (m.Level == level) n++;
        return n;
    }

    internal void Add(LogLevel level, string message)
    {
        lock (_messages) _messages.Add((level, message));
    }

    public void Dispose() => Log.EndCapture(this);
}

namespace GetawayGrid.Desktop;

/// <summary>The desktop window: raylib renderer, audio output and input.</summary>
public static class WindowHost
{
    public static int Run(Options options)
    {
        throw new StartupException("the window host is not built yet; run with --headless");
    }
}

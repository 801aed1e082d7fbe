namespace GetawayGrid.Desktop;

/// <summary>
/// Checks the paths the command line names before the run starts, so a run of many minutes never
/// ends in a crash because its report or screenshot cannot be written.
/// </summary>
internal static class OutputPaths
{
    /// <summary>A file the run will write at its end: refused at once if it cannot be; a missing folder is created.</summary>
    public static void CheckWritableFile(string option, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new OptionsException($"{option} needs a file name, not an empty one");
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new OptionsException($"{option}: '{path}' is not a usable path ({e.Message})");
        }
        if (Directory.Exists(full)) throw new OptionsException($"{option}: '{path}' is a folder, not a file");
        string? dir = Path.GetDirectoryName(full);
        if (dir != null) EnsureFolder(option, path, dir);
        bool existed = File.Exists(full);
        try
        {
            // Opened for writing and closed again at once: what is there stays until the run writes it.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OptionsException($"{option}: '{path}' cannot be written ({e.Message})");
        }
    }

    /// <summary>A folder the settings live in: it may be missing, but not be a file or lie under one.</summary>
    public static void CheckFolder(string option, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new OptionsException($"{option} needs a folder, not an empty name");
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new OptionsException($"{option}: '{path}' is not a usable path ({e.Message})");
        }
        if (File.Exists(full)) throw new OptionsException($"{option}: '{path}' is a file, not a folder");
        for (string? d = Path.GetDirectoryName(full); d != null; d = Path.GetDirectoryName(d))
        {
            if (Directory.Exists(d)) break;
            if (File.Exists(d)) throw new OptionsException($"{option}: '{path}' lies under the file '{d}'");
        }
    }

    private static void EnsureFolder(string option, string path, string dir)
    {
        for (string? d = dir; d != null; d = Path.GetDirectoryName(d))
        {
            if (Directory.Exists(d)) break;
            if (File.Exists(d)) throw new OptionsException($"{option}: '{path}' lies under the file '{d}'");
        }
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OptionsException($"{option}: the folder of '{path}' cannot be made ({e.Message})");
        }
    }
}

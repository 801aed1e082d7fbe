namespace GetawayGrid.Engine;

/// <summary>
/// A picture for the host to upload: a packaged PNG file's bytes, or pixels made in code (RGBA,
/// rows top to bottom), with its size.
/// </summary>
public sealed class Picture
{
    public Picture(string name, byte[] png, int width, int height)
    {
        Name = name;
        Png = png;
        Width = width;
        Height = height;
    }

    private Picture(string name, int width, int height, byte[] rgba)
    {
        Name = name;
        Rgba = rgba;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    /// <summary>The PNG file's bytes; null for a picture made of pixels.</summary>
    public byte[]? Png { get; }
    /// <summary>4 bytes (R, G, B, A) per pixel, rows top to bottom; null for a PNG file.</summary>
    public byte[]? Rgba { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>A picture of pixels, kept as given (the array is not copied).</summary>
    public static Picture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a size");
        if (rgba.Length < width * height * 4) throw new ArgumentException("not enough pixels for the size", nameof(rgba));
        return new Picture(name, width, height, rgba);
    }

    /// <summary>Reads width and height from the PNG header; null when the bytes are not a PNG.</summary>
    public static Picture? FromPng(string name, byte[] png)
    {
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < 24 || !png.AsSpan(0, 8).SequenceEqual(sig)) return null;
        int w = png[16] << 24 | png[17] << 16 | png[18] << 8 | png[19];
        int h = png[20] << 24 | png[21] << 16 | png[22] << 8 | png[23];
        if (w <= 0 || h <= 0) return null;
        return new Picture(name, png, w, h);
    }
}

/// <summary>The packaged assets folder: pictures, texts, audio, fonts, shaders, level tuning.</summary>
public sealed class Assets
{
    private readonly Dictionary<string, Picture?> _pictures = new(StringComparer.Ordinal);

    public Assets(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>assets/ beside the executable, else the repository's assets/ found upwards (for tests).</summary>
    public static Assets Default()
    {
        string baseDir = AppContext.BaseDirectory;
        string beside = Path.Combine(baseDir, "assets");
        if (Directory.Exists(beside)) return new Assets(beside);
        for (var d = new DirectoryInfo(baseDir); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(d.FullName, "GetawayGrid.sln")))
                return new Assets(candidate);
        }
        return new Assets(beside);
    }

    /// <summary>Resolves a relative asset path, refusing anything that would leave the assets folder.</summary>
    public string? Resolve(string relative)
    {
        if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative)) return null;
        string full = Path.GetFullPath(Path.Combine(Root, relative));
        string rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>"Textures/2" loads assets/Textures/2.png; a missing or unreadable picture is absent (null).</summary>
    public Picture? LoadPicture(string path)
    {
        if (_pictures.TryGetValue(path, out var cached)) return cached;
        Picture? pic = null;
        string? file = Resolve(path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? path : path + ".png");
        if (file != null && File.Exists(file))
        {
            try { pic = Picture.FromPng(path, File.ReadAllBytes(file)); }
            catch (IOException) { pic = null; }
            catch (UnauthorizedAccessException) { pic = null; }
        }
        _pictures[path] = pic;
        return pic;
    }

    /// <summary>A text asset such as "Text/credits" (assets/Text/credits.txt); null when missing.</summary>
    public string? LoadText(string path)
    {
        string? file = Resolve(Path.HasExtension(path) ? path : path + ".txt");
        if (file == null || !File.Exists(file)) return null;
        try { return File.ReadAllText(file); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public byte[]? LoadBytes(string path)
    {
        string? file = Resolve(path);
        if (file == null || !File.Exists(file)) return null;
        try { return File.ReadAllBytes(file); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public bool Exists(string path)
    {
        string? file = Resolve(path);
        return file != null && File.Exists(file);
    }
}

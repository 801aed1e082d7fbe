using GetawayGrid.Engine;
using Raylib_cs;

namespace GetawayGrid.Desktop.Render;

/// <summary>The game's typefaces, loaded once with every code point its texts use.</summary>
internal sealed class Fonts : IDisposable
{
    // Atlas sizes: big enough that headings stay sharp at 1080p; mipmaps keep small text smooth.
    private const int RegularSize = 64;
    private const int BoldSize = 128;

    public Font Regular { get; }
    public Font Bold { get; }

    private readonly Dictionary<int, int> _regularGlyphs, _boldGlyphs;

    private Fonts(Font regular, Font bold)
    {
        Regular = regular;
        Bold = bold;
        _regularGlyphs = GlyphTable(regular);
        _boldGlyphs = GlyphTable(bold);
    }

    /// <summary>The atlas index of a code point in one of the two fonts; '?' for one it lacks.</summary>
    public int GlyphIndex(Font font, int codepoint)
    {
        var table = font.Texture.Id == Bold.Texture.Id ? _boldGlyphs : _regularGlyphs;
        if (table.TryGetValue(codepoint, out int i)) return i;
        return table.TryGetValue('?', out i) ? i : 0;
    }

    private static unsafe Dictionary<int, int> GlyphTable(Font font)
    {
        var table = new Dictionary<int, int>(font.GlyphCount);
        for (int i = 0; i < font.GlyphCount; i++) table.TryAdd(font.Glyphs[i].Value, i);
        return table;
    }

    /// <summary>ASCII plus the few symbols the texts use (×, °, dashes, ellipsis, arrows...).</summary>
    public static int[] CodePoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        list.AddRange([
            0x00A0, 0x00A9, 0x00B0, 0x00B1, 0x00B7, 0x00D7, 0x00F7, 0x00E9, 0x00E8, 0x00E0, 0x00FC, 0x00F6, 0x00E4,
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2212, 0x2264, 0x2265, 0x20AC, 0x00A3, 0x2122, 0x2605, 0x2713, 0x25B2, 0x25BC, 0x25C0, 0x25B6, 0x25CF,
        ]);
        return list.ToArray();
    }

    public static Fonts Load(Assets assets)
    {
        int[] cps = CodePoints();
        var regular = LoadOne(assets, "Fonts/DejaVuSans.ttf", RegularSize, cps);
        var bold = LoadOne(assets, "Fonts/DejaVuSans-Bold.ttf", BoldSize, cps);
        return new Fonts(regular, bold);
    }

    private static Font LoadOne(Assets assets, string relative, int size, int[] cps)
    {
        string? path = assets.Resolve(relative);
        if (path == null || !File.Exists(path)) throw new StartupException($"font missing: {Path.Combine(assets.Root, relative)}");
        Font f = Raylib.LoadFontEx(path, size, cps, cps.Length);
        // On a bad file raylib hands back its built-in font instead of failing.
        if (!Raylib.IsFontValid(f) || f.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            throw new StartupException($"font {path} could not be loaded");
        Texture2D tex = f.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        f.Texture = tex;
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    public void Dispose()
    {
        Raylib.UnloadFont(Regular);
        Raylib.UnloadFont(Bold);
    }
}

using GetawayGrid.Engine;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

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

    /// <summary>
    /// Rasterises both typefaces into their atlases, mipmaps included, without touching the GL: it
    /// runs on a worker while the window opens. <see cref="Upload"/> finishes the job.
    /// </summary>
    public static Rasterised Rasterise(Assets assets)
    {
        int[] cps = CodePoints();
        var regular = RasteriseOne(assets, "Fonts/DejaVuSans.ttf", RegularSize, cps);
        try
        {
            return new Rasterised(regular, RasteriseOne(assets, "Fonts/DejaVuSans-Bold.ttf", BoldSize, cps));
        }
        catch
        {
            regular.Dispose();
            throw;
        }
    }

    /// <summary>Both typefaces, rasterised and uploaded here.</summary>
    public static Fonts Load(Assets assets) => Upload(Rasterise(assets));

    /// <summary>Sends the atlases to the GPU (on the GL thread) and frees the rasterised images.</summary>
    public static Fonts Upload(Rasterised fonts)
    {
        try
        {
            var regular = fonts.Regular.Upload();
            try
            {
                return new Fonts(regular, fonts.Bold.Upload());
            }
            catch
            {
                Raylib.UnloadFont(regular);
                throw;
            }
        }
        finally
        {
            fonts.Dispose();
        }
    }

    private static unsafe Atlas RasteriseOne(Assets assets, string relative, int size, int[] cps)
    {
        string? path = assets.Resolve(relative);
        if (path == null || !File.Exists(path)) throw new StartupException($"font missing: {Path.Combine(assets.Root, relative)}");
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new StartupException($"font {path} could not be read: {e.Message}"); }
        // What raylib's own font loading does, short of the upload.
        var font = new Font { BaseSize = size, GlyphCount = cps.Length, GlyphPadding = GlyphPadding };
        fixed (byte* d = data)
        fixed (int* c = cps)
            font.Glyphs = Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
        if (font.Glyphs == null) throw new StartupException($"font {path} could not be loaded");
        Rectangle* recs = null;
        RlImage atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, cps.Length, size, GlyphPadding, 0);
        font.Recs = recs;
        if (atlas.Data == null)
        {
            Atlas.FreeGlyphs(font);
            throw new StartupException($"font {path} could not be loaded");
        }
        Mipmaps.AddTo(ref atlas);
        return new Atlas(font, atlas);
    }

    // Space around each glyph in the atlas, as raylib leaves it, so filtering does not bleed.
    private const int GlyphPadding = 4;

    /// <summary>One typeface rasterised into an atlas image not yet on the GPU.</summary>
    internal sealed class Atlas(Font font, RlImage image) : IDisposable
    {
        private Font _font = font;
        private RlImage _image = image;

        public int GlyphCount => _font.GlyphCount;
        public int Width => _image.Width;
        /// <summary>Levels of the atlas image, itself included: a whole chain down to one pixel.</summary>
        public int MipmapLevels => _image.Mipmaps;

        public unsafe Font Upload()
        {
            Font f = _font;
            f.Texture = Mipmaps.Upload(ref _image);
            Raylib.UnloadImage(_image);
            _image = default;
            _font = default;
            if (f.Texture.Id == 0 || !Raylib.IsFontValid(f))
            {
                if (f.Texture.Id != 0) Raylib.UnloadTexture(f.Texture);
                FreeGlyphs(f);
                throw new StartupException("a font's atlas could not be uploaded");
            }
            return f;
        }

        /// <summary>Frees what the rasterising allocated (raylib's own unload would also touch the GL).</summary>
        public static unsafe void FreeGlyphs(Font font)
        {
            if (font.Glyphs != null) Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            if (font.Recs != null) Raylib.MemFree(font.Recs);
        }

        public unsafe void Dispose()
        {
            if (_image.Data != null) Raylib.UnloadImage(_image);
            FreeGlyphs(_font);
            _image = default;
            _font = default;
        }
    }

    /// <summary>Both typefaces rasterised; <see cref="Upload"/> takes them over.</summary>
    internal sealed class Rasterised(Atlas regular, Atlas bold) : IDisposable
    {
        public Atlas Regular { get; } = regular;
        public Atlas Bold { get; } = bold;

        public void Dispose()
        {
            Regular.Dispose();
            Bold.Dispose();
        }
    }

    public void Dispose()
    {
        Raylib.UnloadFont(Regular);
        Raylib.UnloadFont(Bold);
    }
}

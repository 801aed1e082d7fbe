using Raylib_cs;

namespace GetawayGrid.Desktop.Render;

/// <summary>
/// Places rectangles in rows ("shelves") of a fixed area, left to right, a new row under the tallest
/// of the last one when a rectangle no longer fits beside. Nothing is freed one by one: when the area
/// is full, everything is dropped at once with <see cref="Reset"/>.
/// </summary>
internal sealed class ShelfPacker
{
    private int _x, _y, _rowHeight;

    public ShelfPacker(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    public void Reset() => _x = _y = _rowHeight = 0;

    /// <summary>The top-left corner of a free w×h place, or false when the area has none left.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > Width || h > Height) return false;
        if (_x + w > Width)
        {
            _y += _rowHeight;
            _x = 0;
            _rowHeight = 0;
        }
        if (_y + h > Height) return false;
        x = _x;
        y = _y;
        _x += w;
        if (h > _rowHeight) _rowHeight = h;
        return true;
    }
}

/// <summary>
/// An offscreen texture that holds finished pictures of text labels and of textured shapes, packed
/// side by side: a label that stays the same is drawn from here as one quad instead of its glyphs in
/// up to three layers (shadow, outline, fill), and a picture with one read a pixel instead of its
/// mipmapped texture's several; those reads cost the software rasteriser dearly. The pictures are
/// kept with premultiplied alpha, so laying one over the screen gives exactly what drawing its
/// layers there one over the other would.
/// </summary>
internal sealed class LabelAtlas : IDisposable
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly ShelfPacker _packer;
    private RenderTexture2D _target;
    private bool _cleared;

    public LabelAtlas(int width, int height) => _packer = new ShelfPacker(width, height);

    public int Width => _packer.Width;
    public int Height => _packer.Height;

    /// <summary>Counts the resets: a picture placed before the current one is gone.</summary>
    public int Generation { get; private set; }

    public uint TextureId => _target.Texture.Id;

    /// <summary>Drops every picture; they are drawn again as they are asked for.</summary>
    public void Reset()
    {
        _packer.Reset();
        _cleared = false;
        Generation++;
    }

    public bool TryPlace(int w, int h, out int x, out int y) => _packer.TryPlace(w, h, out x, out y);

    /// <summary>
    /// Binds the atlas for drawing pictures into it, with the blending that accumulates premultiplied
    /// colour: colour as usual, coverage summed as one layer over another would leave it.
    /// </summary>
    public void BeginDraw()
    {
        if (_target.Id == 0)
        {
            _target = Raylib.LoadRenderTexture(Width, Height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        }
        Raylib.BeginTextureMode(_target);
        if (!_cleared)
        {
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            _cleared = true;
        }
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    public void EndDraw()
    {
        Raylib.EndTextureMode();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}

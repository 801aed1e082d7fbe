namespace GetawayGrid.Engine;

/// <summary>Pictures drawn in code (previews, swatches): RGBA pixels the hosts upload as they are.</summary>
public static class PictureMaker
{
    /// <summary>Rows top to bottom, 4 bytes (R, G, B, A) per pixel; the pixels are copied.</summary>
    public static Picture FromRgba(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a size");
        if (rgba.Length < width * height * 4) throw new ArgumentException("not enough pixels for the size", nameof(rgba));
        return Picture.FromPixels(name, width, height, rgba[..(width * height * 4)].ToArray());
    }

    /// <summary>A picture from a colour function of (x, y) in 0..1, y down.</summary>
    public static Picture FromFunction(string name, int width, int height, Func<float, float, Color> color)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a size");
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = color((x + 0.5f) / width, (y + 0.5f) / height);
                int i = (y * width + x) * 4;
                px[i] = ToByte(c.R); px[i + 1] = ToByte(c.G); px[i + 2] = ToByte(c.B); px[i + 3] = ToByte(c.A);
            }
        return Picture.FromPixels(name, width, height, px);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

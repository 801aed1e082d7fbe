/*
 * Checks that pictures built in code hold the expected RGBA bytes and reject bad sizes, and that a
 * stored quality level is clamped on loading.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Engine.Tests;

public class PictureMakerTests
{
    [Fact]
    public void PicturesMadeInCodeKeepTheirPixelsAsGiven()
    {
        byte[] px = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 10, 20, 30, 40, 99];
        // A 2 by 2 picture needs 2 * 2 * 4 = 16 bytes; the 17th, 99, must be left out.
        var pic = PictureMaker.FromRgba("swatch", 2, 2, px);
        Assert.Null(pic.Png);
        Assert.Equal((2, 2), (pic.Width, pic.Height));
        // Copied, and only as many bytes as the size needs.
        Assert.Equal(px[..16], pic.Rgba);
        px[0] = 1;
        Assert.Equal(255, pic.Rgba![0]);

        var fn = PictureMaker.FromFunction("ramp", 4, 2, (x, y) => new Color(x, y, 0.5f, 1f));
        // Pixel (3, 1): centre at (7/8, 3/4).
        int i = (1 * 4 + 3) * 4;
        // Channels are scaled by 255 and rounded: 7/8 gives 223.1, 3/4 gives 191.3 and 0.5 gives
        // 127.5, which becomes 128 where truncation would give 127.
        Assert.Equal(new byte[] { 223, 191, 128, 255 }, fn.Rgba![i..(i + 4)]);
    }

    [Fact]
    public void PicturesNeedASizeAndEnoughPixels()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => PictureMaker.FromRgba("none", 0, 4, new byte[16]));
        Assert.Throws<ArgumentException>(() => PictureMaker.FromRgba("short", 2, 2, new byte[15]));
    }

    [Theory]
    [InlineData(null, QualitySettings.Medium)]
    [InlineData(0, QualitySettings.Low)]
    [InlineData(2, QualitySettings.High)]
    [InlineData(7, QualitySettings.High)]
    [InlineData(-3, QualitySettings.Low)]
    public void TheQualityLevelComesFromTheSettingsStore(int? stored, int expected)
    {
        var settings = SettingsStore.InMemory();
        // A null row leaves the key unset, which tests the default level.
        if (stored is int s) settings.SetInt(QualitySettings.SettingsKey, s);
        var q = new QualitySettings();
        q.LoadFrom(settings);
        Assert.Equal(expected, q.Current);
    }
}

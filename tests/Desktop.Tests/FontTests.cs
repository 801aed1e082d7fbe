using GetawayGrid.Desktop.Render;
using GetawayGrid.Engine;

namespace GetawayGrid.Desktop.Tests;

public class FontTests
{
    // The window host rasterises the fonts on a worker while the window opens: no GL may be touched
    // (here there is none at all, so a GL call would end the test run).
    [Fact]
    public void The_fonts_rasterise_with_every_code_point_and_all_their_mipmaps_before_any_window()
    {
        using var fonts = Fonts.Rasterise(Assets.Default());
        int codePoints = Fonts.CodePoints().Length;
        foreach (var atlas in new[] { fonts.Regular, fonts.Bold })
        {
            Assert.Equal(codePoints, atlas.GlyphCount);
            Assert.Equal(1 + (int)Math.Log2(atlas.Width), atlas.MipmapLevels);
        }
    }
}

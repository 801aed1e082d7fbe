/*
 * Fills a 256 by 128 ShelfPacker with random rectangles and checks each placement against the
 * earlier ones, then checks that refused sizes take no room.
 */
using GetawayGrid.Desktop.Render;

namespace GetawayGrid.Desktop.Tests;

public class LabelAtlasTests
{
    [Fact]
    public void PlacesStayInsideTheAreaAndNeverOverlapUntilItIsFull()
    {
        var packer = new ShelfPacker(256, 128);
        var placed = new List<(int X, int Y, int W, int H)>();
        var random = new Random(7);
        while (true)
        {
            int w = random.Next(1, 90), h = random.Next(1, 40);
            if (!packer.TryPlace(w, h, out int x, out int y)) break;
            Assert.InRange(x, 0, 256 - w);
            Assert.InRange(y, 0, 128 - h);
            // Strict comparisons let rectangles share an edge: one at x 0 with width 10 and
            // another at x 10 do not overlap.
            foreach (var p in placed)
                Assert.False(x < p.X + p.W && p.X < x + w && y < p.Y + p.H && p.Y < y + h, $"({x},{y},{w},{h}) overlaps {p}");
            placed.Add((x, y, w, h));
        }
        // Without this a packer that refused the first rectangle would pass, having had nothing to
        // compare.
        Assert.True(placed.Count > 10);
        // Once full, only a reset makes room again, from the top-left corner.
        Assert.False(packer.TryPlace(200, 100, out _, out _));
        packer.Reset();
        Assert.True(packer.TryPlace(200, 100, out int rx, out int ry));
        Assert.Equal((0, 0), (rx, ry));
    }

    [Theory]
    [InlineData(257, 10)]
    [InlineData(10, 129)]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    public void ARectangleThatCannotFitIsRefusedWithoutUsingSpace(int w, int h)
    {
        var packer = new ShelfPacker(256, 128);
        Assert.False(packer.TryPlace(w, h, out _, out _));
        // Only an untouched area can still take a rectangle of its full size, so any space lost to
        // the refusal shows here.
        Assert.True(packer.TryPlace(256, 128, out _, out _));
    }
}

/*
 * Covers the decisions and figures behind the window's picture without opening a window. It checks
 * how a renderer name is classed as software, which edge smoothing a quality level gets, how the
 * shadow map is placed, and how frame times and screenshot colours are summed up. MapPoint is
 * shared by the shadow checks, which compare where world points land in matrices built for
 * different camera positions.
 */
using System.Numerics;
using GetawayGrid.Desktop.Render;
using GetawayGrid.Engine;

namespace GetawayGrid.Desktop.Tests;

public class WindowLookTests
{
    /// <summary>
    /// The AMD row names LLVM although it is a hardware driver, so matching on that word alone
    /// would give a wrong answer. An empty name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    public void SoftwareRasterisersAreKnownByTheirRendererName(string renderer, bool software) =>
        Assert.Equal(software, GlInfo.IsSoftware(renderer));

    /// <summary>
    /// Low uses no smoothing even if the window is multisampled. The other levels use the window's
    /// multisampling when it is there and fall back to Fxaa when it is not, so two methods never
    /// run on one frame.
    /// </summary>
    [Theory]
    [InlineData(QualitySettings.Low, false, EdgeSmoothing.None)]
    [InlineData(QualitySettings.Low, true, EdgeSmoothing.None)]
    [InlineData(QualitySettings.Medium, false, EdgeSmoothing.Fxaa)]
    [InlineData(QualitySettings.Medium, true, EdgeSmoothing.Msaa)]
    [InlineData(QualitySettings.High, false, EdgeSmoothing.Fxaa)]
    [InlineData(QualitySettings.High, true, EdgeSmoothing.Msaa)]
    public void EachFrameUsesOneEdgeSmoothingMethod(int quality, bool windowMultisampled, EdgeSmoothing expected) =>
        Assert.Equal(expected, Antialiasing.MethodFor(quality, windowMultisampled));

    [Fact]
    public void OnlyHighQualityAsksTheWindowForMultisampling()
    {
        Assert.False(Antialiasing.WantsMultisampling(QualitySettings.Low));
        // Medium does not ask for multisampling, yet it uses it when the window already has it, as
        // the table above shows.
        Assert.False(Antialiasing.WantsMultisampling(QualitySettings.Medium));
        Assert.True(Antialiasing.WantsMultisampling(QualitySettings.High));
    }

    /// <summary>
    /// Points the way the light travels, downwards, so subtracting it from a point moves that point
    /// towards the sun.
    /// </summary>
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));

    private static Vector3 MapPoint(in Matrix4x4 m, Vector3 p)
    {
        // W is dropped without a divide, which suits a parallel projection such as sunlight, where
        // W stays 1.
        var v = Vector4.Transform(new Vector4(p, 1f), m);
        return new Vector3(v.X, v.Y, v.Z);
    }

    [Fact]
    public void ShadowMapCoversTheGroundAheadAndMovesOnlyInWholeTexels()
    {
        var m = ShadowMap.Frame(new Vector3(0, 6, -8), Vector3.UnitZ, Sun, out _, out _, out _, out _);
        // The ground a little ahead of the camera lies well inside the map, in the depth range.
        var ahead = MapPoint(m, new Vector3(0, 0, 10));
        Assert.InRange(ahead.X, -0.5f, 0.5f);
        Assert.InRange(ahead.Y, -0.5f, 0.5f);
        Assert.InRange(ahead.Z, -1f, 1f);
        // A point moves in the map straight along the sunlight only in depth.
        var along = MapPoint(m, new Vector3(0, 0, 10) - Sun * 20f);
        Assert.Equal(ahead.X, along.X, 4);
        Assert.Equal(ahead.Y, along.Y, 4);
        // Nearer to the sun means a smaller depth.
        Assert.True(along.Z < ahead.Z);

        // A fixed world point lands on the same place within a texel, whatever small step the camera makes:
        // its map position differs between frames only by whole texels.
        float texel = 2f / ShadowMap.Size;
        var fixedPoint = new Vector3(3.3f, 0f, 12.7f);
        var first = MapPoint(m, fixedPoint);
        for (int i = 1; i < 40; i++)
        {
            // The steps are uneven fractions, so by the last one the camera has moved about 0.51
            // in x and 2.77 in z. Without snapping, the differences would not come out as whole
            // texels and shadow edges would crawl.
            var moved = ShadowMap.Frame(new Vector3(0.013f * i, 6, -8 + 0.071f * i), Vector3.UnitZ, Sun, out _, out _, out _, out _);
            var p = MapPoint(moved, fixedPoint);
            float dx = (p.X - first.X) / texel, dy = (p.Y - first.Y) / texel;
            Assert.Equal(MathF.Round(dx), dx, 2);
            Assert.Equal(MathF.Round(dy), dy, 2);
        }
    }

    [Fact]
    public void FrameFiguresCountOnlyFramesAfterWarmUp()
    {
        var f = new WindowFigures();
        // These frames carry absurd figures, 100 ms and 999 draw calls, so counting even a few
        // would upset the results below.
        for (int i = 0; i < RunReport.WarmupFrames; i++) f.Record(100, 0, 0, 0, 0, 999, 999);
        // After warm-up: 90 frames of 8 ms and 10 of 20 ms.
        for (int i = 0; i < 100; i++) f.Record(i < 90 ? 8 : 20, 1, 4, 2, 1, 60, 20000);
        var o = new Dictionary<string, object>();
        f.AddTo(o);
        // 90 frames of 8 ms and 10 of 20 ms make 920 ms, so 100 frames give 100 / 0.92, or 108.7 a
        // second. This is frames over total time, not an average of per-frame rates.
        Assert.Equal(Math.Round(100 / 0.92, 1), (double)o["fps"]);
        Assert.Equal(8.0, (double)o["frameMsP50"], 1);
        // A tenth of the frames are slow, so the 99th percentile falls among them while the median
        // stays at 8.
        Assert.Equal(20.0, (double)o["frameMsP99"], 1);
        Assert.Equal(4.0, (double)o["sceneMs"], 3);
        Assert.Equal(60.0, (double)o["drawCalls"], 1);
        Assert.Equal(20000.0, (double)o["triangles"]);
        Assert.True((double)o["firstFrameSeconds"] > 0);
    }

    [Fact]
    public void ColourFiguresTellAPictureFromAFlatFill()
    {
        // The picture is four bytes a pixel, row after row, which is why the loops step by 4 and
        // the size is w * h * 4.
        const int w = 64, h = 32;
        var flat = new byte[w * h * 4];
        for (int i = 0; i < flat.Length; i += 4) { flat[i] = 90; flat[i + 1] = 120; flat[i + 2] = 200; flat[i + 3] = 255; }
        var (flatColours, flatSpread) = WindowFigures.ColourFigures(flat, w, h);
        Assert.Equal(1, flatColours);
        Assert.Equal(0.0, flatSpread, 3);

        var ramp = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // The largest values are 63 * 4 = 252 and 31 * 8 = 248, so no byte wraps and every
                // pixel keeps a colour of its own.
                ramp[i] = (byte)(x * 4); ramp[i + 1] = (byte)(y * 8); ramp[i + 2] = 60; ramp[i + 3] = 255;
            }
        var (colours, spread) = WindowFigures.ColourFigures(ramp, w, h);
        // Every fourth pixel of every fourth row: 16 × 8 samples, all different.
        Assert.Equal(128, colours);
        Assert.True(spread > 20);
    }
}

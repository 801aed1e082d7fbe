using System.Text.RegularExpressions;
using GetawayGrid.Engine;

namespace GetawayGrid.Desktop.Tests;

public class EdgeSmoothingShaderTests
{
    private static string Shader(string name) =>
        File.ReadAllText(Assets.Default().Resolve($"Shaders/{name}") ?? throw new FileNotFoundException(name));

    // The flat pass writes the pixels it finds flat and the edge pass only the others: the two must
    // draw the line in the same place, or pixels between are written by neither (the cleared screen
    // shows through) or smoothed where they should not be.
    [Fact]
    public void BothPassesSplitThePixelsByTheSameContrastTest()
    {
        var test = new Regex(@"lMax - lMin (<|>=) (max\(.*?\))\)");
        var flat = test.Matches(Shader("fxaa_flat.fs"));
        var edges = test.Matches(Shader("fxaa.fs"));
        Assert.Single(flat);
        Assert.Single(edges);
        Assert.Equal(">=", flat[0].Groups[1].Value);   // discarded: left for the edge pass
        Assert.Equal("<", edges[0].Groups[1].Value);   // kept as it is
        Assert.Equal(edges[0].Groups[2].Value, flat[0].Groups[2].Value);
    }
}

/*
 * Checks which pixels a partly filled image covers by testing points against the triangles the UI
 * would draw. FilledImage sets up a world with one 200×200 image, and Covers builds a draw list
 * and runs InTriangle over its vertices. The theories compare radial and linear fills with the
 * share worked out by hand. The last two tests draw repeatedly, so that triangles kept from an
 * earlier draw would show if they were out of date.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Engine.Tests;

public class UiFillTests
{
    /// <summary>
    /// Centre of the image, which therefore spans x 400 to 600 and y 300 to 500.
    /// </summary>
    private const float Cx = 500, Cy = 400;

    private static (World, Image) FilledImage(ImageShape shape, FillMethod method, FillOrigin origin, bool clockwise, float amount, float rotation = 0f)
    {
        var world = TestWorld.Create();
        world.Input.ScreenWidth = 1920;
        world.Input.ScreenHeight = 1080;
        var canvas = UiFactory.CreateCanvas(world, "HUD");
        var img = UiFactory.CreateImage(world, "Arc", canvas.Transform, Vector2.Zero, new Vector2(Cx, Cy), new Vector2(200, 200), Color.White, new Vector2(0.5f, 0.5f));
        img.Shape = shape;
        img.RingThickness = 0.6f;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
        img.Rect.Rotation = rotation;
        return (world, img);
    }

    /// <summary>Whether the image's triangles cover a pixel (y down).</summary>
    private static bool Covers(World world, Vector2 p)
    {
        var list = world.UI.BuildDrawList();
        foreach (var item in list.Items)
        {
            var v = item.Vertices;
            // Vertices come in threes with no index list, so each step of 3 is one triangle.
            for (int i = 0; i < v.Length; i += 3)
                if (InTriangle(p, v[i].Position, v[i + 1].Position, v[i + 2].Position)) return true;
        }
        return false;
    }

    /// <summary>
    /// Each cross product tells on which side of an edge p lies. Mixed signs mean outside, so
    /// either winding works and a point on an edge counts as inside. For (0,0), (10,0), (0,10), the
    /// point (2,2) gives 20, 60 and 20, inside; (20,2) gives 20 and then -120, outside.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 x, Vector2 y) => (x.X - o.X) * (y.Y - o.Y) - (x.Y - o.Y) * (y.X - o.X);
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    [Theory]
    [InlineData(ImageShape.Rectangle, FillOrigin.Top, true, 0.25f, 0f)]
    [InlineData(ImageShape.Rectangle, FillOrigin.Top, true, 0.6f, 37f)]
    [InlineData(ImageShape.Rectangle, FillOrigin.Left, false, 0.3f, 0f)]
    [InlineData(ImageShape.Ellipse, FillOrigin.Bottom, true, 0.8f, -120f)]
    [InlineData(ImageShape.Ring, FillOrigin.Right, false, 0.45f, 0f)]
    [InlineData(ImageShape.Ring, FillOrigin.Top, true, 0.1f, 200f)]
    public void Radial_fill_covers_the_share_of_the_circle_set_by_its_amount(ImageShape shape, FillOrigin origin, bool clockwise, float amount, float rotation)
    {
        var (world, img) = FilledImage(shape, FillMethod.Radial360, origin, clockwise, amount, rotation);
        // Screen angles clockwise from up; a counterclockwise turn of the image moves its origin anticlockwise.
        float start = img.FillStartAngle - rotation;
        float sweep = 360f * amount;
        for (float a = 0; a < 360f; a += 5f)
        {
            // d is how far the fill must travel from its start to reach angle a, wrapped to one
            // turn. With a top origin, clockwise and turned by 37, start is -37, so straight up
            // has d = 37 and is filled when the sweep is 216.
            float d = MathUtil.WrapAngle360(clockwise ? a - start : start - a);
            // Within 2 degrees of either end the result hangs on rounding; the check against 360
            // catches the start from its far side.
            if (MathF.Abs(d) < 2f || MathF.Abs(d - sweep) < 2f || MathF.Abs(d - 360f) < 2f) continue; // edges
            var p = new Vector2(Cx, Cy) + UIMeshBuilder.Dir(a) * 70f;
            // The comparison binds tighter than ==, so this asks that "inside the sweep" and
            // "covered" agree. Radius 70 lies inside each shape tested.
            Assert.True(d < sweep == Covers(world, p), $"angle {a}: {(d < sweep ? "should" : "should not")} be filled");
        }
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void Turning_back_half_the_covered_angle_from_the_arc_points_at_its_middle(float amount)
    {
        // The revive dial: an arc filled clockwise from its top, turned at random.
        const float arcTurn = 73f;
        var (world, _) = FilledImage(ImageShape.Ring, FillMethod.Radial360, FillOrigin.Top, true, amount, arcTurn);
        // For amount 0.5 this is 73 - 90 = -17, screen angle 17. The arc runs from -73 to 107, and
        // 17 is its middle.
        float middleTurn = arcTurn - 180f * amount; // turned about the forward axis by −180 × amount
        // A pointer turned by t points up-and-anticlockwise by t: clockwise screen angle −t.
        float half = 180f * amount;
        // The middle, then points 3 degrees inside each end, must be covered, and one 3 degrees
        // past the far end must not. That fixes the middle, not just some point on the arc.
        Assert.True(Covers(world, new Vector2(Cx, Cy) + UIMeshBuilder.Dir(-middleTurn) * 70f));
        Assert.True(Covers(world, new Vector2(Cx, Cy) + UIMeshBuilder.Dir(-middleTurn + half - 3f) * 70f));
        Assert.True(Covers(world, new Vector2(Cx, Cy) + UIMeshBuilder.Dir(-middleTurn - half + 3f) * 70f));
        Assert.False(Covers(world, new Vector2(Cx, Cy) + UIMeshBuilder.Dir(-middleTurn + half + 3f) * 70f));
    }

    [Theory]
    [InlineData(FillMethod.Radial360, 0f, false)]
    [InlineData(FillMethod.Radial360, 1f, true)]
    [InlineData(FillMethod.Horizontal, 0f, false)]
    public void Empty_and_full_fills(FillMethod method, float amount, bool covered)
    {
        var (world, _) = FilledImage(ImageShape.Rectangle, method, FillOrigin.Top, true, amount);
        // Radius 90 stays inside the square, whose half side is 100. The 24 directions would show
        // a gap at the seam of a full fill or a sliver left by an empty one.
        for (float a = 0; a < 360f; a += 15f)
            Assert.Equal(covered, Covers(world, new Vector2(Cx, Cy) + UIMeshBuilder.Dir(a) * 90f));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 0.2f, 0.5f, true)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 0.3f, 0.5f, false)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 0.8f, 0.9f, true)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 0.7f, 0.1f, false)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.4f, 0.5f, 0.65f, true)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.4f, 0.5f, 0.55f, false)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.4f, 0.1f, 0.35f, true)]
    public void Linear_fill_shows_the_share_from_its_origin(FillMethod method, FillOrigin origin, float amount, float fx, float fy, bool covered)
    {
        // fx, fy: fractions across the rect, y down from its top.
        var (world, _) = FilledImage(ImageShape.Rectangle, method, origin, true, amount);
        // Turns fractions into pixels: fx 0.2 is x = 440, inside a left fill of 0.25 that ends at
        // 450, while 0.3 is 460 and outside.
        Assert.Equal(covered, Covers(world, new Vector2(Cx - 100 + 200 * fx, Cy - 100 + 200 * fy)));
    }

    [Fact]
    public void Reused_triangles_follow_every_change_of_fill_colour_and_place()
    {
        var (world, img) = FilledImage(ImageShape.Ring, FillMethod.Radial360, FillOrigin.Top, true, 0.5f);
        var east = new Vector2(Cx + 70, Cy);
        var west = new Vector2(Cx - 70, Cy);
        // A clockwise half from the top is the right side. Drawing it here first gives the later
        // draws something to reuse.
        Assert.True(Covers(world, east));
        Assert.False(Covers(world, west));
        Assert.True(Covers(world, east)); // again, unchanged

        img.FillAmount = 0.9f;
        // 0.9 sweeps 324 degrees from the top, past west at 270.
        Assert.True(Covers(world, west));

        img.Color = Color.Red;
        var list = world.UI.BuildDrawList();
        Assert.Equal(Color.Red, list.Items[0].Vertices[0].Color);

        img.Rect.AnchoredPosition += new Vector2(300, 0);
        Assert.False(Covers(world, west));
        Assert.True(Covers(world, west + new Vector2(300, 0)));
    }

    [Fact]
    public void A_graphic_drawn_after_another_was_destroyed_shows_its_own_shape_and_colour()
    {
        var (world, ring) = FilledImage(ImageShape.Ring, FillMethod.Radial360, FillOrigin.Top, true, 0.5f);
        Assert.True(Covers(world, new Vector2(Cx + 70, Cy)));
        world.Destroy(ring.SceneObject);
        // Running a frame lets the destruction take effect before the next graphic is made.
        world.Run(1);

        var canvas = UiFactory.CreateCanvas(world, "Next");
        var box = UiFactory.CreateImage(world, "Box", canvas.Transform, Vector2.Zero, new Vector2(Cx, Cy), new Vector2(100, 100), Color.Red, new Vector2(0.5f, 0.5f));
        var list = world.UI.BuildDrawList();
        Assert.Single(list.Items);
        Assert.Same(box, list.Items[0].Graphic);
        Assert.Equal(Color.Red, list.Items[0].Vertices[0].Color);
        // The box's corner, not the old ring's rim.
        Assert.True(Covers(world, new Vector2(Cx + 45, Cy + 45)));
        // The box reaches only x = 550, so this point, covered by the ring before, must now be
        // empty.
        Assert.False(Covers(world, new Vector2(Cx + 70, Cy)));
    }
}

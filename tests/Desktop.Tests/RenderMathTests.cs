/*
 * Checks the renderer's calculations on plain numbers: draw order, clip depth, frustum culling,
 * canvas fitting, screen coordinates and key mapping. The depth and frustum tests take their
 * matrices from a camera in a fresh world built by MakeCamera, so no test depends on another's
 * state. Expected values are worked out by hand or compared with the engine's own projection.
 */
using System.Numerics;
using GetawayGrid.Desktop;
using GetawayGrid.Desktop.Render;
using GetawayGrid.Engine;

namespace GetawayGrid.Desktop.Tests;

public class RenderMathTests
{
    private static Camera MakeCamera(Vector3 position, float yaw, float near = 0.3f, float far = 400f)
    {
        var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        // The screen size is set before any matrix is read, so that the projection has a known
        // 16:9 shape.
        world.Input.ScreenWidth = 1280;
        world.Input.ScreenHeight = 720;
        var cam = world.CreateObject("cam", position, MathUtil.Yaw(yaw)).AddComponent<Camera>();
        cam.Near = near;
        cam.Far = far;
        return cam;
    }

    [Fact]
    public void GroundUnderTheCameraIsDrawnAfterWhatStandsOnIt()
    {
        // The street's ground plane reaches far past the camera; its centre is nearer than a building's.
        var eye = new Vector3(0f, 3f, 0f);
        var ground = new Bounds(new Vector3(-300f, -0.2f, -300f), new Vector3(300f, -0.1f, 300f));
        var nearPiece = new Bounds(new Vector3(-20f, 0f, 2f), new Vector3(20f, 18f, 32f));
        var farPiece = new Bounds(new Vector3(-20f, 0f, 32f), new Vector3(20f, 18f, 62f));
        var car = new Bounds(new Vector3(-1f, 0f, 40f), new Vector3(1f, 1.5f, 44f));
        // This guards the test's premise: the ground's centre is 3.15 from the eye and the near
        // piece's about 18, so sorting by centre distance would draw the ground first and fail
        // below.
        Assert.True(Vector3.Distance(ground.Center, eye) < Vector3.Distance(nearPiece.Center, eye));

        float Order(Bounds b) => RenderMath.OpaqueOrder(b, eye);
        Assert.True(Order(nearPiece) < Order(farPiece), "pieces of the same size keep nearest first");
        Assert.True(Order(farPiece) < Order(ground) && Order(car) < Order(ground), "the ground goes last");
        // The car spans z 40 to 44 inside the piece's 32 to 62, so ordering by nearest point alone
        // would wrongly put the piece first.
        Assert.True(Order(car) < Order(farPiece), "a car goes before the piece it stands on");
    }

    [Theory]
    [InlineData(0.3f, 400f)]
    [InlineData(1f, 50f)]
    public void GlDepthPutsNearAndFarPlanesOnTheClipBounds(float near, float far)
    {
        var cam = MakeCamera(Vector3.Zero, 0, near, far);
        var gl = RenderMath.ToGlDepth(cam.ProjectionMatrix);
        float NdcZ(float distance)
        {
            var clip = Vector4.Transform(new Vector4(0.5f, -0.25f, distance, 1f), gl);
            // Clip coordinates become depth only after the division by w; the bounds checked below
            // are those of OpenGL, -1 at the near plane and 1 at the far one.
            return clip.Z / clip.W;
        }
        Assert.Equal(-1f, NdcZ(near), 4);
        Assert.Equal(1f, NdcZ(far), 4);
        // Perspective depth is not linear: with planes at 0.3 and 400 the midpoint already lands
        // near 0.998, so only the range is checked, not a value of 0.
        Assert.InRange(NdcZ((near + far) * 0.5f), -1f, 1f);
        Assert.True(NdcZ(near * 0.5f) < -1f, "in front of the near plane must be clipped");

        // x, y and w are the engine's own, so screen positions agree with WorldToScreenPoint.
        var p = new Vector4(3f, 2f, 20f, 1f);
        var a = Vector4.Transform(p, cam.ProjectionMatrix);
        var b = Vector4.Transform(p, gl);
        Assert.Equal(a.X, b.X, 5);
        Assert.Equal(a.Y, b.Y, 5);
        Assert.Equal(a.W, b.W, 5);
    }

    /// <summary>
    /// Each row is a box's centre, its full size and whether it must be kept. The last two rows
    /// have to be kept for the part that reaches in: one spans z 395 to 405 across the far plane at
    /// 400, the other starts at x 16 though its centre is at 36.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> Boxes => new()
    {
        { new Vector3(0, 0, 20), new Vector3(2, 2, 2), true },         // straight ahead
        { new Vector3(0, 0, -20), new Vector3(2, 2, 2), false },       // behind the camera
        { new Vector3(0, 0, 500), new Vector3(2, 2, 2), false },       // beyond the far plane
        { new Vector3(200, 0, 20), new Vector3(2, 2, 2), false },      // far off to the right
        { new Vector3(-200, 0, 20), new Vector3(2, 2, 2), false },     // far off to the left
        { new Vector3(0, 100, 20), new Vector3(2, 2, 2), false },      // high above the view
        { new Vector3(0, 0, 0), new Vector3(4, 4, 4), true },          // around the camera
        { new Vector3(0, 0, 400), new Vector3(2, 2, 10), true },       // across the far plane
        { new Vector3(36, 0, 20), new Vector3(40, 2, 2), true },       // reaching in from the side
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void FrustumKeepsWhatTheCameraCanSee(Vector3 center, Vector3 size, bool visible)
    {
        var cam = MakeCamera(Vector3.Zero, 0);
        var f = Frustum.FromViewProjection(cam.ViewProjection);
        Assert.Equal(visible, f.Intersects(Bounds.FromCenterSize(center, size)));
    }

    [Fact]
    public void FrustumFollowsTheCameraTurning()
    {
        // Turned to face east (+x), a box to the east is seen and one to the north is not.
        var cam = MakeCamera(new Vector3(10, 2, 10), 90);
        // The camera stands away from the origin, so its position counts as well as its turn. The
        // boxes are 30 east and 50 north of it, both well within the far plane, which leaves
        // direction alone to decide.
        var f = Frustum.FromViewProjection(cam.ViewProjection);
        Assert.True(f.Intersects(Bounds.FromCenterSize(new Vector3(40, 2, 10), Vector3.One)));
        Assert.False(f.Intersects(Bounds.FromCenterSize(new Vector3(10, 2, 60), Vector3.One)));
    }

    [Theory]
    [InlineData(1920, 1080, 1f, 0f, 0f)]
    [InlineData(1280, 720, 2f / 3f, 0f, 0f)]
    [InlineData(2560, 1080, 1f, 320f, 0f)]   // wider: bars left and right
    [InlineData(960, 1080, 0.5f, 0f, 270f)]  // taller: bars above and below
    public void CanvasFitsTheReferenceResolutionCentred(int w, int h, float scale, float ox, float oy)
    {
        // The smaller of the two ratios to 1920 by 1080 sets the scale, and half the leftover is
        // the offset: 2560 by 1080 gives min(1.33, 1) = 1 and (2560 - 1920) / 2 = 320.
        var (s, o) = RenderMath.CanvasFit(w, h);
        Assert.Equal(scale, s, 4);
        Assert.Equal(ox, o.X, 2);
        Assert.Equal(oy, o.Y, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 720, 0f, 720f)]
    [InlineData(100f, 700f, 720, 100f, 20f)]
    public void ScreenPositionsTurnToBottomLeftOrigin(float x, float y, int height, float ex, float ey)
    {
        // Only y is flipped, against the screen height: 720 - 700 = 20, while x stays 100.
        Assert.Equal(new Vector2(ex, ey), RenderMath.ToEngineScreen(new Vector2(x, y), height));
    }

    [Fact]
    public void EveryGameKeyHasItsOwnDeviceKey()
    {
        var seen = new HashSet<Raylib_cs.KeyboardKey>();
        // The walk relies on the enum's order: Key.Count closes it, and whatever stands from PadUp
        // onwards is taken for a pad button that must map to Null.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var rk = RaylibInput.Map(k);
            // The gamepad's buttons are read from the pad, not the keyboard.
            if (k >= Key.PadUp) { Assert.Equal(Raylib_cs.KeyboardKey.Null, rk); continue; }
            Assert.NotEqual(Raylib_cs.KeyboardKey.Null, rk);
            // Add returns false for a device key already seen, which catches two game keys sharing
            // one.
            Assert.True(seen.Add(rk), $"{k} shares {rk}");
        }
        // The loop proves the keys distinct but would not notice two swapped ones, so a letter, a
        // digit and a function key are checked by name.
        Assert.Equal(Raylib_cs.KeyboardKey.A, RaylibInput.Map(Key.A));
        Assert.Equal(Raylib_cs.KeyboardKey.Nine, RaylibInput.Map(Key.Alpha9));
        Assert.Equal(Raylib_cs.KeyboardKey.F12, RaylibInput.Map(Key.F12));
    }
}

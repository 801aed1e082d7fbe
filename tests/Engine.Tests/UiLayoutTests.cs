/*
 * Checks where UI rects end up on screen: anchoring and scaling, parent transforms, reparenting,
 * and canvases tied to a point in the world. Tests set a window size through Screen, build rects
 * with UiFactory or UIRect.Of, run UpdateLayout and compare ScreenPoint or ScreenCenter with
 * positions worked out by hand. Two conventions meet in these sums: offsets and points within a
 * rect count down from the top-left, while screen points count up from the bottom-left. That is
 * why expected heights are written as the window height minus a distance.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Engine.Tests;

public class UiLayoutTests
{
    /// <summary>
    /// The size is set before any canvas exists, since layout takes the canvas scale from it.
    /// </summary>
    private static World Screen(int w, int h)
    {
        var world = TestWorld.Create();
        world.Input.ScreenWidth = w;
        world.Input.ScreenHeight = h;
        return world;
    }

    /// <summary>
    /// The tolerance is a distance in pixels; the default of 0.05 leaves room for rounding but not
    /// for a misplaced unit.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tol = 0.05f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    [InlineData(2560, 1080)]
    public void Anchored_controls_keep_to_their_corners_and_scale_with_the_window(int w, int h)
    {
        var world = Screen(w, h);
        var canvas = UiFactory.CreateCanvas(world, "HUD");
        // Bottom-right corner, 20 units in from both edges.
        var corner = UiFactory.CreateRect(world, "Corner", canvas.Transform, new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100));
        var centre = UiFactory.CreateRect(world, "Centre", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var panel = UiFactory.CreateRect(world, "Panel", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch(40);
        world.UI.UpdateLayout();

        // Width and height ratios blended half and half: their geometric mean.
        float scale = MathF.Sqrt(w / 1920f * (h / 1080f));
        Assert.Equal(scale, canvas.ScaleFactor, 3);

        // Screen points are the game's convention: pixels from the bottom-left, y up.
        Near(new Vector2(w - 20 * scale, 20 * scale), corner.ScreenPoint(new Vector2(1, 1)));
        // The rect's top-left is its 200 by 100 size further in than the 20 unit margin: 220 from
        // the right edge and 120 from the bottom.
        Near(new Vector2(w - 220 * scale, 120 * scale), corner.ScreenPoint(new Vector2(0, 0)));
        Near(new Vector2(w / 2f, h / 2f), centre.ScreenCenter);
        Near(new Vector2(w / 2f + 150 * scale, h / 2f - 150 * scale), centre.ScreenPoint(new Vector2(1, 1)));
        // Stretch(40) leaves 40 units free at every edge, so the panel's size comes from the
        // window and not from the zero size passed in.
        Near(new Vector2(40 * scale, h - 40 * scale), panel.ScreenPoint(Vector2.Zero));
        Near(new Vector2(w - 40 * scale, 40 * scale), panel.ScreenPoint(Vector2.One));
    }

    [Fact]
    public void Children_follow_their_parents_offset_turn_and_scale()
    {
        // At 1920 by 1080 the canvas scale is 1, so units and pixels are the same in the sums
        // below.
        var world = Screen(1920, 1080);
        var canvas = UiFactory.CreateCanvas(world, "HUD");
        var dial = UiFactory.CreateRect(world, "Dial", canvas.Transform, new Vector2(0, 0), new Vector2(400, 300), new Vector2(200, 200), new Vector2(0.5f, 0.5f));
        // A pointer hanging up from the dial's centre, 80 long.
        var pointer = UiFactory.CreateRect(world, "Pointer", dial.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 80), new Vector2(0.5f, 1f));
        world.UI.UpdateLayout();
        // The dial's centre is at (400, 780) on screen, and the pointer's pivot, the middle of its
        // bottom edge, sits there. Its tip is 80 higher, at 860.
        Near(new Vector2(400, 1080 - 300 + 80), pointer.ScreenPoint(new Vector2(0.5f, 0f)));

        // A quarter turn counterclockwise points it left; a negative turn, clockwise, points it right.
        pointer.Rotation = 90f;
        Near(new Vector2(400 - 80, 1080 - 300), pointer.ScreenPoint(new Vector2(0.5f, 0f)), 0.1f);
        pointer.Rotation = -90f;
        Near(new Vector2(400 + 80, 1080 - 300), pointer.ScreenPoint(new Vector2(0.5f, 0f)), 0.1f);

        // Turning and scaling the parent carries the child along.
        pointer.Rotation = 0f;
        dial.Rotation = 180f;
        dial.Transform.LocalScale = new Vector3(2, 2, 1);
        // The half turn points the tip down and the doubled scale makes its 80 units 160, so it
        // lands at 780 - 160 = 620.
        Near(new Vector2(400, 1080 - 300 - 160), pointer.ScreenPoint(new Vector2(0.5f, 0f)), 0.1f);
    }

    [Fact]
    public void A_rect_moved_under_another_rect_and_back_out_lays_out_from_where_it_hangs_now()
    {
        var world = Screen(1920, 1080);
        var canvas = UiFactory.CreateCanvas(world, "HUD");
        // Centred on (400, 300) and 200 wide and high, the box has its top-left at (300, 200),
        // from which its children's zero anchors are measured.
        var box = UiFactory.CreateRect(world, "Box", canvas.Transform, new Vector2(0, 0), new Vector2(400, 300), new Vector2(200, 200), new Vector2(0.5f, 0.5f));
        var loose = world.CreateObject("Loose");
        var tag = UiFactory.CreateRect(world, "Tag", loose.Transform, new Vector2(0, 0), new Vector2(100, 100), new Vector2(10, 10), new Vector2(0.5f, 0.5f));
        world.UI.UpdateLayout();
        // No rect above it: it is laid out over the whole window.
        Near(new Vector2(100, 1080 - 100), tag.ScreenCenter);

        tag.Transform.SetParent(box.Transform, worldPositionStays: false);
        world.UI.UpdateLayout();
        // The tag keeps its own offset of (100, 100) and now counts it from the box's corner: 400
        // across and 300 down.
        Near(new Vector2(300 + 100, 1080 - 200 - 100), tag.ScreenCenter);

        // Under a plain object again, and then under one that gains a rect.
        tag.Transform.SetParent(loose.Transform, worldPositionStays: false);
        world.UI.UpdateLayout();
        Near(new Vector2(100, 1080 - 100), tag.ScreenCenter);
        // The tag is already a child of loose when loose gains its rect, so layout must notice a
        // new parent rect without the tag being moved.
        loose.Transform.SetParent(box.Transform, worldPositionStays: false);
        UIRect.Of(loose).Place(new Vector2(0, 0), new Vector2(50, 50), new Vector2(20, 20), new Vector2(0f, 0f));
        world.UI.UpdateLayout();
        // The offsets add up to 300 + 50 + 100 = 450 across and 200 + 50 + 100 = 350 down. The
        // loose rect's size plays no part, because its pivot and the tag's anchor are both
        // top-left.
        Near(new Vector2(300 + 50 + 100, 1080 - 200 - 50 - 100), tag.ScreenCenter);
    }

    [Fact]
    public void A_world_point_canvas_follows_its_object_on_screen_and_hides_behind_the_camera()
    {
        var world = Screen(1280, 720);
        var cam = world.CreateObject("Camera", new Vector3(0, 0, -10), Quaternion.Identity);
        cam.AddComponent<Camera>();
        var car = world.CreateObject("Car", new Vector3(0, 0, 0), Quaternion.Identity);
        var ringCanvasObj = world.CreateObject("Ring Canvas", car.Transform);
        var ringCanvas = ringCanvasObj.AddComponent<Canvas>();
        ringCanvas.Mode = CanvasMode.WorldPoint;
        var ring = UIRect.Of(ringCanvasObj).Place(Vector2.Zero, Vector2.Zero, new Vector2(90, 90), new Vector2(0.5f, 0.5f));
        var img = ringCanvasObj.AddComponent<Image>();
        world.UI.UpdateLayout();
        // The camera looks along positive z from z = -10, so a car at the origin projects to the
        // middle of the window.
        Near(new Vector2(640, 360), ring.ScreenCenter, 0.5f);

        // Now 10 units behind the camera. A point there could still project to the middle of the
        // window, so the hit test at that spot would find the ring if depth were ignored.
        car.Transform.Position = new Vector3(0, 0, -20);
        var hits = new List<UIHit>();
        // The hit test comes straight after the move, with no UpdateLayout between, so it must not
        // answer from the earlier layout.
        Assert.Equal(0, world.UI.HitTest(new Vector2(640, 360), hits));
        Assert.False(ringCanvas.IsOnScreen);
        Assert.False(img.Rect.IsLaidOut);
    }
}

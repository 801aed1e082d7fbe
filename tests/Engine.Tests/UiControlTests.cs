/*
 * Drives the UI controls with scripted pointers and touches, and checks hits, events and values.
 * Setup returns a 1920×1080 world with its input and a canvas, and At turns layout coordinates
 * into screen points. Most steps script an input, run a frame so that the UI handles it, and then
 * read what the control reported. ButtonLog gathers a button's events into one list so that their
 * order can be checked.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Engine.Tests;

public class UiControlTests
{
    /// <summary>
    /// The screen size matches the canvas units one to one, so the positions in the tests can be
    /// read as pixels.
    /// </summary>
    private static (World World, ScriptedInput Input, Canvas Canvas) Setup()
    {
        var world = TestWorld.Create();
        world.Input.ScreenWidth = 1920;
        world.Input.ScreenHeight = 1080;
        var input = new ScriptedInput();
        world.InputSource = input;
        return (world, input, UiFactory.CreateCanvas(world, "HUD"));
    }

    /// <summary>Canvas units at 1920×1080 are pixels; this turns a y-down canvas point into the game's y-up screen point.</summary>
    private static Vector2 At(float x, float y) => new(x, 1080 - y);

    /// <summary>
    /// At (250, 250) four targets overlap: the panel (100 to 700 across), the gun (150 to 350), the
    /// glass over the whole panel, and the popup's image (200 to 300). The glass was made after the
    /// gun, so it lies above it.
    /// </summary>
    [Fact]
    public void Hit_test_lists_controls_under_the_point_topmost_first_with_tag_and_layer()
    {
        var (world, _, canvas) = Setup();
        var panel = UiFactory.CreateImage(world, "Panel", canvas.Transform, Vector2.Zero, new Vector2(100, 100), new Vector2(600, 400), Color.Gray, Vector2.Zero);
        panel.SceneObject.Tag = "Panel";
        var gun = UiFactory.CreateButton(world, "Gun", panel.Transform, Vector2.Zero, new Vector2(50, 50), new Vector2(200, 200), "GUN", Color.Red, pivot: Vector2.Zero);
        gun.SceneObject.Tag = "Gun Icon";
        var passThrough = UiFactory.CreateImage(world, "Glass", panel.Transform, Vector2.Zero, Vector2.Zero, new Vector2(600, 400), Color.Clear, Vector2.Zero);
        passThrough.SceneObject.Layer = 2;
        var ghost = UiFactory.CreateImage(world, "Tint", canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(1920, 1080), Color.Red.WithAlpha(0.3f), Vector2.Zero);
        // The tint covers the whole screen and was made after the panel, so it would appear in the
        // hits if it were still a target.
        ghost.RaycastTarget = false;
        var top = UiFactory.CreateCanvas(world, "Popup", sortOrder: 5);
        var over = UiFactory.CreateImage(world, "Over", top.Transform, Vector2.Zero, new Vector2(200, 200), new Vector2(100, 100), Color.White, Vector2.Zero);
        over.SceneObject.Tag = "Overlay";
        // Made before the popup's canvas but drawn under it: sort order beats creation order.
        world.RunFrame(TestWorld.Frame);

        var hits = new List<UIHit>();
        world.UI.HitTest(At(250, 250), hits);
        Assert.Equal(["Overlay", "Untagged", "Gun Icon", "Panel"], hits.Select(h => h.Tag).ToArray());
        // Only the glass was given layer 2; the other controls report 5, which the test did not
        // set.
        Assert.Equal([5, 2, 5, 5], hits.Select(h => h.Layer).ToArray());
        Assert.Same(gun.SceneObject, hits[2].SceneObject);
        Assert.True(hits[0].Depth > hits[1].Depth);

        // The caption label is no raycast target, the tint neither; outside everything nothing is hit.
        hits.Clear();
        Assert.Equal(0, world.UI.HitTest(At(1500, 900), hits));

        // Hidden controls are not hit.
        top.SceneObject.SetActive(false);
        // No frame is run after hiding, so the hit test has to see the change at once.
        gun.SceneObject.SetActive(false);
        hits.Clear();
        world.UI.HitTest(At(250, 250), hits);
        Assert.Equal(["Untagged", "Panel"], hits.Select(h => h.Tag).ToArray());
    }

    /// <summary>
    /// The bar is centred on (500, 500) and spans x 300 to 700 but only y 480 to 520, so (680, 500)
    /// is inside. After a quarter turn the spans swap, and (500, 680) is inside instead.
    /// </summary>
    [Fact]
    public void A_turned_control_is_hit_by_its_turned_rect()
    {
        var (world, _, canvas) = Setup();
        var bar = UiFactory.CreateImage(world, "Bar", canvas.Transform, Vector2.Zero, new Vector2(500, 500), new Vector2(400, 40), Color.White, new Vector2(0.5f, 0.5f));
        var hits = new List<UIHit>();
        Assert.Equal(1, world.UI.HitTest(At(680, 500), hits));
        bar.Rect.Rotation = 90f;
        hits.Clear();
        Assert.Equal(0, world.UI.HitTest(At(680, 500), hits));
        Assert.Equal(1, world.UI.HitTest(At(500, 680), hits));
    }

    /// <summary>
    /// The three listeners share one list, which makes the order of press, release and click
    /// testable.
    /// </summary>
    private sealed class ButtonLog
    {
        public readonly List<string> Events = new();
        public ButtonLog(Button b)
        {
            b.OnPress.AddListener(() => Events.Add("press"));
            b.OnRelease.AddListener(() => Events.Add("release"));
            b.OnClick.AddListener(() => Events.Add("click"));
        }
    }

    [Fact]
    public void Buttons_click_on_release_over_them_and_release_wherever_the_pointer_lets_go()
    {
        var (world, input, canvas) = Setup();
        var button = UiFactory.CreateButton(world, "Repair", canvas.Transform, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100), "REPAIR", Color.Green, pivot: Vector2.Zero);
        var log = new ButtonLog(button);
        var image = (Image)button.TargetGraphic!;

        input.MouseDown(At(150, 150));
        world.RunFrame(TestWorld.Frame);
        Assert.Equal(["press"], log.Events);
        Assert.True(button.IsPressed);
        // The tint follows the button's state and is held apart from the image's own colour.
        Assert.Equal(button.PressedColor, image.StateTint);
        input.MouseUp(At(150, 150));
        world.RunFrame(TestWorld.Frame);
        Assert.Equal(["press", "release", "click"], log.Events);

        // Dragged off before letting go: released, not clicked.
        log.Events.Clear();
        input.MouseDown(At(150, 150));
        world.RunFrame(TestWorld.Frame);
        input.MouseUp(At(900, 900));
        world.RunFrame(TestWorld.Frame);
        Assert.Equal(["press", "release"], log.Events);

        // A click shorter than a frame is held for one frame, then released.
        log.Events.Clear();
        input.Click(At(120, 180));
        // The first frame delivers the press and the second the release with its click.
        world.Run(2);
        Assert.Equal(["press", "release", "click"], log.Events);
        // The pointer still rests on the button, so it goes back to the highlighted colour.
        Assert.Equal(button.HighlightedColor, image.StateTint);
    }

    /// <summary>
    /// The button spans 100 to 400 by 100 to 300, so both fingers land on it. It stays pressed
    /// until the last one lifts, and hiding it counts as a release without a click.
    /// </summary>
    [Fact]
    public void A_held_button_is_released_by_its_last_finger_or_when_it_is_hidden()
    {
        var (world, input, canvas) = Setup();
        var button = UiFactory.CreateButton(world, "Repair", canvas.Transform, Vector2.Zero, new Vector2(100, 100), new Vector2(300, 200), null, Color.Green, pivot: Vector2.Zero);
        var log = new ButtonLog(button);

        input.TouchDown(1, At(150, 150));
        world.RunFrame(TestWorld.Frame);
        input.TouchDown(2, At(300, 200));
        world.RunFrame(TestWorld.Frame);
        input.TouchUp(1);
        world.RunFrame(TestWorld.Frame);
        // Finger 2 still holds the button, so lifting finger 1 reports nothing.
        Assert.Equal(["press"], log.Events);
        input.TouchUp(2);
        world.RunFrame(TestWorld.Frame);
        Assert.Equal(["press", "release", "click"], log.Events);

        log.Events.Clear();
        input.TouchDown(3, At(150, 150));
        world.RunFrame(TestWorld.Frame);
        button.SceneObject.SetActive(false);
        // Checked before any further frame: hiding the button releases it within the SetActive
        // call.
        Assert.Equal(["press", "release"], log.Events);
        input.TouchUp(3);
        world.RunFrame(TestWorld.Frame);
        button.SceneObject.SetActive(true);
        world.RunFrame(TestWorld.Frame);
        // The finger lifted while the button was hidden must not bring a late release or click
        // once it is shown again.
        Assert.Equal(["press", "release"], log.Events);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Slider_follows_the_pointer_within_its_range_and_reports_changes()
    {
        var (world, input, canvas) = Setup();
        var slider = UiFactory.CreateSlider(world, "Volume", canvas.Transform, Vector2.Zero, new Vector2(100, 500), new Vector2(800, 40), 0f, 1f, 0.5f,
            Color.Gray, Color.White, Vector2.Zero);
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        input.MouseDown(At(100 + 600, 520));
        world.RunFrame(TestWorld.Frame);
        // The slider runs from x = 100 to 900, so a pointer at 700 gives (700 - 100) / 800 = 0.75.
        Assert.Equal(0.75f, slider.Value, 3);
        // A second MouseDown with no MouseUp between them moves the held pointer. The slider keeps
        // following it off the control and stops at its maximum.
        input.MouseDown(At(2000, 900)); // dragged far past the end, off the control
        world.RunFrame(TestWorld.Frame);
        input.MouseUp(At(2000, 900));
        world.RunFrame(TestWorld.Frame);
        Assert.Equal(1f, slider.Value);
        // One change for each move; letting go adds none.
        Assert.Equal(2, changes.Count);
        Assert.Equal(1f, changes[^1]);
        // The fill stretches to the value.
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);

        slider.Value = 1f;
        slider.SetValueWithoutNotify(0.2f);
        // Setting the value it already has is no change, and SetValueWithoutNotify is silent, so
        // the count stays at 2.
        Assert.Equal(2, changes.Count);
        slider.MaxValue = 10f;
        slider.WholeNumbers = true; // 0.2 rounds to 0: a change
        slider.Value = 7.6f;
        // 7.6 is rounded to 8 because whole numbers are on; below, -3 is held at the minimum of 0.
        Assert.Equal(8f, slider.Value);
        slider.Value = -3f;
        Assert.Equal(0f, slider.Value);
        // Rounding removes the float error of the pointer position from the comparison.
        Assert.Equal([0.75f, 1f, 0f, 8f, 0f], changes.Select(v => MathF.Round(v, 3)).ToArray());
    }

    /// <summary>
    /// The dropdown covers y 80 to 140 and the button starts at 150, so the open list lies over the
    /// button. A press that reached the button would show up in belowLog.
    /// </summary>
    [Fact]
    public void Dropdown_opens_on_top_picks_an_option_and_closes_on_a_press_elsewhere()
    {
        var (world, input, canvas) = Setup();
        var below = UiFactory.CreateButton(world, "Below", canvas.Transform, Vector2.Zero, new Vector2(100, 150), new Vector2(400, 400), null, Color.Blue, pivot: Vector2.Zero);
        var belowLog = new ButtonLog(below);
        var dd = UiFactory.CreateDropdown(world, "Quality", canvas.Transform, Vector2.Zero, new Vector2(100, 80), new Vector2(400, 60), ["Low", "Medium", "High"], Color.Gray, pivot: Vector2.Zero);
        var picked = new List<int>();
        dd.OnValueChanged.AddListener(picked.Add);
        // Setting the value in code notifies too, which is the 1 at the head of picked.
        dd.Value = 1;
        Assert.Equal("Medium", dd.CaptionText!.Text);

        input.Click(At(300, 110));
        world.Run(2);
        Assert.True(dd.IsExpanded);
        // The list opens below the control, over the button made before it. Option 2 is the third row.
        float listTop = 80 + 60 + 4;
        // The list starts at 144; 6 of padding and two and a half rows of 60 give y = 300, the
        // middle of the third row.
        var optionPoint = At(300, listTop + 6 + 2.5f * 60);
        var hits = new List<UIHit>();
        world.UI.HitTest(optionPoint, hits);
        Assert.StartsWith("Item", hits[0].SceneObject.Name);
        input.Click(optionPoint);
        world.Run(2);
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);
        Assert.Equal("High", dd.CaptionText.Text);
        Assert.Empty(belowLog.Events);

        // Open again, press outside the list: it closes, nothing is chosen, the press goes nowhere else.
        input.Click(At(300, 110));
        world.Run(2);
        // The three rows end at y = 330, so this point is outside the list but over the button.
        input.Click(At(300, 500));
        world.Run(2);
        Assert.False(dd.IsExpanded);
        Assert.Empty(belowLog.Events);
        Assert.Equal([1, 2], picked);

        dd.Value = 9;
        // 9 is held to the last index, 2, which is already chosen, so no further event follows.
        Assert.Equal(2, dd.Value);
        Assert.Equal([1, 2], picked);
    }
}

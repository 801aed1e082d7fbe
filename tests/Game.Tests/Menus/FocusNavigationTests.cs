/*
 * Walks through the menus by keyboard and gamepad and checks which control FocusNavigator holds in
 * focus. Each test loads scene 0, the main menu, runs two frames and then presses keys through
 * Press, which leaves a free frame between taps. Focus is compared by object name, and popups are
 * opened by calling MenuScript's handlers directly. From the menu, a press on Start leads to scene
 * 1, the level browser, and from there to scene 2, a level.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Kit;

namespace GetawayGrid.Game.Tests.Menus;

[Collection("Run statics")]
public class FocusNavigationTests
{
    /// <summary>
    /// Listed in the order Tab must visit them; the first one is also where focus starts.
    /// </summary>
    private static readonly string[] MenuButtons = ["Start", "How To Play", "Credits", "Settings", "Clear All Progress"];

    // A key tapped on two frames in a row reads as held: a frame apart, each tap is a press.
    private static void Press(GameKit kit, Key k)
    {
        kit.Tap(k);
        kit.Frames(1);
    }

    [Fact]
    public void Tab_reaches_every_menu_button_in_reading_order_and_the_ring_follows()
    {
        var kit = new GameKit();
        kit.LoadScene(0);
        kit.Frames(2);
        var nav = kit.World.FindFirst<FocusNavigator>()!;
        var seen = new List<string> { nav.Focused!.Name };
        // Five tabs from Start pass the other four buttons and wrap round to Start, so six names
        // are collected.
        for (int i = 0; i < MenuButtons.Length; i++)
        {
            Press(kit, Key.Tab);
            seen.Add(nav.Focused!.Name);
        }
        Assert.Equal([.. MenuButtons, "Start"], seen);
        // One ring shown, on the focused button.
        var rings = new List<SceneObject>();
        // A button is added once for each active ring among its direct children, so both a doubled
        // ring and one left behind on another button break the single match below.
        foreach (var name in MenuButtons)
        {
            var b = kit.World.FindByName(name)!;
            for (int i = 0; i < b.Transform.ChildCount; i++)
                if (b.Transform.GetChild(i).Owner.Name == FocusNavigator.RingName && b.Transform.GetChild(i).Owner.ActiveSelf) rings.Add(b);
        }
        Assert.Equal("Start", Assert.Single(rings).Name);
        // The focused button pops a little larger, in real time even while the world is paused.
        kit.World.Paused = true;
        kit.Frames(30);
        Assert.Equal(1.06f, kit.World.FindByName("Start")!.Transform.LocalScale.X, 3);
        Assert.Equal(1f, kit.World.FindByName("Credits")!.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(Key.Down, Key.Up, Key.Enter)]
    [InlineData(Key.PadDown, Key.PadUp, Key.PadA)]
    public void Arrows_or_the_dpad_move_and_enter_or_a_press_into_a_level(Key down, Key up, Key press)
    {
        var kit = new GameKit();
        kit.LoadScene(0);
        kit.Frames(2);
        var nav = kit.World.FindFirst<FocusNavigator>()!;
        Press(kit, down);
        Assert.Equal("How To Play", nav.Focused!.Name);
        Press(kit, up);
        Assert.Equal("Start", nav.Focused!.Name);

        kit.Tap(press);
        // These frames let the browser load and the key be released, so that the next tap counts
        // as a new press.
        kit.Frames(2);
        Assert.Equal(1, kit.World.Scenes.CurrentIndex);
        // No arrow is pressed first, so the browser must open with focus on the first level.
        kit.Tap(press);
        Assert.Equal(2, kit.World.Scenes.CurrentIndex);
        Assert.NotNull(kit.World.FindWithTag("Player"));
    }

    [Fact]
    public void Focus_stays_inside_the_open_popup_and_b_closes_it()
    {
        var kit = new GameKit();
        kit.LoadScene(0);
        kit.Frames(2);
        var nav = kit.World.FindFirst<FocusNavigator>()!;
        var menu = kit.World.FindFirst<MenuScript>()!;
        menu.OnSettingsButton();
        kit.Frames(1);
        var popup = menu.popupMessageObject!.Transform;
        var names = new HashSet<string>();
        // Every stop is checked before moving on, so focus may not leave the popup even briefly.
        for (int i = 0; i < 6; i++)
        {
            Assert.True(nav.Focused!.Transform.IsChildOf(popup));
            names.Add(nav.Focused.Name);
            Press(kit, Key.Tab);
        }
        // Superset takes the expected subset first: all four controls must be among the stops, and
        // further names would be accepted.
        Assert.Superset(new HashSet<string> { "Quality", "Music Volume", "Close", "X" }, names);
        Assert.Contains("Music Volume", names);

        // A focused slider moves with Left and Right.
        while (nav.Focused!.Name != "Music Volume") Press(kit, Key.Tab);
        // One press moves the slider by 0.1, up from the default of 0.5.
        Press(kit, Key.Right);
        Assert.Equal(0.6f, menu.volumeSlider!.Value, 3);

        // The warning opens on its safe answer.
        menu.OnClearAllProgressButton();
        kit.Frames(1);
        Assert.Equal("No", nav.Focused!.Name);
        // A single B closes both the warning and the popup beneath it.
        Press(kit, Key.PadB);
        Assert.False(menu.warningWindow!.ActiveSelf);
        Assert.False(menu.popupMessageObject.ActiveSelf);
        menu.OnSettingsButton();
        kit.Frames(1);
        // Focus was last on the volume slider in these settings, yet reopening them starts at
        // Close again.
        Assert.Equal("Close", nav.Focused!.Name);

        kit.Tap(Key.PadB);
        Assert.False(menu.popupMessageObject.ActiveSelf);
        kit.Frames(1);
        Assert.False(nav.Focused!.Transform.IsChildOf(popup));
    }

    [Fact]
    public void The_gamepad_opens_the_quality_dropdown_and_picks_a_level()
    {
        var kit = new GameKit();
        kit.LoadScene(0);
        kit.Frames(2);
        var nav = kit.World.FindFirst<FocusNavigator>()!;
        var menu = kit.World.FindFirst<MenuScript>()!;
        menu.OnSettingsButton();
        kit.Frames(1);
        while (nav.Focused!.Name != "Quality") Press(kit, Key.Tab);
        Press(kit, Key.PadA);
        Assert.True(menu.qualityDropdown!.IsExpanded);
        // Opening the list moves focus into it, so the arrows choose among levels instead of
        // leaving the dropdown.
        Assert.True(nav.Focused!.Transform.IsChildOf(menu.qualityDropdown.ListObject!.Transform));
        // The list's items run top to bottom: Low, Medium, High.
        while (nav.Focused!.Name != "Item 2") Press(kit, Key.PadDown);
        Press(kit, Key.PadA);
        Assert.False(menu.qualityDropdown.IsExpanded);
        // Item 2 is High, counted from zero. The pick is applied and stored at once, and focus
        // returns to the dropdown it came from.
        Assert.Equal(2, kit.World.Quality.Current);
        Assert.Equal(2, kit.World.Settings.GetInt("Quality Level"));
        Assert.Equal("Quality", nav.Focused!.Name);
    }
}

/*
 * Checks pausing and gamepad play in a scene loaded through GameKit. Run loads scene 2, switches
 * the car to keyboard input and lets it drive for a moment; the tests then act through key taps,
 * the window-focus flag or the menu's own methods and read the outcome some frames later. Classes
 * in the same xUnit collection do not run in parallel, which matters because the score and other
 * run state are static.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Kit;

namespace GetawayGrid.Game.Tests.Menus;

[Collection("Run statics")]
public class PauseMenuTests
{
    private static (GameKit Kit, PlayerScript Car, PauseMenu Pause) Run()
    {
        var kit = new GameKit();
        kit.LoadScene(2);
        kit.Frames(5);
        var car = kit.World.FindWithTag("Player")!.GetComponent<PlayerScript>()!;
        car.SetKeyboardInput();
        kit.Frames(30);
        return (kit, car, kit.World.FindFirst<PauseMenu>()!);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]  // the slow motion before an intersection
    [InlineData(0.08f)] // the revive dial
    public void Escape_freezes_the_run_and_escape_again_resumes_the_same_time_scale(float scale)
    {
        var (kit, car, pause) = Run();
        kit.World.Time.TimeScale = scale;
        kit.Frames(2);
        kit.Tap(Key.Escape);
        Assert.True(pause.IsPaused);
        Assert.True(pause.panel!.ActiveSelf);
        // Taken once the pause has begun, so clock, position and score must match exactly after
        // 120 more frames, with no tolerance for a slow drift.
        float clock = kit.World.Time.SceneTime;
        var at = car.Transform.Position;
        int score = GameControllerScript.score;
        kit.Frames(120);
        Assert.Equal(clock, kit.World.Time.SceneTime);
        Assert.Equal(at, car.Transform.Position);
        Assert.Equal(score, GameControllerScript.score);

        kit.Frames(1);
        kit.Tap(Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.False(pause.panel.ActiveSelf);
        // The pause has to give back the scale it found, such as 0.5, and not a plain 1, or
        // pausing would cut a slow motion short.
        Assert.Equal(scale, kit.World.Time.TimeScale);
        kit.Frames(10);
        Assert.True(kit.World.Time.SceneTime > clock);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_and_the_panel_buttons_work()
    {
        var (kit, _, pause) = Run();
        kit.World.Input.WindowFocused = false;
        kit.Frames(1);
        Assert.True(pause.IsPaused);
        // Regaining focus must not resume the run by itself; the menu is still up five frames
        // later.
        kit.World.Input.WindowFocused = true;
        kit.Frames(5);
        Assert.True(pause.IsPaused);

        // The gamepad: the ring starts on RESUME; D-pad down and A restart the level.
        int loads = kit.World.Scenes.LoadCount;
        kit.Tap(Key.PadDown);
        kit.Frames(1);
        kit.Tap(Key.PadA);
        Assert.Equal(loads + 1, kit.World.Scenes.LoadCount);
        Assert.False(kit.World.Paused);
        Assert.Equal(2, kit.World.Scenes.CurrentIndex);

        kit.Frames(5);
        // The restart reloaded scene 2, so the menu from Run belongs to the earlier load and the
        // new one has to be looked up.
        var again = kit.World.FindFirst<PauseMenu>()!;
        again.Pause();
        again.Menu();
        kit.Frames(1);
        Assert.Equal(0, kit.World.Scenes.CurrentIndex);
        Assert.False(kit.World.Paused);
    }

    [Fact]
    public void The_gamepad_changes_lanes_and_fires_at_a_target_ahead()
    {
        var (kit, car, _) = Run();
        car.isLaneInput = true;
        int lane = car.currentLane;
        kit.Tap(Key.PadLeftShoulder);
        kit.Frames(60);
        Assert.Equal(lane - 1, car.currentLane);

        var pad = car.GetComponent<GamepadControls>()!;
        // When a target comes into sight is not fixed, so A is tapped again and again, and the
        // loop ends at the first shot or after 300 tries.
        for (int i = 0; i < 300 && pad.Shots == 0; i++)
        {
            kit.Tap(Key.PadA);
            kit.Frames(9);
        }
        Assert.True(pad.Shots > 0, "A fires once a target is in sight");
        Assert.True(car.bulletsLeft < car.bulletMaxCapacity || car.isReloading);
    }
}

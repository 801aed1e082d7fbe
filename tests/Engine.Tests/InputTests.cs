/*
 * Checks how scripted key, mouse, touch and tilt events become the per-frame input snapshot. A
 * test queues events on the ScriptedInput, calls Frame to run one world frame, and in most cases
 * turns the resulting state into a short string through Keys, Mouse or Touches; the list of
 * strings is then compared with the expected history. Events raised between two frames show up in
 * the second, so the order of event calls and Frame calls matters.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Engine.Tests;

public class InputTests
{
    private readonly World _world = TestWorld.Create();
    private readonly ScriptedInput _input = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so world and input start fresh and
    /// the source is attached before the first frame.
    /// </summary>
    public InputTests() => _world.InputSource = _input;

    private InputState Frame()
    {
        _world.RunFrame(TestWorld.Frame);
        return _world.Input;
    }

    private static string Keys(InputState s, Key k) =>
        $"{(s.GetKeyDown(k) ? "down " : "")}{(s.GetKey(k) ? "held" : "-")}{(s.GetKeyUp(k) ? " up" : "")}";

    [Fact]
    public void Keys_go_down_are_held_and_go_up_on_frame_edges()
    {
        var seen = new List<string>();
        _input.Hold(Key.A);
        seen.Add(Keys(Frame(), Key.A));
        seen.Add(Keys(Frame(), Key.A));
        _input.Release(Key.A);
        seen.Add(Keys(Frame(), Key.A));
        seen.Add(Keys(Frame(), Key.A));
        // Press and release both fall before the next frame, so the snapshot spreads them over
        // two: down first, up one frame later.
        _input.Tap(Key.D); // quicker than a frame
        seen.Add(Keys(Frame(), Key.D));
        seen.Add(Keys(Frame(), Key.D));
        seen.Add(Keys(Frame(), Key.D));
        Assert.Equal(["down held", "held", "- up", "-", "down held", "- up", "-"], seen);
    }

    private static string Mouse(InputState s) =>
        $"{(s.MouseButtonDown ? "down " : "")}{(s.MouseButton ? "held" : "-")}{(s.MouseButtonUp ? " up" : "")}";

    /// <summary>
    /// Writes finger:phase@x for a touch; y is left out, and a frame without touches gives an empty
    /// string.
    /// </summary>
    private static string Touches(InputState s)
    {
        var parts = new List<string>();
        foreach (var t in s.Touches) parts.Add($"{t.FingerId}:{t.Phase}@{t.Position.X}");
        return string.Join(" ", parts);
    }

    [Fact]
    public void Touches_carry_their_phases()
    {
        var seen = new List<string>();
        _input.TouchDown(0, new Vector2(10, 5));
        seen.Add(Touches(Frame()));
        _input.TouchMove(0, new Vector2(20, 5));
        _input.TouchDown(1, new Vector2(300, 5));
        seen.Add(Touches(Frame()));
        seen.Add(Touches(Frame()));
        // The lifted finger stays listed for one frame as Ended at its last x of 20, then is gone.
        _input.TouchUp(0);
        seen.Add(Touches(Frame()));
        seen.Add(Touches(Frame()));
        _input.TouchCancel(1); // the system took the finger away
        seen.Add(Touches(Frame()));
        seen.Add(Touches(Frame()));
        _input.TouchDown(2, new Vector2(50, 5)); // down and up before the game saw it
        _input.TouchUp(2);
        seen.Add(Touches(Frame()));
        seen.Add(Touches(Frame()));
        seen.Add(Touches(Frame()));
        Assert.Equal([
            "0:Began@10",
            "0:Moved@20 1:Began@300",
            "0:Stationary@20 1:Stationary@300",
            "0:Ended@20 1:Stationary@300",
            "1:Stationary@300",
            "1:Canceled@300",
            "",
            "2:Began@50",
            "2:Ended@50",
            "",
        ], seen);
        // The script above ends with no finger down, so finger 5 is the first entry in Touches and
        // its delta is 10 − 0.
        Assert.Equal(new Vector2(10, 0), FirstMoveDelta());
    }

    private Vector2 FirstMoveDelta()
    {
        _input.TouchDown(5, new Vector2(0, 0));
        Frame();
        _input.TouchMove(5, new Vector2(10, 0));
        return Frame().Touches[0].DeltaPosition;
    }

    [Fact]
    public void The_mouse_can_act_as_finger_zero()
    {
        _world.Input.MouseActsAsTouch = true;
        var seen = new List<string>();
        void Step() { var s = Frame(); seen.Add(Mouse(s) + " | " + Touches(s)); }
        Step();
        _input.MouseDown(new Vector2(100, 50));
        Step();
        Step();
        _input.MoveMouse(new Vector2(140, 50));
        Step();
        // Release and move arrive together: the touch goes straight to Ended at 150, with no Moved
        // in between.
        _input.MouseUp(new Vector2(150, 50));
        Step();
        Step();
        _input.Click(new Vector2(7, 7)); // press and release within one frame
        Step();
        Step();
        Step();
        Assert.Equal([
            "- | ",
            "down held | 0:Began@100",
            "held | 0:Stationary@100",
            "held | 0:Moved@140",
            "- up | 0:Ended@150",
            "- | ",
            "down held | 0:Began@7",
            "- up | 0:Ended@7",
            "- | ",
        ], seen);
    }

    [Fact]
    public void Without_the_switch_the_mouse_makes_no_touches_and_tilt_reaches_the_snapshot()
    {
        // MouseActsAsTouch is left at its default, so the press sets the button state alone.
        _input.MouseDown(new Vector2(1, 1));
        _input.Tilt(-0.4f);
        var s = Frame();
        Assert.True(s.MouseButtonDown);
        Assert.Equal(0, s.TouchCount);
        Assert.Equal(-0.4f, s.Acceleration.X);
    }
}

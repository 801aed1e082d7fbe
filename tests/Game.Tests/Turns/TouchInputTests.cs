using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Player;

namespace GetawayGrid.Game.Tests.Turns;

[Collection("Run statics")]
public class TouchInputTests
{
    // Up in the sky: a tap there hits nothing, so only the tap bookkeeping shows.
    private static readonly Vector2 Sky = new(200f, 690f);

    private static PlayerScene Scene(float cooldown = 0f, bool automatic = false)
    {
        var s = new PlayerScene();
        var weapon = s.World.CreateObject("Weapon").AddComponent<WeaponInfoScript>();
        weapon.cooldownBetweenTriggers = cooldown;
        weapon.isAutomatic = automatic;
        weapon.automaticIntervalTime = 0.25f;
        s.Game.currentWeap = weapon;
        s.Frames(2);
        return s;
    }

    private static void Gesture(PlayerScene s, int finger, Vector2 delta, int heldFrames)
    {
        s.Input.TouchDown(finger, Sky);
        s.Frames(1);
        s.Input.TouchMove(finger, Sky + delta);
        s.Frames(heldFrames);
        s.Input.TouchUp(finger);
        s.Frames(1);
    }

    public static TheoryData<float, float, int, bool, int, int, bool> Gestures() => new()
    {
        // dx, dy, frames held, in slow motion -> lane after, taps, turn decided
        { 0f, 0f, 1, false, 2, 1, false },       // released on the spot: a tap
        { 0f, 0f, 40, false, 2, 1, false },      // held long but released on the spot: still a tap
        { 60f, 0f, 1, false, 3, 0, false },      // horizontal swipe: lane change to the right
        { -60f, 12f, 1, false, 1, 0, false },    // mostly horizontal: to the left
        { 5f, 5f, 1, false, 2, 0, false },       // diagonal: a swipe, but not horizontal
        { 5f, 5f, 1, true, 2, 0, false },        // ... which in the slow motion only ends it
        { 0f, -80f, 1, true, 2, 0, false },      // vertical swipe ends the slow motion, no decision
        { -80f, 0f, 1, true, 2, 0, true },       // horizontal in the slow motion decides, no lane change
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Releases_are_sorted_into_taps_and_swipes(float dx, float dy, int held, bool slow, int lane, int taps, bool decided)
    {
        var s = Scene();
        if (slow) s.Car.Slowdown();
        Gesture(s, 3, new Vector2(dx, dy), held);

        Assert.Equal((lane, taps, decided), (s.Car.currentLane, s.Car.taps, s.Car.autoTurnDecided));
        Assert.False(s.Car.isSlowdown);
        Assert.Equal(1f, s.World.Time.TimeScale);
        Assert.Empty(s.Car.touchIDList);
        Assert.Empty(s.Car.touchStartInfos);
    }

    [Fact]
    public void The_tap_cooldown_refuses_a_second_finger_in_the_same_frame_and_a_quick_second_tap()
    {
        var s = Scene(cooldown: 0.5f);
        s.Frames(40);
        s.Input.TouchDown(1, Sky);
        s.Input.TouchDown(2, Sky + new Vector2(300f, 0f));
        s.Frames(1);
        s.Input.TouchUp(1);
        s.Input.TouchUp(2);
        s.Frames(1);
        Assert.Equal(1, s.Car.taps);
        float first = s.Car.timeOfLatestShot;
        Assert.True(first > 0f);

        Gesture(s, 1, Vector2.Zero, 6);
        Assert.Equal((1, first), (s.Car.taps, s.Car.timeOfLatestShot));

        s.Frames(30);
        Gesture(s, 1, Vector2.Zero, 1);
        Assert.Equal(2, s.Car.taps);
    }

    [Fact]
    public void A_finger_held_past_the_hold_time_holds_and_fires_an_automatic_weapon_repeatedly()
    {
        var s = Scene(automatic: true);
        s.Input.TouchDown(4, Sky);
        s.Frames(6);                       // 0.1 s: not yet a hold
        Assert.False(s.Car.isHold);
        s.Frames(10);
        Assert.True(s.Car.isHold);
        Assert.False(s.Car.allowHold);     // a hold shot is waiting out the weapon's interval
        s.Frames(20);
        Assert.False(s.Car.allowHold);     // the next one followed at once
        s.Input.TouchUp(4);
        s.Frames(20);
        Assert.False(s.Car.isHold);
        Assert.True(s.Car.allowHold);
    }

    [Fact]
    public void A_finger_down_before_tracking_began_is_ignored()
    {
        var s = Scene();
        s.Input.TouchDown(7, Sky);
        s.Frames(1);
        s.Car.touchIDList.Clear();
        s.Car.touchStartInfos.Clear();
        s.Input.TouchMove(7, Sky + new Vector2(90f, 0f));
        s.Frames(1);
        s.Input.TouchUp(7);
        s.Frames(1);
        Assert.Equal((2, 0), (s.Car.currentLane, s.Car.taps));
    }

    [Fact]
    public void Under_touch_control_the_mouse_plays_finger_zero()
    {
        var s = Scene();
        s.Car.SetMobileInput();
        Assert.Equal((false, true, true), (s.Car.isKeyboard, s.Car.isMobile, s.Car.isLaneInput));
        s.Input.MouseDown(Sky);
        s.Frames(1);
        s.Input.MouseDown(Sky - new Vector2(70f, 0f));
        s.Frames(1);
        s.Input.MouseUp(Sky - new Vector2(70f, 0f));
        s.Frames(1);
        Assert.Equal(1, s.Car.currentLane);

        s.Car.SetKeyboardInput();
        Assert.Equal((true, false, false), (s.Car.isKeyboard, s.Car.isMobile, s.Car.isLaneInput));
        Assert.False(s.World.Input.MouseActsAsTouch);
    }
}

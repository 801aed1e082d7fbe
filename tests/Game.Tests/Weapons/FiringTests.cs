/*
 * Covers what happens around a shot: the shotgun's fan, reloading, changing weapons, and clicks
 * that must not fire. A WeaponScene starts with weapon 0, 1 or 2 in hand; tests shoot or switch by
 * calling the car's methods, or send clicks and keys, then run frames until isReloading or
 * allowShoot changes. Reloads and switches are routines spread over many frames, so their length
 * is checked as frames times WeaponScene.Dt. The car holds the rounds of the weapon in hand, and a
 * switch stores them in that weapon and loads those of the next.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Weapons;

[Collection("Run statics")]
public class FiringTests
{
    private static readonly Vector3 Ahead = new(1.5f, 0f, 40f);

    private static List<BulletScript> Bullets(WeaponScene s)
    {
        var list = new List<BulletScript>();
        s.World.FindAll(list);
        // Bullets done with their shot wait switched off in the pool.
        return list.FindAll(b => !b.IsParked);
    }

    /// <summary>
    /// The offsets are degrees from the aim, positive to the right: pellet i gets (count / 2 - i) *
    /// spread. Five pellets at 4 start at 2.5 * 4 = 10 and end at -1.5 * 4 = -6; a single one at 6
    /// gets 0.5 * 6 = 3. The fan is therefore not centred on the aim.
    /// </summary>
    [Theory]
    [InlineData(5, 4f, new[] { 10f, 6f, 2f, -2f, -6f })]
    [InlineData(1, 6f, new[] { 3f })]
    public void A_shotgun_fans_its_pellets_right_to_left_and_uses_one_round(int pellets, float spread, float[] offsets)
    {
        var s = new WeaponScene(startWeapon: 2);
        s.Weapon(2).shotgunBulletsPerShot = pellets;
        s.Weapon(2).bulletSpreadDegrees = spread;
        s.Frames(1);
        Vector3 aim = new(8f, 3f, 30f);
        // The height is dropped from the aim, because the pellets fly level whatever height was
        // aimed at. The pellet checks below expect a forward direction without any Y.
        float aimYaw = MathUtil.YawOf(new Vector3(aim.X - s.Car.Transform.Position.X, 0f, aim.Z - s.Car.Transform.Position.Z));

        s.Car.ShootBullet(aim, true, null);

        var bullets = Bullets(s);
        Assert.Equal(pellets, bullets.Count);
        Assert.Equal(1, s.Car.bulletsLeft);
        for (int i = 0; i < pellets; i++)
        {
            var t = bullets[i].Transform;
            Assert.Equal(offsets[i], MathUtil.DeltaAngle(aimYaw, t.Yaw), 3);
            Assert.Equal(PlayerScript.ShotHeight, t.Position.Y, 4);
            Assert.Equal(0f, t.Forward.Y, 4);
            Assert.Same(s.Weapon(2).chart, bullets[i].myChart);
            // The shot was passed as on target, yet a shotgun's pellets are not direct hits; each
            // does its damage when it arrives.
            Assert.False(bullets[i].IsDirectHit);
        }
    }

    [Fact]
    public void The_last_round_starts_a_reload_that_takes_61_steps_and_refuses_shots_meanwhile()
    {
        var s = new WeaponScene();
        s.Weapon(0).reloadTime = 2f;
        s.Frames(30);                                       // past the trigger cooldown counted from the scene's start
        s.Car.bulletsLeft = 1;
        s.Car.ShootBullet(Ahead, false, null);
        Assert.Equal(0, s.Car.bulletsLeft);
        // The reload is looked for after one frame. The same frame is the reason for the 1 added
        // to the count below.
        s.Frames(1);
        Assert.True(s.Car.isReloading);
        Assert.False(s.Car.allowShoot);
        Assert.True(s.Car.reloadProgressImgOnCar!.Enabled && s.Car.reloadGrayOut!.Enabled);

        // A click during the reload is dropped, not kept for later.
        s.ClickAt(Ahead);
        Assert.Single(Bullets(s));

        int frames = s.FramesUntil(() => !s.Car.isReloading);
        float seconds = (frames + 1) * WeaponScene.Dt;
        // The ring fills in 61 steps of a sixtieth of the reload time, so 2 seconds become 2 * 61
        // / 60, about 2.03. The margins allow for about one to two frames.
        Assert.InRange(seconds, 2f * 61f / 60f - 0.02f, 2f * 61f / 60f + 0.04f);
        Assert.Equal(1f, s.Car.reloadProgressImgOnButton!.FillAmount);
        Assert.Equal((7, "7"), (s.Car.bulletsLeft, s.Car.ammoCounterText!.Text));
        Assert.False(s.Car.reloadProgressImgOnCar.Enabled || s.Car.reloadGrayOut.Enabled);
        Assert.True(s.Car.allowShoot);
    }

    [Fact]
    public void A_reload_asked_for_with_a_full_magazine_runs_its_full_time()
    {
        var s = new WeaponScene();
        s.Weapon(0).reloadTime = 1f;
        s.Frames(1);
        s.Tap(Key.R);
        Assert.True(s.Car.isReloading);
        int frames = s.FramesUntil(() => !s.Car.isReloading);
        Assert.InRange((frames + 1) * WeaponScene.Dt, 1f, 1.06f);
        // The magazine was full and stays at seven, so the reload counter is what shows that the
        // reload ran through.
        Assert.Equal((7, 1), (s.Car.bulletsLeft, s.Car.reloads));
    }

    [Fact]
    public void A_switch_stops_a_reload_and_the_old_weapon_keeps_the_rounds_it_had()
    {
        var s = new WeaponScene();
        s.Frames(1);
        s.Car.bulletsLeft = 3;
        s.Tap(Key.R);
        s.Frames(20);
        s.Car.StartRoutine(s.Car.SwitchWeapon(false));
        // Checked without running a frame, since StartRoutine carries out the first part of the
        // switch at once and the reload has to stop there.
        Assert.False(s.Car.isReloading);
        Assert.Equal(SwitchColor, s.Car.reloadProgressImgOnButton!.Color);
        int frames = s.FramesUntil(() => s.Car.allowShoot);
        Assert.InRange(frames * WeaponScene.Dt, 1f, 1.06f);
        Assert.Equal(1, s.Game.currentWeaponIndex);
        Assert.Equal((30, 30), (s.Car.bulletsLeft, s.Car.bulletMaxCapacity));
        // The three rounds went into the weapon itself, from where the switch back at the end of
        // the test loads them again.
        Assert.Equal(3, s.Weapon(0).bulletsInMyChamber);
        Assert.Equal(Color.White, s.Car.reloadProgressImgOnButton.Color);
        Assert.False(s.Car.reloadProgressImgOnButton.Enabled);

        s.Frames(200);
        Assert.Equal(30, s.Car.bulletsLeft);                // the stopped reload never refilled anything
        s.Car.StartRoutine(s.Car.SwitchWeapon(true));
        s.FramesUntil(() => s.Car.allowShoot);
        Assert.Equal((3, 7), (s.Car.bulletsLeft, s.Car.bulletMaxCapacity));
    }

    private static readonly Color SwitchColor = PlayerScript.SwitchRingColor;

    /// <summary>
    /// With three weapons, left counts down and right counts up. Left from 0 wraps to 2, and right
    /// from 2 wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(0, true, 2)]
    [InlineData(2, false, 0)]
    [InlineData(1, true, 0)]
    [InlineData(1, false, 2)]
    public void Switches_step_one_weapon_and_wrap_round(int from, bool isLeft, int to)
    {
        var s = new WeaponScene(startWeapon: from);
        s.Frames(1);
        s.Car.StartRoutine(s.Car.SwitchWeapon(isLeft));
        s.FramesUntil(() => s.Car.allowShoot);
        Assert.Equal(to, s.Game.currentWeaponIndex);
        Assert.Same(s.Weapon(to), s.Game.currentWeap);
    }

    /// <summary>
    /// The second press comes 10 frames into a switch that takes about a second. Both have to
    /// count: from 0 back to 2, then back to 1. The 90 frames after it are 1.5 seconds, enough for
    /// the second switch to end.
    /// </summary>
    [Fact]
    public void Two_quick_presses_of_F_move_back_two_weapons()
    {
        var s = new WeaponScene();
        s.Frames(1);
        s.Tap(Key.F);
        s.Frames(10);
        s.Tap(Key.F);
        s.Frames(90);
        Assert.Equal(1, s.Game.currentWeaponIndex);
        Assert.Equal(2, s.Car.weaponSwitches);
        Assert.Equal((30, 30), (s.Car.bulletsLeft, s.Car.bulletMaxCapacity));
    }

    [Fact]
    public void A_click_on_the_car_itself_reloads_without_firing()
    {
        var s = new WeaponScene();
        s.Frames(30);
        s.Car.bulletsLeft = 5;
        s.ClickAt(s.Car.Transform.Position + new Vector3(0f, 0.8f, 0f));
        Assert.True(s.Car.isReloading);
        Assert.Empty(Bullets(s));
        // Still five, because the reload has just begun and the rounds are filled in at its end.
        Assert.Equal(5, s.Car.bulletsLeft);
    }

    [Fact]
    public void A_click_on_the_gun_button_fires_nothing()
    {
        var s = new WeaponScene();
        s.Frames(30);
        var gun = s.Game.gunBackgroundReference!.GetComponent<Image>()!;
        s.Input.Click(gun.Rect.ScreenCenter);
        s.Frames(1);
        Assert.Empty(Bullets(s));
        Assert.False(s.Car.isReloading);          // keyboard control: the button does not reload on a click

        s.Car.isMobile = true;
        // Calls the tap directly with a screen point, so the same spot as the click above is now
        // handled as touch.
        s.Car.TapAt(new Vector3(gun.Rect.ScreenCenter, 0f));
        Assert.True(s.Car.isReloading);           // touch control: a tap on it reloads
    }
}

/*
 * Drives the weapons through simulated mouse, touch and autoplay input, then reads counters and
 * flags on the player's car. Three tests use a WeaponScene, where the car has speed zero and aim
 * points stay put; the autoplay test loads a whole scene and lets a driver play it. Input steps
 * alternate with Frames calls, which give the game time to respond before the next step or assert.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Kit;

namespace GetawayGrid.Game.Tests.Weapons;

/// <summary>
/// xUnit runs classes of one collection one after another, so this class does not overlap with
/// WeaponRosterTests.
/// </summary>
[Collection("Run statics")]
public class ShootingInputTests
{
    [Theory]
    [InlineData(1, 6, 9)]   // the rifle keeps firing while the button is held
    [InlineData(0, 1, 1)]   // the pistol fires the click alone
    public void Holding_the_mouse_button_fires_an_automatic_weapon_repeatedly(int weapon, int min, int max)
    {
        var s = new WeaponScene(startWeapon: weapon);
        var wall = s.World.CreateObject("Wall", new Vector3(0f, 0f, 30f), Quaternion.Identity);
        wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 10f, 1f);
        s.Frames(30);
        var cam = s.World.Rendering.MainCamera!;
        Vector3 p = cam.WorldToScreenPoint(new Vector3(1.5f, 0f, 25f));
        s.Input.MouseDown(new Vector2(p.X, p.Y));
        // One second of holding at 60 frames a second. The 30 frames after the release also count,
        // so a weapon that kept firing could exceed max.
        s.Frames(60);
        s.Input.MouseUp(new Vector2(p.X, p.Y));
        s.Frames(30);
        Assert.InRange(s.Car.shotsFired, min, max);
        Assert.False(s.Car.isHold);
    }

    [Fact]
    public void Under_touch_control_a_swipe_from_the_gun_button_switches_weapons_and_a_tap_on_it_reloads()
    {
        var s = new WeaponScene();
        s.Frames(30);
        s.Car.SetMobileInput();
        Vector2 gun = UIRect.Of(s.Game.gunBackgroundReference!).ScreenCenter;

        s.Input.TouchDown(1, gun);
        s.Frames(1);
        s.Input.TouchMove(1, gun - new Vector2(150f, 0f));
        s.Frames(1);
        s.Input.TouchUp(1);
        s.Frames(70);
        Assert.Equal(2, s.Game.currentWeaponIndex);        // left from the first weapon wraps to the last
        Assert.Equal(2, s.Car.currentLane);                 // and it was no lane change

        s.Input.TouchDown(1, gun);
        s.Frames(1);
        s.Input.TouchUp(1);
        s.Frames(2);
        Assert.True(s.Car.isReloading);
        // Neither the swipe nor the tap on the button may pass through as a shot.
        Assert.Equal(0, s.Car.shotsFired);
    }

    [Fact]
    public void A_reload_sound_cuts_a_shot_that_still_sounds_and_a_reload_after_a_pause_is_silent()
    {
        var s = new WeaponScene();
        s.Frames(2);
        var audio = s.Car.audio!;
        s.Car.ShootBullet(new Vector3(1.5f, 0f, 30f), false, null);
        Assert.Contains(audio.Clip!, s.Weapon(0).shootAudios);
        Assert.True(audio.IsPlaying);
        s.Car.OnReloadButtonPress();
        Assert.Same(s.Weapon(0).reloadAudio, audio.Clip);

        s.Frames(400);
        Assert.False(audio.IsPlaying);
        var before = audio.Clip;
        s.Car.StartRoutine(s.Car.SwitchWeapon(false));
        // No frame runs after StartRoutine, so these asserts cover only what happens within that
        // call.
        Assert.Same(before, audio.Clip);
        Assert.False(audio.IsPlaying);
    }

    [Fact]
    public void Autoplay_clicks_on_traffic_and_reloads_and_switches_through_the_players_input()
    {
        var kit = new GameKit();
        var driver = new AutoplayDriver(kit.World);
        driver.Attach(kit.Input);
        kit.LoadScene(2);
        kit.Frames(60 * 40);

        var car = kit.World.FindFirst<PlayerScript>()!;
        Assert.True(car.shotsFired > 10, $"{car.shotsFired} shots");
        // Integer division rounds down: with 20 shots the bound is 6, so at least 7 must be direct
        // hits.
        Assert.True(car.directHits > car.shotsFired / 3, $"{car.directHits} direct hits of {car.shotsFired}");
        Assert.True(car.bulletHits > 0);
        Assert.True(car.reloads > 0 && car.weaponSwitches > 0, $"{car.reloads} reloads, {car.weaponSwitches} switches");
        Assert.True(driver.Shooter.Clicks > 0);
    }
}

/*
 * Checks how ammunition, the current weapon and the HUD stay in step. The car's bulletsLeft is the
 * live count for the weapon in hand, while each weapon's bulletsInMyChamber keeps its count when
 * it is put away; ResetWeaponsList moves the numbers between them after currentWeaponIndex has
 * changed. Two tests use the hand-loaded WeaponScene, and the other builds a full run to check its
 * own start-up.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Kit;

namespace GetawayGrid.Game.Tests.Weapons;

[Collection("Run statics")]
public class WeaponRosterTests
{
    [Fact]
    public void Every_weapon_keeps_its_own_magazine_across_switches()
    {
        var s = new WeaponScene();
        s.Frames(1);
        Assert.Equal((7, 30, 2), (s.Weapon(0).clipSize, s.Weapon(1).clipSize, s.Weapon(2).clipSize));
        // Never current, yet full.
        Assert.Equal((30, 2), (s.Weapon(1).bulletsInMyChamber, s.Weapon(2).bulletsInMyChamber));
        // Only the car's count changes here. The switch below must store the 4 in weapon 0 before
        // loading weapon 1's 30, or the pistol's count would be lost.
        s.Car.bulletsLeft = 4;

        s.Game.currentWeaponIndex = 1;
        s.Game.ResetWeaponsList();
        Assert.Equal(4, s.Weapon(0).bulletsInMyChamber);
        Assert.Equal((30, 30), (s.Car.bulletsLeft, s.Car.bulletMaxCapacity));
        Assert.Same(s.Weapon(1), s.Game.currentWeap);

        s.Car.bulletsLeft = 11;
        s.Game.currentWeaponIndex = 0;
        s.Game.ResetWeaponsList();
        // The 4 comes back from weapon 0 instead of a full 7, and the rifle keeps its 11.
        Assert.Equal((4, 7), (s.Car.bulletsLeft, s.Car.bulletMaxCapacity));
        Assert.Equal(11, s.Weapon(1).bulletsInMyChamber);
    }

    [Fact]
    public void A_run_begins_with_the_starting_weapons_full_magazine_on_the_counter()
    {
        var kit = new GameKit();
        RunScene.Build(kit.World, LevelTuning.Defaults());
        var game = kit.World.FindFirst<GameControllerScript>()!;
        // Must be set before the first frame, so that start-up picks weapon 1 and fills the
        // counter from it.
        game.currentWeaponIndex = 1;
        kit.Frames(1);

        var car = kit.World.FindFirst<PlayerScript>()!;
        Assert.Equal(3, game.weaponList.Count);
        Assert.Equal((30, 30), (car.bulletsLeft, car.bulletMaxCapacity));
        Assert.Equal("30", car.ammoCounterText!.Text);
        Assert.Equal("ASSAULT RIFLE", game.weaponText!.Text);
        Assert.Equal("Gun Icon", game.gunBackgroundReference!.Tag);
        // The icons sit below the ring and the grey cover, in reverse order of the templates.
        var gun = game.gunBackgroundReference.Transform;
        Assert.Same(game.weaponList[2].SceneObject, gun.GetChild(0).Owner);
        Assert.Same(game.weaponList[0].SceneObject, gun.GetChild(2).Owner);
    }

    [Fact]
    public void The_display_stays_until_two_seconds_after_the_last_shot_and_the_icon_stays_after_it()
    {
        var s = new WeaponScene();
        s.Frames(1);
        var counter = s.Car.ammoCounterText!.SceneObject;
        var name = s.Game.weaponText!.SceneObject;
        var icon = s.Weapon(0).SceneObject;

        s.Frames(60);
        s.Car.ShootBullet(new System.Numerics.Vector3(0f, 0f, 30f), false, null);
        s.Frames(90);                                       // 1.5 s after the first shot
        s.Car.ShootBullet(new System.Numerics.Vector3(0f, 0f, 30f), false, null);
        // A timer that the second shot did not restart would have run out one second ago.
        s.Frames(90);                                       // 3 s after the first, 1.5 s after the second
        Assert.True(counter.ActiveSelf && name.ActiveSelf);
        // Now 130 frames, about 2.17 s, have passed since the second shot, just over the limit.
        s.Frames(40);
        Assert.False(counter.ActiveSelf || name.ActiveSelf);
        Assert.True(icon.ActiveSelf);
        Assert.False(s.Weapon(1).SceneObject.ActiveSelf || s.Weapon(2).SceneObject.ActiveSelf);
        // Two shots from the full magazine of 7 leave 5.
        Assert.Equal("5", s.Car.ammoCounterText.Text);
        Assert.Same(s.Weapon(0).ammoSprite, s.Car.ammoImage!.Picture);
    }
}

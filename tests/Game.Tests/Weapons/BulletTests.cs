/*
 * Follows single shots from the player's car and from the police to what they hit, and checks
 * damage, hit counters and the end of the bullet. Targets are parked along one lane ahead of the
 * car, and a WeaponScene runs the frames. A pistol click on a target does its damage at once and
 * is counted in directHits, whereas a bullet that strikes something in flight is counted in
 * bulletHits. The two kinds take different amounts: a third of a traffic car's health for a direct
 * hit, a quarter for a bullet.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Weapons;

[Collection("Run statics")]
public class BulletTests
{
    private static readonly Vector3 Lane = new(1.5f, 0f, 0f);

    private static int BulletCount(WeaponScene s)
    {
        var list = new List<BulletScript>();
        s.World.FindAll(list);
        // Bullets done with their shot wait switched off in the pool.
        return list.FindAll(b => !b.IsParked).Count;
    }

    [Fact]
    public void A_click_on_a_traffic_car_damages_it_at_once_and_the_trace_deals_nothing_more()
    {
        var s = new WeaponScene();
        var target = s.ParkedTraffic(Lane + new Vector3(0f, 0f, 18f));
        s.Frames(30);
        s.ClickAt(target.Transform.Position + new Vector3(0f, 0.8f, 0f));

        // A direct pistol hit takes a third of 100, which leaves about 66.67. A plain bullet would
        // leave 75, so the number also tells which kind of hit was dealt.
        float afterTap = 100f - 100f / 3f;
        Assert.Equal(afterTap, target.health, 3);
        Assert.Equal(1, s.Car.directHits);
        Assert.Equal(6, s.Car.bulletsLeft);

        s.Frames(40);
        Assert.Equal(0, BulletCount(s));                    // it reached the car and ended there
        Assert.Equal(afterTap, target.health, 3);
        // The trace did reach the car, but the hit was already counted as direct, so it must not
        // be counted a second time here.
        Assert.Equal(0, s.Car.bulletHits);
    }

    [Fact]
    public void A_bullet_passes_through_the_players_car_and_stops_at_the_first_of_two_targets()
    {
        var s = new WeaponScene();
        var first = s.ParkedTraffic(Lane + new Vector3(0f, 0f, 14f));
        var second = s.ParkedTraffic(Lane + new Vector3(0f, 0f, 24f));
        s.Frames(2);
        // Aimed at a point beyond both cars, so the bullet's path leads through the first and on
        // to the second if nothing stops it.
        s.Car.ShootBullet(Lane + new Vector3(0f, 0f, 40f), false, null);
        s.Frames(60);

        Assert.Equal(75f, first.health, 3);                 // the pistol takes 4 bullets to a traffic car
        Assert.Equal(100f, second.health);
        Assert.Equal(1, s.Car.bulletHits);
        Assert.Equal(0, BulletCount(s));
    }

    [Fact]
    public void A_bullet_touching_two_targets_in_one_physics_step_damages_only_one()
    {
        var s = new WeaponScene();
        // Both posts stand at the same distance and 0.1 apart sideways. Their boxes are one unit
        // wide and overlap across the bullet's path.
        var a = Post(s, Lane + new Vector3(0f, 0f, 15f));
        var b = Post(s, Lane + new Vector3(0.1f, 0f, 15f));
        s.Frames(2);
        s.Car.ShootBullet(Lane + new Vector3(0f, 0f, 40f), false, null);
        s.Frames(40);
        // Counts how many posts lost health. Which of the two it is does not matter, as long as it
        // is exactly one.
        Assert.Equal(1, (a.health < 100f ? 1 : 0) + (b.health < 100f ? 1 : 0));
        Assert.Equal(1, s.Car.bulletHits);
    }

    // A thin standing target with a health bar, close enough to a second one for a bullet to reach both at once.
    private static HealthBarScript Post(WeaponScene s, Vector3 at)
    {
        var root = s.World.CreateObject("Post", at, Quaternion.Identity);
        root.Tag = "Obstacle";
        var box = root.AddComponent<BoxCollider>();
        // Two units high with its centre at one, so the box stands on the ground and reaches from
        // 0 to 2.
        box.Size = new Vector3(1f, 2f, 0.1f);
        box.Center = new Vector3(0f, 1f, 0f);
        // The frame and its two children are made before the bar component is added, so they are
        // there when it starts.
        var frame = s.World.CreateObject(HealthBarScript.FrameName, root.Transform);
        s.World.CreateObject("Back", frame.Transform);
        s.World.CreateObject("Fill", frame.Transform);
        return root.AddComponent<HealthBarScript>();
    }

    [Fact]
    public void A_full_shotgun_fan_on_one_traffic_car_destroys_it_through_its_pellets()
    {
        var s = new WeaponScene(startWeapon: 2);
        var target = s.ParkedTraffic(Lane + new Vector3(0f, 0f, 8f));
        var downs = WeaponScene.CountShotDowns(target.SceneObject);
        s.Frames(30);
        s.ClickAt(target.Transform.Position + new Vector3(0f, 0.8f, 0f));
        Assert.Equal(100f, target.health);                  // no damage from the tap itself
        s.Frames(20);
        Assert.Equal(5, s.Car.bulletHits);
        // A bar that is already down reports further hits as well, so with five hits a count of
        // one means that the fifth pellet brought the car down.
        Assert.Equal(1, downs.Count);
    }

    [Fact]
    public void A_police_bullet_flies_through_traffic_and_hurts_only_the_players_car()
    {
        var s = new WeaponScene();
        var between = s.ParkedTraffic(Lane + new Vector3(0f, 0f, 12f));
        s.Frames(2);
        // Cloned straight from the prefab, not taken from the player's pool. That is why this
        // bullet is destroyed at its end instead of being parked.
        var bullet = s.Car.bulletPrefab!.Clone(s.World, Lane + new Vector3(0f, 0.5f, 25f), Quaternion.Identity).GetComponent<BulletScript>()!;
        bullet.Transform.LookAt(s.Car.Transform.Position + new Vector3(0f, 0.5f, 0f));
        bullet.PoliceTrace();
        // PoliceTrace sets the colour of the trail; this flag is set separately, as both are part
        // of a police shot.
        bullet.shotFromPolice = true;
        Assert.Same(bullet.policeGradient, bullet.Trail!.ColorGradient);

        s.Frames(40);
        Assert.Equal(100f, between.health);
        Assert.False(between.FrameShown());
        Assert.Equal(100f - bullet.policeBulletDamage, s.Car.shield, 3);
        Assert.True(bullet.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_bullet_that_meets_nothing_is_gone_three_seconds_after_it_was_fired()
    {
        var s = new WeaponScene();
        s.Frames(2);
        s.Car.ShootBullet(s.Car.Transform.Position + new Vector3(0f, 0f, -40f), false, null);
        // Three seconds are 180 frames, so the bullet must still be there after 178 and be gone
        // after 182.
        s.Frames(178);
        Assert.Equal(1, BulletCount(s));
        s.Frames(4);
        Assert.Equal(0, BulletCount(s));
    }
    // A shot covers the same ground in the same time at any frame rate, and slow motion does not slow it.
    [Theory]
    [InlineData(30, 1f)]
    [InlineData(60, 1f)]
    [InlineData(144, 1f)]
    [InlineData(60, 0.5f)]
    public void A_bullet_flies_the_same_distance_in_a_second_at_any_frame_rate(int fps, float timeScale)
    {
        var s = new WeaponScene();
        s.Frames(2);
        s.Car.ShootBullet(s.Car.Transform.Position + new Vector3(0f, 30f, 0f), false, null);
        var list = new List<BulletScript>();
        s.World.FindAll(list);
        var bullet = list.Find(b => !b.IsParked)!;
        s.World.Time.TimeScale = timeScale;
        // Its first frame only launches it, so start counting from the second.
        s.World.RunFrame(1.0 / fps);
        var start = bullet.Transform.Position;
        // As many frames as the rate are one real second, whatever the time scale. At half speed a
        // scaled bullet would cover half the distance and fail.
        for (int i = 0; i < fps; i++) s.World.RunFrame(1.0 / fps);
        float flown = Vector3.Distance(start, bullet.Transform.Position);
        // The speed is in units per sixtieth of a second, so one second covers 60 times that at 30
        // and at 144 frames per second alike.
        Assert.Equal(bullet.bulletSpeed * 60f, flown, 2);
    }
}

/// <summary>
/// Tells whether a target's health bar is showing, by finding the frame object by name below it.
/// The target must have such a child, or the lookup fails.
/// </summary>
internal static class HealthBarTestExtensions
{
    public static bool FrameShown(this HealthBarScript bar) =>
        bar.Transform.Find(HealthBarScript.FrameName)!.Owner.ActiveSelf;
}

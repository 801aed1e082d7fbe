/*
 * Checks that bullets are taken from the player's car's pool again and again without carrying
 * anything over from one shot to the next. Shots go through PlayerScript.ShootBullet on a
 * WeaponScene; a bullet that has hit something or lived its three seconds is parked, and the next
 * shot takes it out again. The tests fire, run enough frames for the bullet to park, fire again
 * and compare the two shots. The last one also measures the bytes allocated by shooting once the
 * pool is warm.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Weapons;

[Collection("Run statics")]
public class BulletPoolTests
{
    private static readonly Vector3 Lane = new(1.5f, 0f, 0f);

    /// <summary>
    /// Fires one shot and returns a bullet from it. The magazine is filled first, so that an empty
    /// one cannot stop the shot. The new bullet is told from older ones in flight by its trail,
    /// which has no points until a frame has run, so the search must come straight after the shot.
    /// </summary>
    private static BulletScript Fire(WeaponScene s, Vector3 to, bool onTarget = false, Transform? target = null)
    {
        s.Car.bulletsLeft = s.Car.bulletMaxCapacity;
        s.Car.ShootBullet(to, onTarget, target);
        var list = new List<BulletScript>();
        s.World.FindAll(list);
        return list.Find(b => !b.IsParked && b.Trail!.PointCount == 0)!;
    }

    [Fact]
    public void A_reused_bullet_starts_its_shot_afresh_and_lives_the_full_three_seconds()
    {
        var s = new WeaponScene();
        var target = s.ParkedTraffic(Lane + new Vector3(0f, 0f, 18f));
        s.Frames(30);
        // A police trace homing on the target: every per-shot field differs from a plain shot's.
        var first = Fire(s, target.Transform.Position, true, target.Transform);
        first.PoliceTrace();
        first.shotFromPolice = true;
        // Taken from the prefab, because the bullet's own trail was recoloured by PoliceTrace and
        // could not serve as the plain colour to compare with.
        var plainGradient = s.Car.bulletPrefab!.Prototype.GetComponent<TrailRenderer>()!.ColorGradient;
        s.Frames(30);
        Assert.True(first.IsParked);

        // Aimed the opposite way, about 180 degrees of yaw, so a direction left over from the
        // first shot would show.
        var again = Fire(s, Lane + new Vector3(0f, 0f, -40f));
        Assert.Same(first, again);
        Assert.Equal(0, s.Car.bulletPool.FreeCount);
        Assert.False(again.IsDirectHit || again.HasHit || again.shotFromPolice);
        Assert.Equal(0, again.Trail!.PointCount);
        Assert.Equal(plainGradient.Evaluate(0f), again.Trail.ColorGradient.Evaluate(0f));
        Assert.Same(s.Weapon(0).chart, again.myChart);
        Assert.Equal(s.Car.Transform.Position.Z, again.Transform.Position.Z, 3);
        Assert.Equal(PlayerScript.ShotHeight, again.Transform.Position.Y - s.Car.Transform.Position.Y, 3);
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(180f, again.Transform.Yaw)) < 1f);

        int frames = s.FramesUntil(() => again.IsParked);
        // Three seconds are 180 frames of a sixtieth. A lifetime that went on counting from the
        // first shot would end sooner.
        Assert.InRange(frames, 179, 182);
    }

    [Fact]
    public void A_parked_bullet_hits_nothing_and_its_next_shot_can_hit_again()
    {
        var s = new WeaponScene();
        var first = s.ParkedTraffic(Lane + new Vector3(0f, 0f, 14f));
        s.Frames(2);
        var bullet = Fire(s, Lane + new Vector3(0f, 0f, 40f));
        s.Frames(40);
        Assert.True(bullet.IsParked);
        Assert.Equal(1, s.Car.bulletHits);

        // A target brought round the spot where the bullet waits takes nothing from it.
        var over = s.ParkedTraffic(BulletScript.ParkingSpot - new Vector3(0f, 0.5f, 0f));
        s.Frames(10);
        Assert.Equal(100f, over.health);
        Assert.Equal(75f, first.health, 3);
        over.SceneObject.SetActive(false);

        var again = Fire(s, Lane + new Vector3(0f, 0f, 40f));
        Assert.Same(bullet, again);
        s.Frames(40);
        // The bullet had already hit once. If that mark outlived the parking it could not do
        // damage again, and health would stay at 75 instead of falling to 50.
        Assert.True(again.HasHit);
        Assert.Equal(50f, first.health, 3);
        Assert.Equal(2, s.Car.bulletHits);
    }

    [Fact]
    public void Warm_shooting_clones_no_bullet_and_allocates_next_to_nothing_per_shot()
    {
        var s = new WeaponScene(startWeapon: 2);
        s.Frames(30);
        Vector3 aim = s.Car.Transform.Position + new Vector3(0f, 0f, -40f);
        // The three blasts come 60 frames apart, less than a bullet's three seconds, so their
        // pellets are in flight together and the pool grows beyond a single blast.
        for (int i = 0; i < 3; i++)
        {
            Fire(s, aim);
            s.Frames(60);
        }
        s.Frames(200);
        int pooled = s.Car.bulletPool.FreeCount;
        Assert.True(pooled >= s.Weapon(2).shotgunBulletsPerShot);

        const int shots = 20;
        long bytes = 0;
        for (int i = 0; i < shots; i++)
        {
            s.Car.bulletsLeft = s.Car.bulletMaxCapacity;
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Car.ShootBullet(aim, false, null);
            // The reading covers the shot alone; the frames that follow are run outside it. After
            // 200 frames the pellets are parked again, ready for the next blast.
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            s.Frames(200);
        }
        var all = new List<BulletScript>();
        s.World.FindAll(all);
        // FindAll also returns parked bullets, so an unchanged total means that none of the 20
        // blasts made a new one.
        Assert.Equal(pooled, all.Count);
        Assert.Equal(pooled, s.Car.bulletPool.FreeCount);
        // A clone is about 4 KB a pellet, a body rebuilt on switching on about 0.9 KB; the weapon display's
        // restarted routine is all that is left.
        Assert.True(bytes / shots < 256, $"{bytes / shots} bytes per shotgun blast");
    }
}

using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class PoliceScript
{
    /// <summary>Police bullets fly this many times their template's speed.</summary>
    public const float PoliceBulletSpeedFactor = 1.5f;
    private static readonly Vector3 ShotRise = new(0f, 0.5f, 0f);

    /// <summary>One shot attempt of a regular car; the schedule goes on for the car's whole life.</summary>
    public void ShootBullet()
    {
        if (activated && inPursuit && bulletPrefab != null && play.IsAlive()) Fire(bulletPrefab);
        Invoke(nameof(ShootBullet), Random.Range(shootFrequencyMin, shootFrequencyMax));
    }

    private void Fire(Template template)
    {
        Vector3 from = Transform.Position + ShotRise;
        BulletScript? bullet = game != null
            ? game.policeBulletPool.Take(template, from, Quaternion.Identity)
            : template.Clone(World, from, Quaternion.Identity).GetComponent<BulletScript>();
        if (bullet == null) return;
        var tr = bullet.Transform;
        Vector3 aim = play!.Transform.Position + ShotRise;
        if (Vector3.DistanceSquared(aim, from) > 1e-8f) tr.LookAt(aim);
        // The error is a turn about the world's up axis only.
        tr.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Random.Range(-aimInaccuracy, aimInaccuracy) * MathUtil.Deg2Rad) * tr.Rotation;
        // From the template's speed, so a pooled bullet is not sped up again at every shot.
        var proto = template.Prototype.GetComponent<BulletScript>();
        bullet.bulletSpeed = (proto?.bulletSpeed ?? bullet.bulletSpeed) * PoliceBulletSpeedFactor;
        bullet.PoliceTrace();
        bullet.shotFromPolice = true;
        shotSound?.Play();
        if (game != null) game.policeTally.policeShots++;
    }
}

using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public sealed partial class BulletScript
{
    /// <summary>The template of the pool that made this bullet; null for one placed by hand.</summary>
    internal Template? PoolTemplate => pool?.Template;

    /// <summary>
    /// Sets the bullet back as a fresh clone of its template stands before its start, to be kept
    /// through a reload of the level: shown, out of its pool, its shot's chart and colours the template's.
    /// </summary>
    internal void MakeFresh(Template template)
    {
        // The shooter sets the speed and damage of its shot; the template's are the fresh ones.
        var built = template.Prototype.GetComponent<BulletScript>();
        if (built != null)
        {
            bulletSpeed = built.bulletSpeed;
            policeBulletDamage = built.policeBulletDamage;
        }
        StopAllRoutines();
        CancelInvoke();
        var t = Trail;
        if (defaultChart != null) myChart = defaultChart;
        if (t != null && defaultGradient != null) t.ColorGradient = defaultGradient;
        SetShown(true);
        Enabled = true;
        isDirectHit = false;
        hasHit = false;
        ended = false;
        pool = null;
        parked = false;
        body = null;
        launchFrame = -1;
        age = -1;
        defaultChart = null;
        defaultGradient = null;
        shotFromPolice = false;
        trail = null;
        play = null;
        target = null;
    }
}

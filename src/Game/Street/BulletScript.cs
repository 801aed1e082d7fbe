using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// A shot in flight: moves a fixed distance per frame along its facing and lives 3 seconds. A player
/// bullet deals one indirect hit to the first thing it touches and ends there; a direct-hit trace only
/// homes on a target the tap already damaged; a police bullet hurts the player's car alone.
/// </summary>
public sealed class BulletScript : Component
{
    public const float Lifetime = 3f;
    public const float HomingReach = 1f;

    [NonTuned] public List<DamageChart> myChart = new();
    public float bulletSpeed = 1.5f;
    private bool isDirectHit;
    private bool hasHit;
    [NonTuned] public bool shotFromPolice;
    private TrailRenderer? trail;
    private PlayerScript? play;
    private Transform? target;
    [NonTuned] public Gradient directHitGradient = new(new Color(1f, 0.35f, 0.2f), new Color(1f, 0.1f, 0.05f, 0f));
    [NonTuned] public Gradient policeGradient = new(new Color(0.35f, 0.55f, 1f), new Color(1f, 0.15f, 0.15f, 0f));
    public float policeBulletDamage = 8f;

    public bool IsDirectHit => isDirectHit;
    public bool HasHit => hasHit;
    public TrailRenderer? Trail => trail ?? GetComponentInChildren<TrailRenderer>();

    /// <summary>Makes this bullet a drawn trace into a target the tap has already damaged.</summary>
    public void DrawDirectTrace(Transform? target)
    {
        trail = GetComponentInChildren<TrailRenderer>();
        this.target = target;
        isDirectHit = true;
        if (trail != null) trail.ColorGradient = directHitGradient;
    }

    public void PoliceTrace()
    {
        trail = GetComponentInChildren<TrailRenderer>();
        if (trail != null) trail.ColorGradient = policeGradient;
    }

    protected override void OnStart()
    {
        play = FindWithTag("Player")?.GetComponent<PlayerScript>();
        Destroy(SceneObject, Lifetime);
    }

    protected override void OnFrame()
    {
        var tr = Transform;
        // Per frame, not per second: a faster frame rate makes the shot arrive sooner.
        tr.Position += tr.Forward * bulletSpeed;
        if (!isDirectHit || target == null) return;
        if (target.Owner.IsDestroyed)
        {
            target = null;
            return;
        }
        Vector3 to = target.Position - tr.Position;
        if (to.Length() < HomingReach) Destroy(SceneObject);
        if (to.LengthSquared() > 1e-8f) tr.LookAt(target.Position);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A bullet already ended by an earlier contact of this step deals nothing more.
        if (hasHit || isDirectHit || SceneObject.IsDestroyed) return;
        bool isPlayer = other.Tag == "Player";
        if (shotFromPolice)
        {
            if (!isPlayer) return;
            if (play.IsAlive()) play.TakeDamage(policeBulletDamage);
            Destroy(SceneObject);
            return;
        }
        if (isPlayer) return;
        var bar = other.GetComponent<HealthBarScript>();
        if (bar != null)
        {
            hasHit = true;
            bar.HitFromPlayer(myChart, false);
            if (play.IsAlive()) play.bulletHits++;
        }
        Destroy(SceneObject);
    }
}

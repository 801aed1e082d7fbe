using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// A shot in flight: moves a fixed distance per frame along its facing and lives 3 seconds. A player
/// bullet deals one indirect hit to the first thing it touches and ends there; a direct-hit trace only
/// homes on a target the tap already damaged; a police bullet hurts the player's car alone.
/// A bullet that came from a <see cref="BulletPool"/> is parked there when done instead of destroyed.
/// </summary>
public sealed partial class BulletScript : Component
{
    public const float Lifetime = 3f;
    public const float HomingReach = 1f;
    private const float ReferenceFrameRate = 60f;

    [NonTuned] public List<DamageChart> myChart = new();
    public float bulletSpeed = 1.5f;
    private bool isDirectHit;
    private bool hasHit;
    // Ended by a contact during the physics steps; parked (or destroyed) at this frame's call.
    private bool ended;
    private BulletPool? pool;
    private bool parked;
    private MeshRenderer? slug;
    private Rigidbody? body;
    /// <summary>Where pooled bullets wait, out of reach of anything in play.</summary>
    public static readonly Vector3 ParkingSpot = new(0f, -5000f, 0f);
    private const float ParkingGap = 4f;
    private long launchFrame = -1;
    private double age = -1;
    private List<DamageChart>? defaultChart;
    private Gradient? defaultGradient;
    [NonTuned] public bool shotFromPolice;
    private TrailRenderer? trail;
    private PlayerScript? play;
    private Transform? target;
    [NonTuned] public Gradient directHitGradient = new(new Color(1f, 0.35f, 0.2f), new Color(1f, 0.1f, 0.05f, 0f));
    [NonTuned] public Gradient policeGradient = new(new Color(0.35f, 0.55f, 1f), new Color(1f, 0.15f, 0.15f, 0f));
    public float policeBulletDamage = 8f;

    public bool IsDirectHit => isDirectHit;
    public bool HasHit => hasHit;
    /// <summary>True while parked in its pool, waiting for the next shot.</summary>
    public bool IsParked => parked;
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
    }

    /// <summary>
    /// Readies a parked (or fresh) bullet for a new shot at a pose: every per-shot field goes back to the
    /// template's, and it is switched on there so its body starts where the shot starts.
    /// </summary>
    internal void Launch(BulletPool owner, Vector3 position, Quaternion rotation)
    {
        pool = owner;
        var t = Trail;
        trail = null;
        defaultChart ??= myChart;
        if (t != null) defaultGradient ??= t.ColorGradient;
        myChart = defaultChart;
        isDirectHit = false;
        hasHit = false;
        ended = false;
        parked = false;
        shotFromPolice = false;
        target = null;
        age = -1;
        launchFrame = Time.FrameCount;
        StopAllRoutines();
        CancelInvoke();
        Transform.Position = position;
        Transform.Rotation = rotation;
        SetShown(true);
        Enabled = true;
        // A body parked long enough to sleep would miss the contacts of its new flight.
        body ??= GetComponent<Rigidbody>();
        body?.WakeUp();
        if (t != null)
        {
            if (defaultGradient != null) t.ColorGradient = defaultGradient;
            t.Clear();
        }
    }

    /// <summary>A fresh clone parked before its first shot, as a spent one would be.</summary>
    internal void ParkUnused(BulletPool owner)
    {
        pool = owner;
        Park();
    }

    // Done: back to the pool, or gone when no pool made it.
    private void End()
    {
        if (pool == null)
        {
            Destroy(SceneObject);
            return;
        }
        Park();
    }

    private void Park()
    {
        var pool = this.pool!;
        ended = true;
        parked = true;
        target = null;
        // Kept switched on, body and all, far below the streets: switching a body off and on again
        // would build its physics anew at every shot. Each waits in its own spot, so parked bodies
        // never pair up in the broad phase.
        Transform.Position = ParkingSpot + new Vector3(ParkingGap * pool.FreeCount, 0f, 0f);
        SetShown(false);
        Enabled = false;
        pool.Return(this);
    }

    private void SetShown(bool shown)
    {
        slug ??= GetComponentInChildren<MeshRenderer>();
        if (slug != null) slug.Enabled = shown;
        var t = Trail;
        if (t != null) t.Enabled = shown;
    }

    protected override void OnFrame()
    {
        // A shot fired during this frame's calls starts moving next frame, as a fresh clone would.
        if (Time.FrameCount == launchFrame) return;
        if (ended)
        {
            End();
            return;
        }
        // Life counts from the first frame the shot moves.
        age = age < 0 ? 0 : age + Time.DeltaTime;
        var tr = Transform;
        // bulletSpeed is the distance per 1/60 s of real time: a shot flies the same whatever the frame
        // rate, and, as a per-frame step would, at full speed through slow motion.
        tr.Position += tr.Forward * (bulletSpeed * Time.UnscaledDeltaTime * ReferenceFrameRate);
        if (age >= Lifetime - 1e-6)
        {
            End();
            return;
        }
        if (!isDirectHit || target == null) return;
        if (target.Owner.IsDestroyed)
        {
            target = null;
            return;
        }
        Vector3 to = target.Position - tr.Position;
        if (to.Length() < HomingReach)
        {
            End();
            return;
        }
        if (to.LengthSquared() > 1e-8f) tr.LookAt(target.Position);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A bullet already ended by an earlier contact of this step deals nothing more.
        if (hasHit || isDirectHit || ended || parked || SceneObject.IsDestroyed) return;
        bool isPlayer = other.Tag == "Player";
        if (shotFromPolice)
        {
            if (!isPlayer) return;
            if (play.IsAlive())
            {
                play.TakeDamage(policeBulletDamage);
                if (play.game != null) play.game.policeTally.policeBulletHits++;
            }
            Finish();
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
        Finish();
    }

    // A contact ends the shot at once; a pooled bullet is parked at the frame's call, outside the physics delivery.
    private void Finish()
    {
        if (pool == null) Destroy(SceneObject);
        else ended = true;
    }
}

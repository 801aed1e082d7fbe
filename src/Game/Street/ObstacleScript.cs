using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// A traffic car: drives straight along its facing at a random speed. Unseen it is a trigger, so cars
/// out of view pass through everything; seen it is solid. Ramming the player hurts the car and blows
/// this one up; any other bump makes a wreck; shot to zero (or met by a police car in a trigger
/// contact) it blows up. Wrecks leave play once no camera sees them. The run controller places it
/// and reuses it once left behind, unless it has become a wreck.
/// </summary>
public partial class ObstacleScript : Component
{
    /// <summary>Shot-down wrecks: they fall and tumble against the street, never against vehicles.</summary>
    public const int ShotDownLayer = 11;
    public const float ExplosionRadius = 3f;
    /// <summary>The blast's apparent centre lies this far below the point, so a push lifts the car.</summary>
    public const float ExplosionLift = 1f;
    /// <summary>Spin of a blast, degrees per second about each axis, at most (drawn from −max to max − 1).</summary>
    public const int MaxSpinDegrees = 360;

    [NonTuned] public bool isCrash;
    private bool detectCollisions = true;
    public float drivingSpeedMin = 6f;
    public float drivingSpeedMax = 12f;
    public float damageToPlayer = 30f;
    public float explosionForceWhenShot = 1000f;
    private Rigidbody? rbody;
    private NavMeshObstacle? obstacle;
    private MeshRenderer? rend;
    private Collider? collider;
    private ParticleSystem[] particles = [];
    private GameControllerScript? game;

    /// <summary>Whether the car still acts as an intact car (hurts the player, can be destroyed by police).</summary>
    public bool DetectCollisions => detectCollisions;

    /// <summary>
    /// Effects in hierarchy order: 0 the fireball and 1 its sparks (both thrown at the point of a
    /// blast), then the fire and smoke of a burning wreck.
    /// </summary>
    public ReadOnlySpan<ParticleSystem> Particles => particles;

    protected override void OnStart()
    {
        game = FindWithTag("GameController")?.GetComponent<GameControllerScript>();
        var found = new List<ParticleSystem>();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        particles = found.ToArray();
        rbody = GetComponent<Rigidbody>();
        rend = GetComponentInChildren<MeshRenderer>();
        // Asked every frame whether a camera sees it: each visibility pass answers from its start.
        if (rend != null) rend.TracksVisibility = true;
        collider = GetComponent<Collider>();
        obstacle = GetComponent<NavMeshObstacle>();
        NoteIntactSettings();
        // A car parked before its start (a pool filled at load) stays parked until it is placed.
        if (parked) Park(parkedSlot);
        else ResetDirection();
    }

    /// <summary>Drives off along the current facing at a new random speed, solid again.</summary>
    public void ResetDirection()
    {
        float v = Random.Range(drivingSpeedMin, drivingSpeedMax);
        if (rbody != null) rbody.Velocity = Transform.Forward * v;
        if (collider != null) collider.IsTrigger = false;
    }

    protected override void OnFrame()
    {
        if (parked) return;
        bool seen = rend != null && rend.IsVisible;
        if (!seen && isCrash)
        {
            if (game.IsAlive()) game.RemoveWreck(this);
            else Destroy(SceneObject);
            return;
        }
        if (collider != null) collider.IsTrigger = !seen;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (parked) return;
        var other = collision.Other;
        bool firstBump = !isCrash;
        Vector3 at = collision.ContactCount > 0 ? collision.GetContact(0).Point : other.Transform.Position;
        if (detectCollisions)
        {
            if (other.CompareTag("Player"))
            {
                var car = FindWithTag("Player")?.GetComponent<PlayerScript>();
                if (car.IsAlive())
                {
                    car.TakeDamage(damageToPlayer);
                    if (game.IsAlive())
                    {
                        game.trafficRams++;
                        game.carDamageFromTraffic += damageToPlayer;
                    }
                }
                ShotDown(at);
            }
        }
        else if (other.CompareTag("Building"))
        {
            BlowUpWithEffects(explosionForceWhenShot / 5f, at);
        }
        if (firstBump || other.CompareTag("Building")) PlayCrashSound(other);
        Crash();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (parked || !detectCollisions) return;
        if (other.SceneObject.CompareTag("Police")) ShotDown(other.Transform.Position);
    }

    /// <summary>Receiver of the health bar's message: the car blows up where it stands.</summary>
    public void ShotDownFromBullet() => ShotDown(Transform.Position);

    /// <summary>Blows the car up from a point: it falls free, stops counting as intact and burns.</summary>
    public void ShotDown(Vector3 collisionPos)
    {
        if (rbody != null)
        {
            // Let go of the driving constraints, so the wreck can tip over and fall.
            rbody.Constraints = RigidbodyConstraints.None;
            rbody.UseGravity = true;
            rbody.Drag = 1f;
            rbody.AngularDrag = 1f;
        }
        BecomeWreck();
        detectCollisions = false;
        if (obstacle != null) obstacle.Enabled = false;
        SceneObject.Layer = ShotDownLayer;
        for (int i = 2; i < particles.Length; i++) particles[i].Play();
        BlowUpWithEffects(explosionForceWhenShot, collisionPos);
    }

    /// <summary>
    /// The blast: a push away from the point, a random spin, the fireball and sparks there and the
    /// explosion sound. The push is read as momentum on a car of its driving mass, so a wreck (mass 1)
    /// flies no further than an intact car would.
    /// </summary>
    public void BlowUpWithEffects(float intensity, Vector3 pos)
    {
        if (rbody != null)
        {
            rbody.AddExplosionForce(intensity / drivingMass, pos, ExplosionRadius, ExplosionLift, ForceMode.VelocityChange);
            int k = Random.Range(-MaxSpinDegrees, MaxSpinDegrees);
            rbody.AddTorque(new Vector3(k * MathUtil.Deg2Rad), ForceMode.VelocityChange);
        }
        if (particles.Length > 0) particles[0].Transform.Position = pos;
        if (particles.Length > 0) particles[0].Play();
        if (particles.Length > 1) particles[1].Play();
        if (game.IsAlive())
        {
            game.trafficExploded++;
            game.PlayExplosionSound();
        }
    }

    /// <summary>A wreck: light, falling, dragged; it keeps hurting the player until shot down.</summary>
    public void Crash()
    {
        if (rbody != null)
        {
            rbody.Mass = 1f;
            rbody.Constraints = RigidbodyConstraints.None;
            rbody.UseGravity = true;
            rbody.Drag = 1f;
            rbody.AngularDrag = 1f;
        }
        BecomeWreck();
    }

    private void BecomeWreck()
    {
        if (isCrash) return;
        isCrash = true;
        if (game.IsAlive()) game.trafficWrecked++;
        // Every wreck smokes; the smoke is the last effect.
        if (particles.Length > 2) particles[^1].Play();
    }

    private void PlayCrashSound(SceneObject other)
    {
        var sounds = game.IsAlive() ? game.streetSounds : null;
        if (sounds == null) return;
        if (other.CompareTag("Building")) sounds.PlayScrape();
        else sounds.PlayCrash();
    }
}

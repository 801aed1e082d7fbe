using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// A traffic car: drives straight along its facing at a random speed. The run controller places it
/// and reuses it once left behind, unless it has become a wreck.
/// </summary>
public partial class ObstacleScript : Component
{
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

    /// <summary>The explosion effects, in hierarchy order: 0 the blast, 1 the fire.</summary>
    public ReadOnlySpan<ParticleSystem> Particles => particles;

    protected override void OnStart()
    {
        game = FindWithTag("GameController")?.GetComponent<GameControllerScript>();
        var found = new List<ParticleSystem>();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        particles = found.ToArray();
        rbody = GetComponent<Rigidbody>();
        rend = GetComponentInChildren<MeshRenderer>();
        collider = GetComponent<Collider>();
        obstacle = GetComponent<NavMeshObstacle>();
        ResetDirection();
    }

    /// <summary>Drives off along the current facing at a new random speed, solid again.</summary>
    public void ResetDirection()
    {
        float v = Random.Range(drivingSpeedMin, drivingSpeedMax);
        if (rbody != null) rbody.Velocity = Transform.Forward * v;
        if (collider != null) collider.IsTrigger = false;
    }
}

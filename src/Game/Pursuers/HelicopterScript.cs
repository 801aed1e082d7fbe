using System.Collections;
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The boss: one helicopter hovering ahead of and above the car. It arrives, snipes, rakes lanes
/// with its turret, does both at once, turns frantic at low health and, when shot down, spins down
/// onto two warned lanes ahead of the car and explodes. The phase routines and the weapons live in
/// the other parts of this class.
/// </summary>
public partial class HelicopterScript : Component
{
    public enum HeliPhase { Appearance = 0, Sniper = 1, Minigun = 2, SnipeMiniCombo = 3, Frenzy = 4, Death = 5 }

    /// <summary>Layer of the player's car: the only one the sniper's ray can hit.</summary>
    public const int CarLayer = 8;
    /// <summary>The crash plays these particle effects (the smoke trail and the fire).</summary>
    public const int CrashBlastIndex = 4;
    public const int CrashFireIndex = 5;
    public const float LowHealthShare = 0.4f;

    [NonTuned] public HeliPhase phase;
    [NonTuned] public GameControllerScript? game;
    [NonTuned] public PlayerScript? play;
    [NonTuned] public HealthBarScript? health;
    [NonTuned] public LineRenderer? lineRend;
    [NonTuned] public float originalDistanceFromPlayer;
    [NonTuned] public Collider? col;
    [NonTuned] public ParticleSystem[] particles = [];
    public float flyHeight = 7f;
    public float distanceFromPlayer = 22f;
    [NonTuned] public bool isPursuit;
    [NonTuned] public Quaternion targetRot = Quaternion.Identity;
    [NonTuned] public Vector3 targetPos;
    [NonTuned] public bool lowHealth;
    [NonTuned] public bool isSniping;
    [NonTuned] public Vector3 snipePos;
    public float snipeTraceSpeed = 2f;
    public const float SNIPE_OFFSET = 6f;
    [NonTuned] public bool snipeTraceHorizontal = true;
    public int snipeRounds = 5;
    [NonTuned] public float revealDuration = 4f;
    [NonTuned] public bool isRevealed = true;
    [NonTuned] public bool isWarningSnipe;
    [NonTuned] public GatlingGun? gatling;
    public int gatlingRounds = 5;
    [NonTuned] public bool isGatling;
    [NonTuned] public int gatlingShootLaneIndex;
    [NonTuned] public Direction dirWhenGatStart;
    [NonTuned] public bool lostControl;

    /// <summary>The rotor's hum and the sniper's crack, if the template has them.</summary>
    [NonTuned] public AudioSource? rotorAudio;
    [NonTuned] public AudioSource? sniperAudio;

    private readonly WaitCache _waits = new();
    private bool _started;

    /// <summary>Called once by the run controller right after the clone (or after a kept wreck is renewed).</summary>
    public void Initiate()
    {
        if (_started) return;
        _started = true;
        game = FindWithTag("GameController")?.GetComponent<GameControllerScript>();
        play = FindWithTag("Player")?.GetComponent<PlayerScript>();
        lineRend = GetComponent<LineRenderer>();
        if (lineRend != null)
        {
            lineRend.PositionCount = 2;
            lineRend.Enabled = false;
        }
        gatling = GetComponentInChildren<GatlingGun>();
        health = GetComponentInChildren<HealthBarScript>();
        originalDistanceFromPlayer = distanceFromPlayer;
        col = GetComponent<Collider>();
        // A kept helicopter has found its effects in its first life, or when it was made.
        FindParticles();
        if (rotorAudio != null) rotorAudio.Play();
        StartKept((PooledRoutine)Appear());
        StartKept((PooledRoutine)GenerateNewRotation());
    }

    private void FindParticles()
    {
        if (particles.Length > 0) return;
        var found = new List<ParticleSystem>();
        // As a helicopter in play finds them, whether or not it is switched on now (one kept
        // through a reload is off): the effects on the objects switched on under it.
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        found.RemoveAll(p => !OnUnderRoot(p.SceneObject));
        particles = found.ToArray();
    }

    private bool OnUnderRoot(SceneObject o)
    {
        for (var t = o.Transform; t != null && t != Transform; t = t.Parent)
            if (!t.Owner.ActiveSelf) return false;
        return true;
    }

    protected override void OnFrame()
    {
        Pursuit();
        TraceSniper();
        UpdateGatling();
        CheckHealth();
        HeliLoseControl();
        SpinRotors(Time.DeltaTime);
    }

    protected override void OnDestroy()
    {
        // Whatever the turret was doing, the car drives at its own speed once the helicopter is gone.
        if (play.IsAlive()) play.speed = play.originalSpeed;
    }

    /// <summary>The hover point: above the car and ahead of it along the heading.</summary>
    public Vector3 HoverPoint()
    {
        Vector3 car = play.IsAlive() ? play.Transform.Position : Vector3.Zero;
        return car + new Vector3(0f, flyHeight, 0f) + GameControllerScript.dirToVector(PlayerScript.currentDirection) * distanceFromPlayer;
    }

    /// <summary>Comes in over the car, revealed and in pursuit; three seconds later the sniper phase.</summary>
    public IEnumerator Appear() => _appearRuns.Ready(_appearRuns.TakeIdle() ?? new AppearRun(this));

    /// <summary>A new random yaw to drift towards every five seconds, until shot down.</summary>
    public IEnumerator GenerateNewRotation() => _rotationRuns.Ready(_rotationRuns.TakeIdle() ?? new RotationRun(this));

    /// <summary>
    /// Trails the hover point and the target yaw with a lag of about a second. The share of the way
    /// covered per frame is 1 - e^(-dt), which is dt for small steps and the same path at any frame rate.
    /// </summary>
    public void Pursuit()
    {
        if (!isPursuit) return;
        if (!lostControl) targetPos = HoverPoint();
        float k = Approach(Time.DeltaTime, 1f);
        Transform.Position = Vector3.Lerp(Transform.Position, targetPos, k);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, targetRot, k));
    }

    /// <summary>Latches low health at 40 % of full or below.</summary>
    public void CheckHealth()
    {
        if (lowHealth || health == null || health.fullHealth <= 0f) return;
        if (health.health <= LowHealthShare * health.fullHealth) lowHealth = true;
    }

    /// <summary>The share of the way to a target covered in one step of dt at the given rate per second.</summary>
    public static float Approach(float dt, float rate) => dt <= 0f ? 0f : 1f - MathF.Exp(-dt * rate);

    /// <summary>Begins a phase; the report notes each phase the boss reached.</summary>
    public void EnterPhase(HeliPhase p)
    {
        phase = p;
        if (game.IsAlive()) game.bossTally.NotePhase((int)p);
    }

    private void ShowLine(bool on)
    {
        if (lineRend != null) lineRend.Enabled = on;
    }

    private static Vector3 Heading => GameControllerScript.dirToVector(PlayerScript.currentDirection);

    /// <summary>
    /// Scaled waits by length, made once each: the phases wait the same few lengths over and over,
    /// and the scheduler chains a timed wait from the last one's due time, so blinks keep their rhythm.
    /// </summary>
    private sealed partial class WaitCache
    {
        // Room for every length the phases wait, so the first of each far into a run adds without growing.
        private readonly List<WaitSeconds> _waits = new(16);

        public WaitSeconds Seconds(float seconds)
        {
            for (int i = 0; i < _waits.Count; i++)
                if (_waits[i].Duration == seconds) return _waits[i];
            var w = Wait.Seconds(seconds);
            _waits.Add(w);
            return w;
        }
    }
}

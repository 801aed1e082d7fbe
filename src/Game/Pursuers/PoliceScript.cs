using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>The three kinds of police car.</summary>
public enum PoliceType { Regular = 0, Rammer = 1, Tanker = 2 }

/// <summary>
/// A police car of any kind. It lists itself with the run controller when it starts and takes
/// itself out of the lists and the alive counters when it is retired or shot down.
/// </summary>
public partial class PoliceScript : Component
{
    public PoliceType type;
    /// <summary>Every regular car that has started, in start order: the convoy.</summary>
    public static readonly LinkedList<PoliceScript> regPoliceList = new();

    [NonTuned] public PlayerScript? play;
    [NonTuned] public NavMeshAgent? agent;
    public float speed = 0.6f;
    [NonTuned] public Rigidbody? rbody;
    [NonTuned] public Collider? col;
    [NonTuned] public bool isAlive = true;
    [NonTuned] public bool inPursuit = true;
    [NonTuned] public Vector3 targetPos;
    [NonTuned] public float randomPerpendicularOffset;
    [NonTuned] public GameControllerScript? game;
    [NonTuned] public AudioTriggerScript? audio;
    public float shootFrequencyMin = 1.5f;
    public float shootFrequencyMax = 3f;
    [NonTuned] public bool playAudio;
    public float randomizeOffsetTimeMin = 2f;
    public float randomizeOffsetTimeMax = 5f;
    [NonTuned] public float tooFarDuration;
    [NonTuned] public bool activated;
    public float speedLimit = 1000f;
    [NonTuned] public Vector3 ramOffset;
    [NonTuned] public float ramAmount = 8f;
    public float ramTimeFrequencyMin = 4f;
    public float ramTimeFrequencyMax = 8f;
    [NonTuned] public bool isRam;
    [NonTuned] public MeshRenderer? rend;
    [NonTuned] public bool checkIfSucceed;
    public float ramDamage = 30f;
    public float missileFrequencyMin = 6f;
    public float missileFrequencyMax = 10f;
    public int missilesPerFire = 2;
    public float explosionForceWhenShot = 1000f;
    [NonTuned] public Template? bulletPrefab;
    public float aimInaccuracy = 4f;

    /// <summary>The tanker's child holding its launch animation and, below it, the launch flash.</summary>
    public const string MissileChildName = "missile";
    public const float SlowUpdatePeriod = 0.1f;
    /// <summary>Seconds from retirement until the car leaves the scene.</summary>
    public const float RemovalDelay = 3f;

    /// <summary>Child holding the ram impact's sound.</summary>
    public const string RamSoundName = "RamSound";
    /// <summary>Child holding the shot's sound (the car's own source is its radio).</summary>
    public const string ShotSoundName = "ShotSound";
    [NonTuned] public AudioSource? shotSound;
    [NonTuned] public AudioSource? ramSound;

    private bool _retired;

    protected override void OnCreate() => ReserveRuns();

    /// <summary>The car's waits, made with it; a car kept through a reload, made fresh, makes them again.</summary>
    private void ReserveWaits()
    {
        _ = RamPause;
        _ = RamAllowance;
        _ = PullAwayStep;
        _ = UntilVisible;
        _ = WhileRamming;
        _ = MissilePauseDelay;
        _ = TurnPause;
        _ = UntilMissileFinished;
        _ = UntilMissilesAllowed;
    }

    private bool _runsReserved;

    protected override void OnStart() => Begin();

    /// <summary>
    /// The car's routine bodies, handles and waits, made with the car (in the warm-up, for a car
    /// stocked there): its first barrage, ram and turn far into a run then allocate nothing. The
    /// hold at a turn runs on the run controller, so its handles are the controller's.
    /// </summary>
    private void ReserveRuns()
    {
        // A car kept through a scene load is made again: it has its bodies already.
        if (_runsReserved) return;
        _runsReserved = true;
        RoutineStock.Keep(this, _fireRuns, new FireRun(this));
        RoutineStock.Keep(this, _ramRuns, new RamRun(this));
        for (int i = 0; i < 2; i++) RoutineStock.Keep(this, _pullAwayRuns, new PullAwayRun(this));
        _ = RamCountdown;
        ReserveRoutine(ref _ramCountdownHandle);
        ReserveWaits();
        var controller = FindWithTag("GameController")?.GetComponent<GameControllerScript>();
        if (controller != null)
            for (int i = 0; i < 2; i++) RoutineStock.Keep(controller, _turnRuns, new TurnRun(this));
    }

    // The start set-up, in order; a car handed out again by the pool runs it once more.
    private void Begin()
    {
        game = FindWithTag("GameController")?.GetComponent<GameControllerScript>();
        rend = GetComponentInChildren<MeshRenderer>();
        // The ram waits until a camera sees the car: each visibility pass answers from its start.
        if (rend != null) rend.TracksVisibility = true;
        if (type == PoliceType.Regular)
        {
            // The car's own entry, kept across its lives in the pool.
            var node = _keptConvoyNode;
            node.List?.Remove(node);
            regPoliceList.AddLast(node);
            _convoyNode = node;
        }
        game?.allPoliceList.Add(this);
        rbody = GetComponent<Rigidbody>();
        col = GetComponent<Collider>();
        agent = GetComponent<NavMeshAgent>();
        play = FindWithTag("Player")?.GetComponent<PlayerScript>();
        if (play != null) targetPos = play.Transform.Position;
        audio = GetComponent<AudioTriggerScript>();
        shotSound = Transform.Find(ShotSoundName)?.Owner.GetComponent<AudioSource>();
        ramSound = Transform.Find(RamSoundName)?.Owner.GetComponent<AudioSource>();
        RandomizeXOffset();
        InvokeRepeating(nameof(SlowUpdate), 0f, SlowUpdatePeriod);
        if (playAudio) PlayArrivalLine();
        switch (type)
        {
            case PoliceType.Regular:
                Invoke(nameof(ShootBullet), Random.Range(shootFrequencyMin, shootFrequencyMax));
                break;
            case PoliceType.Rammer:
                Invoke(nameof(StartRam), Random.Range(ramTimeFrequencyMin, ramTimeFrequencyMax));
                break;
            case PoliceType.Tanker:
                Invoke(nameof(StartMissiles), Random.Range(missileFrequencyMin, missileFrequencyMax));
                if (game != null)
                {
                    var launcher = Transform.Find(MissileChildName);
                    game.myMissileAnim = launcher?.Owner.GetComponent<Animation>();
                    game.myMissileParticle = launcher?.Owner.GetComponentInChildren<ParticleSystem>();
                    // No traffic is generated while a tanker lives.
                    game.generateObstacles = false;
                }
                break;
        }
    }

    /// <summary>The first car of its kind in a wave announces itself, one radio call at a time.</summary>
    private void PlayArrivalLine()
    {
        audio?.PlayRandomFromList(0f, true);
        if (game != null) game.policeTally.arrivalLines++;
    }

    private void RandomizeXOffset()
    {
        float w = 0f;
        if (game != null && game.lanePositions.Length > 0)
            w = MathF.Abs(game.lanePositions[0] - game.lanePositions[^1]);
        randomPerpendicularOffset = Random.Range(-w, w) * 0.5f;
    }

    /// <summary>
    /// Retires the car: off the run controller's lists and counters at once, its object gone (or
    /// back in the pool) three seconds later. Only the first call counts, so a wreck hit again is
    /// not counted out twice. A rammer retired mid-charge deals no more ram damage.
    /// </summary>
    public void DestroyPolice()
    {
        if (_retired) return;
        _retired = true;
        isRam = false;
        checkIfSucceed = false;
        game?.allPoliceList.Remove(this);
        switch (type)
        {
            case PoliceType.Tanker:
                GameControllerScript.tankersAlive--;
                // Traffic comes back only once the last tanker is gone.
                if (game != null && GameControllerScript.tankersAlive <= 0) game.generateObstacles = true;
                break;
            case PoliceType.Rammer:
                GameControllerScript.rammersAlive--;
                break;
            case PoliceType.Regular:
                if (ConvoyNode != null) regPoliceList.Remove(_convoyNode!);
                _convoyNode = null;
                GameControllerScript.policeAlive--;
                break;
        }
        if (game != null) game.policeRetired++;
        if (_pool != null) Invoke(nameof(ReturnToPool), RemovalDelay);
        else Destroy(SceneObject, RemovalDelay);
    }
}

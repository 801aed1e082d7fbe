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

    private bool _retired;

    protected override void OnStart()
    {
        game = FindWithTag("GameController")?.GetComponent<GameControllerScript>();
        rend = GetComponentInChildren<MeshRenderer>();
        if (type == PoliceType.Regular) regPoliceList.AddLast(this);
        game?.allPoliceList.Add(this);
        rbody = GetComponent<Rigidbody>();
        col = GetComponent<Collider>();
        agent = GetComponent<NavMeshAgent>();
        play = FindWithTag("Player")?.GetComponent<PlayerScript>();
        if (play != null) targetPos = play.Transform.Position;
        audio = GetComponent<AudioTriggerScript>();
        RandomizeXOffset();
        // The first car of its kind in a wave announces itself, one radio call at a time.
        if (playAudio) audio?.PlayRandomFromList(0f, true);
        // No traffic is generated while a tanker lives.
        if (type == PoliceType.Tanker && game != null) game.generateObstacles = false;
    }

    private void RandomizeXOffset()
    {
        float w = 0f;
        if (game != null && game.lanePositions.Length > 0)
            w = MathF.Abs(game.lanePositions[0] - game.lanePositions[^1]);
        randomPerpendicularOffset = Random.Range(-w, w) * 0.5f;
    }

    /// <summary>
    /// Retires the car: off the run controller's lists and counters at once, its object gone three
    /// seconds later. Only the first call counts, so a wreck hit again is not counted out twice.
    /// </summary>
    public void DestroyPolice()
    {
        if (_retired) return;
        _retired = true;
        game?.allPoliceList.Remove(this);
        switch (type)
        {
            case PoliceType.Tanker:
                if (game != null) game.generateObstacles = true;
                GameControllerScript.tankersAlive--;
                break;
            case PoliceType.Rammer:
                GameControllerScript.rammersAlive--;
                break;
            case PoliceType.Regular:
                regPoliceList.Remove(this);
                GameControllerScript.policeAlive--;
                break;
        }
        if (game != null) game.policeRetired++;
        Destroy(SceneObject, 3f);
    }
}

using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>The run's phase: waves cycle by chunk counts, the boss interrupts them.</summary>
public enum WaveStatus { Intermission = 0, Incoming = 1, Assault = 2, Boss = 3 }

/// <summary>
/// The hub of a run: owns the run-wide state, lays the road ahead of the car, keeps score and
/// wave phases and brings pursuers in and out. One per run scene, on the object tagged "GameController".
/// </summary>
public partial class GameControllerScript : Component
{
    // Run-wide state: one set per process, cleared whenever a run controller is created.
    public static WaveStatus waveStatus;
    public static int score;
    public static int policeAlive;
    public static int rammersAlive;
    public static int tankersAlive;
    public static float intersectionPercentage;
    public static float policeToSpawn;
    public static float rammersToSpawn;
    public static float tankersToSpawn;

    public bool isBoss;
    [NonTuned] public NavMeshSurface? surface;
    [NonTuned] public PlayerScript? play;
    public float chunkThreshold = 150f;
    [NonTuned] public Vector3 latestChunkPosEnd;
    public float chunkReuseDistance = 30f;
    public float graceChunkLength = 120f;
    [NonTuned] public Picture? intermissionSprite;
    [NonTuned] public Picture? incomingSprite;
    [NonTuned] public Picture? assaultSprite;
    [NonTuned] public Picture? bossSprite;
    [NonTuned] public AudioSource? explosionAudio;
    [NonTuned] public Template[] obstaclePrefabs = [];
    [NonTuned] public Template? policePrefab;
    [NonTuned] public Template? rammerPrefab;
    [NonTuned] public Template? tankerPrefab;
    [NonTuned] public Template? helicopterPrefab;
    public int obstaclesPerChunk = 6;
    public int pedestriansPerChunk = 12;
    public float[] lanePositions = [-4.5f, -1.5f, 1.5f, 4.5f];
    public bool isTwoWay = true;
    public float gapBetweenObstacleMin = 12f;
    public float gapBetweenObstacleMax = 22f;
    [NonTuned] public LinkedList<ObstacleScript> obstaclesList = new();
    [NonTuned] public LinkedList<SceneObject> roadList = new();
    [NonTuned] public LinkedList<SceneObject> intersectionList = new();
    [NonTuned] public Template? roadPrefab;
    [NonTuned] public Template? intersectionPrefab;
    [NonTuned] public Template[] buildingPrefabs = [];
    [NonTuned] public Template[] pedestrianPrefabs = [];
    public bool isWaveSystem = true;
    public int policePerWave = 3;
    public int rammersPerWave = 1;
    public int tankersPerWave = 1;
    public int intermissionChunkAmount = 3;
    [NonTuned] public int intermissionChunkCounter = -3;
    public int incomingChunkAmount = 2;
    [NonTuned] public int incomingChunkCounter;
    public int assaultChunkAmountMin = 2;
    [NonTuned] public int assaultChunkCounter;
    public int maxPolice = 4;
    public int maxRammers = 2;
    public int maxTankers = 1;
    public bool generateObstacles = true;
    [NonTuned] public FollowPlayer? camScript;
    public float roadWidth = 5.5f;
    public bool spawnPedestrians = true;
    [NonTuned] public LinkedList<PedestrianScript> pedestrianList = new();
    [NonTuned] public TextLabel? scoreText;
    public int scoreMultiplier = 1000;
    [NonTuned] public Image? waveStatusImage;
    [NonTuned] public List<PoliceScript> allPoliceList = new(32);
    [NonTuned] public SceneObject? gunBackgroundReference;
    [NonTuned] public List<Template> weaponPrefabList = new();
    public int currentWeaponIndex;
    [NonTuned] public Routine? currentWeapDisplayCoroutine;
    [NonTuned] public TextLabel? weaponText;
    public readonly float weaponDisplayTime = 2f;
    [NonTuned] public Template? triggerPrefab;
    [NonTuned] public Animation? myMissileAnim;
    [NonTuned] public ParticleSystem? myMissileParticle;
    [NonTuned] public Template? missileIndicatorPrefab;
    [NonTuned] public bool isWarning;
    // Room for a warning on every lane, so the first barrage of a run adds without growing.
    [NonTuned] public List<SceneObject> missileIndicators = new(8);
    [NonTuned] public List<int> missileLaneIndexes = new(8);
    [NonTuned] public bool allowMissiles = true;
    [NonTuned] public bool missileFinished = true;
    [NonTuned] public SceneObject? miniGameReference;
    [NonTuned] public Image? miniGamePointer;
    [NonTuned] public Image? targetArc;
    [NonTuned] public bool isInMinigame;
    public float miniGameRotationSpeed = 300f;
    [NonTuned] public SceneObject[] toHideObjs = [];
    [NonTuned] public SceneObject? midPoint;
    [NonTuned] public TextLabel? miniGameText;
    [NonTuned] public TextLabel? subtitlesText;

    // Figures of the run for the headless report; nothing in play reads them.
    [NonTuned] public int chunksGenerated;
    [NonTuned] public readonly int[] phasesEntered = new int[4];
    [NonTuned] public int policeSpawned;
    [NonTuned] public int policeRetired;

    protected override void OnCreate()
    {
        ResetStatics();
        // A shot-down car's or helicopter's parts learn now whether they answer it, not at the first shot.
        World.Messages.Declare(HealthBarScript.ShotDownMessage);
    }

    /// <summary>Clears the run-wide state so that a run never inherits the previous run's score, counters or lists.</summary>
    public void ResetStatics()
    {
        score = 0;
        waveStatus = WaveStatus.Intermission;
        tankersAlive = 0;
        rammersAlive = 0;
        policeAlive = 0;
        rammersToSpawn = 0;
        tankersToSpawn = 0;
        policeToSpawn = 0;
        intersectionPercentage = 0;
        PlayerScript.currentDirection = Direction.North;
        allPoliceList.Clear();
        PoliceScript.regPoliceList.Clear();
        AudioTriggerScript.playOrder.Clear();
        PedestrianScript.allowPedestrianWarning = true;
        StopAllRoutines();
    }

    protected override void OnStart()
    {
        ReserveBarrageRuns();
        UpdateWaveStatusImage();
        phasesEntered[(int)waveStatus]++;
        play = FindWithTag("Player")?.GetComponent<PlayerScript>();
        camScript = World.Rendering.MainCamera?.SceneObject.GetComponent<FollowPlayer>();
        surface = GetComponent<NavMeshSurface>();

        if (miniGameReference.IsAlive())
        {
            miniGameReference.SetActive(false);
            var tr = miniGameReference.Transform;
            if (tr.ChildCount > 0 && tr.GetChild(0).ChildCount > 1)
            {
                var dial = tr.GetChild(0);
                miniGamePointer = dial.GetChild(1).Owner.GetComponent<Image>();
                targetArc = dial.GetChild(0).Owner.GetComponent<Image>();
                if (targetArc != null && targetArc.Transform.ChildCount > 0) midPoint = targetArc.Transform.GetChild(0).Owner;
            }
        }

        LoadWeaponsList();

        if (subtitlesText.IsAlive()) subtitlesText.SceneObject.SetActive(false);
        explosionAudio = GetComponent<AudioSource>();
        PrepareScoreTexts();

        if (graceChunkLength > -20f)
        {
            // The first piece at -20 is laid whenever the stretch is laid at all.
            int z = -20;
            do
            {
                SpawnRoad(new Vector3(0f, 0f, z));
                z += 10;
            } while (z < graceChunkLength);
        }
        latestChunkPosEnd = dirToVector() * graceChunkLength;
        surface?.BuildNavMesh();
        if (spawnPedestrians) pedestrianPool.Prewarm(pedestrianPrefabs, PedestrianPool.PrewarmPerTemplate, World);
    }

    protected override void OnFrame()
    {
        if (!_firstUsesDone) WarmFirstUses();
        if (play.IsAlive() && differenceAlongDirection(latestChunkPosEnd, play.Transform.Position) < chunkThreshold)
            GenerateChunk(obstaclesPerChunk, pedestriansPerChunk);

        if (!missileFinished) DuringMissileWarningUpdate();

        if (!MiniGameKeys() && Input.GetKeyDown(Key.Space)) Restart();

        // The run ends with the wreck: the score stands where the WRECKED panel will show it.
        if (!play.IsAlive() || !play.isCrash) UpdateScore();

        if (isInMinigame) DuringMiniGame();

        NotePoolSizes();
        if (stockSpares && !_sparesDone) StockOneSpare();
    }

    /// <summary>Clears the run-wide state and returns to the main menu.</summary>
    public void Restart()
    {
        ResetStatics();
        World.Scenes.Load(0);
    }

    // The lane barrage and the revive dial bring their own bodies; until then the frame step's calls compile away.
    partial void DuringMissileWarningUpdate();
    partial void DuringMiniGame();
}

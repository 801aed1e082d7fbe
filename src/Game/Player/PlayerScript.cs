/*
 * Holds the state that the car's steering, lane, turn, weapon and health methods share, and fixes
 * the order in which they run. OnStart saves the tuned speed and yaw clamp, looks up the game
 * controller and camera, and fills the magazine. OnFrame then reads input, fires and may decide a
 * turn, while OnPhysicsStep moves and steers the car. Flags such as isChangingLane,
 * autoTurnDecided and autoTurn carry those decisions from one to the other.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The player's car. It drives itself along the run's heading at its speed, held level at height 0
/// and within a yaw clamp; the player changes lanes, decides turns, steers, shoots and repairs.
/// </summary>
public partial class PlayerScript : Component
{
    /// <summary>The heading of the road the car follows; changed only at intersections.</summary>
    public static Direction currentDirection = Direction.North;

    public bool isKeyboard = true;
    public bool isMobile;
    public bool isLaneInput = true;
    [NonTuned] public int totalLanes;
    /// <summary>
    /// Counts from the left along the heading and indexes game.lanePositions. ChangeLaneIfValid
    /// updates it at once, before the car has steered across.
    /// </summary>
    public int currentLane = 2;
    [NonTuned] public float shield = 100f;
    [NonTuned] public float health = 100f;
    public float speed = 20f;
    public float turnSpeed = 1.25f;
    [NonTuned] public float originalSpeed;
    [NonTuned] public float slowSpeed;
    /// <summary>
    /// Handed to Turn at each physics step of an arc. Right turns read index totalLanes -
    /// currentLane - 1, so with four lanes, lane 3 turns right at 4; a lane without an entry gets
    /// no turn.
    /// </summary>
    public float[] autoTurnLeftSpeedsForEachLane = [4f, 3f, 2f, 1.5f];
    public Template? bulletPrefab;
    [NonTuned] public Rigidbody? rbody;
    [NonTuned] public bool isCrash;
    [NonTuned] public bool allowShoot = true;
    [NonTuned] public UISystem? gRaycaster;
    [NonTuned] public GameControllerScript? game;
    [NonTuned] public bool lockIntoLanes;
    [NonTuned] public FollowPlayer? camScript;
    [NonTuned] public AudioSource? audio;
    public Canvas? inputSelectCanvas;
    [NonTuned] public bool consistentForwardSpeed = true;
    [NonTuned] public bool laneChangeIsLeft;
    public float mobileTiltSensitivity = 0.5f;
    public float rotationClamp = 35f;
    [NonTuned] public float defaultRotationClamp;
    [NonTuned] public float currentRotation;
    [NonTuned] public bool isChangingLane;
    public Vector3 laneChangeOffset = new(3f, 0f, 0f);
    [NonTuned] public Vector3 laneChangeTarget;
    [NonTuned] public int myClosestLaneIndex;
    /// <summary>
    /// Signed sideways distance at the start of a lane change. With a size of 3, DuringLaneChange
    /// steers across for the first 1.35 (45%), then back until within 0.1 of the target.
    /// </summary>
    [NonTuned] public float laneChangeDifference;
    [NonTuned] public bool isSlowdown;
    public float slowdownMultiplier = 0.5f;
    [NonTuned] public Direction autoTurnDesiredDirection;
    [NonTuned] public bool autoTurn;
    /// <summary>
    /// Set by DecideTurn, before any arc runs; autoTurn is what makes DetectTurningFixed steer one.
    /// Either flag refuses lane changes.
    /// </summary>
    [NonTuned] public bool autoTurnDecided;
    [NonTuned] public bool autoTurnIsLeft;
    [NonTuned] public float timeOfLastKeyboardShoot;
    [NonTuned] public bool isHold;
    [NonTuned] public List<int> touchIDList = new();
    [NonTuned] public List<TouchInfo> touchStartInfos = new();
    public float tapToSwipeDistanceThreshold = 0.1f;
    public float tapToHoldTimeThreshold = 0.2f;
    /// <summary>
    /// False from a held shot until the weapon's pause has passed, when HoldEnds sets it again.
    /// </summary>
    [NonTuned] public bool allowHold = true;
    [NonTuned] public float timeOfLatestShot;
    /// <summary>
    /// Split into 60 waits, of which SwitchRun takes 61, so firing is locked for nominally 1.02
    /// seconds.
    /// </summary>
    public readonly float weaponSwitchCooldown = 1f;
    [NonTuned] public int bulletMaxCapacity = 7;
    [NonTuned] public int bulletsLeft;
    public TextLabel? ammoCounterText;
    public Image? ammoImage;
    [NonTuned] public bool isReloading;
    public Image? reloadProgressImgOnCar;
    public Image? reloadProgressImgOnButton;
    public Image? reloadGrayOut;
    [NonTuned] public Routine? currentReloadCoroutine;
    public Image? shieldImg;
    public Image? healthImg;
    public TextLabel? damageIndicator;
    public Image? tintImage;
    public Color damageTintColor = new(0.8f, 0.05f, 0.05f, 0.35f);
    public Color slowDownTintColor = new(0.2f, 0.45f, 0.9f, 0.25f);
    [NonTuned] public Routine? currentDamageCoroutine;
    [NonTuned] public Routine? currentDamageTintCoroutine;
    public readonly float displayHealthDuration = 2f;
    public float shieldRegenSpeed = 10f;
    public float healthRepairSpeed = 8f;
    [NonTuned] public float undamagedDuration;
    public readonly float shieldRegenCooldown = 3f;
    [NonTuned] public bool isRepairing;
    [NonTuned] public float repairDuration;
    public float repairTimeIntervalPerMultiply = 1.5f;
    [NonTuned] public byte repairMultiplier = 1;
    public const byte REPAIR_MULTIPLIER_MAX = 8;
    public TextLabel? repairMultiplierText;
    public Image? multiplierProgressCircle;
    [NonTuned] public bool isWallGrind;
    [NonTuned] public bool wallGrindStartAllow = true;
    public readonly float grindDamage = 1f;
    public float crashExplosionForce = 600f;
    public float crashExplosionRadius = 6f;

    protected override void OnStart()
    {
        originalSpeed = speed;
        // RecoverFromTurns restores this value when a free-steering decision goes unused, so it
        // must be saved before play changes the clamp.
        defaultRotationClamp = rotationClamp;
        slowSpeed = speed * 0.5f;

        game = FindWithTag("GameController")?.GetComponent<GameControllerScript>();
        camScript = World.Rendering.MainCamera?.GetComponent<FollowPlayer>();

        // Needs game to be looked up first: it leaves the time scale alone during the minigame.
        SlowdownEnd();

        // Copied once; ToggleSnap later flips isLaneInput without changing this.
        lockIntoLanes = isLaneInput;
        totalLanes = game.IsAlive() ? game.lanePositions.Length : 0;

        rbody = GetComponent<Rigidbody>();
        bulletsLeft = bulletMaxCapacity;
        if (ammoCounterText != null) ammoCounterText.Text = bulletsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture);

        if (reloadProgressImgOnCar != null) reloadProgressImgOnCar.Enabled = false;
        if (reloadProgressImgOnButton != null) reloadProgressImgOnButton.Enabled = false;
        if (damageIndicator != null) damageIndicator.Enabled = false;
        if (reloadGrayOut != null) reloadGrayOut.Enabled = false;

        audio = GetComponent<AudioSource>();
        StartHealth();
    }

    protected override void OnFrame()
    {
        // A wreck takes no touches, shots or turns, yet health and weapon keys still run below.
        if (!isCrash)
        {
            TrackTouches();
            if (allowShoot) Shoot();
            DetectTurningUpdate();
            // Tested after DetectTurningUpdate, since a turn decided there ends the slow motion in
            // the same frame.
            if (isSlowdown) DuringSlowdown();
        }
        HealthUpdate();
        WeaponKeysUpdate();
    }

    protected override void OnPhysicsStep()
    {
        if (isCrash) return;
        Move();
        DetectTurningFixed();
        RoundRotation();
        // Last, so that missed turns are judged by where the car is after this step's movement.
        RecoverFromTurns();
    }
}

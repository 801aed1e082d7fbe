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
    public int totalLanes;
    public int currentLane = 2;
    public float shield = 100f;
    public float health = 100f;
    public float speed = 20f;
    public float turnSpeed = 1.25f;
    public float originalSpeed;
    public float slowSpeed;
    public float[] autoTurnLeftSpeedsForEachLane = [4f, 3f, 2f, 1.5f];
    public Template? bulletPrefab;
    public Rigidbody? rbody;
    public bool isCrash;
    public bool allowShoot = true;
    public UISystem? gRaycaster;
    public GameControllerScript? game;
    public bool lockIntoLanes;
    public FollowPlayer? camScript;
    public AudioSource? audio;
    public Canvas? inputSelectCanvas;
    public bool consistentForwardSpeed = true;
    public bool laneChangeIsLeft;
    public float mobileTiltSensitivity = 0.5f;
    public float rotationClamp = 35f;
    public float defaultRotationClamp;
    public float currentRotation;
    public bool isChangingLane;
    public Vector3 laneChangeOffset = new(3f, 0f, 0f);
    public Vector3 laneChangeTarget;
    public int myClosestLaneIndex;
    public float laneChangeDifference;
    public bool isSlowdown;
    public float slowdownMultiplier = 0.5f;
    public Direction autoTurnDesiredDirection;
    public bool autoTurn;
    public bool autoTurnDecided;
    public bool autoTurnIsLeft;
    public float timeOfLastKeyboardShoot;
    public bool isHold;
    public List<int> touchIDList = new();
    public List<TouchInfo> touchStartInfos = new();
    public float tapToSwipeDistanceThreshold = 0.1f;
    public float tapToHoldTimeThreshold = 0.2f;
    public bool allowHold = true;
    public float timeOfLatestShot;
    public readonly float weaponSwitchCooldown = 1f;
    public int bulletMaxCapacity = 7;
    public int bulletsLeft;
    public TextLabel? ammoCounterText;
    public Image? ammoImage;
    public bool isReloading;
    public Image? reloadProgressImgOnCar;
    public Image? reloadProgressImgOnButton;
    public Image? reloadGrayOut;
    public Routine? currentReloadCoroutine;
    public Image? shieldImg;
    public Image? healthImg;
    public TextLabel? damageIndicator;
    public Image? tintImage;
    public Color damageTintColor = new(0.8f, 0.05f, 0.05f, 0.35f);
    public Color slowDownTintColor = new(0.2f, 0.45f, 0.9f, 0.25f);
    public Routine? currentDamageCoroutine;
    public Routine? currentDamageTintCoroutine;
    public readonly float displayHealthDuration = 2f;
    public float shieldRegenSpeed = 10f;
    public float healthRepairSpeed = 8f;
    public float undamagedDuration;
    public readonly float shieldRegenCooldown = 3f;
    public bool isRepairing;
    public float repairDuration;
    public float repairTimeIntervalPerMultiply = 1.5f;
    public byte repairMultiplier = 1;
    public const byte REPAIR_MULTIPLIER_MAX = 8;
    public TextLabel? repairMultiplierText;
    public Image? multiplierProgressCircle;
    public bool isWallGrind;
    public bool wallGrindStartAllow = true;
    public readonly float grindDamage = 1f;
    public float crashExplosionForce = 600f;
    public float crashExplosionRadius = 6f;

    protected override void OnStart()
    {
        originalSpeed = speed;
        defaultRotationClamp = rotationClamp;
        slowSpeed = speed * 0.5f;

        game = FindWithTag("GameController")?.GetComponent<GameControllerScript>();
        camScript = World.Rendering.MainCamera?.GetComponent<FollowPlayer>();

        SlowdownEnd();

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
    }

    protected override void OnFrame()
    {
        if (!isCrash)
        {
            DetectTurningUpdate();
            if (isSlowdown) DuringSlowdown();
        }
    }

    protected override void OnPhysicsStep()
    {
        if (isCrash) return;
        Move();
        DetectTurningFixed();
        RoundRotation();
    }
}

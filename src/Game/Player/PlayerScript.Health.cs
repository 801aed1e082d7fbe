using System.Collections;
using System.Globalization;
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class PlayerScript
{
    public const float MaxPool = 100f;
    private static readonly string[] s_multiplierTexts = ["x1", "x2", "x4", "x8"];
    private static readonly Dictionary<float, string> s_damageTexts = new(MaxDamageTexts);

    /// <summary>Angular push of the wreck (about the car's long axis, some pitch): the blast alone would only lift it.</summary>
    public float crashSpinImpulse = 2500f;
    [NonTuned] public HealthTally? healthTally;
    [NonTuned] public AudioClip? hitAudio;
    [NonTuned] public AudioClip? repairTickAudio;
    [NonTuned] public AudioClip? wreckAudio;
    [NonTuned] public AudioSource? healthAudio;

    private WaitSeconds? _panelWait, _tintWait, _grindFirstWait, _grindStepWait;
    private Routine? _wallGrindRoutine;
    private long _lastRepairFrame = -1;
    private float _repairTickAt;

    /// <summary>Start of the run: bars full, the panel up for its first two seconds.</summary>
    private void StartHealth()
    {
        healthTally = HealthTally.Of(World);
        healthTally.runs++;
        (GetComponent<RepairBumpListener>() ?? SceneObject.AddComponent<RepairBumpListener>()).player = this;
        UpdateShieldAndHealth();
        ShowMultiplier();
        // Tracked like every later showing, so a hit in the first seconds keeps the panel up.
        ShowHealthPanel();
    }

    /// <summary>The car's share of the frame step for health: regeneration, wall grind and repair.</summary>
    private void HealthUpdate()
    {
        if (!isCrash)
        {
            RegenerateShield();
            CheckForWallGrind();
        }
        if ((isRepairing && !isCrash) || Input.GetKey(Key.E)) Repair();
    }

    /// <summary>Every kind of damage reaches the car here: the shield takes it first, health the rest.</summary>
    public void TakeDamage(float damage)
    {
        // A damage of NaN or below zero would poison or refill the pools.
        if (!(damage >= 0f) || float.IsInfinity(damage)) return;
        ShowHealthPanel();
        undamagedDuration = 0f;
        if (shield + health - damage < 0f) NoHP();
        float overflow = Math.Clamp(damage - shield, 0f, MaxPool);
        shield = Math.Clamp(shield - damage, 0f, MaxPool);
        health = Math.Clamp(health - overflow, 0f, MaxPool);
        UpdateShieldAndHealth();
        ShowDamageTaken(damage);
        ShowDamageTint();
        if (healthTally != null) healthTally.damageTaken += damage;
        PlayHealthSound(hitAudio);
    }

    /// <summary>The pools ran out: the revive dial decides. A wrecked car never meets the dial.</summary>
    public void NoHP()
    {
        if (isCrash) return;
        if (game.IsAlive()) game.PlayMiniGame();
    }

    /// <summary>Wrecks the car: it tumbles under gravity, pushed from below, and the pursuit ends.</summary>
    public void GameOver()
    {
        if (isCrash) return;
        isCrash = true;
        isRepairing = false;
        StopWallGrind();
        if (rbody != null)
        {
            rbody.Constraints = RigidbodyConstraints.None;
            rbody.UseGravity = true;
            float r1 = Random.Range(0f, 1f);
            float r2 = Random.Range(-1f, 1f);
            Vector3 centre = Transform.Position + new Vector3(r2, -r1, -1f);
            rbody.AddExplosionForce(crashExplosionForce, centre, crashExplosionRadius, 0f, ForceMode.Impulse);
            Vector3 along = GameControllerScript.dirToVector(currentDirection);
            float roll = (r2 >= 0f ? 1f : -1f) * (0.6f + 0.4f * MathF.Abs(r2));
            rbody.AddTorque(along * (crashSpinImpulse * roll) + Transform.Right * (crashSpinImpulse * 0.5f * r1), ForceMode.Impulse);
            rbody.Drag = 1f;
            rbody.AngularDrag = 1f;
        }
        for (var node = PoliceScript.regPoliceList.First; node != null; node = node.Next)
            if (node.Value.IsAlive()) node.Value.inPursuit = false;
        PlayHealthSound(wreckAudio);
        if (game.IsAlive()) game.OnCarWrecked();
    }

    public void UpdateShieldAndHealth()
    {
        if (shieldImg != null) shieldImg.FillAmount = shield / MaxPool;
        if (healthImg != null) healthImg.FillAmount = health / MaxPool;
    }

    public void RegenerateShield()
    {
        float dt = Time.DeltaTime;
        undamagedDuration += dt;
        if (undamagedDuration > shieldRegenCooldown) shield = Math.Clamp(shield + shieldRegenSpeed * dt, 0f, MaxPool);
        health = Math.Clamp(health + healthRepairSpeed * dt, 0f, MaxPool);
        UpdateShieldAndHealth();
    }

    /// <summary>Held repair: faster the longer it goes on uninterrupted, nothing beyond the base during a reload.</summary>
    public void Repair()
    {
        // The on-screen control and the E key held together still make one repair step.
        long frame = Time.FrameCount;
        if (frame == _lastRepairFrame) return;
        _lastRepairFrame = frame;
        if (isReloading) return;
        float dt = Time.DeltaTime;
        if (repairMultiplier < REPAIR_MULTIPLIER_MAX)
        {
            repairDuration += dt;
            float interval = repairTimeIntervalPerMultiply;
            if (multiplierProgressCircle != null && interval > 0f)
                multiplierProgressCircle.FillAmount = repairDuration % interval / interval;
            if (interval > 0f && repairDuration / interval > repairMultiplier / 2 + 1)
            {
                repairMultiplier *= 2;
                ShowMultiplier();
            }
        }
        health = Math.Clamp(health + healthRepairSpeed * dt * repairMultiplier, 0f, MaxPool);
        UpdateShieldAndHealth();
        if (healthTally != null)
        {
            healthTally.repairSeconds += dt;
            if (repairMultiplier > healthTally.maxRepairMultiplier) healthTally.maxRepairMultiplier = repairMultiplier;
        }
        // A soft tick every quarter second of repair, in scaled time like the repair itself.
        _repairTickAt -= dt;
        if (_repairTickAt <= 0f)
        {
            _repairTickAt = 0.25f;
            PlayHealthSound(repairTickAudio);
        }
    }

    public void OnRepairDown() => isRepairing = true;

    public void OnRepairUp()
    {
        isRepairing = false;
        RepairMultiplierInterrupted();
    }

    public void RepairMultiplierInterrupted()
    {
        repairDuration = 0f;
        repairMultiplier = 1;
        ShowMultiplier();
        if (multiplierProgressCircle != null) multiplierProgressCircle.FillAmount = 0f;
    }

    private void ShowMultiplier()
    {
        if (repairMultiplierText == null) return;
        int i = repairMultiplier switch { 1 => 0, 2 => 1, 4 => 2, 8 => 3, _ => -1 };
        repairMultiplierText.Text = i >= 0 ? s_multiplierTexts[i] : "x" + repairMultiplier.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Scraping the road's edge: beyond roadWidth from the centre line counts.</summary>
    public void CheckForWallGrind()
    {
        if (!game.IsAlive()) return;
        Direction heading = currentDirection;
        float s = GameControllerScript.differenceAlongDirection(Transform.Position, game.latestChunkPosEnd,
            GameControllerScript.dirAfterTurn(heading, false));
        isWallGrind = MathF.Abs(s) > game.roadWidth;
        // One routine runs the cycles back to back, so the checks build nothing new every two seconds.
        if (wallGrindStartAllow && (_wallGrindRoutine == null || !_wallGrindRoutine.IsRunning))
            _wallGrindRoutine = RestartRoutine(ref _wallGrindHandle, WallGrind());
    }

    /// <summary>
    /// Check cycles: two seconds, then a grind hit every half second for as long as the car scrapes;
    /// a cycle that finds the car on the road ends, and the next begins on the next frame.
    /// </summary>
    public IEnumerator WallGrind() => (_wallGrind ??= new WallGrindRun(this)).Begin();

    // The cycles run on a kept body and handle: a grind begun far into a run allocates nothing.
    private WallGrindRun? _wallGrind;
    private Routine? _wallGrindHandle;
    private WaitSeconds GrindFirstWait => _grindFirstWait ??= Wait.Seconds(2f);
    private WaitSeconds GrindStepWait => _grindStepWait ??= Wait.Seconds(0.5f);

    private sealed class WallGrindRun(PlayerScript car) : IEnumerator
    {
        // 0: a cycle begins, 1: the first wait is over or a hit was taken, 2: a step's wait is over.
        private int _state;

        public object? Current { get; private set; }

        public WallGrindRun Begin()
        {
            _state = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            while (true)
            {
                switch (_state)
                {
                    case 0:
                        if (car.isCrash) return End();
                        car.wallGrindStartAllow = false;
                        Current = car.GrindFirstWait;
                        _state = 1;
                        return true;
                    case 1:
                        if (car.isWallGrind && !car.isCrash)
                        {
                            Current = car.GrindStepWait;
                            _state = 2;
                            return true;
                        }
                        car.wallGrindStartAllow = true;
                        Current = null;
                        _state = 0;
                        return true;
                    case 2:
                        // The wreck ends the grinding, also for a cycle already waiting.
                        if (car.isCrash) return End();
                        car.TakeDamage(car.grindDamage);
                        if (car.healthTally != null) car.healthTally.wallGrindHits++;
                        _state = 1;
                        continue;
                    default:
                        return End();
                }
            }
        }

        private bool End()
        {
            _state = 3;
            Current = null;
            return false;
        }

        public void Reset() => Begin();
    }

    private void StopWallGrind()
    {
        if (_wallGrindRoutine != null) StopRoutine(_wallGrindRoutine);
        _wallGrindRoutine = null;
        isWallGrind = false;
    }

    // The displays below restart kept routine bodies on kept handles: a hit allocates nothing.
    private WaitThenCall? _panelHide, _tintHide;
    private WaitThenCall PanelHide => _panelHide ??= new WaitThenCall(HideHealthPanel);
    private WaitThenCall TintHide => _tintHide ??= new WaitThenCall(HideDamageTint);
    private WaitSeconds PanelWait => _panelWait ??= Wait.Seconds(displayHealthDuration);
    private WaitSeconds TintWait => _tintWait ??= Wait.Seconds(0.1f);

    /// <summary>The health panel up for a while; a showing before the last one ended restarts its time.</summary>
    public void ShowHealthPanel()
    {
        var panel = healthImg != null ? healthImg.Transform.Parent : null;
        panel?.Owner.SetActive(true);
        RestartRoutine(ref currentDamageCoroutine, PanelHide.For(PanelWait));
    }

    private void HideHealthPanel()
    {
        var panel = healthImg != null ? healthImg.Transform.Parent : null;
        panel?.Owner.SetActive(false);
    }

    /// <summary>A tenth of a second of the damage tint, restarted by every hit.</summary>
    public void ShowDamageTint()
    {
        if (tintImage != null)
        {
            tintImage.SceneObject.SetActive(true);
            tintImage.Color = damageTintColor;
        }
        RestartRoutine(ref currentDamageTintCoroutine, TintHide.For(TintWait));
    }

    private void HideDamageTint()
    {
        if (tintImage != null) tintImage.SceneObject.SetActive(false);
    }

    /// <summary>The damage as a number for 0.3 s; each hit's own delayed call hides it, the first due first.</summary>
    public void ShowDamageTaken(float damage)
    {
        if (damageIndicator != null)
        {
            damageIndicator.Enabled = true;
            damageIndicator.Text = DamageText(damage);
        }
        Invoke(nameof(HideDamageTaken), DamageNumberSeconds);
    }

    private const float DamageNumberSeconds = 0.3f;

    private void HideDamageTaken()
    {
        if (damageIndicator != null) damageIndicator.Enabled = false;
    }

    /// <summary>
    /// "-" and the damage to the hundredth, without trailing zeros (-0.5, -10, -1.25); made once per
    /// shown value. The gun's rake hurts a little every frame, by the frame's length: to the hundredth
    /// it reads as one steady number, and a window's uneven frames make no new text each frame.
    /// </summary>
    public static string DamageText(float damage)
    {
        float shown = MathF.Round(damage * 100f) / 100f;
        if (!s_damageTexts.TryGetValue(shown, out var text))
        {
            text = "-" + shown.ToString("0.##", CultureInfo.InvariantCulture);
            if (s_damageTexts.Count < MaxDamageTexts) s_damageTexts[shown] = text;
        }
        return text;
    }

    private const int MaxDamageTexts = 1024;

    private void PlayHealthSound(AudioClip? clip)
    {
        if (clip == null || healthAudio == null) return;
        healthAudio.Clip = clip;
        healthAudio.Play();
    }
}

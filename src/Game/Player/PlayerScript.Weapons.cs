using System.Collections;
using System.Globalization;
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class PlayerScript
{
    public const float ShotHeight = 0.5f;
    public static readonly Color SwitchRingColor = new(0.95f, 0.2f, 0.15f);
    private const int ProgressSteps = 60;

    // Figures of the run for the headless report; nothing in play reads them.
    [NonTuned] public int shotsFired;
    [NonTuned] public int directHits;
    [NonTuned] public int bulletHits;
    [NonTuned] public int reloads;
    [NonTuned] public int weaponSwitches;

    private WaitSeconds? _reloadStep;
    private readonly Dictionary<float, WaitSeconds> _reloadSteps = new(8);
    private WaitSeconds? _switchStep;
    private static string[] s_counts = [];
    // Shots reuse bullets that are done, so steady firing clones nothing.
    [NonTuned] public readonly BulletPool bulletPool = new();

    private WeaponInfoScript? CurrentWeapon => game.IsAlive() ? game.currentWeap : null;

    /// <summary>The mouse's shots, then the magazine check; the frame driver calls this only while firing is allowed.</summary>
    public void Shoot()
    {
        HandleMouseShooting();
        if (bulletsLeft > 0)
        {
            allowShoot = true;
        }
        else
        {
            allowShoot = false;
            if (bulletsLeft == 0 && !isReloading) StartReload();
        }
    }

    // The mouse handling of keyboard control lives with the rest of the input.
    partial void HandleMouseShooting();

    /// <summary>One shot at a world point: a single bullet (a drawn trace when the tap hit a target) or the shotgun's fan.</summary>
    public void ShootBullet(Vector3 to, bool onTarget, Transform? hitTransform)
    {
        if (bulletsLeft <= 0) return;
        bulletsLeft--;
        ShowCount();
        shotsFired++;
        var weapon = CurrentWeapon;
        if (weapon != null && weapon.isShotgun)
        {
            int n = weapon.shotgunBulletsPerShot;
            for (int i = 0; i < n; i++)
            {
                var pellet = SpawnBullet(to);
                // Clockwise first: the fan runs right to left, half a step right of the aim line.
                pellet?.Transform.Rotate(new Vector3(0f, weapon.bulletSpreadDegrees * (n * 0.5f - i), 0f), Space.Self);
                if (pellet != null) pellet.myChart = weapon.chart;
            }
        }
        else
        {
            var bullet = SpawnBullet(to);
            if (bullet != null)
            {
                if (weapon != null) bullet.myChart = weapon.chart;
                if (onTarget)
                {
                    bullet.DrawDirectTrace(hitTransform);
                    directHits++;
                }
            }
        }
        PlayShootAudio();
        if (game.IsAlive()) game.RefreshWeaponDisplay();
    }

    // Every shot leaves level at a fixed height, whatever the height of the point aimed at.
    private BulletScript? SpawnBullet(Vector3 to)
    {
        if (bulletPrefab == null) return null;
        Vector3 from = Transform.Position + new Vector3(0f, ShotHeight, 0f);
        var bullet = bulletPool.Take(bulletPrefab, from, Quaternion.Identity);
        if (bullet == null) return null;
        Vector3 aim = new(to.X, ShotHeight, to.Z);
        if (Vector3.DistanceSquared(aim, from) > 1e-8f) bullet.Transform.LookAt(aim);
        return bullet;
    }

    /// <summary>One reload: 61 steps of a sixtieth of the weapon's reload time, then a full magazine.</summary>
    public IEnumerator Reload() => _reloadRuns.Ready(_reloadRuns.TakeIdle() ?? new ReloadRun(this));

    /// <summary>Starts a reload on a kept body; the handle goes to <see cref="currentReloadCoroutine"/>.</summary>
    private Routine StartReload()
    {
        var run = (ReloadRun)Reload();
        return currentReloadCoroutine = RestartRoutine(ref run.Handle, run);
    }

    private void ReloadBegins()
    {
        SetProgressShown(true);
        if (reloadGrayOut != null) reloadGrayOut.Enabled = true;
        isReloading = true;
        allowShoot = false;
        reloads++;
        PlayReloadAudio();
    }

    private void ReloadEnds()
    {
        bulletsLeft = bulletMaxCapacity;
        ShowCount();
        allowShoot = true;
        isReloading = false;
        SetProgressShown(false);
        if (reloadGrayOut != null) reloadGrayOut.Enabled = false;
    }

    // Read afresh at every step: a switch may have changed the weapon.
    private WaitSeconds ReloadStep()
    {
        float step = (CurrentWeapon?.reloadTime ?? 0f) / ProgressSteps;
        if (_reloadStep != null && _reloadStep.Duration == step) return _reloadStep;
        // One wait per weapon's step, made once: switching weapons back and forth builds nothing.
        if (!_reloadSteps.TryGetValue(step, out _reloadStep))
        {
            _reloadStep = Wait.Seconds(step);
            _reloadSteps[step] = _reloadStep;
        }
        return _reloadStep;
    }

    /// <summary>The R key and a tap on the gun button: a reload unless one runs; a full magazine reloads all the same.</summary>
    public void OnReloadButtonPress()
    {
        if (isReloading) return;
        StartReload();
    }

    /// <summary>One weapon switch: stops a reload, locks firing for about a second, then steps the roster by one.</summary>
    public IEnumerator SwitchWeapon(bool isLeft)
    {
        var run = _switchRuns.Ready(_switchRuns.TakeIdle() ?? new SwitchRun(this));
        run.IsLeft = isLeft;
        return run;
    }

    /// <summary>Starts a weapon switch on a kept body (a second press while one runs starts another).</summary>
    public void StartSwitch(bool isLeft)
    {
        var run = (SwitchRun)SwitchWeapon(isLeft);
        RestartRoutine(ref run.Handle, run);
    }

    private void SwitchBegins()
    {
        if (isReloading || currentReloadCoroutine != null)
        {
            StopRoutine(currentReloadCoroutine);
            currentReloadCoroutine = null;
        }
        isReloading = false;
        SetProgressShown(true);
        SetProgressColor(SwitchRingColor);
        PlaySwitchAudio();
        if (reloadGrayOut != null) reloadGrayOut.Enabled = true;
        allowShoot = false;
        _switchStep ??= Wait.Seconds(weaponSwitchCooldown / ProgressSteps);
    }

    private void SwitchEnds(bool isLeft)
    {
        if (game.IsAlive() && game.weaponList.Count > 0)
        {
            int last = game.weaponList.Count - 1;
            int k = game.currentWeaponIndex;
            game.currentWeaponIndex = isLeft ? (k <= 0 ? last : k - 1) : (k >= last ? 0 : k + 1);
            game.ResetWeaponsList();
        }
        weaponSwitches++;
        ShowCount();
        SetProgressShown(false);
        SetProgressColor(Color.White);
        if (reloadGrayOut != null) reloadGrayOut.Enabled = false;
        allowShoot = true;
    }

    /// <summary>The R and F keys act in any mode, also on a wreck.</summary>
    public void WeaponKeysUpdate()
    {
        if (!isReloading && Input.GetKeyDown(Key.R)) OnReloadButtonPress();
        if (Input.GetKeyDown(Key.F)) StartSwitch(true);
    }

    public void PlayShootAudio()
    {
        if (audio == null) return;
        // A burst from a held finger lets a shot that still sounds ring on.
        if (isHold && audio.IsPlaying) return;
        var clips = CurrentWeapon?.shootAudios;
        if (clips == null || clips.Count == 0) return;
        audio.Clip = clips[Random.Range(0, clips.Count)];
        audio.Play();
    }

    /// <summary>Cuts a shot that still sounds; a reload after a pause is silent.</summary>
    public void PlayReloadAudio()
    {
        if (audio == null || !audio.IsPlaying) return;
        audio.Clip = CurrentWeapon?.reloadAudio;
        audio.Play();
    }

    /// <summary>The outgoing weapon's racking sound, under the same rule as the reload's.</summary>
    public void PlaySwitchAudio()
    {
        if (audio == null || !audio.IsPlaying) return;
        audio.Clip = CurrentWeapon?.rackingAudio;
        audio.Play();
    }

    private void SetProgressShown(bool shown)
    {
        if (reloadProgressImgOnCar != null) reloadProgressImgOnCar.Enabled = shown;
        if (reloadProgressImgOnButton != null) reloadProgressImgOnButton.Enabled = shown;
    }

    private void SetProgressFill(float f)
    {
        if (reloadProgressImgOnCar != null) reloadProgressImgOnCar.FillAmount = f;
        if (reloadProgressImgOnButton != null) reloadProgressImgOnButton.FillAmount = f;
    }

    private void SetProgressColor(Color c)
    {
        if (reloadProgressImgOnCar != null) reloadProgressImgOnCar.Color = c;
        if (reloadProgressImgOnButton != null) reloadProgressImgOnButton.Color = c;
    }

    /// <summary>The round counter shows the magazine; the texts are made once so firing builds no strings.</summary>
    public void ShowCount()
    {
        if (ammoCounterText == null) return;
        ammoCounterText.Text = CountText(bulletsLeft);
    }

    public static string CountText(int n)
    {
        if (n < 0 || n > 999) return n.ToString(CultureInfo.InvariantCulture);
        if (s_counts.Length == 0)
        {
            var t = new string[1000];
            for (int i = 0; i < t.Length; i++) t[i] = i.ToString(CultureInfo.InvariantCulture);
            s_counts = t;
        }
        return s_counts[n];
    }
}

/*
 * Keeps a showcase of HUD controls and effects in motion. OnStart prepares the texts and starts
 * looping routines for explosions, shots and pedestrians; OnFrame moves whatever follows scene
 * time and then updates the repair ring, the dial and the pointer read-out. The public On...
 * methods, TogglePopup and StartReload are entry points for the controls. Routines and callbacks
 * meet only in the fields, such as _reloading, which silences the gun while the reload ring fills.
 */
using System.Collections;
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Samples;

/// <summary>Drives the demo: animates the HUD, replays effects, answers the controls.</summary>
public sealed class UiDemo : Component
{
    /// <summary>
    /// Whoever adds the component must fill in these references before the first frame, since most
    /// are used without a null check.
    /// </summary>
    public ParticleSystem? Explosion, ExplosionSparks, MuzzleFlash;
    public LineRenderer? Aim;
    public Transform? Muzzle, Car;
    public Vector3 AimTarget;
    public Image? CarRing, Tint, Shield, Health, ReloadRing, MultiplierRing, Arc, Pointer;
    public UIRect? ArcMiddle;
    public TextLabel? Score, ClickCount, VolumeText, Damage, UnderPointer, Ammo, MultiplierText, StopCaption;
    public Dropdown? Quality;
    public SceneObject? Popup, GrayOut;

    private readonly List<UIHit> _hits = new();
    private readonly string[] _scoreTexts = new string[100];
    /// <summary>
    /// Thirteen texts for 0 to 12 rounds; a larger magazine needs a longer array as well as new
    /// values for _ammo here and in Reload.
    /// </summary>
    private readonly string[] _ammoTexts = new string[13];
    /// <summary>
    /// Serves as a flag, not as the text on screen: "x" when the last read-out had hits, empty when
    /// it had none.
    /// </summary>
    private string _underShown = "";
    private SceneObject? _underFirst;
    private int _clicks;
    private int _scoreShown = -1;
    private int _ammo = 12;
    private bool _repairing;
    private float _repairTime;
    private int _multiplier = 1;
    private bool _dialStopped;
    /// <summary>
    /// Measured in Time.RealTime, unlike the pointer's turning, which uses Time.DeltaTime.
    /// </summary>
    private float _dialResumeAt;
    private bool _reloading;
    private SceneObject? _pedestrian;

    // Waits are reused: a routine that loops forever allocates nothing per pass.
    private static readonly WaitSeconds ReloadStep = Wait.Seconds(1.2f / 60f), BoomShown = Wait.Seconds(0.3f),
        BoomPause = Wait.Seconds(2.2f), ShotGap = Wait.Seconds(0.22f), BeforeDie = Wait.Seconds(1.2f), LyingThere = Wait.Seconds(4f);

    protected override void OnStart()
    {
        // Index i stands for i * 1250 padded to six digits, from 000000 to 123750, so OnFrame
        // formats no numbers.
        for (int i = 0; i < _scoreTexts.Length; i++) _scoreTexts[i] = (i * 1250).ToString("000000", System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < _ammoTexts.Length; i++) _ammoTexts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Damage != null) Damage.SceneObject.SetActive(false);
        if (GrayOut != null) GrayOut.SetActive(false);
        StartRoutine(Effects());
        StartRoutine(Shooting());
        StartRoutine(Pedestrians());
        // Show the option list open for a while, so it can be seen without a pointer.
        StartRoutine(ShowDropdownOnce());
    }

    protected override void OnFrame()
    {
        float t = Time.SceneTime;

        // A new score every half second, back to the start after 50 s: t = 3.2 gives index 6,
        // "007500".
        int s = (int)(t * 2f) % _scoreTexts.Length;
        if (s != _scoreShown) { _scoreShown = s; Score!.Text = _scoreTexts[s]; }
        // The factors keep both bars within 0 to 1: the shield swings over the full range, health
        // between 0.15 and 0.95.
        Shield!.FillAmount = 0.5f + 0.5f * MathF.Cos(t * 0.7f);
        Health!.FillAmount = 0.55f + 0.4f * MathF.Sin(t * 0.45f + 1f);
        CarRing!.FillAmount = t * 0.5f % 1f;
        Tint!.Color = Tint.Color with { A = 0.06f + 0.05f * MathF.Sin(t * 2.2f) };

        // The orbiting car and the turret's aim.
        float a = t * 0.8f;
        // An ellipse around (0, 14), 6 wide and 4 deep to each side, completed in about 7.9 s. At
        // a = 0 the car is at z = 18, moving towards +x with a yaw of 90.
        var pos = new Vector3(MathF.Sin(a) * 6f, 0.6f, 14f + MathF.Cos(a) * 4f);
        Car!.Position = pos;
        Car.Rotation = MathUtil.Yaw(a * MathUtil.Rad2Deg + 90f);
        Aim!.SetPosition(0, Muzzle!.Position);
        Aim.SetPosition(1, AimTarget + new Vector3(MathF.Sin(t * 1.3f) * 1.5f, 0, 0));
        // Relies on the muzzle sitting two levels below the turret; a change in that hierarchy
        // would turn the wrong object.
        var turret = Muzzle.Parent!.Parent!;
        // The target takes the turret's own height, so the turret turns sideways without tilting.
        turret.LookAt(Aim.GetPosition(1) with { Y = turret.Position.Y });

        UpdateRepair();
        UpdateDial();
        UpdateUnderPointer();
    }

    private void UpdateRepair()
    {
        if (!_repairing) return;
        _repairTime += Time.DeltaTime;
        // The ring fills once per 1.5 s and each full turn adds one to the multiplier. After 4 s
        // held, the ring is at 1 / 1.5 = 0.67 and m = 1 + 2 = 3. From 12 s on m stays at 9 while
        // the ring keeps turning.
        MultiplierRing!.FillAmount = _repairTime % 1.5f / 1.5f;
        int m = Math.Min(9, 1 + (int)(_repairTime / 1.5f));
        if (m != _multiplier)
        {
            _multiplier = m;
            MultiplierText!.Text = "x" + m;
        }
    }

    private void UpdateDial()
    {
        if (_dialStopped)
        {
            // The result stays up until the resume time; then the arc jumps to a random angle and
            // the pointer moves on in the same frame.
            if (Time.RealTime < _dialResumeAt) return;
            _dialStopped = false;
            StopCaption!.Text = "STOP";
            Arc!.Rect.Rotation = Random.Range(0f, 360f);
        }
        Pointer!.Rect.Rotation -= 150f * Time.DeltaTime;
    }

    public void OnStopButton()
    {
        // Clicks while the result is showing are ignored, so they neither judge again nor extend
        // the pause.
        if (_dialStopped) return;
        // Point the middle marker at the arc's middle and compare it with the pointer.
        var mid = ArcMiddle!.Transform;
        mid.Rotation = Arc!.Transform.Rotation;
        // The arc covers 360 * FillAmount degrees, so half of it is 180 * FillAmount, turned in
        // the negative direction as the pointer does. With a fill of 0.25 the arc is 90 degrees,
        // its middle lies 45 from its start, and the pointer wins when less than 45 from that
        // middle.
        mid.Rotate(Vector3.UnitZ, -180f * Arc.FillAmount);
        float off = MathF.Abs(MathUtil.DeltaAngle(UISystem.RollDegrees(mid.Rotation), UISystem.RollDegrees(Pointer!.Transform.Rotation)));
        bool win = off < 180f * Arc.FillAmount;
        StopCaption!.Text = win ? "SUCCESS" : "FAIL";
        _dialStopped = true;
        _dialResumeAt = Time.RealTime + 2f;
    }

    private void UpdateUnderPointer()
    {
        _hits.Clear();
        World.UI.HitTest(Input.MousePosition, _hits);
        var first = _hits.Count > 0 ? _hits[0].SceneObject : null;
        // Both tests are needed: the first catches a new topmost control, the second a change
        // between some hits and none. A change further down the list alone does not refresh the
        // text.
        if (first == _underFirst && _hits.Count > 0 == (_underShown.Length > 0)) return;
        _underFirst = first;
        // Rebuilt only when the topmost control changes.
        var sb = new System.Text.StringBuilder("Under pointer: ");
        if (_hits.Count == 0) sb.Append("(nothing)");
        // Names four hits at most, to keep the line short.
        for (int i = 0; i < _hits.Count && i < 4; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(_hits[i].SceneObject.Name).Append(" [").Append(_hits[i].Tag).Append(", layer ").Append(_hits[i].Layer).Append(']');
        }
        _underShown = _hits.Count > 0 ? "x" : "";
        UnderPointer!.Text = sb.ToString();
    }

    public void OnClickButton()
    {
        _clicks++;
        ClickCount!.Text = "clicks: " + _clicks;
    }

    public void OnRepairPress() => _repairing = true;

    public void OnRepairRelease()
    {
        _repairing = false;
        _repairTime = 0f;
        // Reset along with the text, because UpdateRepair writes the label only when the
        // multiplier differs from this field.
        _multiplier = 1;
        MultiplierRing!.FillAmount = 0f;
        MultiplierText!.Text = "x1";
    }

    public void OnVolumeChanged(float v) => VolumeText!.Text = MathUtil.RoundToInt(v * 100f) + "%";

    public void OnQualityChanged(int level) => World.Quality.Set(level);

    public void TogglePopup() => Popup!.SetActive(!Popup.ActiveSelf);

    public void StartReload()
    {
        // The gun asks for a reload when empty and other callers may ask at any time; the check
        // keeps a second routine from running over the first.
        if (!_reloading) StartRoutine(Reload());
    }

    private IEnumerator Reload()
    {
        _reloading = true;
        GrayOut!.SetActive(true);
        ReloadRing!.Color = Color.White;
        // Sixty-one steps, so that the ring shows both 0 and exactly 1; the waits of 0.02 s add up
        // to about 1.2 s.
        for (int i = 0; i <= 60; i++)
        {
            ReloadRing.FillAmount = i / 60f;
            yield return ReloadStep;
        }
        _ammo = 12;
        Ammo!.Text = _ammoTexts[_ammo];
        GrayOut.SetActive(false);
        _reloading = false;
    }

    private IEnumerator Effects()
    {
        yield return Wait.Seconds(0.4f);
        while (true)
        {
            Explosion!.Play();
            ExplosionSparks!.Play();
            Damage!.SceneObject.SetActive(true);
            // Each pass lasts about 2.5 s: the damage label shows for 0.3 s and is hidden for 2.2
            // s.
            yield return BoomShown;
            Damage.SceneObject.SetActive(false);
            yield return BoomPause;
        }
    }

    private IEnumerator Shooting()
    {
        while (true)
        {
            // The loop keeps ticking during a reload but fires nothing, so shooting picks up again
            // by itself once _reloading is cleared.
            if (!_reloading)
            {
                MuzzleFlash!.Play();
                _ammo--;
                // The clamp keeps the index inside the array if the count ever falls below zero.
                Ammo!.Text = _ammoTexts[Math.Max(0, _ammo)];
                if (_ammo <= 0) StartReload();
            }
            yield return ShotGap;
        }
    }

    private IEnumerator Pedestrians()
    {
        while (true)
        {
            yield return BeforeDie;
            // There may be no pedestrian on the first pass; the null checks then skip the trigger,
            // and the spawn below supplies one for the next.
            _pedestrian?.GetComponent<Animator>()?.SetTrigger("Die");
            yield return LyingThere;
            SpawnPedestrian();
        }
    }

    private IEnumerator ShowDropdownOnce()
    {
        yield return Wait.Seconds(2.5f);
        Quality!.Show();
        yield return Wait.Seconds(3f);
        Quality.Hide();
    }

    // One set of meshes and one state machine serve every pedestrian.
    private static readonly Mesh Legs = MeshBuilder.CreateBox("legs", new Vector3(0.36f, 0.9f, 0.24f), new Color(0.2f, 0.22f, 0.35f));
    private static readonly Mesh Torso = MeshBuilder.CreateBox("torso", new Vector3(0.5f, 0.65f, 0.3f), new Color(0.8f, 0.55f, 0.2f));
    private static readonly Mesh Head = MeshBuilder.CreateBox("head", new Vector3(0.26f, 0.28f, 0.26f), new Color(0.9f, 0.72f, 0.58f));
    /// <summary>
    /// The name given here matches the child made in SpawnPedestrian that carries all the parts;
    /// rename both together.
    /// </summary>
    private static readonly AnimatorController Fall = AnimatorController.FallOver("Body");

    /// <summary>A figure of boxes whose body falls over when the animator's "Die" trigger fires.</summary>
    public void SpawnPedestrian()
    {
        // Removes the previous figure first, so this component keeps one pedestrian at a time.
        if (_pedestrian != null) Destroy(_pedestrian);
        var ped = World.CreateObject("Pedestrian", new Vector3(-1.6f, 0, 6.5f), MathUtil.Yaw(160));
        var body = World.CreateObject("Body", ped.Transform);
        // Heights are box centres: the legs reach from 0 to 0.9 and the torso from 0.875 to 1.525,
        // a slight overlap that leaves no gap.
        Part(body, "legs", new Vector3(0, 0.45f, 0), Legs);
        Part(body, "torso", new Vector3(0, 1.2f, 0), Torso);
        Part(body, "head", new Vector3(0, 1.68f, 0), Head);
        ped.AddComponent<Animator>().Controller = Fall;
        _pedestrian = ped;
    }

    private void Part(SceneObject body, string name, Vector3 at, Mesh mesh)
    {
        var o = World.CreateObject(name, body.Transform);
        // Placed relative to the body, so the part tips over with it.
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshRenderer>().Mesh = mesh;
    }
}

using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class HealthBarScript
{
    public const string ShotDownMessage = "ShotDownFromBullet";

    // Losses of full ÷ n in single precision can leave a few millionths after n hits; what is left
    // below this share of full health is rounding, not health.
    public const float RoundingShare = 1e-4f;

    private Transform? _frame;
    private Camera? _camera;

    /// <summary>One hit of the firing weapon, by the chart entry for this kind of target.</summary>
    public void HitFromPlayer(List<DamageChart> charts, bool isDirect)
    {
        // A chart without an entry for this kind of target is a data error; the hit is dropped rather than thrown.
        if ((uint)myChartIndex >= (uint)charts.Count) return;
        HitFromPlayer(charts[myChartIndex], isDirect);
    }

    /// <summary>One hit: a direct hit removes full ÷ directHitsToKill, a bullet contact full ÷ indirectHitsToKill.</summary>
    public void HitFromPlayer(DamageChart chart, bool isDirect)
    {
        var frame = Frame;
        frame?.Owner.SetActive(true);
        float n = isDirect ? chart.directHitsToKill : chart.indirectHitsToKill;
        health -= fullHealth / n;
        if (health > 0f && health <= MathF.Abs(fullHealth) * RoundingShare) health = 0f;
        UpdateHealthBar();
        TintFill();
        if (health <= 0f)
        {
            BroadcastMessage(ShotDownMessage);
            frame?.Owner.SetActive(false);
        }
    }

    private static readonly Color Healthy = new(0.3f, 0.95f, 0.3f);
    private static readonly Color Hurt = new(1f, 0.85f, 0.2f);
    private static readonly Color Dying = new(1f, 0.2f, 0.12f);

    // Green when whole, yellow at half, red near the end: the bar reads at a glance from afar.
    private void TintFill()
    {
        var r = healthBar?.GetComponent<MeshRenderer>();
        if (r == null || fullHealth == 0f) return;
        float share = MathUtil.Clamp01(health / fullHealth);
        r.Tint = share > 0.5f ? Color.Lerp(Hurt, Healthy, (share - 0.5f) * 2f) : Color.Lerp(Dying, Hurt, share * 2f);
    }

    private void ForgetCamera() => _camera = null;

    private Transform? Frame => _frame ??= healthBar != null ? healthBar.Transform.Parent : Transform.Find(FrameName);

    // The bar turns to a point far behind and above the camera, so every bar on screen shares one
    // orientation whatever way its target faces.
    protected override void OnFrame()
    {
        var frame = Frame;
        if (frame == null || !frame.Owner.ActiveSelf) return;
        if (_camera == null || _camera.IsDestroyed) _camera = World.Rendering.MainCamera;
        if (_camera == null) return;
        Vector3 p = _camera.Transform.Position - GameControllerScript.dirToVector(PlayerScript.currentDirection) * 50f + new Vector3(0f, 50f, 0f);
        frame.LookAt(p, Vector3.UnitY);
    }
}

using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// Health of a target the player can shoot, with a small bar above it (child "HealthBar", whose
/// second child is the fill) that stays hidden until the first hit.
/// </summary>
public partial class HealthBarScript : Component
{
    public const string FrameName = "HealthBar";

    public int myChartIndex;
    [NonTuned] public SceneObject? healthBar;
    [NonTuned] public float health = 100f;
    [NonTuned] public float fullHealth;

    protected override void OnStart()
    {
        var frame = Transform.Find(FrameName);
        if (frame != null && frame.ChildCount > 1)
        {
            healthBar = frame.GetChild(1).Owner;
            frame.Owner.SetActive(false);
        }
        fullHealth = health;
    }

    /// <summary>The fill's horizontal scale shows the share of health left.</summary>
    public void UpdateHealthBar()
    {
        if (healthBar == null || fullHealth == 0f) return;
        var tr = healthBar.Transform;
        Vector3 s = tr.LocalScale;
        tr.LocalScale = new Vector3(health / fullHealth, s.Y, s.Z);
    }
}

using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class HealthBarScript
{
    /// <summary>A pooled target back in play: full health again and the bar hidden until its first hit.</summary>
    public void Renew(HealthBarScript? template)
    {
        health = fullHealth > 0f ? fullHealth : template?.health ?? health;
        var frame = Transform.Find(FrameName);
        if (frame != null) frame.Owner.SetActive(false);
        UpdateHealthBar();
        TintFill();
    }

    /// <summary>Set back as on a fresh clone before its start, to be kept through a reload of the level.</summary>
    internal void MakeFresh()
    {
        health = fullHealth > 0f ? fullHealth : health;
        var fill = healthBar?.GetComponent<MeshRenderer>();
        if (fill != null) fill.Tint = Color.White;
        ForgetCamera();
    }

    /// <summary>As before its start (a spare never switched on): nothing found yet, the full health not taken.</summary>
    internal void MakeUnstarted(HealthBarScript? template)
    {
        health = template?.health ?? health;
        fullHealth = 0f;
        healthBar = null;
        _frame = null;
        ForgetCamera();
    }
}

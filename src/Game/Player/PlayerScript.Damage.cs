namespace GetawayGrid.Game;

public partial class PlayerScript
{
    /// <summary>
    /// Every kind of damage reaches the car here: the shield takes it first, health the rest.
    /// Regeneration, repair, the damage display and the wreck come with the car's health.
    /// </summary>
    public void TakeDamage(float damage)
    {
        float toShield = MathF.Min(shield, damage);
        shield -= toShield;
        health = MathF.Max(0f, health - (damage - toShield));
    }
}

using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Every bump of the car sets the repair multiplier back to x1; the repair itself goes on while held.</summary>
public sealed class RepairBumpListener : Component
{
    public PlayerScript? player;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (player.IsAlive()) player.RepairMultiplierInterrupted();
    }
}

namespace GetawayGrid.Game;

/// <summary>How many hits of one weapon destroy one kind of target, by direct hits and by bullet contacts.</summary>
public record struct DamageChart
{
    public int directHitsToKill;
    public int indirectHitsToKill;

    public DamageChart(int directHitsToKill, int indirectHitsToKill)
    {
        this.directHitsToKill = directHitsToKill;
        this.indirectHitsToKill = indirectHitsToKill;
    }
}

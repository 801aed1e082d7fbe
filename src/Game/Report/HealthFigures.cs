using System.Runtime.CompilerServices;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// Health, repair and wreck figures of every run played in one world. They live beside the world
/// rather than in the scene, so a retry's reload adds to them instead of starting them again.
/// </summary>
public sealed class HealthTally
{
    private static readonly ConditionalWeakTable<World, HealthTally> s_byWorld = new();

    public int runs;
    public float damageTaken;
    public int revives;
    public int reviveFails;
    public int wrecks;
    /// <summary>Scaled run seconds of the first wreck; -1 until one happens.</summary>
    public float wreckedAtSeconds = -1f;
    public float repairSeconds;
    public int maxRepairMultiplier = 1;
    public int wallGrindHits;

    public static HealthTally Of(World world) => s_byWorld.GetValue(world, static _ => new HealthTally());
}

/// <summary>The car's health figures for the headless report, summed over the runs.</summary>
public static class HealthFigures
{
    public static void Collect(World world, Dictionary<string, object> report)
    {
        var t = HealthTally.Of(world);
        report["damageTaken"] = Math.Round(t.damageTaken, 2);
        report["revives"] = t.revives;
        report["reviveFails"] = t.reviveFails;
        report["wrecked"] = t.wrecks > 0;
        report["wrecks"] = t.wrecks;
        report["runs"] = t.runs;
        report["wreckedAtSeconds"] = Math.Round(t.wreckedAtSeconds, 2);
        report["repairSeconds"] = Math.Round(t.repairSeconds, 2);
        report["maxRepairMultiplier"] = t.maxRepairMultiplier;
        report["wallGrindHits"] = t.wallGrindHits;
    }
}

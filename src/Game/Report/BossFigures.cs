using System.Runtime.CompilerServices;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The helicopter boss's figures over every run played in one world: kept beside the world, so a
/// retry's reload adds to them.
/// </summary>
public sealed class BossTally
{
    private static readonly ConditionalWeakTable<World, BossTally> s_byWorld = new();

    public int bossSpawned;
    public int bossDowned;
    /// <summary>Scaled run seconds of the first spawn and the first downing; -1 until they happen.</summary>
    public float bossSpawnedAtSeconds = -1f;
    public float bossDownedAtSeconds = -1f;
    /// <summary>Times each phase began, by phase number.</summary>
    public readonly int[] phaseEntries = new int[6];
    public int sniperShots;
    public int sniperHitsOnCar;
    /// <summary>Warnings started over because an intersection held the car in its lane.</summary>
    public int sniperShotsHeld;
    public int gatlingRounds;
    public float gatlingDamageToCar;
    public int crashLandedOnCar;

    public void NotePhase(int phase)
    {
        if ((uint)phase < (uint)phaseEntries.Length) phaseEntries[phase]++;
    }

    public static BossTally Of(World world) => s_byWorld.GetValue(world, static _ => new BossTally());
}

/// <summary>The boss's figures for the headless report.</summary>
public static class BossFigures
{
    public static void Collect(World world, Dictionary<string, object> report)
    {
        var t = BossTally.Of(world);
        report["bossSpawned"] = t.bossSpawned;
        report["bossDowned"] = t.bossDowned;
        report["bossSpawnedAtSeconds"] = Math.Round(t.bossSpawnedAtSeconds, 2);
        report["bossDownedAtSeconds"] = Math.Round(t.bossDownedAtSeconds, 2);
        var reached = new List<string>();
        for (int i = 0; i < t.phaseEntries.Length; i++)
            if (t.phaseEntries[i] > 0) reached.Add(((HelicopterScript.HeliPhase)i).ToString());
        report["bossPhasesReached"] = reached;
        report["sniperShots"] = t.sniperShots;
        report["sniperHitsOnCar"] = t.sniperHitsOnCar;
        report["sniperShotsHeld"] = t.sniperShotsHeld;
        report["gatlingRounds"] = t.gatlingRounds;
        report["gatlingDamageToCar"] = Math.Round(t.gatlingDamageToCar, 2);
        report["crashLandedOnCar"] = t.crashLandedOnCar;
    }
}

/*
 * Copies the police counters that the run controller holds, and its car pool's own two counts,
 * into the headless report under fixed keys.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>The police's figures for the headless report: shots, rams, barrages, recoveries and the car pool.</summary>
public static class PoliceFigures
{
    public static void Collect(World world, Dictionary<string, object> report)
    {
        var game = world.FindFirst<GameControllerScript>();
        // Without a controller in the world the police keys are left out of the report, not
        // written as zero, so a reader must allow for their absence.
        if (game == null) return;
        var t = game.policeTally;
        report["policeShots"] = t.policeShots;
        report["policeBulletHits"] = t.policeBulletHits;
        report["rams"] = t.rams;
        report["ramHits"] = t.ramHits;
        report["barrages"] = t.barrages;
        report["missilesLaunched"] = t.missilesLaunched;
        report["missileHitsOnCar"] = t.missileHitsOnCar;
        report["recoveryJumps"] = t.recoveryJumps;
        report["policeCloned"] = game.policePool.Cloned;
        report["policeReused"] = game.policePool.Reused;
    }
}

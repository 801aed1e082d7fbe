/*
 * Copies the state of the run's controller into the report dictionary the caller passes in, as it
 * stands at the moment of the call. Scalars and list sizes are read directly, while the pool sizes
 * at fixed run times come from the snapshots that NotePoolSizes filled during play. Without a
 * controller in the world the report gets none of these keys.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Figures of the current run for the headless report.</summary>
public static class RunFigures
{
    public static void Collect(World world, Dictionary<string, object> report)
    {
        var game = world.FindFirst<GameControllerScript>();
        if (game == null) return;
        report["score"] = GameControllerScript.score;
        report["chunks"] = game.chunksGenerated;
        report["waves"] = new Dictionary<string, int>
        {
            ["intermission"] = game.phasesEntered[(int)WaveStatus.Intermission],
            ["incoming"] = game.phasesEntered[(int)WaveStatus.Incoming],
            ["assault"] = game.phasesEntered[(int)WaveStatus.Assault],
            ["boss"] = game.phasesEntered[(int)WaveStatus.Boss],
        };
        report["policeSpawned"] = game.policeSpawned;
        report["policeRetired"] = game.policeRetired;
        report["roadPieces"] = game.roadList.Count;
        report["intersections"] = game.intersectionList.Count;
        report["trafficCars"] = game.obstaclesList.Count;
        report["pedestrians"] = game.pedestrianList.Count;
        report["spawnTriggers"] = game.SpawnTriggerCount;
        var snapshots = new Dictionary<string, Dictionary<string, int>>();
        for (int i = 0; i < GameControllerScript.PoolSnapshotTimes.Length; i++)
        {
            var s = game.poolSnapshots[i];
            // NotePoolSizes fills all four counts together, so a first slot still at -1 means the
            // time was not reached. A run ending at 200 scaled seconds reports "120s" but no
            // "300s".
            if (s[0] < 0) continue;
            snapshots[$"{GameControllerScript.PoolSnapshotTimes[i]:0}s"] = new Dictionary<string, int>
            {
                ["roadPieces"] = s[0],
                ["intersections"] = s[1],
                ["trafficCars"] = s[2],
                ["pedestrians"] = s[3],
            };
        }
        report["poolsAt"] = snapshots;
    }
}

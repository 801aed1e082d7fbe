using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Run;

namespace GetawayGrid.Game.Tests.Pursuers;

/// <summary>A started run with no waves, generous caps, and helpers to put police cars where a test wants them.</summary>
internal static class PoliceRun
{
    public static RunFixture Start(Action<GameControllerScript>? tune = null)
    {
        var run = new RunFixture(g =>
        {
            g.isWaveSystem = false;
            g.maxPolice = 10;
            g.maxRammers = 10;
            g.maxTankers = 10;
            tune?.Invoke(g);
        });
        run.Start();
        return run;
    }

    public static Template TemplateOf(GameControllerScript g, PoliceType type) => type switch
    {
        PoliceType.Rammer => g.rammerPrefab!,
        PoliceType.Tanker => g.tankerPrefab!,
        _ => g.policePrefab!,
    };

    /// <summary>One car of the kind, spawned at the point (no scatter) and started.</summary>
    public static PoliceScript Spawn(RunFixture run, PoliceType type, Vector3 at, Action<PoliceScript>? tune = null)
    {
        float width = run.Game.roadWidth;
        run.Game.roadWidth = 0f;
        var obj = run.Game.policePool.Take(TemplateOf(run.Game, type), at, Quaternion.Identity);
        // Counted as the spawner counts it.
        switch (type)
        {
            case PoliceType.Tanker: GameControllerScript.tankersAlive++; break;
            case PoliceType.Rammer: GameControllerScript.rammersAlive++; break;
            default: GameControllerScript.policeAlive++; break;
        }
        run.Game.roadWidth = width;
        var car = obj.GetComponent<PoliceScript>()!;
        tune?.Invoke(car);
        run.Frames(1);
        return car;
    }

    /// <summary>Far off the road, where no navigation mesh reaches: the car stays where it is put.</summary>
    public static readonly Vector3 OffMesh = new(500f, 0f, 0f);
}

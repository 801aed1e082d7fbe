using System.Collections;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class PoliceScript
{
    private RoutineDelay? _missilePause;
    private RoutineDelay? _turnPause;
    private WaitUntil? _untilMissileFinished;
    private WaitUntil? _untilMissilesAllowed;

    /// <summary>A tanker in pursuit starts its barrage loop; one that is not never fires.</summary>
    public void StartMissiles()
    {
        if (inPursuit) StartRoutine(FireMissiles());
    }

    /// <summary>
    /// The barrage loop: ask the run controller for a barrage, wait until it has finished, wait a
    /// random interval, and again for the car's whole life (one routine looping).
    /// </summary>
    public IEnumerator FireMissiles()
    {
        while (true)
        {
            // The barrage runs on the run controller, to its end even if this tanker goes meanwhile.
            if (activated && inPursuit && game != null) game.StartLaneMissiles(true, missilesPerFire, -1);
            if (game != null) yield return _untilMissileFinished ??= Wait.Until(() => game.missileFinished);
            yield return (_missilePause ??= new RoutineDelay(Time)).For(Random.Range(missileFrequencyMin, missileFrequencyMax));
        }
    }

    /// <summary>
    /// At a turn: the run controller holds missiles back until the warning and barrage in progress are
    /// over; this routine then waits one random interval and ends. It starts no barrage loop of its
    /// own, since the loop begun at the start runs through turns and a second one would double the rate.
    /// </summary>
    public IEnumerator RestrictMissilesDuringTurn()
    {
        if (game == null) yield break;
        game.StartRoutine(game.RestrictTurn());
        yield return _untilMissilesAllowed ??= Wait.Until(() => game.allowMissiles);
        yield return (_turnPause ??= new RoutineDelay(Time)).For(Random.Range(missileFrequencyMin, missileFrequencyMax));
    }
}

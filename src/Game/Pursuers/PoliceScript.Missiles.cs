using System.Collections;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class PoliceScript
{
    private RoutineDelay? _missilePause;
    private RoutineDelay? _turnPause;
    private WaitUntil? _untilMissileFinished;
    private WaitUntil? _untilMissilesAllowed;
    private RoutineDelay MissilePauseDelay => _missilePause ??= new RoutineDelay(Time);
    private RoutineDelay TurnPause => _turnPause ??= new RoutineDelay(Time);
    private WaitUntil UntilMissileFinished => _untilMissileFinished ??= Wait.Until(() => game!.missileFinished);
    private WaitUntil UntilMissilesAllowed => _untilMissilesAllowed ??= Wait.Until(() => game!.allowMissiles);

    /// <summary>A tanker in pursuit starts its barrage loop; one that is not never fires.</summary>
    public void StartMissiles()
    {
        if (!inPursuit) return;
        var run = (FireRun)FireMissiles();
        RestartRoutine(ref run.Handle, run);
    }

    /// <summary>
    /// The barrage loop: ask the run controller for a barrage, wait until it has finished, wait a
    /// random interval, and again for the car's whole life (one routine looping).
    /// </summary>
    public IEnumerator FireMissiles() => _fireRuns.Ready(_fireRuns.TakeIdle() ?? new FireRun(this));

    // The barrage runs on the run controller, to its end even if this tanker goes meanwhile.
    private object? FireOnce()
    {
        if (activated && inPursuit && game != null) game.StartLaneMissiles(true, missilesPerFire, -1);
        return game != null ? UntilMissileFinished : null;
    }

    private object MissilePause() => MissilePauseDelay.For(Random.Range(missileFrequencyMin, missileFrequencyMax));

    /// <summary>
    /// At a turn: the run controller holds missiles back until the warning and barrage in progress are
    /// over; this routine then waits one random interval and ends. It starts no barrage loop of its
    /// own, since the loop begun at the start runs through turns and a second one would double the rate.
    /// </summary>
    public IEnumerator RestrictMissilesDuringTurn() => _turnRuns.Ready(_turnRuns.TakeIdle() ?? new TurnRun(this));

    /// <summary>Starts <see cref="RestrictMissilesDuringTurn"/> on the run controller, on a kept body.</summary>
    private void StartTurnRestriction()
    {
        if (game == null) return;
        var run = (TurnRun)RestrictMissilesDuringTurn();
        game.RestartRoutine(ref run.Handle, run);
    }

    private readonly RoutinePool<FireRun> _fireRuns = new();
    private readonly RoutinePool<TurnRun> _turnRuns = new();

    private sealed class FireRun(PoliceScript car) : PooledRoutine
    {
        private bool _pauseNext;

        protected override bool Step(int step, out object? wait)
        {
            if (step == 0) _pauseNext = false;
            if (_pauseNext)
            {
                _pauseNext = false;
                wait = car.MissilePause();
                return true;
            }
            wait = car.FireOnce();
            if (wait == null) wait = car.MissilePause();
            else _pauseNext = true;
            return true;
        }
    }

    private sealed class TurnRun(PoliceScript car) : PooledRoutine
    {
        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            switch (step)
            {
                case 0:
                    var game = car.game;
                    if (game == null) return false;
                    game.StartRestrictTurn();
                    wait = car.UntilMissilesAllowed;
                    return true;
                case 1:
                    wait = car.TurnPause.For(car.Random.Range(car.missileFrequencyMin, car.missileFrequencyMax));
                    return true;
                default:
                    return false;
            }
        }
    }
}

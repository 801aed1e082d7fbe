/*
 * Runs the timed steps of a missile barrage as reusable routine bodies. LaneRun has
 * PlaceLaneWarnings set the markers, which starts a CountdownRun for each; when its delay ends,
 * that starts a ShootRun, which launches and then strikes. They meet only through the controller's
 * isWarning, missileFinished and allowMissiles flags and its marker lists, and OnMissileFinish
 * resets the warning state.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

// A barrage starts a routine for itself, one countdown per lane and a launch per countdown, all run
// long: their bodies are kept and started again on their handles, so barrages allocate nothing.
public partial class GameControllerScript
{
    private readonly RoutinePool<LaneRun> _laneRuns = new();
    private readonly RoutinePool<CountdownRun> _countdownRuns = new();
    private readonly RoutinePool<ShootRun> _shootRuns = new();
    private readonly RoutinePool<RestrictRun> _restrictRuns = new();

    /// <summary>Missiles held back through the warning and the barrage.</summary>
    private sealed class RestrictRun(GameControllerScript game) : PooledRoutine
    {
        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            switch (step)
            {
                case 0:
                    // While this is false, LaunchMarkers ends a barrage without a launch and the
                    // markers stop following the car.
                    game.allowMissiles = false;
                    wait = game._whileWarning ??= Wait.While(() => game.isWarning);
                    return true;
                case 1:
                    wait = game._untilMissileFinished ??= Wait.Until(() => game.missileFinished);
                    return true;
                default:
                    game.allowMissiles = true;
                    return false;
            }
        }
    }

    /// <summary>The warnings placed, then a wait for the warning to end.</summary>
    private sealed class LaneRun(GameControllerScript game) : PooledRoutine
    {
        /// <summary>
        /// Bodies are reused, so LaneMissiles sets these three anew each time; otherwise the last
        /// barrage's values would carry over.
        /// </summary>
        public bool IsMissile;
        public int Count, Lane;

        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            if (step == 0)
            {
                game.PlaceLaneWarnings(IsMissile, Count, Lane);
                // The countdowns raise isWarning in their first step, and OnMissileFinish lowers
                // it, which ends this wait.
                wait = game._whileMissileWarning ??= Wait.While(() => game.isWarning);
                return true;
            }
            game.missileFinished = true;
            return false;
        }
    }

    /// <summary>
    /// With a four-second warning and half a second of flight, a marker set at 10 s launches at
    /// about 14 s and strikes at about 14.5 s.
    /// </summary>
    private sealed class CountdownRun(GameControllerScript game) : PooledRoutine
    {
        public bool IsMissile;

        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            if (step == 0)
            {
                game.isWarning = true;
                game.missileFinished = false;
                wait = (game._warningDelay ??= new RoutineDelay(game.Time)).For(MissileWarningSeconds);
                return true;
            }
            var shoot = (ShootRun)game.ShootMissiles(IsMissile);
            game.RestartRoutine(ref shoot.Handle, shoot);
            return false;
        }
    }

    private sealed class ShootRun(GameControllerScript game) : PooledRoutine
    {
        public bool IsMissile;

        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            if (step == 0)
            {
                // False means a plain warning or held-back missiles: LaunchMarkers has already
                // retired the markers, so no impact may follow.
                if (!game.LaunchMarkers(IsMissile)) return false;
                wait = (game._flightDelay ??= new RoutineDelay(game.Time)).For(MissileFlightSeconds);
                return true;
            }
            // Strikes every marker still listed, not just one lane's; the first run to get here
            // empties the lists, so its siblings find nothing left.
            game.StrikeMarkers();
            return false;
        }
    }
}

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

    private WaitWhile WhileWarning => _whileWarning ??= Wait.While(() => isWarning);
    private WaitUntil UntilMissileFinished => _untilMissileFinished ??= Wait.Until(() => missileFinished);
    private WaitWhile WhileMissileWarning => _whileMissileWarning ??= Wait.While(() => isWarning);
    private RoutineDelay WarningDelay => _warningDelay ??= new RoutineDelay(Time);
    private RoutineDelay FlightDelay => _flightDelay ??= new RoutineDelay(Time);

    /// <summary>
    /// The barrage's bodies, handles and waits, made with the controller: a barrage over every lane
    /// and the hold at a turn then find them ready, and the first barrage far into a run allocates nothing.
    /// </summary>
    private void ReserveBarrageRuns()
    {
        int lanes = Math.Max(1, lanePositions.Length);
        for (int i = 0; i < 2; i++)
        {
            RoutineStock.Keep(this, _laneRuns, new LaneRun(this));
            RoutineStock.Keep(this, _restrictRuns, new RestrictRun(this));
        }
        for (int i = 0; i < lanes; i++)
        {
            RoutineStock.Keep(this, _countdownRuns, new CountdownRun(this));
            RoutineStock.Keep(this, _shootRuns, new ShootRun(this));
        }
        _ = WhileWarning;
        _ = UntilMissileFinished;
        _ = WhileMissileWarning;
        _ = WarningDelay;
        _ = FlightDelay;
        _ = CloseWait;
        _ = WhileDialUp;
        _ = TumbleWait;
        _ = CloseDial;
        _ = WreckedRun;
        ReserveRoutine(ref _closeHandle);
        ReserveRoutine(ref _wreckedHandle);
    }

    /// <summary>Missiles held back through the warning and the barrage.</summary>
    private sealed class RestrictRun(GameControllerScript game) : PooledRoutine
    {
        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            switch (step)
            {
                case 0:
                    game.allowMissiles = false;
                    wait = game.WhileWarning;
                    return true;
                case 1:
                    wait = game.UntilMissileFinished;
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
        public bool IsMissile;
        public int Count, Lane;

        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            if (step == 0)
            {
                game.PlaceLaneWarnings(IsMissile, Count, Lane);
                wait = game.WhileMissileWarning;
                return true;
            }
            game.missileFinished = true;
            return false;
        }
    }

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
                wait = game.WarningDelay.For(MissileWarningSeconds);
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
                if (!game.LaunchMarkers(IsMissile)) return false;
                wait = game.FlightDelay.For(MissileFlightSeconds);
                return true;
            }
            game.StrikeMarkers();
            return false;
        }
    }
}

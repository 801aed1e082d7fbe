using GetawayGrid.Engine;

namespace GetawayGrid.Game;

// Reloads, switches and held fire start at every magazine, key press and shot: their routine
// bodies are kept and started again on their handles, so a run of them allocates nothing.
public partial class PlayerScript
{
    private readonly RoutinePool<ReloadRun> _reloadRuns = new();
    private readonly RoutinePool<SwitchRun> _switchRuns = new();
    private Routine? _holdRoutine;
    private WaitThenCall? _holdEnd;

    /// <summary>Begin, then one step of the ring per sixtieth of the reload time, then a full magazine.</summary>
    private sealed class ReloadRun(PlayerScript car) : PooledRoutine
    {
        protected override bool Step(int step, out object? wait)
        {
            if (step == 0) car.ReloadBegins();
            if (step <= ProgressSteps)
            {
                car.SetProgressFill(step / (float)ProgressSteps);
                wait = car.ReloadStep();
                return true;
            }
            car.ReloadEnds();
            wait = null;
            return false;
        }
    }

    /// <summary>Begin, then the ring filling over the cooldown, then the roster stepped one way.</summary>
    private sealed class SwitchRun(PlayerScript car) : PooledRoutine
    {
        public bool IsLeft;

        protected override bool Step(int step, out object? wait)
        {
            if (step == 0) car.SwitchBegins();
            if (step <= ProgressSteps)
            {
                car.SetProgressFill(step / (float)ProgressSteps);
                wait = car._switchStep;
                return true;
            }
            car.SwitchEnds(IsLeft);
            wait = null;
            return false;
        }
    }

    /// <summary>One shot of a held finger or button, then the weapon's pause before the next.</summary>
    private void StartHold(System.Numerics.Vector2 screenPos)
    {
        float pause = CurrentWeapon?.automaticIntervalTime ?? 0f;
        if (_holdWait == null || _holdWait.Duration != pause) _holdWait = Wait.Seconds(pause);
        // Listed before the shot, as the routine that fired it was.
        RestartRoutine(ref _holdRoutine, (_holdEnd ??= new WaitThenCall(HoldEnds)).For(_holdWait));
        allowHold = false;
        if (allowShoot) TapAt(new System.Numerics.Vector3(screenPos, 0f));
    }

    private void HoldEnds()
    {
        isHold = false;
        allowHold = true;
    }
}

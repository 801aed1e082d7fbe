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
    private WaitThenCall HoldEnd => _holdEnd ??= new WaitThenCall(HoldEnds);
    // One wait per weapon's pause between held shots, made once: switching weapons builds nothing.
    private readonly Dictionary<float, WaitSeconds> _holdWaits = new(8);

    private WaitSeconds HoldWait(float pause)
    {
        if (!_holdWaits.TryGetValue(pause, out var wait)) _holdWaits[pause] = wait = Wait.Seconds(pause);
        return wait;
    }

    /// <summary>
    /// The car's kept routine bodies, handles and waits, made in the run's warm-up for the roster it
    /// carries: a reload, a switch, held fire, a hit's displays or a grind far into a run then allocate
    /// nothing. Nothing here changes what the car does.
    /// </summary>
    public void ReserveRuns(IReadOnlyList<WeaponInfoScript> weapons)
    {
        if (_reloadRuns.IdleCount == 0) RoutineStock.Keep(this, _reloadRuns, new ReloadRun(this));
        while (_switchRuns.IdleCount < 2) RoutineStock.Keep(this, _switchRuns, new SwitchRun(this));
        for (int i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            if (w == null) continue;
            float step = w.reloadTime / ProgressSteps;
            if (!_reloadSteps.ContainsKey(step)) _reloadSteps[step] = Wait.Seconds(step);
            _ = HoldWait(w.automaticIntervalTime);
        }
        _switchStep ??= Wait.Seconds(weaponSwitchCooldown / ProgressSteps);
        _ = HoldEnd;
        _ = PanelHide;
        _ = TintHide;
        _ = PanelWait;
        _ = TintWait;
        _ = LaneChangeEnd;
        _ = WhileChangingLane;
        _ = GrindFirstWait;
        _ = GrindStepWait;
        _wallGrind ??= new WallGrindRun(this);
        ReserveRoutine(ref _wallGrindHandle);
        ReserveRoutine(ref _holdRoutine);
        ReserveRoutine(ref currentDamageCoroutine);
        ReserveRoutine(ref currentDamageTintCoroutine);
        ReserveRoutine(ref _laneChangeRoutine);
    }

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
        if (_holdWait == null || _holdWait.Duration != pause) _holdWait = HoldWait(pause);
        // Listed before the shot, as the routine that fired it was.
        RestartRoutine(ref _holdRoutine, HoldEnd.For(_holdWait));
        allowHold = false;
        if (allowShoot) TapAt(new System.Numerics.Vector3(screenPos, 0f));
    }

    private void HoldEnds()
    {
        isHold = false;
        allowHold = true;
    }
}

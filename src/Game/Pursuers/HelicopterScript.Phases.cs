/*
 * Runs the helicopter boss's fight as a chain of pooled state machines. The appearance starts an
 * independent sniper run, which starts an independent gatling run, which starts the combined
 * phase; low health then turns that into the frenzy. Each body's Step does its work up to the next
 * wait and returns true with that wait, or returns false when it is finished, having started its
 * successor if it has one. The bodies talk through the helicopter's own flags: isSniping and
 * isGatling tell the combined phase and the frenzy when an attack has ended, and lowHealth cuts
 * attacks short. Bodies and waits are stocked at creation.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

// The boss's phases run as kept routine bodies started again on their handles: a boss fight far
// into a run, and the next boss after it, allocate nothing for them. Each body is the phase's
// routine written as numbered states; what it does and when it waits is unchanged.
public partial class HelicopterScript
{
    private readonly RoutinePool<AppearRun> _appearRuns = new();
    private readonly RoutinePool<RotationRun> _rotationRuns = new();
    private readonly RoutinePool<SniperRun> _sniperRuns = new();
    private readonly RoutinePool<GatlingRun> _gatlingRuns = new();
    private readonly RoutinePool<ComboRun> _comboRuns = new();
    private readonly RoutinePool<FrenzyRun> _frenzyRuns = new();

    protected override void OnCreate() => ReserveRuns();

    private bool _runsReserved;

    /// <summary>The phases' bodies, handles and waits, made with the helicopter (in the warm-up, for the one stocked there).</summary>
    private void ReserveRuns()
    {
        // A helicopter kept through a scene load is made again: it has its bodies already.
        if (_runsReserved) return;
        _runsReserved = true;
        RoutineStock.Keep(this, _appearRuns, new AppearRun(this));
        RoutineStock.Keep(this, _rotationRuns, new RotationRun(this));
        RoutineStock.Keep(this, _comboRuns, new ComboRun(this));
        RoutineStock.Keep(this, _frenzyRuns, new FrenzyRun(this));
        RoutineStock.Keep(this, _crashRuns, new CrashRun(this));
        // A run clears its flag and starts its successor before its own Step returns, so a second
        // body of the same kind can be asked for while the first is still finishing.
        for (int i = 0; i < 2; i++)
        {
            RoutineStock.Keep(this, _sniperRuns, new SniperRun(this));
            RoutineStock.Keep(this, _gatlingRuns, new GatlingRun(this));
        }
        // Warned shots overlap (one still ending as the next begins, in each of two sniper runs): four are kept.
        for (int i = 0; i < 4; i++) RoutineStock.Keep(this, _warnRuns, new WarnShootRun(this));
        ReserveWaits();
    }

    /// <summary>The phases' waits and the effects, made with the helicopter; one kept through a reload, made fresh, makes them again.</summary>
    private void ReserveWaits()
    {
        // Every length the phases wait: the sniper's shot spacing and blinks, the reveal, the gatling's idle, the fall.
        for (int k = 0; k < ShotsPerRound; k++) _ = _waits.Seconds((6 - k) * 0.5f);
        // The blink durations handed to Sniper are 1 s and, in the frenzy, 0.5 s, each split into
        // BlinkSteps; another duration needs its own line here.
        _ = _waits.Seconds(1f / BlinkSteps);
        _ = _waits.Seconds(0.5f / BlinkSteps);
        _ = _waits.Seconds(0.5f);
        _ = _waits.Seconds(1f);
        _ = _waits.Seconds(3f);
        _ = _waits.Seconds(5f);
        _ = _waits.Seconds(GatlingIdleSeconds);
        _ = _waits.Seconds(revealDuration);
        // Reading the property is what builds the wait; the value itself is not needed yet.
        _ = WhileWarningSnipe;
        _ = UntilGatlingWarningDone;
        _ = WhileBothAttacks;
        _ = WhileSniping;
        _ = UntilWarningsDone;
        _whileCarHeld ??= new WaitWhile(CarHeldInLane);
        FindParticles();
    }

    /// <summary>
    /// The handle lives on the body, so a body taken again restarts on its own handle. The phase
    /// methods return IEnumerator, hence the casts at the calls.
    /// </summary>
    private void StartKept(PooledRoutine run) => RestartRoutine(ref run.Handle, run);

    /// <summary>
    /// These conditions read the helicopter's fields afresh at every check, so one wait object
    /// serves run after run.
    /// </summary>
    private WaitWhile WhileWarningSnipe => _whileWarningSnipe ??= new WaitWhile(() => isWarningSnipe);
    /// <summary>
    /// A missing game also ends the wait; otherwise the gun would hold here with nobody left to
    /// finish the warning.
    /// </summary>
    private WaitUntil UntilGatlingWarningDone => _untilGatlingWarningDone ??= new WaitUntil(() => !game.IsAlive() || game.missileFinished);
    /// <summary>
    /// Ends as soon as either attack is over, not both, so the combined phase can restart the one
    /// that stopped.
    /// </summary>
    private WaitWhile WhileBothAttacks => _whileBothAttacks ??= new WaitWhile(() => isSniping && isGatling);
    private WaitWhile WhileSniping => _whileSniping ??= new WaitWhile(() => isSniping);
    private WaitUntil UntilWarningsDone => _untilWarningsDone ??= new WaitUntil(() => !game.IsAlive() || game.missileFinished);

    /// <summary>
    /// Places the helicopter at its hover point, gives it 3 s in view, then sets off the chain of
    /// attacks with an independent sniper run.
    /// </summary>
    private sealed class AppearRun(HelicopterScript h) : PooledRoutine
    {
        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            if (step == 0)
            {
                h.EnterPhase(HeliPhase.Appearance);
                h.Transform.Rotate(new Vector3(0f, h.Random.Range(-180, 180), 0f));
                h.Transform.Position = h.HoverPoint();
                h.isRevealed = true;
                h.isPursuit = true;
                wait = h._waits.Seconds(3f);
                return true;
            }
            h.StartKept((PooledRoutine)h.Sniper(true, false, 1f));
            return false;
        }
    }

    /// <summary>
    /// Picks a new target yaw every 5 s and never finishes by itself. ShotDownFromBullet stops it
    /// with the other routines, which leaves targetRot to the crash spin.
    /// </summary>
    private sealed class RotationRun(HelicopterScript h) : PooledRoutine
    {
        protected override bool Step(int step, out object? wait)
        {
            h.targetRot = MathUtil.Yaw(h.Random.Range(-180f, 180f));
            wait = h._waits.Seconds(5f);
            return true;
        }
    }

    /// <summary>
    /// Fires snipeRounds rounds of up to ShotsPerRound warned shots. Outside the combined phase the
    /// helicopter backs off for the shots and comes back into view between rounds.
    /// </summary>
    private sealed class SniperRun(HelicopterScript h) : PooledRoutine
    {
        /// <summary>
        /// Needed anew for every start: a reused body still holds the values of its last run.
        /// </summary>
        public bool IsIndependent, IsFrenzy;
        public float BlinkDuration;
        /// <summary>
        /// Where to go on at the next pass. A state that needs a wait stores its follower first and
        /// then returns; the others fall through the loop within the same call.
        /// </summary>
        private enum At { Begin, RoundTop, ShotTop, ShotWaited, Warned, RoundEnd, RoundNext, Done }
        private At _at;
        private bool _hides;
        private int _round, _shot;

        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            // A pooled body still carries the state its last run ended in, so the first step
            // rewinds it.
            if (step == 0) _at = At.Begin;
            while (true)
            {
                switch (_at)
                {
                    case At.Begin:
                        if (IsIndependent) h.EnterPhase(HeliPhase.Sniper);
                        h.ShowLine(true);
                        h.isSniping = true;
                        // False only in the combined phase, where the sniper leaves distance and
                        // reveal alone while the gatling runs beside it.
                        _hides = IsIndependent || IsFrenzy;
                        _round = 0;
                        _at = At.RoundTop;
                        break;
                    case At.RoundTop:
                        if (_round >= h.snipeRounds) { _at = At.Done; break; }
                        if (_hides)
                        {
                            h.isRevealed = false;
                            h.ShowLine(true);
                            h.distanceFromPlayer = h.originalDistanceFromPlayer + HideDistance;
                        }
                        _shot = 0;
                        _at = At.ShotTop;
                        break;
                    case At.ShotTop:
                        if (_shot >= ShotsPerRound) { _at = At.RoundEnd; break; }
                        // The delays shrink within a round: 3 s before the first shot, 2.5 s
                        // before the second, and so on; the frenzy keeps to 1 s.
                        wait = h._waits.Seconds(IsFrenzy ? 1f : (6 - _shot) * 0.5f);
                        _at = At.ShotWaited;
                        return true;
                    case At.ShotWaited:
                        h.StartWarnedShot(BlinkDuration);
                        // Holds only while isWarningSnipe is set, so the warned shot must have
                        // raised it by the first check, or the next delay begins at once.
                        wait = h.WhileWarningSnipe;
                        _at = At.Warned;
                        return true;
                    case At.Warned:
                        h.ShowLine(true);
                        // Low health ends this round only: the remaining rounds still run, each
                        // cut after its first shot. The gatling run, by contrast, goes straight to
                        // its end.
                        if (h.lowHealth && !IsFrenzy) { _at = At.RoundEnd; break; }
                        _shot++;
                        _at = At.ShotTop;
                        break;
                    case At.RoundEnd:
                        // Set before the possible wait, so both ways out lead to the next round.
                        _at = At.RoundNext;
                        if (_hides)
                        {
                            h.isRevealed = true;
                            h.distanceFromPlayer = h.originalDistanceFromPlayer;
                            h.ShowLine(false);
                            wait = h._waits.Seconds(h.revealDuration);
                            return true;
                        }
                        break;
                    case At.RoundNext:
                        _round++;
                        _at = At.RoundTop;
                        break;
                    default:
                        // Clearing this releases the combined phase or the frenzy waiting on it.
                        h.isSniping = false;
                        h.ShowLine(false);
                        // Only an independent run carries the chain on; the others are started
                        // again by the phase that owns them.
                        if (IsIndependent) h.StartKept((PooledRoutine)h.Gatling(true));
                        return false;
                }
            }
        }
    }

    /// <summary>
    /// Each round warns a lane, waits, fires until the warning is over, then cools.
    /// </summary>
    private sealed class GatlingRun(HelicopterScript h) : PooledRoutine
    {
        public bool IsIndependent;
        private enum At { Begin, RoundTop, Aimed, Fired, Cooled, Done }
        private At _at;
        private int _round;

        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            if (step == 0) _at = At.Begin;
            var game = h.game;
            while (true)
            {
                switch (_at)
                {
                    case At.Begin:
                        if (IsIndependent) h.EnterPhase(HeliPhase.Minigun);
                        h.isGatling = true;
                        // InRakedLane compares this with the current heading, so a car that has
                        // since turned onto another road is neither slowed nor hurt.
                        h.dirWhenGatStart = PlayerScript.currentDirection;
                        _round = 0;
                        _at = At.RoundTop;
                        break;
                    case At.RoundTop:
                        if (_round >= h.gatlingRounds) { _at = At.Done; break; }
                        // The crash names its lane in the last argument; -1 names none, so the
                        // lane is read back from the game after the wait.
                        if (game.IsAlive()) game.StartLaneMissiles(false, 1, -1);
                        wait = h._waits.Seconds(GatlingIdleSeconds);
                        _at = At.Aimed;
                        return true;
                    case At.Aimed:
                        // Every lane already warned leaves no lane for this round: it holds fire.
                        h.gatlingShootLaneIndex = game.IsAlive() && game.missileLaneIndexes.Count > 0 ? game.missileLaneIndexes[0] : -1;
                        if (h.gatling != null)
                        {
                            h.gatling.fire = h.gatlingShootLaneIndex >= 0;
                            h.gatling.aim = false;
                        }
                        if (h.gatlingShootLaneIndex >= 0 && game.IsAlive()) game.bossTally.gatlingRounds++;
                        _at = At.Fired;
                        // With no game there is no warning to wait for: the loop goes on to Fired
                        // in the same call and the gun stops at once.
                        if (game.IsAlive())
                        {
                            wait = h.UntilGatlingWarningDone;
                            return true;
                        }
                        break;
                    case At.Fired:
                        if (h.gatling != null)
                        {
                            h.gatling.fire = false;
                            h.gatling.aim = true;
                        }
                        wait = h._waits.Seconds(GatlingIdleSeconds);
                        _at = At.Cooled;
                        return true;
                    case At.Cooled:
                        // Checked only after cooling, so a round under way is finished even when
                        // health runs low during it.
                        if (h.lowHealth) { _at = At.Done; break; }
                        _round++;
                        _at = At.RoundTop;
                        break;
                    default:
                        // Stops UpdateGatling steering the turret and lets the combined phase
                        // start another attack.
                        h.isGatling = false;
                        if (IsIndependent) h.StartKept((PooledRoutine)h.SnipeAndGat());
                        return false;
                }
            }
        }
    }

    /// <summary>
    /// Each pass restarts whichever attack has ended, then sleeps until one of them ends again.
    /// </summary>
    private sealed class ComboRun(HelicopterScript h) : PooledRoutine
    {
        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            if (step == 0) h.EnterPhase(HeliPhase.SnipeMiniCombo);
            // The other attack is not stopped here, so a sniper run from this phase can still be
            // going when the frenzy starts its own.
            if (h.lowHealth)
            {
                h.StartKept((PooledRoutine)h.SnipeFrenzy());
                return false;
            }
            // The run raises isSniping in its first step; the wait below relies on both flags
            // being up, or this body would pass straight through and start again.
            if (!h.isSniping) h.StartKept((PooledRoutine)h.Sniper(false, false, 1f));
            if (!h.isGatling) h.StartKept((PooledRoutine)h.Gatling(false));
            wait = h.WhileBothAttacks;
            return true;
        }
    }

    /// <summary>
    /// Starts one fast sniper run after another, with blinks of half the usual length. It ends
    /// without a successor once isPursuit is off, which is tested before each run.
    /// </summary>
    private sealed class FrenzyRun(HelicopterScript h) : PooledRoutine
    {
        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            if (step == 0) h.EnterPhase(HeliPhase.Frenzy);
            if (!h.isPursuit) return false;
            h.StartKept((PooledRoutine)h.Sniper(false, true, 0.5f));
            wait = h.WhileSniping;
            return true;
        }
    }
}

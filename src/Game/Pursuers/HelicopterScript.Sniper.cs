using System.Collections;
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class HelicopterScript
{
    public const int BlinkSteps = 16;
    public const int ShotsPerRound = 5;
    /// <summary>How much further ahead the helicopter hangs while the sniper hides it.</summary>
    public const float HideDistance = 20f;
    /// <summary>Height above the aiming point from which the shot's ray is cast straight down.</summary>
    public const float ShotRayLift = 10f;

    private WaitWhile? _whileWarningSnipe;
    private WaitWhile? _whileCarHeld;

    /// <summary>
    /// One sniper attack of <see cref="snipeRounds"/> rounds of up to five warned shots. Independent:
    /// the sniper phase, hiding before and revealing after each round, then the gatling phase. Frenzy:
    /// shots a second apart, five a round whatever the health, hiding and revealing.
    /// </summary>
    public IEnumerator Sniper(bool isIndependent, bool isFrenzy, float blinkDuration)
    {
        var run = _sniperRuns.Ready(_sniperRuns.TakeIdle() ?? new SniperRun(this));
        run.IsIndependent = isIndependent;
        run.IsFrenzy = isFrenzy;
        run.BlinkDuration = blinkDuration;
        return run;
    }

    /// <summary>
    /// One warned shot: the aiming point stops following the car across the road, the line blinks in
    /// sixteen steps (on first, off last), the shot, and half a second before the line follows again.
    /// A car held in its lane by an intersection (slow motion, a decided turn, the arc) could not dodge:
    /// while it is, the line shows steady and follows the car, and the blink starts over once it is free.
    /// </summary>
    public IEnumerator WarnAndShootAndRevealSniper(bool isIndependent, float blinkDuration)
    {
        var run = _warnRuns.Ready(_warnRuns.TakeIdle() ?? new WarnShootRun(this));
        run.BlinkDuration = blinkDuration;
        return run;
    }

    // The warned shot is fired several times a phase: its body is kept and its handle taken again.
    private readonly RoutinePool<WarnShootRun> _warnRuns = new();

    private void StartWarnedShot(float blinkDuration)
    {
        var run = (WarnShootRun)WarnAndShootAndRevealSniper(false, blinkDuration);
        RestartRoutine(ref run.Handle, run);
    }

    private sealed class WarnShootRun(HelicopterScript heli) : PooledRoutine
    {
        public float BlinkDuration;
        private int _blinks;
        private bool _shot;

        protected override bool Step(int step, out object? wait)
        {
            var h = heli;
            if (step == 0)
            {
                h.isWarningSnipe = true;
                _blinks = 0;
                _shot = false;
            }
            if (_shot)
            {
                h.isWarningSnipe = false;
                h.snipeTraceHorizontal = true;
                wait = null;
                return false;
            }
            if (h.CarHeldInLane())
            {
                h.snipeTraceHorizontal = true;
                h.ShowLine(true);
                if (h.game.IsAlive()) h.game.bossTally.sniperShotsHeld++;
                wait = h._whileCarHeld ??= new WaitWhile(h.CarHeldInLane);
                _blinks = 0;
                return true;
            }
            if (_blinks < BlinkSteps)
            {
                h.snipeTraceHorizontal = false;
                h.ShowLine(_blinks % 2 == 0);
                _blinks++;
                wait = h._waits.Seconds(BlinkDuration / BlinkSteps);
                return true;
            }
            h.ShootAt(h.snipePos);
            h.ShowLine(false);
            _shot = true;
            wait = h._waits.Seconds(0.5f);
            return true;
        }
    }

    /// <summary>A warning is up and its aiming point frozen across the road: a lane change now dodges the shot.</summary>
    public bool IsWarningFrozen => isWarningSnipe && !snipeTraceHorizontal;

    private bool CarHeldInLane() => play.IsAlive() && play.LaneHeldByTurn;

    /// <summary>
    /// Moves the aiming point towards 6 ahead of the car at <see cref="snipeTraceSpeed"/>; during a
    /// warning it keeps its place across the road, so a lane change dodges the shot.
    /// </summary>
    public void TraceSniper()
    {
        if (!isSniping) return;
        if (play.IsAlive())
        {
            Direction heading = PlayerScript.currentDirection;
            Vector3 aim = play.Transform.Position + GameControllerScript.dirToVector(heading) * SNIPE_OFFSET;
            Vector3 before = snipePos;
            snipePos = Vector3.Lerp(snipePos, aim, Approach(Time.DeltaTime, snipeTraceSpeed));
            if (!snipeTraceHorizontal)
            {
                if (heading is Direction.North or Direction.South) snipePos.X = before.X;
                else snipePos.Z = before.Z;
            }
        }
        if (lineRend != null)
        {
            lineRend.SetPosition(0, Transform.Position);
            lineRend.SetPosition(1, snipePos);
        }
    }

    /// <summary>The shot: a ray straight down from above the aiming point, against the car's layer only.</summary>
    public void ShootAt(Vector3 pos)
    {
        if (game.IsAlive()) game.bossTally.sniperShots++;
        if (sniperAudio != null) sniperAudio.Play();
        float length = Vector3.Distance(Transform.Position, pos);
        if (World.Physics.Raycast(pos + new Vector3(0f, ShotRayLift, 0f), -Vector3.UnitY, out var hit, length, 1 << CarLayer)
            && hit.SceneObject.CompareTag("Player"))
            SnipedPlayer();
    }

    /// <summary>A sniper hit does no damage: it ends the run at once.</summary>
    public void SnipedPlayer()
    {
        if (!play.IsAlive() || play.isCrash) return;
        if (game.IsAlive()) game.bossTally.sniperHitsOnCar++;
        play.GameOver();
    }
}

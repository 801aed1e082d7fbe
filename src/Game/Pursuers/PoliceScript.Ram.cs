using System.Collections;
using System.Numerics;
using GetawayGrid.Engine;
using static GetawayGrid.Game.GameControllerScript;

namespace GetawayGrid.Game;

public partial class PoliceScript
{
    /// <summary>Length of the approach vector a ram aims along.</summary>
    public const float RamApproach = 5f;
    /// <summary>Seconds of contact allowance per unit between rammer and target.</summary>
    public const float RamSecondsPerUnit = 0.25f;
    /// <summary>A rammer pulls away until the player's car is this far ahead of it.</summary>
    public const float PullAwayGap = 4f;

    [NonTuned] public Routine? ramSuccessRoutine;
    private RoutineDelay? _ramPause;
    private RoutineDelay? _ramAllowance;
    private RoutineDelay? _pullAwayStep;
    private WaitUntil? _untilVisible;
    private WaitWhile? _whileRamming;

    /// <summary>Starts the rammer's cycle; first called one random interval after the start.</summary>
    public void StartRam()
    {
        var run = (RamRun)Ram();
        RestartRoutine(ref run.Handle, run);
    }

    /// <summary>
    /// The ram cycle: wait to be seen, wait a random interval, charge when activated, wait for the
    /// charge to end, and again, for the car's whole life (one routine looping, not one per cycle).
    /// </summary>
    public IEnumerator Ram() => _ramRuns.Ready(_ramRuns.TakeIdle() ?? new RamRun(this));

    private readonly RoutinePool<RamRun> _ramRuns = new();

    private sealed class RamRun(PoliceScript car) : PooledRoutine
    {
        // 0: wait to be seen next, 1: the random pause next, 2: the charge next.
        private int _next;

        protected override bool Step(int step, out object? wait)
        {
            if (step == 0) _next = 0;
            if (_next == 2)
            {
                if (car.activated)
                {
                    car.BeginRam();
                    _next = 0;
                    wait = car._whileRamming ??= Wait.While(() => car.isRam);
                    return true;
                }
                _next = 0;
            }
            if (_next == 0)
            {
                _next = 1;
                wait = car._untilVisible ??= Wait.Until(() => car.rend != null && car.rend.IsVisible);
                return true;
            }
            _next = 2;
            wait = (car._ramPause ??= new RoutineDelay(car.Time)).For(car.Random.Range(car.ramTimeFrequencyMin, car.ramTimeFrequencyMax));
            return true;
        }
    }

    private void BeginRam()
    {
        isRam = true;
        // The charge goes through the car rather than round it.
        if (agent != null) agent.ObstacleAvoidance = false;
        Vector3 to = play.IsAlive() ? play.Transform.Position - Transform.Position : Vector3.Zero;
        ramOffset = to.LengthSquared() > 1e-12f ? Vector3.Normalize(to) * RamApproach : Vector3.Zero;
        if (play.IsAlive())
        {
            Vector3 car = play.Transform.Position;
            if (PlayerScript.currentDirection is Direction.North or Direction.South) ramOffset.X += car.X;
            else ramOffset.Z += car.Z;
        }
        checkIfSucceed = true;
        ramSuccessRoutine = StartRoutine(RamSuccessCountdown());
        if (game != null) game.policeTally.rams++;
    }

    /// <summary>The time the charge has to make contact: a quarter second per unit to the last target.</summary>
    public IEnumerator RamSuccessCountdown()
    {
        float seconds = Vector3.Distance(Transform.Position, targetPos) * RamSecondsPerUnit;
        yield return (_ramAllowance ??= new RoutineDelay(Time)).For(seconds);
        if (checkIfSucceed) OnRamFail();
    }

    /// <summary>The charge reached the player's car: damage once, then fall back.</summary>
    public void OnRamSuccess()
    {
        isRam = false;
        if (agent != null) agent.ObstacleAvoidance = true;
        checkIfSucceed = false;
        StopRoutine(ramSuccessRoutine);
        ramSuccessRoutine = null;
        if (play.IsAlive()) play.TakeDamage(ramDamage);
        ramSound?.Play();
        if (game != null) game.policeTally.ramHits++;
        StartRoutine(PullAwayAfterRam());
    }

    /// <summary>The charge missed: fall back and try again in the next cycle.</summary>
    public void OnRamFail()
    {
        isRam = false;
        if (agent != null) agent.ObstacleAvoidance = true;
        checkIfSucceed = false;
        StartRoutine(PullAwayAfterRam());
    }

    /// <summary>Stands still until the player's car is 4 units ahead, then chases again.</summary>
    public IEnumerator PullAwayAfterRam()
    {
        // A retired car stays out of the chase.
        if (_retired) yield break;
        if (!PlayerWellAhead()) inPursuit = false;
        if (agent != null) agent.UpdateRotation = false;
        while (true)
        {
            if (_retired) yield break;
            if (PlayerWellAhead())
            {
                if (agent != null) agent.UpdateRotation = true;
                inPursuit = true;
                yield break;
            }
            if (agent != null) agent.Speed = 0f;
            yield return (_pullAwayStep ??= new RoutineDelay(Time)).For(SlowUpdatePeriod);
        }
    }

    private bool PlayerWellAhead() =>
        !play.IsAlive() || differenceAlongDirection(play.Transform.Position, Transform.Position) >= PullAwayGap;

    protected override void OnTriggerEnter(Collider other) => RamContact(other);
    protected override void OnCollisionEnter(Collision collision) => RamContact(collision.Collider);

    // Contact with the player's car counts only during a charge.
    internal void RamContact(Collider? other)
    {
        if (other == null || !isRam || _retired || other.Tag != "Player") return;
        OnRamSuccess();
    }
}

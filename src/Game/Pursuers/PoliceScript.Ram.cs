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
    private RoutineDelay RamPause => _ramPause ??= new RoutineDelay(Time);
    private RoutineDelay RamAllowance => _ramAllowance ??= new RoutineDelay(Time);
    private RoutineDelay PullAwayStep => _pullAwayStep ??= new RoutineDelay(Time);
    private WaitUntil UntilVisible => _untilVisible ??= Wait.Until(() => rend != null && rend.IsVisible);
    private WaitWhile WhileRamming => _whileRamming ??= Wait.While(() => isRam);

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
                    wait = car.WhileRamming;
                    return true;
                }
                _next = 0;
            }
            if (_next == 0)
            {
                _next = 1;
                wait = car.UntilVisible;
                return true;
            }
            _next = 2;
            wait = car.RamPause.For(car.Random.Range(car.ramTimeFrequencyMin, car.ramTimeFrequencyMax));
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
        ramSuccessRoutine = RestartRoutine(ref _ramCountdownHandle, RamCountdown.Begin());
        if (game != null) game.policeTally.rams++;
    }

    /// <summary>The time the charge has to make contact: a quarter second per unit to the last target.</summary>
    public IEnumerator RamSuccessCountdown() => RamCountdown.Begin();

    // One charge at a time: its countdown is a kept body on a kept handle.
    private RamCountdownRun? _ramCountdown;
    private Routine? _ramCountdownHandle;
    private RamCountdownRun RamCountdown => _ramCountdown ??= new RamCountdownRun(this);

    private sealed class RamCountdownRun(PoliceScript car) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public RamCountdownRun Begin()
        {
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    float seconds = Vector3.Distance(car.Transform.Position, car.targetPos) * RamSecondsPerUnit;
                    Current = car.RamAllowance.For(seconds);
                    return true;
                case 1:
                    Current = null;
                    if (car.checkIfSucceed) car.OnRamFail();
                    return false;
                default:
                    Current = null;
                    return false;
            }
        }

        public void Reset() => Begin();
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
        StartPullAway();
    }

    /// <summary>The charge missed: fall back and try again in the next cycle.</summary>
    public void OnRamFail()
    {
        isRam = false;
        if (agent != null) agent.ObstacleAvoidance = true;
        checkIfSucceed = false;
        StartPullAway();
    }

    private readonly RoutinePool<PullAwayRun> _pullAwayRuns = new();

    // A miss can come while the last hit's pull-away still runs: each runs on a body of its own.
    private void StartPullAway()
    {
        var run = (PullAwayRun)PullAwayAfterRam();
        RestartRoutine(ref run.Handle, run);
    }

    /// <summary>Stands still until the player's car is 4 units ahead, then chases again.</summary>
    public IEnumerator PullAwayAfterRam() => _pullAwayRuns.Ready(_pullAwayRuns.TakeIdle() ?? new PullAwayRun(this));

    private sealed class PullAwayRun(PoliceScript car) : PooledRoutine
    {
        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            // A retired car stays out of the chase.
            if (car._retired) return false;
            if (step == 0)
            {
                if (!car.PlayerWellAhead()) car.inPursuit = false;
                if (car.agent != null) car.agent.UpdateRotation = false;
            }
            if (car.PlayerWellAhead())
            {
                if (car.agent != null) car.agent.UpdateRotation = true;
                car.inPursuit = true;
                return false;
            }
            if (car.agent != null) car.agent.Speed = 0f;
            wait = car.PullAwayStep.For(SlowUpdatePeriod);
            return true;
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

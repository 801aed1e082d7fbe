using System.Collections;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// A pedestrian at the roadside; the run controller reuses only living ones. Touched by the player's
/// car it falls over and, unless another pedestrian's warning is being spoken, shouts one of its lines;
/// the body is removed 30 seconds later: parked in the run's pedestrian pool when it came from one,
/// else destroyed.
/// </summary>
public partial class PedestrianScript : Component
{
    /// <summary>A pedestrian's death may start a spoken warning now; one warning at a time across the run.</summary>
    public static bool allowPedestrianWarning = true;

    public const float RemoveAfterSeconds = 30f;

    [NonTuned] public bool isAlive = true;

    private Animator? anim;
    private AudioTriggerScript? audio;
    private GameControllerScript? _game;
    // This pedestrian's warning holds the shared flag down; going away it must hand the flag back.
    private bool _speaking;
    // Kept, so that a hit starts nothing new: the wait for the warning to end, and its handle.
    private WarningWait? _afterWarning;
    private Routine? _warningWait;

    /// <summary>The pool that takes the body back at its removal; null for a pedestrian placed by hand.</summary>
    internal PedestrianPool? Pool { get; set; }

    /// <summary>What the body was cloned from; a parked body stands in only for its own template.</summary>
    internal Template? Template { get; set; }

    /// <summary>Parked in its pool, out of the street until the road needs a pedestrian again.</summary>
    public bool IsParked { get; internal set; }

    /// <summary>The routine of the warning now being spoken, if any.</summary>
    public Routine? WarningLine { get; private set; }

    protected override void OnStart()
    {
        anim = GetComponent<Animator>();
        audio = GetComponent<AudioTriggerScript>();
        _game = FindWithTag("GameController")?.GetComponent<GameControllerScript>();
        _afterWarning ??= new WarningWait(this);
        ReserveRoutine(ref _warningWait);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Every contact starts a death sequence, also for a pedestrian already dead.
        if (other.SceneObject.CompareTag("Player")) OnHit();
    }

    /// <summary>Falls over, maybe warns the player, and schedules the body's removal once any warning is over.</summary>
    public void OnHit()
    {
        anim?.SetTrigger("Die");
        if (isAlive && _game != null) _game.pedestriansHit++;
        isAlive = false;
        if (allowPedestrianWarning)
        {
            var line = audio != null ? audio.PlayRandomFromList(0f, true) : null;
            allowPedestrianWarning = false;
            if (line != null)
            {
                if (_game != null) _game.pedestrianWarnings++;
                _speaking = true;
                WarningLine = line;
                // The line this hit queued, not the queue as a whole: a pedestrian that spoke before
                // still has its old "finished" flag up while the new line waits or plays.
                _afterWarning ??= new WarningWait(this);
                RestartRoutine(ref _warningWait, _afterWarning.For(line));
                return;
            }
            allowPedestrianWarning = true;
        }
        ScheduleRemoval();
    }

    private void WarningOver()
    {
        WarningLine = null;
        _speaking = false;
        allowPedestrianWarning = true;
        ScheduleRemoval();
    }

    private void ScheduleRemoval()
    {
        if (Pool != null) Invoke(nameof(Remove), RemoveAfterSeconds);
        else Destroy(SceneObject, RemoveAfterSeconds);
    }

    // Every hit schedules a removal; the first one due takes the body off the street.
    private void Remove()
    {
        CancelInvoke(nameof(Remove));
        StopSpeaking();
        StopAllRoutines();
        audio?.Hush();
        Pool?.Park(this);
    }

    /// <summary>Comes back from the pool as a fresh one: alive, standing, silent, nothing pending.</summary>
    internal void ComeBack()
    {
        CancelInvoke(nameof(Remove));
        StopAllRoutines();
        StopSpeaking();
        audio?.Hush();
        anim?.Rebind();
        isAlive = true;
        IsParked = false;
    }

    private void StopSpeaking()
    {
        // Removed (or switched off) while its warning waits or plays: the next pedestrian may speak.
        if (!_speaking) return;
        _speaking = false;
        WarningLine = null;
        allowPedestrianWarning = true;
    }

    protected override void OnDisable() => StopSpeaking();

    /// <summary>
    /// Waits for the warning's line to stop, then a frame more: the wait starts after the line's own
    /// routine, so without the extra frame it would see the end one frame sooner than a wait started
    /// before the line does.
    /// </summary>
    private sealed partial class WarningWait(PedestrianScript owner) : IEnumerator
    {
        private Routine? _line;
        private int _step;

        public WarningWait For(Routine line)
        {
            _line = line;
            _step = 0;
            return this;
        }

        public object? Current => _step == 1 ? _line : null;

        public bool MoveNext()
        {
            _step++;
            if (_step <= 2) return true;
            _line = null;
            owner.WarningOver();
            return false;
        }

        public void Reset() => _step = 0;
    }
}

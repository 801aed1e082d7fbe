using System.Collections;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// A pedestrian at the roadside; the run controller reuses only living ones. Touched by the player's
/// car it falls over and, unless another pedestrian's warning is being spoken, shouts one of its lines;
/// the body is removed 30 seconds later.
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

    /// <summary>The routine of the warning now being spoken, if any.</summary>
    public Routine? WarningLine { get; private set; }

    protected override void OnStart()
    {
        anim = GetComponent<Animator>();
        audio = GetComponent<AudioTriggerScript>();
        _game = FindWithTag("GameController")?.GetComponent<GameControllerScript>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Every contact starts a death sequence, also for a pedestrian already dead.
        if (other.SceneObject.CompareTag("Player")) StartRoutine(OnHit());
    }

    /// <summary>Falls over, maybe warns the player, and schedules the body's removal.</summary>
    public IEnumerator OnHit()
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
                yield return line;
                WarningLine = null;
                _speaking = false;
            }
            allowPedestrianWarning = true;
        }
        Destroy(SceneObject, RemoveAfterSeconds);
    }

    protected override void OnDisable()
    {
        // Removed (or switched off) while its warning waits or plays: the next pedestrian may speak.
        if (!_speaking) return;
        _speaking = false;
        WarningLine = null;
        allowPedestrianWarning = true;
    }
}

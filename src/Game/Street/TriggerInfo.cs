using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The spawn trigger at the end of a chunk: passing it adds its amounts to the run's intersection
/// share and, during an assault, to the pursuers owed. Each trigger counts once.
/// </summary>
public sealed class TriggerInfo : Component
{
    public float intersectionPercentage;
    public float policeToSpawn;
    public float rammersToSpawn;
    public float tankersToSpawn;
    /// <summary>Set by the run controller, which moves used triggers forward instead of cloning new ones.</summary>
    [NonTuned] public bool isPooled;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        GameControllerScript.TriggerHit(this);
        // Switched off, a pooled trigger hears no more contacts: it counts once, like a destroyed one.
        if (isPooled) Enabled = false;
        else Destroy(SceneObject);
    }
}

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

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        GameControllerScript.TriggerHit(this);
        Destroy(SceneObject);
    }
}

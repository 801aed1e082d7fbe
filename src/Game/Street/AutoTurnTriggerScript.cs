using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>At the mouth of an intersection: the slow motion ends and a decided turn begins.</summary>
public sealed class AutoTurnTriggerScript : Component
{
    private PlayerScript? play;

    protected override void OnStart() => play = FindWithTag("Player")?.GetComponent<PlayerScript>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player") || !play.IsAlive()) return;
        play.AutoTurn();
    }
}

using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Some way before an intersection: the slow motion in which the player picks a turn.</summary>
public sealed class SlowdownTrigger : Component
{
    private PlayerScript? play;

    protected override void OnStart() => play = FindWithTag("Player")?.GetComponent<PlayerScript>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player") || !play.IsAlive()) return;
        play.Slowdown();
    }
}

using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>On a side road of an intersection: the player's car passing it turns the run to this side.</summary>
public sealed class TurnDetector : Component
{
    public bool isLeft = true;
    private GameControllerScript? game;

    protected override void OnStart() => game = FindWithTag("GameController")?.GetComponent<GameControllerScript>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player") || !game.IsAlive()) return;
        game.IntersectionTurn(isLeft, Transform.Position);
    }
}

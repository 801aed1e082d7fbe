using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// Tells the car of solid contacts, so the turn figures can set bumped arcs apart, and notes how far
/// off the road's centre line the car ever was outside the turns.
/// </summary>
public sealed class ArcContactMonitor : Component
{
    [NonTuned] public float maxSideOffCentre;
    private PlayerScript? _car;
    private int _touching;

    protected override void OnStart() => _car = GetComponent<PlayerScript>();

    protected override void OnCollisionEnter(Collision collision) => _touching++;

    protected override void OnCollisionExit(Collision collision) => _touching = Math.Max(0, _touching - 1);

    // A contact that began before an arc and lasts into it bumps that arc as much as a new one.
    protected override void OnPhysicsStep()
    {
        if (_car == null) return;
        if (_touching > 0) _car.NoteContact();
        var game = _car.game;
        if (_car.autoTurn || _car.autoTurnDecided || !game.IsAlive()) return;
        Direction heading = PlayerScript.currentDirection;
        float side = GameControllerScript.differenceAlongDirection(Transform.Position, game.latestChunkPosEnd, GameControllerScript.dirAfterTurn(heading, false));
        maxSideOffCentre = MathF.Max(maxSideOffCentre, MathF.Abs(side));
    }
}

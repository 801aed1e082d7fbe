using System.Numerics;
using GetawayGrid.Game.Tests.Kit;

namespace GetawayGrid.Game.Tests.Turns;

/// <summary>
/// The shipped level's run scene with the first chunk ending in an intersection, traffic and
/// pursuers switched off so that nothing but the turn moves the car.
/// </summary>
internal sealed class TurnScene : GameKit
{
    public readonly GameControllerScript Game;
    public readonly PlayerScript Car;

    public TurnScene(int lane = 2, bool quiet = true, int seed = 1, float startZ = 0f) : base(seed)
    {
        LoadScene(2);
        Game = World.FindFirst<GameControllerScript>()!;
        Car = World.FindFirst<PlayerScript>()!;
        // Keyboard control, switched to lanes: A and D decide the turns.
        Car.SetKeyboardInput();
        Car.ToggleSnap();
        if (quiet)
        {
            Game.isWaveSystem = false;
            Game.generateObstacles = false;
            Game.spawnPedestrians = false;
        }
        Car.currentLane = lane;
        Car.Transform.Position = new Vector3(Game.lanePositions[lane], 0f, startZ);
        GameControllerScript.intersectionPercentage = 1f;
    }
}

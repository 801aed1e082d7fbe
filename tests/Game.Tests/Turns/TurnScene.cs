using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Turns;

/// <summary>
/// The shipped level's run scene with the first chunk ending in an intersection, traffic and
/// pursuers switched off so that nothing but the turn moves the car.
/// </summary>
internal sealed class TurnScene
{
    public const float Dt = 1f / 60f;

    public readonly World World;
    public readonly ScriptedInput Input = new();
    public readonly GameControllerScript Game;
    public readonly PlayerScript Car;

    public TurnScene(int lane = 2, bool quiet = true, int seed = 1, float startZ = 0f)
    {
        World = new World(new WorldOptions { Seed = seed, RethrowExceptions = true, Assets = Assets.Default() });
        World.InputSource = Input;
        GameScenes.Register(World.Scenes);
        World.Scenes.LoadNow(2);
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

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.RunFrame(Dt);
    }

    /// <summary>Frames until the condition holds; false past the limit.</summary>
    public bool RunUntil(Func<bool> condition, int limit = 3000)
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            World.RunFrame(Dt);
        }
        return condition();
    }

    public void Tap(Key k)
    {
        Input.Tap(k);
        World.RunFrame(Dt);
    }
}

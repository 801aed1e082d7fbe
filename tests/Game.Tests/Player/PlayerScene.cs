using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Player;

/// <summary>A bare run: a controller holding only lane data, the player's car and the chase camera.</summary>
internal sealed class PlayerScene
{
    public const float Dt = 1f / 60f;

    public readonly World World;
    public readonly ScriptedInput Input = new();
    public readonly GameControllerScript Game;
    public readonly PlayerScript Car;
    public readonly FollowPlayer Camera;

    public PlayerScene(Vector3? carPosition = null, float[]? lanes = null, int lane = 2)
    {
        World = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        World.InputSource = Input;
        var gc = World.CreateObject("GameController");
        gc.Tag = "GameController";
        Game = gc.AddComponent<GameControllerScript>();
        // Only its lane data is wanted: no road generation.
        Game.Enabled = false;
        Game.lanePositions = lanes ?? [-4.5f, -1.5f, 1.5f, 4.5f];
        Game.latestChunkPosEnd = Vector3.Zero;

        Vector3 start = carPosition ?? new Vector3(Game.lanePositions[lane], 0f, 0f);
        Car = PlayerCarFactory.CreatePlayerCar(World, start);
        Car.currentLane = lane;
        Camera = PlayerCarFactory.CreateChaseCamera(World, start);
        PlayerScript.currentDirection = Direction.North;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.RunFrame(Dt);
    }

    /// <summary>
    /// Frames until the running lane change has finished and the car has settled (the last steering
    /// step's sideways drift is snapped away within two more steps), or -1 past the limit.
    /// </summary>
    public int FramesUntilLaneChangeEnds(int limit = 600)
    {
        for (int i = 0; i < limit; i++)
        {
            World.RunFrame(Dt);
            if (!Car.isChangingLane) { Frames(3); return i + 1; }
        }
        return -1;
    }

    public void Tap(Key k)
    {
        Input.Tap(k);
        World.RunFrame(Dt);
    }
}

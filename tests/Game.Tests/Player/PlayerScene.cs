using System.Numerics;
using GetawayGrid.Game.Tests.Kit;

namespace GetawayGrid.Game.Tests.Player;

/// <summary>A bare run: a controller holding only lane data, the player's car and the chase camera.</summary>
internal sealed class PlayerScene : GameKit
{
    public readonly GameControllerScript Game;
    public readonly PlayerScript Car;
    public readonly FollowPlayer Camera;

    public PlayerScene(Vector3? carPosition = null, float[]? lanes = null, int lane = 2)
    {
        Game = AddController();
        // Only its lane data is wanted: no road generation.
        Game.Enabled = false;
        Game.lanePositions = lanes ?? [-4.5f, -1.5f, 1.5f, 4.5f];
        Game.latestChunkPosEnd = Vector3.Zero;
        (Car, Camera) = AddPlayerCar(carPosition ?? new Vector3(Game.lanePositions[lane], 0f, 0f), lane);
    }

    /// <summary>
    /// Frames until the running lane change has finished and the car has settled (the last steering
    /// step's sideways drift is snapped away within two more steps), or -1 past the limit.
    /// </summary>
    public int FramesUntilLaneChangeEnds(int limit = 600)
    {
        int n = FramesUntil(() => !Car.isChangingLane, limit);
        if (n > 0) Frames(3);
        return n;
    }
}

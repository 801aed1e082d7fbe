using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

// What the car and the camera read from the run controller: the road's axis, the lane offsets and
// whether the revive dial owns the time scale.
public partial class GameControllerScript
{
    public Vector3 latestChunkPosEnd;
    public float[] lanePositions = [-4.5f, -1.5f, 1.5f, 4.5f];
    public bool isInMinigame;
}

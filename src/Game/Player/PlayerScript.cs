using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class PlayerScript : Component
{
    /// <summary>The run's heading; reset to North with each run, changed only at intersections.</summary>
    public static Direction currentDirection = Direction.North;
}

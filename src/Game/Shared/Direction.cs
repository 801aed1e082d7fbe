namespace GetawayGrid.Game;

/// <summary>
/// Compass heading of the road grid. The value is a yaw in degrees, clockwise seen from above,
/// so an object whose yaw is set to it faces along it.
/// </summary>
public enum Direction
{
    North = 0,
    East = 90,
    South = 180,
    West = 270,
}

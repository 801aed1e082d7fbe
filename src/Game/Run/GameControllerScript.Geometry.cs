using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

// Direction and lane geometry on the axis-aligned road grid. Pure functions: they read at most the
// run's heading, so any component can call them without holding a controller.
public partial class GameControllerScript : Component
{
    /// <summary>Unit vector of the run's current heading.</summary>
    public static Vector3 dirToVector() => dirToVector(PlayerScript.currentDirection);

    /// <summary>Unit vector of a heading; the zero vector for anything but the four compass values.</summary>
    public static Vector3 dirToVector(Direction dir) => dir switch
    {
        Direction.North => new Vector3(0, 0, 1),
        Direction.East => new Vector3(1, 0, 0),
        Direction.South => new Vector3(0, 0, -1),
        Direction.West => new Vector3(-1, 0, 0),
        _ => Vector3.Zero,
    };

    /// <summary>How far a lies ahead of b along the run's current heading.</summary>
    public static float differenceAlongDirection(Vector3 a, Vector3 b) =>
        differenceAlongDirection(a, b, PlayerScript.currentDirection);

    /// <summary>How far a lies ahead of b when travelling along dir (positive when a is ahead); 0 off the compass.</summary>
    public static float differenceAlongDirection(Vector3 a, Vector3 b, Direction dir) => dir switch
    {
        Direction.North => a.Z - b.Z,
        Direction.East => a.X - b.X,
        Direction.South => b.Z - a.Z,
        Direction.West => b.X - a.X,
        _ => 0f,
    };

    /// <summary>Adds f to the world coordinate of the axis dir runs along; the sense of dir is ignored.</summary>
    public static Vector3 addToVectorAlongDirection(Vector3 v, float f, Direction dir) => dir switch
    {
        Direction.North or Direction.South => new Vector3(v.X, v.Y, v.Z + f),
        Direction.East or Direction.West => new Vector3(v.X + f, v.Y, v.Z),
        _ => Vector3.Zero,
    };

    /// <summary>Keeps only the coordinate of the axis dir runs along, plus f; the other two (height too) become 0.</summary>
    public static Vector3 addToVectorAlongDirectionRemoveRest(Vector3 v, float f, Direction dir) => dir switch
    {
        Direction.North or Direction.South => new Vector3(0, 0, v.Z + f),
        Direction.East or Direction.West => new Vector3(v.X + f, 0, 0),
        _ => Vector3.Zero,
    };

    /// <summary>The heading after a quarter turn. Off-compass values follow the same arithmetic.</summary>
    public static Direction dirAfterTurn(Direction dir, bool isLeft)
    {
        int d = (int)dir;
        if (isLeft)
        {
            d -= 90;
            return d < 0 ? Direction.West : (Direction)d;
        }
        d += 90;
        return d > 270 ? Direction.North : (Direction)d;
    }

    /// <summary>
    /// A random integer in [min, max) other than except, uniform over the rest when except is in range.
    /// Needs max - 2 >= min.
    /// </summary>
    public static int RandomRangeExcept(GameRandom random, int min, int max, int except)
    {
        int r = random.Range(min, max - 1);
        return r >= except ? r + 1 : r;
    }

    /// <summary><see cref="RandomRangeExcept(GameRandom,int,int,int)"/> with the run's seeded random draws.</summary>
    public int RandomRangeExcept(int min, int max, int except) => RandomRangeExcept(Random, min, max, except);
}

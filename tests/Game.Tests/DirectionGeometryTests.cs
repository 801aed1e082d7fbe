/*
 * Pins down the compass arithmetic of GameControllerScript (unit vectors, signed distance along a
 * heading, shifts along an axis, turns) and its random draw that skips one value. The table in
 * Cases calls the operations while its rows are built, and one theory compares each result with
 * the expected value. The overloads without a heading read the static
 * PlayerScript.currentDirection, so their test sets it and puts it back. The random draw is
 * checked both on a bare seeded generator and through a controller in a seeded world.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game;
using G = GetawayGrid.Game.GameControllerScript;

namespace GetawayGrid.Game.Tests;

public class DirectionGeometryTests
{
    /// <summary>
    /// Three different components, so a result shows which axis was changed and which were dropped.
    /// </summary>
    private static readonly Vector3 V = new(3, 4, 5);

    /// <summary>
    /// Results are boxed as objects so that vectors, floats and directions fit one table. A turn
    /// adds or subtracts 90; a result below zero becomes West and one of 360 or more becomes North.
    /// So 45 left (-45) gives West and 300 right (390) gives North, while 45 right simply gives
    /// 135.
    /// </summary>
    public static TheoryData<string, object, object> Cases => new()
    {
        // unit vectors, and the zero vector off the compass
        { "dir N", G.dirToVector(Direction.North), new Vector3(0, 0, 1) },
        { "dir E", G.dirToVector(Direction.East), new Vector3(1, 0, 0) },
        { "dir S", G.dirToVector(Direction.South), new Vector3(0, 0, -1) },
        { "dir W", G.dirToVector(Direction.West), new Vector3(-1, 0, 0) },
        { "dir 45", G.dirToVector((Direction)45), Vector3.Zero },
        { "dir -90", G.dirToVector((Direction)(-90)), Vector3.Zero },
        // how far a lies ahead of b
        { "diff N", G.differenceAlongDirection(new(1, 2, 10), new(5, 6, 4), Direction.North), 6f },
        { "diff E", G.differenceAlongDirection(new(1, 2, 10), new(5, 6, 4), Direction.East), -4f },
        { "diff S", G.differenceAlongDirection(new(0, 0, 10), new(0, 0, 4), Direction.South), -6f },
        { "diff W", G.differenceAlongDirection(new(1, 2, 10), new(5, 6, 4), Direction.West), 4f },
        { "diff 45", G.differenceAlongDirection(new(1, 2, 10), new(5, 6, 4), (Direction)45), 0f },
        // the axis's coordinate gains f whatever the sense; off the compass the zero vector, not v
        { "add N", G.addToVectorAlongDirection(V, 2, Direction.North), new Vector3(3, 4, 7) },
        { "add S", G.addToVectorAlongDirection(V, 2, Direction.South), new Vector3(3, 4, 7) },
        { "add E", G.addToVectorAlongDirection(V, 2, Direction.East), new Vector3(5, 4, 5) },
        { "add W", G.addToVectorAlongDirection(V, 2, Direction.West), new Vector3(5, 4, 5) },
        { "add 45", G.addToVectorAlongDirection(V, 2, (Direction)45), Vector3.Zero },
        { "rest N", G.addToVectorAlongDirectionRemoveRest(V, 2, Direction.North), new Vector3(0, 0, 7) },
        { "rest S", G.addToVectorAlongDirectionRemoveRest(V, 2, Direction.South), new Vector3(0, 0, 7) },
        { "rest E", G.addToVectorAlongDirectionRemoveRest(V, 2, Direction.East), new Vector3(5, 0, 0) },
        { "rest W", G.addToVectorAlongDirectionRemoveRest(V, 2, Direction.West), new Vector3(5, 0, 0) },
        { "rest 45", G.addToVectorAlongDirectionRemoveRest(V, 2, (Direction)45), Vector3.Zero },
        // turns, including the arithmetic on off-compass values
        { "N left", G.dirAfterTurn(Direction.North, true), Direction.West },
        { "N right", G.dirAfterTurn(Direction.North, false), Direction.East },
        { "E left", G.dirAfterTurn(Direction.East, true), Direction.North },
        { "E right", G.dirAfterTurn(Direction.East, false), Direction.South },
        { "S left", G.dirAfterTurn(Direction.South, true), Direction.East },
        { "S right", G.dirAfterTurn(Direction.South, false), Direction.West },
        { "W left", G.dirAfterTurn(Direction.West, true), Direction.South },
        { "W right", G.dirAfterTurn(Direction.West, false), Direction.North },
        { "45 left", G.dirAfterTurn((Direction)45, true), Direction.West },
        { "45 right", G.dirAfterTurn((Direction)45, false), (Direction)135 },
        { "300 left", G.dirAfterTurn((Direction)300, true), (Direction)210 },
        { "300 right", G.dirAfterTurn((Direction)300, false), Direction.North },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Operation_gives_the_tabled_result(string name, object actual, object expected)
    {
        // Equals on boxed values needs the same type and the exact value: a float result only
        // matches a float such as 6f, with no tolerance. The row's name goes into the message to
        // tell which case failed.
        Assert.True(expected.Equals(actual), $"{name}: expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(Direction.North)]
    [InlineData(Direction.East)]
    [InlineData(Direction.South)]
    [InlineData(Direction.West)]
    public void Forms_without_a_heading_follow_the_run_heading(Direction heading)
    {
        // The heading is static and outlives the test, so the finally block restores it even when
        // an assertion throws.
        var saved = PlayerScript.currentDirection;
        try
        {
            PlayerScript.currentDirection = heading;
            // a - b is (5, -4, -12), so the four headings give four different distances: -12
            // north, 5 east, 12 south and -5 west.
            Vector3 a = new(7, 1, -3), b = new(2, 5, 9);
            Assert.Equal(G.dirToVector(heading), G.dirToVector());
            Assert.Equal(G.differenceAlongDirection(a, b, heading), G.differenceAlongDirection(a, b));
            // Ahead along the heading is the projection on its unit vector.
            Assert.Equal(Vector3.Dot(a - b, G.dirToVector(heading)), G.differenceAlongDirection(a, b));
            // A yaw set to the heading's value faces along it.
            Assert.True(Vector3.Distance(MathUtil.YawToVector((float)heading), G.dirToVector()) < 1e-6f);
        }
        finally { PlayerScript.currentDirection = saved; }
    }

    [Fact]
    public void RandomRangeExcept_skips_the_excluded_value_uniformly()
    {
        var random = new GameRandom(1);
        // One slot for each number from 0 to 5, so draws just outside the allowed range are
        // counted as well.
        var counts = new int[6];
        const int draws = 30000;
        for (int i = 0; i < draws; i++) counts[G.RandomRangeExcept(random, 1, 5, 2)]++;
        // 0 lies below the range, 2 is the excluded value and 5 is the upper bound, which is
        // itself never drawn.
        Assert.Equal(0, counts[0] + counts[2] + counts[5]);
        // Each of the three values left should come up about 10000 times, give or take 600.
        // Replacing an excluded 2 by its neighbour 3 would give 3 about 15000 draws and the others
        // 7500, and fail.
        foreach (int v in new[] { 1, 3, 4 })
            Assert.InRange(counts[v], draws / 3 - 600, draws / 3 + 600);
    }

    [Fact]
    public void RandomRangeExcept_on_the_controller_uses_the_world_seed()
    {
        // Each call builds a fresh world, so the sequence depends on the seed alone. The draws
        // come from 0, 2 and 3.
        static int[] Draws(int seed)
        {
            var world = new World(new WorldOptions { Seed = seed, RethrowExceptions = true });
            var controller = world.CreateObject("GameController").AddComponent<GameControllerScript>();
            var d = new int[32];
            for (int i = 0; i < d.Length; i++) d[i] = controller.RandomRangeExcept(0, 4, 1);
            return d;
        }
        Assert.Equal(Draws(1), Draws(1));
        Assert.DoesNotContain(1, Draws(1));
        // Over 32 draws from three values, two independent sequences have practically no chance of
        // being equal.
        Assert.NotEqual(Draws(1), Draws(2));
    }
}

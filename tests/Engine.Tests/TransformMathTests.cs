/*
 * Pins down the engine's angle conventions, transform hierarchy and random numbers. The Euler
 * tests go from angles to quaternions and back, using Near for vectors and AngleDiff for angles
 * that may wrap at 360. The hierarchy tests build small parent chains in a TestWorld and read
 * world poses and versions after each change.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Engine.Tests;

public class TransformMathTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    private static float AngleDiff(float a, float b) => MathF.Abs(MathUtil.DeltaAngle(a, b));

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]     // yaw is clockwise from above: 90 faces east (+x)
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 270f, 0f, -1f, 0f, 0f)]
    [InlineData(30f, 0f, 0f, 0f, -0.5f, 0.8660254f)] // positive pitch tips the nose down
    public void Euler_angles_point_forward_the_game_way(float pitch, float yaw, float roll, float fx, float fy, float fz)
    {
        var q = MathUtil.Euler(pitch, yaw, roll);
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
        Near(MathUtil.YawToVector(yaw), Vector3.Transform(Vector3.UnitZ, MathUtil.Yaw(yaw)));
        // Heading is compared only for directions near level; the pitched row, with fy at -0.5, is
        // let through by the second condition.
        Assert.True(AngleDiff(yaw, MathUtil.YawOf(new Vector3(fx, 0, fz))) < 1e-3f || MathF.Abs(fy) > 0.4f);
    }

    /// <summary>
    /// Gives 4 × 4 × 2 = 32 cases. Pitch 300 equals -60, so each pitch stays short of straight up
    /// or down, where yaw and roll merge and the angles could not be recovered one by one.
    /// </summary>
    public static TheoryData<float, float, float> EulerCases()
    {
        var d = new TheoryData<float, float, float>();
        foreach (float p in new[] { 0f, 45f, 80f, 300f })
            foreach (float y in new[] { 0f, 90f, 269f, 359f })
                foreach (float r in new[] { 0f, 200f })
                    d.Add(p, y, r);
        return d;
    }

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_round_trips_through_quaternions(float pitch, float yaw, float roll)
    {
        var q = MathUtil.Euler(pitch, yaw, roll);
        var e = MathUtil.ToEuler(q);
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
        // Same rotation back, and the same angles too.
        Assert.True(MathUtil.Angle(q, MathUtil.Euler(e)) < 0.01f);
        // Angles are compared by their wrapped difference, so 359.999 and 0 count as equal.
        Assert.True(AngleDiff(pitch, e.X) < 0.01f && AngleDiff(yaw, e.Y) < 0.01f && AngleDiff(roll, e.Z) < 0.01f, $"{e}");
    }

    [Fact]
    public void Yaw_on_a_transform_is_world_yaw_under_a_turned_parent()
    {
        var world = TestWorld.Create();
        var road = world.CreateObject("road", new Vector3(5, 0, 5), MathUtil.Yaw(90));
        var car = world.CreateObject("car", road.Transform);
        car.Transform.LocalPosition = new Vector3(0, 0, 10); // 10 ahead along the road
        car.Transform.LocalRotation = MathUtil.Yaw(45);
        // The road's yaw of 90 turns local +z into world +x, so x is 5 + 10 = 15 and z stays 5.
        Near(new Vector3(15, 0, 5), car.Transform.Position);
        // World yaw adds up along the chain: 90 + 45 = 135.
        Assert.Equal(135f, car.Transform.Yaw, 3);
        Assert.Equal(135f, car.Transform.EulerAngles.Y, 3);

        car.Transform.Yaw = 270f;
        Assert.Equal(180f, car.Transform.LocalEulerAngles.Y, 3); // relative to the road's 90
        Near(new Vector3(-1, 0, 0), car.Transform.Forward);

        // The target shares the car's x of 15 and lies further along +z, which is yaw 0.
        car.Transform.LookAt(new Vector3(15, 0, 100));
        Assert.Equal(0f, car.Transform.Yaw, 3);

        // Rotating about the car's own axis and about the world's agree for yaw on a level car.
        car.Transform.Rotate(new Vector3(0, 30, 0), Space.Self);
        Assert.Equal(30f, car.Transform.Yaw, 3);
        car.Transform.Rotate(Vector3.UnitY, 30, Space.World);
        Assert.Equal(60f, car.Transform.Yaw, 3);

        // Reparenting keeps the world pose.
        car.Transform.SetParent(null);
        Near(new Vector3(15, 0, 5), car.Transform.Position);
        Assert.Equal(60f, car.Transform.Yaw, 3);
    }

    [Fact]
    public void Moving_an_ancestor_changes_every_descendants_version()
    {
        var world = TestWorld.Create();
        var root = world.CreateObject("root");
        var child = world.CreateObject("child", root.Transform);
        var grandchild = world.CreateObject("grandchild", child.Transform);
        int v = grandchild.Transform.Version;
        root.Transform.Position = new Vector3(1, 0, 0);
        int v1 = grandchild.Transform.Version;
        root.Transform.Position = new Vector3(2, 0, 0); // the root is still dirty: nobody read it
        int v2 = grandchild.Transform.Version;
        // Versions are tested for being different, not greater: a reader only needs to notice that
        // something moved.
        Assert.True(v1 != v && v2 != v1);
        Near(new Vector3(2, 0, 0), grandchild.Transform.Position);
    }

    [Fact]
    public void Random_draws_stay_in_range_and_repeat_with_the_seed()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var hits = new int[3];
        for (int i = 0; i < 3000; i++)
        {
            int n = a.Range(0, 3);
            // Both generators must make the same calls in the same order to stay in step.
            Assert.Equal(n, b.Range(0, 3));
            // The index also guards the upper bound: a draw of 3 would throw here, so Range(0, 3)
            // must exclude its end.
            hits[n]++;
            float f = a.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
            // The result is dropped; the call only moves b on to match a's float draw.
            b.Range(-1f, 1f);
        }
        // 3000 draws over 3 values give about 1000 each, with 15 percent allowed either way.
        Assert.All(hits, h => Assert.InRange(h, 850, 1150));
        // An empty range gives back its bound.
        Assert.Equal(5, a.Range(5, 5));
    }
}

/*
 * Runs the physics demo for 25 simulated seconds and follows its agent-driven car. Each frame
 * checks that the car is on the navigation mesh, marks the shuttle ends it has come near, and
 * updates its smallest clearance from the parked car. The totals are judged after the loop.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Samples.Tests;

public class NavigationDemoTests
{
    [Fact]
    public void The_demo_car_shuttles_round_the_bend_and_past_the_parked_car_without_touching_it()
    {
        var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        PhysicsDemoScene.Build(world);
        var car = world.FindByName("Agent Car")!;
        var agent = car.GetComponent<NavMeshAgent>()!;
        var shuttle = car.GetComponent<Shuttle>()!;
        var parked = world.FindByName("Parked Car")!.Transform;
        var half = parked.Owner.GetComponent<NavMeshObstacle>()!.Size * 0.5f;

        var reached = new bool[shuttle.Ends.Length];
        float nearest = float.MaxValue;
        for (int f = 0; f < 60 * 25; f++)
        {
            world.RunFrame(1 / 60.0);
            var p = car.Transform.Position;
            Assert.True(agent.IsOnNavMesh, $"frame {f}: off the road at {p}");
            // The |= keeps an end marked once the car has been within 1 unit of it, ignoring
            // height.
            for (int i = 0; i < reached.Length; i++)
                reached[i] |= Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(shuttle.Ends[i].X, shuttle.Ends[i].Z)) < 1f;
            // In the parked car's own axes its box is axis-aligned, so the gap is a simple
            // per-axis excess: half.X 1 and local.X 3 give 2, and a point inside gives 0.
            var local = Vector3.Transform(p - parked.Position, Quaternion.Inverse(parked.Rotation));
            float gap = new Vector2(MathF.Max(0, MathF.Abs(local.X) - half.X), MathF.Max(0, MathF.Abs(local.Z) - half.Z)).Length();
            nearest = MathF.Min(nearest, gap - agent.Radius);
        }
        Assert.All(reached, Assert.True);
        Assert.True(nearest > -0.05f, $"the car cut into the parked car by {-nearest}");
        // It drove there on its own: the body stayed in the agent's hands.
        Assert.True(car.GetComponent<Rigidbody>()!.IsHeldKinematic);
    }
}

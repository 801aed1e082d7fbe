/*
 * Checks that a StaticBatch merges the static mesh parts under its root into one mesh, and which
 * parts it leaves out. Each test makes a world, puts a StaticBatch on a root object, hangs boxes
 * from it with Part, runs one frame and then calls Build by hand. The results are read from
 * batch.Merged, whose vertices follow the order in which the parts were created, and from the
 * IsBatched flag of the parts. Meshes and flags such as Unlit have to be set before Build, which
 * works from the parts as they stand then.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Engine.Tests;

public class StaticBatchTests
{
    /// <summary>
    /// Gives every part the same 1 by 2 by 3 red box, so parts have equal vertex counts and the
    /// tests can find a part's share of the merged mesh by multiplying.
    /// </summary>
    private static MeshRenderer Part(World world, Transform parent, Vector3 localPos, Quaternion rotation, bool isStatic = true)
    {
        var o = world.CreateObject("part", parent);
        o.Transform.LocalPosition = localPos;
        o.Transform.LocalRotation = rotation;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.CreateBox("box", new Vector3(1, 2, 3), Color.Red);
        r.IsStatic = isStatic;
        return r;
    }

    [Fact]
    public void A_batch_gets_a_distant_mesh_when_a_part_has_one_and_keeps_the_full_mesh_of_parts_without()
    {
        var world = TestWorld.Create();
        var root = world.CreateObject("piece");
        var batch = root.AddComponent<StaticBatch>();
        var detailed = Part(world, root.Transform, new Vector3(2, 0, 0), Quaternion.Identity);
        var plain = Part(world, root.Transform, new Vector3(-4, 0, 0), Quaternion.Identity);
        var far = MeshBuilder.CreateBox("far", new Vector3(1, 2, 3), Color.Blue);
        var farther = MeshBuilder.CreateBox("farther", new Vector3(1, 2, 3), Color.Blue);
        // The near and distant boxes have the same size and differ in colour, so the colours alone
        // tell which of the two was merged.
        detailed.Mesh = MeshBuilder.CreateBox("near", new Vector3(1, 2, 3), Color.Red).WithDistant(far, 40f);
        var third = Part(world, root.Transform, new Vector3(0, 0, 6), Quaternion.Identity);
        third.Mesh = MeshBuilder.CreateBox("near 2", new Vector3(1, 2, 3), Color.Red).WithDistant(farther, 25f);
        world.Run(1);
        batch.Build();

        var merged = batch.Merged!.Mesh!;
        var distant = merged.Distant!;
        // The merged distant mesh ends the chain: it has no further distant mesh of its own.
        Assert.Null(distant.Distant);
        Assert.Equal(25f, merged.DistantFrom); // the nearest hand-over of its parts
        // Same places, the distant parts' colours where they have one, the full mesh where not.
        Assert.Equal(merged.Positions, distant.Positions);
        // Three parts of n vertices each lie one after another: detailed from 0, plain from n,
        // third from 2n. The first and last have a blue distant box; plain has none, so its red
        // full mesh stands in.
        int n = far.Positions.Length;
        Assert.Equal(Color.Blue, distant.Colors[0]);
        Assert.Equal(Color.Red, distant.Colors[n]);
        Assert.Equal(Color.Blue, distant.Colors[2 * n]);
        Assert.Equal(Color.Red, merged.Colors[0]);

        // Without any part that has one, the batch has none.
        var root2 = world.CreateObject("plain piece");
        // A second root in the same world also shows that a batch takes in its own parts alone:
        // the distant meshes under the first root must not turn up here.
        var batch2 = root2.AddComponent<StaticBatch>();
        Part(world, root2.Transform, Vector3.Zero, Quaternion.Identity);
        Part(world, root2.Transform, Vector3.UnitX * 3, Quaternion.Identity);
        world.Run(1);
        batch2.Build();
        Assert.Null(batch2.Merged!.Mesh!.Distant);
    }

    [Fact]
    public void Static_parts_merge_into_one_mesh_that_moves_with_its_root()
    {
        var world = TestWorld.Create();
        var root = world.CreateObject("piece");
        root.Transform.Position = new Vector3(10, 0, 5);
        var batch = root.AddComponent<StaticBatch>();
        var a = Part(world, root.Transform, new Vector3(2, 0, 0), Quaternion.Identity);
        var b = Part(world, root.Transform, new Vector3(-4, 1, 0), MathUtil.Yaw(90f));
        var moving = Part(world, root.Transform, new Vector3(0, 0, 3), Quaternion.Identity, isStatic: false);
        var glow = Part(world, root.Transform, new Vector3(0, 0, -3), Quaternion.Identity);
        // Set before Build, this keeps a part that is otherwise static out of the batch.
        glow.Unlit = true;
        world.Run(1);
        Assert.Null(batch.Merged); // only a host that draws builds it
        Assert.Contains(batch, world.Rendering.StaticBatches);
        batch.Build();

        Assert.NotNull(batch.Merged);
        // Four parts hang from the root, but one is not static and one is unlit, which leaves a
        // and b.
        Assert.Equal(2, batch.PartCount);
        Assert.True(a.IsBatched && b.IsBatched);
        Assert.False(moving.IsBatched || glow.IsBatched);
        var merged = batch.Merged!.Mesh!;
        // Vertices and indices are copied whole, with none shared between parts, so two boxes give
        // exactly twice the counts of one.
        Assert.Equal(a.Mesh!.Positions.Length * 2, merged.Positions.Length);
        Assert.Equal(a.Mesh.Indices.Length * 2, merged.Indices.Length);

        // Each part's corners and face directions, in the world, are the merged mesh's.
        var world0 = batch.Merged.Transform.LocalToWorld;
        // Part a fills the first n vertices and b the next n. Comparing in world space takes in
        // the root's offset as well: a, at local (2, 0, 0) under a root at (10, 0, 5), is centred
        // on (12, 0, 5).
        int n = a.Mesh.Positions.Length;
        for (int i = 0; i < n; i++)
        {
            AssertNear(Vector3.Transform(a.Mesh.Positions[i], a.Transform.LocalToWorld), Vector3.Transform(merged.Positions[i], world0));
            AssertNear(Vector3.Transform(b.Mesh!.Positions[i], b.Transform.LocalToWorld), Vector3.Transform(merged.Positions[n + i], world0));
            // Normals are compared for b because it is the part turned by 90 degrees; a merge that
            // forgot to rotate them would still pass on the unturned a.
            AssertNear(Vector3.TransformNormal(b.Mesh!.Normals[i], b.Transform.LocalToWorld), Vector3.TransformNormal(merged.Normals[n + i], world0));
        }
        Assert.Equal(Color.Red, merged.Colors[0]);

        // Moved on for reuse, the piece keeps its batch: the merged bounds follow it.
        Vector3 before = batch.Merged.WorldBounds.Center;
        root.Transform.Position += new Vector3(0, 0, 40);
        world.Run(1);
        AssertNear(before + new Vector3(0, 0, 40), batch.Merged.WorldBounds.Center);
        Assert.Same(merged, batch.Merged.Mesh);
    }

    [Fact]
    public void A_lone_static_part_is_left_to_draw_itself()
    {
        var world = TestWorld.Create();
        var root = world.CreateObject("piece");
        var batch = root.AddComponent<StaticBatch>();
        // Merging takes at least two parts; with one, Build leaves Merged null and the part
        // unflagged.
        var only = Part(world, root.Transform, Vector3.Zero, Quaternion.Identity);
        world.Run(1);
        batch.Build();
        Assert.Null(batch.Merged);
        Assert.False(only.IsBatched);
    }

    /// <summary>
    /// Allows for float rounding, as the two sides reach the same point through different matrices.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

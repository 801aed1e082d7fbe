/*
 * Holds the obstacle refresh and scratch buffer that agents share, and turns the mesh into
 * coloured debug lines. RefreshObstacles lets one pass over the obstacles through per frame
 * number, whoever calls first. DrawDebug only reads the cell, wall and link arrays, but refreshes
 * each obstacle itself before outlining it, so it does not depend on that pass.
 */
using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>What agents share each frame (obstacle shapes, scratch), and the debug view's lines.</summary>
public sealed partial class NavMesh
{
    /// <summary>
    /// Starts at -1 so that frame 0 still counts as new.
    /// </summary>
    private long _obstacleFrame = -1;

    /// <summary>
    /// Each agent's Gather overwrites this from slot 0, and Slot swaps in a larger array when it
    /// fills, so entries and references must not be kept between agents.
    /// </summary>
    internal NavMeshAgent.Nearby[] NearbyScratch = new NavMeshAgent.Nearby[32];

    /// <summary>Brings every obstacle's ground shape up to date, once per frame.</summary>
    internal void RefreshObstacles(long frame, float dt)
    {
        // Later calls in the same frame do nothing, and their dt is ignored.
        if (frame == _obstacleFrame) return;
        _obstacleFrame = frame;
        for (int i = 0; i < _obstacles.Count; i++) _obstacles[i].Refresh(frame, dt);
    }

    private static readonly Color WallColor = new(0.1f, 0.9f, 1f);
    private static readonly Color LinkColor = new(0.2f, 0.45f, 1f, 0.6f);
    private static readonly Color ObstacleColor = new(1f, 0.45f, 0.1f);

    /// <summary>Adds the mesh's walls and links and the obstacles' outlines to the debug lines.</summary>
    public void DrawDebug(LineBatch lines)
    {
        const float lift = 0.06f;
        for (int c = 0; c < CellCount; c++)
        {
            ref var cell = ref Cells[c];
            float y = cell.Height + lift;
            for (int k = 0; k < cell.WallCount; k++)
            {
                ref var w = ref Walls[cell.WallStart + k];
                lines.Add(new Vector3(w.A.X, y, w.A.Y), new Vector3(w.B.X, y, w.B.Y), WallColor);
            }
            for (int k = 0; k < cell.LinkCount; k++)
            {
                ref var l = ref Links[cell.LinkStart + k];
                // A link between cells 2 and 5 is drawn while c is 2, at cell 2's height.
                if (l.Neighbour < c) continue; // each link once
                lines.Add(new Vector3(l.A.X, y, l.A.Y), new Vector3(l.B.X, y, l.B.Y), LinkColor);
            }
        }
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            o.Refresh(_world.Time.FrameCount, _world.Time.DeltaTime);
            float y = o.Height;
            if (o.Shape == NavMeshObstacleShape.Circle)
            {
                const int segments = 16;
                var prev = o.WCenter + new Vector2(o.WRadius, 0);
                for (int s = 1; s <= segments; s++)
                {
                    // Steps of 22.5 degrees; the last is a full turn, which closes the circle.
                    float a = s * MathF.Tau / segments;
                    var p = o.WCenter + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o.WRadius;
                    lines.Add(new Vector3(prev.X, y, prev.Y), new Vector3(p.X, y, p.Y), ObstacleColor);
                    prev = p;
                }
            }
            else
            {
                var ax = o.AxisX * o.HalfX;
                var az = o.AxisZ * o.HalfZ;
                // Corners go round in order, so neighbours share a side: half sizes 2 and 1,
                // unrotated at the origin, give (-2,-1), (2,-1), (2,1), (-2,1).
                var c0 = o.WCenter - ax - az; var c1 = o.WCenter + ax - az;
                var c2 = o.WCenter + ax + az; var c3 = o.WCenter - ax + az;
                lines.Add(new Vector3(c0.X, y, c0.Y), new Vector3(c1.X, y, c1.Y), ObstacleColor);
                lines.Add(new Vector3(c1.X, y, c1.Y), new Vector3(c2.X, y, c2.Y), ObstacleColor);
                lines.Add(new Vector3(c2.X, y, c2.Y), new Vector3(c3.X, y, c3.Y), ObstacleColor);
                lines.Add(new Vector3(c3.X, y, c3.Y), new Vector3(c0.X, y, c0.Y), ObstacleColor);
            }
        }
    }
}

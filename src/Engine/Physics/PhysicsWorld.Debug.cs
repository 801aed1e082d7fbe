using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace GetawayGrid.Engine;

public sealed partial class PhysicsWorld
{
    private static readonly Color StaticColor = new(0.55f, 0.6f, 0.65f);
    private static readonly Color DynamicColor = new(0.2f, 1f, 0.3f);
    private static readonly Color SleepingColor = new(0.1f, 0.45f, 0.15f);
    private static readonly Color KinematicColor = new(0.3f, 0.6f, 1f);
    private static readonly Color TriggerColor = new(1f, 0.75f, 0.1f);

    /// <summary>Outlines of every collider: grey static, green moving, dark green asleep, blue kinematic, amber triggers.</summary>
    public void DrawDebug(LineBatch lines)
    {
        for (int i = 0; i < _statics.Count; i++) DrawBody(_statics[i], lines);
        for (int i = 0; i < _bodies.Count; i++) DrawBody(_bodies[i], lines);
    }

    private static void DrawBody(PhysicsBody body, LineBatch lines)
    {
        var jb = body.Jitter;
        Color color = body.IsStatic ? StaticColor
            : jb.MotionType == MotionType.Kinematic ? KinematicColor
            : jb.IsActive ? DynamicColor : SleepingColor;
        Vector3 pos = jb.Position;
        Quaternion rot = jb.Orientation;
        for (int i = 0; i < body.Colliders.Count; i++)
        {
            var c = body.Colliders[i];
            if (c.Shape == null) continue;
            DrawShape(c.Shape, pos, rot, c.IsTrigger ? TriggerColor : color, lines);
        }
    }

    private static void DrawShape(RigidBodyShape shape, Vector3 pos, Quaternion rot, Color color, LineBatch lines)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
        if (shape is TransformedShape ts)
        {
            JMatrix j = ts.Transformation;
            // Column-vector library matrix to our row-vector convention.
            var local = new Matrix4x4(j.M11, j.M21, j.M31, 0f, j.M12, j.M22, j.M32, 0f, j.M13, j.M23, j.M33, 0f,
                ts.Translation.X, ts.Translation.Y, ts.Translation.Z, 1f);
            m = local * m;
            shape = ts.OriginalShape;
        }
        switch (shape)
        {
            case BoxShape box:
                DrawBox((Vector3)box.Size * 0.5f, m, color, lines);
                break;
            case SphereShape sphere:
                DrawCircle(m, sphere.Radius, Vector3.UnitX, Vector3.UnitY, Vector3.Zero, color, lines);
                DrawCircle(m, sphere.Radius, Vector3.UnitY, Vector3.UnitZ, Vector3.Zero, color, lines);
                DrawCircle(m, sphere.Radius, Vector3.UnitX, Vector3.UnitZ, Vector3.Zero, color, lines);
                break;
            case CapsuleShape capsule:
            {
                float r = capsule.Radius, h = capsule.Length * 0.5f;
                var top = new Vector3(0f, h, 0f);
                DrawCircle(m, r, Vector3.UnitX, Vector3.UnitZ, top, color, lines);
                DrawCircle(m, r, Vector3.UnitX, Vector3.UnitZ, -top, color, lines);
                DrawCircle(m, r, Vector3.UnitX, Vector3.UnitY, top, color, lines);
                DrawCircle(m, r, Vector3.UnitX, Vector3.UnitY, -top, color, lines);
                DrawCircle(m, r, Vector3.UnitZ, Vector3.UnitY, top, color, lines);
                DrawCircle(m, r, Vector3.UnitZ, Vector3.UnitY, -top, color, lines);
                for (int k = 0; k < 4; k++)
                {
                    float a = k * MathF.PI * 0.5f;
                    var side = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                    lines.Add(Vector3.Transform(side + top, m), Vector3.Transform(side - top, m), color);
                }
                break;
            }
        }
    }

    private static void DrawBox(Vector3 half, in Matrix4x4 m, Color color, LineBatch lines)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = Vector3.Transform(new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z), m);
        for (int i = 0; i < 8; i++)
        {
            if ((i & 1) == 0) lines.Add(c[i], c[i | 1], color);
            if ((i & 2) == 0) lines.Add(c[i], c[i | 2], color);
            if ((i & 4) == 0) lines.Add(c[i], c[i | 4], color);
        }
    }

    private static void DrawCircle(in Matrix4x4 m, float r, Vector3 u, Vector3 v, Vector3 centre, Color color, LineBatch lines)
    {
        const int Segments = 16;
        Vector3 prev = Vector3.Transform(centre + u * r, m);
        for (int i = 1; i <= Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            Vector3 next = Vector3.Transform(centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * r, m);
            lines.Add(prev, next, color);
            prev = next;
        }
    }
}

/// <summary>Fills the debug view's lines each frame: colliders, triggers, the navigation mesh, obstacles and agent paths.</summary>
internal static class DebugDraw
{
    private static readonly Color MeshEdge = new(0.2f, 0.85f, 0.9f);
    private static readonly Color MeshPortal = new(0.1f, 0.45f, 0.5f);
    private static readonly Color PathColor = new(1f, 0.3f, 0.9f);
    private static readonly Color DetourColor = new(1f, 0.55f, 0.2f);
    private static readonly Color ObstacleColor = new(1f, 0.25f, 0.2f);

    public static void Fill(World world, LineBatch lines)
    {
        world.Physics.DrawDebug(lines);
        var nav = world.Navigation;
        nav.Mesh?.DrawDebug(lines, MeshEdge, MeshPortal);
        var obstacles = nav.Obstacles;
        for (int i = 0; i < obstacles.Count; i++) DrawObstacle(obstacles[i], lines);
        var agents = nav.Agents;
        for (int i = 0; i < agents.Count; i++) agents[i].DrawDebug(lines, PathColor, DetourColor);
    }

    private static void DrawObstacle(NavMeshObstacle o, LineBatch lines)
    {
        if (!o.IsActiveAndEnabled) return;
        var t = o.Transform;
        Vector3 c = t.TransformPoint(o.Center);
        float y = c.Y + 0.1f;
        if (o.Shape == NavObstacleShape.Circle)
        {
            float r = o.Radius * MathF.Max(MathF.Abs(t.LossyScale.X), MathF.Abs(t.LossyScale.Z));
            Vector3 prev = new(c.X + r, y, c.Z);
            for (int i = 1; i <= 16; i++)
            {
                float a = i * MathF.Tau / 16;
                var next = new Vector3(c.X + MathF.Cos(a) * r, y, c.Z + MathF.Sin(a) * r);
                lines.Add(prev, next, ObstacleColor);
                prev = next;
            }
            return;
        }
        Vector3 hx = t.Right * (o.Size.X * t.LossyScale.X * 0.5f), hz = t.Forward * (o.Size.Z * t.LossyScale.Z * 0.5f);
        hx.Y = 0f; hz.Y = 0f;
        var p = new Vector3(c.X, y, c.Z);
        Vector3 a0 = p - hx - hz, a1 = p - hx + hz, a2 = p + hx + hz, a3 = p + hx - hz;
        lines.Add(a0, a1, ObstacleColor);
        lines.Add(a1, a2, ObstacleColor);
        lines.Add(a2, a3, ObstacleColor);
        lines.Add(a3, a0, ObstacleColor);
    }
}

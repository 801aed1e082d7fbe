/*
 * Draws collider outlines as coloured lines, using the poses held by the physics library rather
 * than the scene transforms. DebugDraw.Fill calls DrawDebug, which passes the static bodies and
 * then the others to DrawBody. That picks a colour and hands each shape to DrawShape, which builds
 * a local-to-world matrix and breaks the shape into boxes, circles and segments. Lines are only
 * appended to the batch; nothing here clears it or changes the bodies.
 */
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
        // Order matters: motion type is tested before activity, so a sleeping kinematic body stays
        // blue instead of turning dark green.
        Color color = body.IsStatic ? StaticColor
            : jb.MotionType == MotionType.Kinematic ? KinematicColor
            : jb.IsActive ? DynamicColor : SleepingColor;
        Vector3 pos = jb.Position;
        Quaternion rot = jb.Orientation;
        for (int i = 0; i < body.Colliders.Count; i++)
        {
            var c = body.Colliders[i];
            if (c.Shape == null) continue;
            // The trigger colour is chosen per collider, so one body can show both solid and
            // trigger outlines.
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
            // The shape's own offset applies before the body's pose. With offset (1, 0, 0) on a
            // body at (5, 0, 0) turned 90 degrees about Y, the centre lands at (5, 0, -1).
            m = local * m;
            shape = ts.OriginalShape;
        }
        // The collider subclasses match through their library base types; a shape of another kind
        // draws nothing.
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
                // Length runs along local Y between the cap centres and leaves out the caps:
                // length 2 and radius 0.5 put the centres at y = 1 and -1, for a total height of
                // 3.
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
        // Bits 0, 1 and 2 of the index choose the sign of X, Y and Z, so corner 5 is (+X, -Y, +Z).
        for (int i = 0; i < 8; i++)
            c[i] = Vector3.Transform(new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z), m);
        for (int i = 0; i < 8; i++)
        {
            // Edges join corners that differ in one bit. Starting only where that bit is clear
            // adds each of the 12 edges once.
            if ((i & 1) == 0) lines.Add(c[i], c[i | 1], color);
            if ((i & 2) == 0) lines.Add(c[i], c[i | 2], color);
            if ((i & 4) == 0) lines.Add(c[i], c[i | 4], color);
        }
    }

    private static void DrawCircle(in Matrix4x4 m, float r, Vector3 u, Vector3 v, Vector3 centre, Color color, LineBatch lines)
    {
        // Steps are 22.5 degrees, and the last one returns to the start to close the loop. The
        // axes u and v must be perpendicular unit vectors, or the outline is not a circle of
        // radius r.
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

/// <summary>Fills the debug view's lines each frame while the view is on.</summary>
internal static class DebugDraw
{
    public static void Fill(World world, LineBatch lines) => world.Physics.DrawDebug(lines);
}

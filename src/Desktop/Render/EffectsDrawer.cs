/*
 * Draws the world's line renderers, trails and particle systems as textured quads through rlgl's
 * vertex batch. DrawEffects3D is the entry point for a frame: it switches the render state, draws
 * the three kinds in that order and puts the state back. Lines and trails are cut into segments
 * that Ribbon widens towards the eye with Side, while particles become camera-facing squares or
 * streaks textured with a soft spot. That texture is made on the first call that finds something
 * in the lists, and Dispose releases it.
 */
using System.Numerics;
using GetawayGrid.Engine;
using Raylib_cs;
using EngineColor = GetawayGrid.Engine.Color;

namespace GetawayGrid.Desktop.Render;

/// <summary>
/// Blended 3D effects (line renderers, trails, particles), drawn after the opaque meshes with the
/// scene's camera matrices still set. They test depth against the scene but write none, so they never
/// hide each other; glowing ones add light, smoke blends over.
/// </summary>
internal sealed class EffectsDrawer : IDisposable
{
    private const int Quads = 0x0007;

    private Texture2D _soft;
    private bool _loaded;

    /// <summary>
    /// Counts the particles that passed the size and alpha test in the latest call; it goes back to
    /// 0 even when that call returns early.
    /// </summary>
    public int ParticlesDrawn { get; private set; }

    public void DrawEffects3D(World world, Camera camera)
    {
        var rendering = world.Rendering;
        ParticlesDrawn = 0;
        if (rendering.Lines.Count == 0 && rendering.Trails.Count == 0 && rendering.ParticleSystems.Count == 0) return;
        EnsureLoaded();

        Vector3 eye = camera.Transform.Position;
        Vector3 right = camera.Transform.Right, up = camera.Transform.Up;

        // Vertices already queued must be drawn under the old state, because culling and
        // depth-mask changes take effect at once while the batch draws later.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();

        var lines = rendering.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (l.IsDestroyed || l.PositionCount < 2) continue;
            SetBlend(l.Additive);
            DrawLine(l, eye);
        }

        var trails = rendering.Trails;
        for (int i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            // One point is enough here, unlike for a line, because the object's own position
            // supplies the other end.
            if (t.IsDestroyed || t.PointCount == 0) continue;
            SetBlend(t.Additive);
            DrawTrail(t, eye);
        }

        // Smoke first, so the glow of fire and sparks adds over it.
        var systems = rendering.ParticleSystems;
        for (int pass = 0; pass < 2; pass++)
        {
            var blend = pass == 0 ? ParticleBlend.Alpha : ParticleBlend.Additive;
            SetBlend(blend == ParticleBlend.Additive);
            for (int i = 0; i < systems.Count; i++)
            {
                var ps = systems[i];
                if (ps.IsDestroyed || ps.ParticleCount == 0 || ps.Blend != blend) continue;
                DrawParticles(ps, eye, right, up);
            }
        }

        // Flushes the last quads before the state is restored; otherwise they would be drawn with
        // depth writes on and the wrong blending.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        // A soft round spot: bright middle fading to nothing at the rim.
        Raylib_cs.Image img = Raylib.GenImageGradientRadial(64, 64, 0.1f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _soft = Mipmaps.Upload(ref img);
        Raylib.UnloadImage(img);
    }

    /// <summary>rlgl resets the texture when the primitive kind changes: set it on both sides of Begin.</summary>
    private static void BeginQuads(uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        Rlgl.SetTexture(texture);
    }

    private static void SetBlend(bool additive)
    {
        // Quads queued so far are drawn first, so they keep the blend mode they were queued under.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
    }

    private static void Vertex(Vector3 p, EngineColor c, float u, float v)
    {
        // Colour and texture coordinate come before the position, since Vertex3f is the call that
        // emits a vertex with the current values.
        Rlgl.Color4ub(RaylibConvert.ToByte(c.R), RaylibConvert.ToByte(c.G), RaylibConvert.ToByte(c.B), RaylibConvert.ToByte(c.A));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Sideways half-width vector of a ribbon segment, turned to face the eye.</summary>
    private static Vector3 Side(Vector3 a, Vector3 b, Vector3 eye, float halfWidth)
    {
        Vector3 along = b - a;
        Vector3 toEye = eye - (a + b) * 0.5f;
        // The cross product is perpendicular to both the segment and the view direction. With a =
        // (0,0,0), b = (2,0,0), eye = (1,0,5) and halfWidth 0.5 it is (0,-10,0), which scales to
        // (0,-0.5,0).
        Vector3 s = Vector3.Cross(along, toEye);
        float len = s.Length();
        // A segment without length, or one pointing straight at the eye, has no sideways
        // direction; zero avoids dividing by almost nothing.
        return len < 1e-6f ? Vector3.Zero : s / len * halfWidth;
    }

    private static void Ribbon(Vector3 a, Vector3 b, float wa, float wb, EngineColor ca, EngineColor cb, Vector3 eye)
    {
        Vector3 sa = Side(a, b, eye, wa * 0.5f), sb = Side(a, b, eye, wb * 0.5f);
        // Makes room for the whole quad beforehand, so a full batch is not flushed between its
        // four vertices.
        Rlgl.CheckRenderBatchLimit(4);
        Vertex(a - sa, ca, 0.5f, 0.5f);
        Vertex(a + sa, ca, 0.5f, 0.5f);
        Vertex(b + sb, cb, 0.5f, 0.5f);
        Vertex(b - sb, cb, 0.5f, 0.5f);
    }

    private static void DrawLine(LineRenderer l, Vector3 eye)
    {
        int n = l.PositionCount;
        // A loop has one more segment, joining the last point to the first: 4 points give 4
        // segments looped and 3 open.
        int segments = l.Loop ? n : n - 1;
        BeginQuads(Rlgl.GetTextureIdDefault());
        for (int i = 0; i < segments; i++)
        {
            // Width and colour follow the segment index, not the distance: with 3 segments the
            // ends lie at 0, 1/3, 2/3 and 1, however long each is.
            float t0 = (float)i / segments, t1 = (float)(i + 1) / segments;
            Ribbon(l.GetWorldPosition(i), l.GetWorldPosition((i + 1) % n), l.WidthAt(t0), l.WidthAt(t1), l.ColorAt(t0), l.ColorAt(t1), eye);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void DrawTrail(TrailRenderer t, Vector3 eye)
    {
        int n = t.PointCount;
        BeginQuads(Rlgl.GetTextureIdDefault());
        // Oldest point first; the object's own position closes the ribbon at age 0.
        for (int i = 0; i < n; i++)
        {
            Vector3 a = t.GetPoint(i);
            float ageA = t.GetPointAge(i);
            Vector3 b;
            float ageB;
            if (i + 1 < n) { b = t.GetPoint(i + 1); ageB = t.GetPointAge(i + 1); }
            else { b = t.Transform.Position; ageB = 0f; }
            // Skips pieces shorter than 0.0001 units, such as the closing one when the object
            // still sits on its newest point.
            if (Vector3.DistanceSquared(a, b) < 1e-8f) continue;
            Ribbon(a, b, Width(t, ageA), Width(t, ageB), t.ColorGradient.Evaluate(ageA), t.ColorGradient.Evaluate(ageB), eye);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Linear and not clamped: widths 0.4 to 0 at age 0.25 give 0.3.
    /// </summary>
    private static float Width(TrailRenderer t, float age) => t.StartWidth + (t.EndWidth - t.StartWidth) * age;

    private void DrawParticles(ParticleSystem ps, Vector3 eye, Vector3 right, Vector3 up)
    {
        var particles = ps.Particles;
        BeginQuads(_soft.Id);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            ps.Evaluate(p, out float size, out EngineColor c);
            // An alpha of 0.003 is less than one step of an 8-bit channel (1/255, about 0.0039).
            if (c.A <= 0.003f || size <= 0f) continue;
            Vector3 pos = ps.WorldPosition(p);
            float h = size * 0.5f;
            Rlgl.CheckRenderBatchLimit(4);
            if (ps.StretchSeconds > 0f)
            {
                // A streak from where it was a moment ago to where it is.
                Vector3 tail = pos - ps.WorldVelocity(p) * ps.StretchSeconds;
                Vector3 s = Side(tail, pos, eye, h);
                // Side gives zero for a particle flying straight along the line of sight, so the
                // camera's right keeps the streak from losing its width.
                if (s == Vector3.Zero) s = right * h;
                // The second coordinate stays at 0.5, so the streak fades towards its long sides
                // but not towards its ends.
                Vertex(tail - s, c, 0f, 0.5f);
                Vertex(tail + s, c, 1f, 0.5f);
                Vertex(pos + s, c, 1f, 0.5f);
                Vertex(pos - s, c, 0f, 0.5f);
            }
            else
            {
                float a = p.Rotation * MathUtil.Deg2Rad;
                float cs = MathF.Cos(a) * h, sn = MathF.Sin(a) * h;
                // The camera's axes turned by the rotation, each h long: size 2 at 90 degrees
                // gives rx = up and ry = -right.
                Vector3 rx = right * cs + up * sn, ry = up * cs - right * sn;
                Vertex(pos - rx - ry, c, 0f, 1f);
                Vertex(pos + rx - ry, c, 1f, 1f);
                Vertex(pos + rx + ry, c, 1f, 0f);
                Vertex(pos - rx + ry, c, 0f, 0f);
            }
            ParticlesDrawn++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadTexture(_soft);
        // Clearing the flag keeps a second Dispose from unloading the texture again.
        _loaded = false;
    }
}

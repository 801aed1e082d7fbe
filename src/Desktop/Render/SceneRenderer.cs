using System.Numerics;
using GetawayGrid.Engine;
using Raylib_cs;
using EngineColor = GetawayGrid.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace GetawayGrid.Desktop.Render;

/// <summary>
/// Draws the 3D view: a sky gradient, every visible mesh renderer lit by the scene's sun, ambient
/// light and fog, then effects and the debug lines.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    private const int UniformVec4 = 3, UniformInt = 4;

    private readonly Shader _shader;
    private readonly int _locViewProjection, _locModel, _locTint;
    private readonly int _locSunDirection, _locSunColor, _locAmbient, _locFogColor, _locFogRange, _locViewPos, _locUnlit;
    private readonly MeshCache _meshes = new();
    private readonly EffectsDrawer _effects = new();
    private Translucent[] _translucent = new Translucent[64];
    private int _translucentCount;
    private int _unlitState = -1;

    private struct Translucent
    {
        public float Distance;
        public MeshRenderer Renderer;
        public Matrix4x4 Matrix;
    }

    private sealed class FarthestFirst : IComparer<Translucent>
    {
        public static readonly FarthestFirst Instance = new();
        public int Compare(Translucent a, Translucent b) => b.Distance.CompareTo(a.Distance);
    }

    /// <summary>Mesh draws in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Mesh triangles drawn in the last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Renderers skipped by the frustum test in the last frame.</summary>
    public int Culled { get; private set; }

    public int UploadedMeshes => _meshes.Count;

    private SceneRenderer(Shader shader)
    {
        _shader = shader;
        _locViewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        _locModel = Raylib.GetShaderLocation(shader, "matModel");
        _locTint = Raylib.GetShaderLocation(shader, "colDiffuse");
        _locSunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        _locSunColor = Raylib.GetShaderLocation(shader, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(shader, "ambientColor");
        _locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        _locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        _locUnlit = Raylib.GetShaderLocation(shader, "unlit");
    }

    /// <summary>Loads the lit shader from the assets; a missing or broken shader stops the start.</summary>
    public static SceneRenderer Load(Assets assets)
    {
        string vs = ShaderFile(assets, "Shaders/lit.vs");
        string fs = ShaderFile(assets, "Shaders/lit.fs");
        Shader shader = Raylib.LoadShader(vs, fs);
        // raylib falls back to its default shader when compiling or linking fails (it logs why).
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new StartupException($"the shaders {vs} and {fs} did not compile; OpenGL 3.3 is needed");
        return new SceneRenderer(shader);
    }

    private static string ShaderFile(Assets assets, string relative)
    {
        string? path = assets.Resolve(relative);
        if (path == null || !File.Exists(path)) throw new StartupException($"shader missing: {Path.Combine(assets.Root, relative)}");
        return path;
    }

    public void Draw(World world, int width, int height)
    {
        DrawCalls = 0;
        Triangles = 0;
        Culled = 0;
        var rendering = world.Rendering;
        var settings = rendering.Settings;
        Camera? cam = rendering.MainCamera;
        if (cam == null)
        {
            Raylib.ClearBackground(RaylibConvert.ToRl(settings.FogColor));
            rendering.DebugLines.Clear();
            return;
        }

        Raylib.ClearBackground(RaylibConvert.ToRl(cam.ClearColor));
        DrawSky(cam, settings, width, height);

        Matrix4x4 view = cam.ViewMatrix;
        Matrix4x4 projection = cam.ProjectionMatrix;
        var frustum = Frustum.FromViewProjection(view * projection);
        Vector3 eye = cam.Transform.Position;

        // BeginMode3D flushes the 2D batch and saves the 2D matrices; ours replace its own.
        Raylib.BeginMode3D(new Camera3D { Position = eye, Target = eye + Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(RenderMath.ToRaylib(RenderMath.ToGlDepth(projection)));
        Rlgl.SetMatrixModelView(RenderMath.ToRaylib(view));
        // Front faces wind clockwise on screen in our left-handed frame: cull the counter-clockwise ones.
        Rlgl.SetCullFace(CullFront);

        Rlgl.EnableShader(_shader.Id);
        SetFrameUniforms(settings, eye, view * RenderMath.ToGlDepth(projection));
        DrawRenderers(rendering, frustum, eye);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _effects.DrawEffects3D(world, cam);
        DrawDebugLines(rendering);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        _meshes.EndFrame();
    }

    private void SetFrameUniforms(RenderSettings s, Vector3 eye, in Matrix4x4 viewProjection)
    {
        Rlgl.SetUniformMatrix(_locViewProjection, RenderMath.ToRaylib(viewProjection));
        Vector3 sun = s.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(s.SunDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(_shader, _locSunDirection, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSunColor, Rgb(s.SunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, Rgb(s.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogColor, Rgb(s.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogRange, new Vector2(s.FogStart, s.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locViewPos, eye, ShaderUniformDataType.Vec3);
        _unlitState = -1;
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    private void DrawRenderers(RenderWorld rendering, in Frustum frustum, Vector3 eye)
    {
        var renderers = rendering.Renderers;
        IDrawPoseSource? poses = rendering.DrawPoses;
        _translucentCount = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || r.IsDestroyed || r.Tint.A <= 0f) continue;
            Matrix4x4 m;
            if (poses == null || !poses.TryGetDrawMatrix(r, out m)) m = r.Transform.LocalToWorld;
            Bounds wb = mesh.LocalBounds.Transformed(m);
            if (!frustum.Intersects(wb))
            {
                Culled++;
                continue;
            }
            if (r.Tint.A < 1f)
            {
                if (_translucentCount == _translucent.Length) Array.Resize(ref _translucent, _translucentCount * 2);
                _translucent[_translucentCount++] = new Translucent { Distance = Vector3.DistanceSquared(wb.Center, eye), Renderer = r, Matrix = m };
                continue;
            }
            DrawOne(r, m);
        }

        if (_translucentCount == 0) return;
        // Blended surfaces go last, farthest first, without writing depth so they do not hide each other.
        Array.Sort(_translucent, 0, _translucentCount, FarthestFirst.Instance);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _translucentCount; i++)
        {
            ref var t = ref _translucent[i];
            DrawOne(t.Renderer, t.Matrix);
            t.Renderer = null!;
        }
        Rlgl.EnableDepthMask();
    }

    // The lit shader stays bound for the whole pass; each object costs a model matrix, a tint and one draw.
    private void DrawOne(MeshRenderer r, in Matrix4x4 m)
    {
        if (!_meshes.TryGet(r.Mesh!, out var gpu)) return;
        int unlit = r.Unlit ? 1 : 0;
        if (unlit != _unlitState)
        {
            Rlgl.SetUniform(_locUnlit, &unlit, UniformInt, 1);
            _unlitState = unlit;
        }
        Vector4 tint = r.Tint.ToVector4();
        Rlgl.SetUniform(_locTint, &tint, UniformVec4, 1);
        Rlgl.SetUniformMatrix(_locModel, RenderMath.ToRaylib(m));
        if (!Rlgl.EnableVertexArray(gpu.VertexArray)) return;
        if (gpu.Indexed) Rlgl.DrawVertexArrayElements(0, gpu.ElementCount, null);
        else Rlgl.DrawVertexArray(0, gpu.ElementCount);
        DrawCalls++;
        Triangles += gpu.ElementCount / 3;
    }

    private static void DrawDebugLines(RenderWorld rendering)
    {
        var lines = rendering.DebugLines;
        if (rendering.DebugView && lines.Count > 0)
        {
            // Debug lines show through walls: colliders and paths sit inside meshes.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            for (int i = 0; i < lines.Count; i++)
            {
                lines.Get(i, out var a, out var b, out var c);
                Raylib.DrawLine3D(a, b, RaylibConvert.ToRl(c));
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }
        // The batch is gathered afresh every frame.
        lines.Clear();
    }

    /// <summary>Sky from the camera's clear colour overhead down to the fog colour at the horizon.</summary>
    private static void DrawSky(Camera cam, RenderSettings s, int width, int height)
    {
        Vector3 f = cam.Transform.Forward;
        Vector3 u = cam.Transform.Up;
        float tanHalf = MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        // Elevation (sine) of the view ray through a screen row, ny in [-1 bottom, 1 top].
        float Elevation(float ny)
        {
            Vector3 d = f + u * (ny * tanHalf);
            return d.Y / d.Length();
        }
        EngineColor zenith = cam.ClearColor, horizon = s.FogColor;
        RlColor At(float elevation) => RaylibConvert.ToRl(EngineColor.Lerp(horizon, zenith, MathF.Sqrt(MathUtil.Clamp01(elevation / 0.8f))));

        float top = Elevation(1f), bottom = Elevation(-1f);
        if (top <= 0f)
        {
            Raylib.DrawRectangle(0, 0, width, height, RaylibConvert.ToRl(horizon));
            return;
        }
        if (bottom >= 0f)
        {
            DrawGradient(0, height, At(top), At(bottom), width);
            return;
        }
        // The horizon row: where the ray's elevation crosses zero.
        float nyHorizon = MathF.Abs(u.Y) > 1e-5f ? -f.Y / (u.Y * tanHalf) : 0f;
        int hy = Math.Clamp((int)MathF.Round((1f - (nyHorizon + 1f) * 0.5f) * height), 0, height);
        // A few bands follow the curve better than one straight ramp.
        const int Bands = 6;
        for (int b = 0; b < Bands; b++)
        {
            float t0 = (float)b / Bands, t1 = (float)(b + 1) / Bands;
            int y0 = (int)(hy * t0), y1 = (int)(hy * t1);
            float ny0 = 1f - 2f * y0 / height, ny1 = 1f - 2f * y1 / height;
            DrawGradient(y0, y1, At(Elevation(ny0)), At(Elevation(ny1)), width);
        }
        Raylib.DrawRectangle(0, hy, width, height - hy, RaylibConvert.ToRl(horizon));
    }

    private static void DrawGradient(int y0, int y1, RlColor top, RlColor bottom, int width)
    {
        if (y1 > y0) Raylib.DrawRectangleGradientV(0, y0, width, y1 - y0, top, bottom);
    }

    public void Dispose()
    {
        _effects.Dispose();
        _meshes.Dispose();
        Raylib.UnloadShader(_shader);
    }
}

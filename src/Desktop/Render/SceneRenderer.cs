using System.Numerics;
using GetawayGrid.Engine;
using Raylib_cs;
using EngineColor = GetawayGrid.Engine.Color;

namespace GetawayGrid.Desktop.Render;

/// <summary>
/// Draws the 3D view: every mesh renderer in view and not lost in the fog, lit by the scene's sun,
/// ambient light and fog (opaque ones nearest first, so hidden pixels are rarely shaded), then the
/// sky where nothing was drawn, then blended meshes farthest first, effects and the debug lines. At
/// the High quality level the sun casts shadows from a depth map drawn first and the light is worked
/// out per pixel; below that per vertex (the faces are flat, so the picture is the same), with only
/// the fog finished per pixel: the software rasteriser's time goes on pixels.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    private const int UniformVec2 = 1, UniformVec3 = 2, UniformVec4 = 3, UniformInt = 4;

    private readonly Shader _sky, _depth;
    // Per-pixel lighting where the shadow map is read (High); per-vertex lighting below that.
    private readonly LitProgram _pixelLit, _vertexLit;
    private LitProgram _lit;
    private readonly int _locSkyForward, _locSkyRight, _locSkyUp, _locSkyZenith, _locSkyHorizon;
    private readonly int _locDepthLight, _locDepthModel;
    private readonly MeshCache _meshes = new();
    private readonly EffectsDrawer _effects = new();
    private readonly ShadowMap _shadowMap = new();
    private Item[] _opaque = new Item[128];
    private Item[] _translucent = new Item[64];
    private Item[] _casters = new Item[128];
    private int _opaqueCount, _translucentCount, _casterCount;
    private int _unlitState = -1;

    private struct Item
    {
        public float Distance;
        public MeshRenderer Renderer;
        public GpuMesh Gpu;
        public Matrix4x4 Matrix;
    }

    // Sorting a span with a cached comparison allocates nothing; Array.Sort with a comparer object
    // wraps it in a fresh delegate on every call.
    private static readonly Comparison<Item> NearestFirst = (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<Item> FarthestFirst = (a, b) => b.Distance.CompareTo(a.Distance);

    /// <summary>Mesh draws in the last frame (the shadow map's included).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Mesh triangles drawn in the last frame (the shadow map's included).</summary>
    public int Triangles { get; private set; }

    /// <summary>Renderers skipped by the frustum or fog test in the last frame.</summary>
    public int Culled { get; private set; }

    public int UploadedMeshes => _meshes.Count;

    private SceneRenderer(Shader pixelLit, Shader vertexLit, Shader sky, Shader depth)
    {
        _pixelLit = new LitProgram(pixelLit);
        _vertexLit = new LitProgram(vertexLit);
        _lit = _vertexLit;
        _sky = sky;
        _depth = depth;
        _locSkyForward = Raylib.GetShaderLocation(sky, "rayForward");
        _locSkyRight = Raylib.GetShaderLocation(sky, "rayRight");
        _locSkyUp = Raylib.GetShaderLocation(sky, "rayUp");
        _locSkyZenith = Raylib.GetShaderLocation(sky, "zenith");
        _locSkyHorizon = Raylib.GetShaderLocation(sky, "horizon");
        _locDepthLight = Raylib.GetShaderLocation(depth, "lightViewProjection");
        _locDepthModel = Raylib.GetShaderLocation(depth, "matModel");
    }

    /// <summary>Loads the shaders from the assets; a missing or broken shader stops the start.</summary>
    public static SceneRenderer Load(Assets assets) =>
        new(LoadShader(assets, "lit"), LoadShader(assets, "vertexlit"), LoadShader(assets, "sky"), LoadShader(assets, "depth"));

    internal static Shader LoadShader(Assets assets, string name, string? vertex = null)
    {
        string vs = ShaderFile(assets, $"Shaders/{vertex ?? name}.vs");
        string fs = ShaderFile(assets, $"Shaders/{name}.fs");
        Shader shader = Raylib.LoadShader(vs, fs);
        // raylib falls back to its default shader when compiling or linking fails (it logs why).
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new StartupException($"the shaders {vs} and {fs} did not compile; OpenGL 3.3 is needed");
        return shader;
    }

    private static string ShaderFile(Assets assets, string relative)
    {
        string? path = assets.Resolve(relative);
        if (path == null || !File.Exists(path)) throw new StartupException($"shader missing: {Path.Combine(assets.Root, relative)}");
        return path;
    }

    /// <summary>Draws the 3D view through the smoothing pass the quality level asks for.</summary>
    public void Draw(World world, int width, int height, int quality, Antialiasing smoothing)
    {
        DrawCalls = 0;
        Triangles = 0;
        Culled = 0;
        _unflushed = 0;
        var rendering = world.Rendering;
        var settings = rendering.Settings;
        Camera? cam = rendering.MainCamera;
        if (cam == null)
        {
            smoothing.Begin(width, height, settings.SmoothEdges ? quality : QualitySettings.Low);
            Raylib.ClearBackground(RaylibConvert.ToRl(settings.FogColor));
            smoothing.End();
            rendering.DebugLines.Clear();
            return;
        }

        Matrix4x4 view = cam.ViewMatrix;
        Matrix4x4 projection = cam.ProjectionMatrix;
        var frustum = Frustum.FromViewProjection(view * projection);
        Vector3 eye = cam.Transform.Position;
        Vector3 sun = settings.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(settings.SunDirection) : -Vector3.UnitY;
        bool shadows = quality >= QualitySettings.High && _shadowMap.Place(cam, sun);
        // Pieces laid since the last frame merge their static parts before their first draw.
        var batches = rendering.StaticBatches;
        for (int i = 0; i < batches.Count; i++)
            if (!batches[i].IsDestroyed) batches[i].Build();
        Gather(rendering, frustum, eye, settings.FogEnd, shadows);
        // The shadow map is drawn before the view's own target is bound: it binds a target of its own.
        if (shadows) DrawShadowMap();

        smoothing.Begin(width, height, settings.SmoothEdges ? quality : QualitySettings.Low);
        Raylib.ClearBackground(RaylibConvert.ToRl(cam.ClearColor));
        // BeginMode3D flushes the 2D batch and saves the 2D matrices; ours replace its own.
        Raylib.BeginMode3D(new Camera3D { Position = eye, Target = eye + Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(RenderMath.ToRaylib(RenderMath.ToGlDepth(projection)));
        Rlgl.SetMatrixModelView(RenderMath.ToRaylib(view));
        // Front faces wind clockwise on screen in our left-handed frame: cull the counter-clockwise ones.
        Rlgl.SetCullFace(CullFront);

        _lit = quality >= QualitySettings.High ? _pixelLit : _vertexLit;
        Rlgl.EnableShader(_lit.Shader.Id);
        SetFrameUniforms(settings, sun, eye, view * RenderMath.ToGlDepth(projection), shadows);
        // Opaque surfaces and the sky cover what lies behind them: blending would only read the target back.
        Rlgl.DisableColorBlend();
        for (int i = 0; i < _opaqueCount; i++) DrawOne(ref _opaque[i]);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();

        // A sky whose zenith is the fog's colour is one flat colour, which the clear has drawn already.
        if (Rgb(cam.ClearColor) != Rgb(settings.FogColor)) DrawSky(cam, settings, width, height);
        Rlgl.EnableColorBlend();

        if (_translucentCount > 0)
        {
            // Blended surfaces go last, farthest first, without writing depth so they do not hide each other.
            Rlgl.EnableShader(_lit.Shader.Id);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _translucentCount; i++) DrawOne(ref _translucent[i]);
            Rlgl.EnableDepthMask();
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
        }
        if (shadows) _shadowMap.Unbind();
        ReleaseItems();

        _effects.DrawEffects3D(world, cam);
        DrawDebugLines(rendering);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        smoothing.End();
        _meshes.EndFrame();
    }

    /// <summary>
    /// Sorts the frame's renderers into opaque, blended and shadow-casting lists. Whatever lies wholly
    /// past the fog's end would be drawn in the fog colour only: it is left out.
    /// </summary>
    private void Gather(RenderWorld rendering, in Frustum frustum, Vector3 eye, float fogEnd, bool shadows)
    {
        var renderers = rendering.Renderers;
        IDrawPoseSource? poses = rendering.DrawPoses;
        _opaqueCount = _translucentCount = _casterCount = 0;
        float fogEndSq = fogEnd * fogEnd;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || r.IsDestroyed || r.Tint.A <= 0f || r.IsBatched) continue;
            if (shadows && r.IsBlobShadow) continue;
            Matrix4x4 m;
            if (poses == null || !poses.TryGetDrawMatrix(r, out m)) m = r.Transform.LocalToWorld;
            if (!_meshes.TryGet(mesh, out var gpu)) continue;
            Bounds wb = mesh.LocalBounds.Transformed(m);
            bool opaque = r.Tint.A >= 1f && !gpu.Translucent;
            if (shadows && opaque && r.CastsShadow && !r.Unlit && _shadowMap.Covers(wb))
                Add(ref _casters, ref _casterCount, 0f, r, gpu, m);
            float distSq = DistanceSquared(wb, eye);
            if (!frustum.Intersects(wb) || distSq > fogEndSq)
            {
                Culled++;
                continue;
            }
            // Far enough off, a mesh with a distant stand-in is drawn as that (it costs fewer vertices).
            var distant = mesh.Distant;
            if (distant != null && distSq > mesh.DistantFrom * mesh.DistantFrom && _meshes.TryGet(distant, out var far)) gpu = far;
            // The ground drawn first was a third of the shaded pixels: see OpaqueOrder.
            if (opaque) Add(ref _opaque, ref _opaqueCount, RenderMath.OpaqueOrder(wb, eye), r, gpu, m);
            else Add(ref _translucent, ref _translucentCount, Vector3.DistanceSquared(wb.Center, eye), r, gpu, m);
        }
        _opaque.AsSpan(0, _opaqueCount).Sort(NearestFirst);
        _translucent.AsSpan(0, _translucentCount).Sort(FarthestFirst);
    }

    private static void Add(ref Item[] items, ref int count, float distance, MeshRenderer r, in GpuMesh gpu, in Matrix4x4 m)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = new Item { Distance = distance, Renderer = r, Gpu = gpu, Matrix = m };
    }

    /// <summary>Squared distance from a point to the nearest point of a box (0 inside it).</summary>
    private static float DistanceSquared(in Bounds b, Vector3 p) =>
        Vector3.DistanceSquared(Vector3.Clamp(p, b.Min, b.Max), p);

    // The lists hold no renderer past the frame, so destroyed ones can go.
    private void ReleaseItems()
    {
        for (int i = 0; i < _opaqueCount; i++) _opaque[i].Renderer = null!;
        for (int i = 0; i < _translucentCount; i++) _translucent[i].Renderer = null!;
        for (int i = 0; i < _casterCount; i++) _casters[i].Renderer = null!;
    }

    private void DrawShadowMap()
    {
        _shadowMap.BeginDraw();
        Rlgl.EnableShader(_depth.Id);
        Rlgl.SetUniformMatrix(_locDepthLight, RenderMath.ToRaylib(_shadowMap.ViewProjection));
        // Both faces: thin meshes (lamp posts, signs) cast from either side.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _casterCount; i++)
        {
            ref var c = ref _casters[i];
            Rlgl.SetUniformMatrix(_locDepthModel, RenderMath.ToRaylib(c.Matrix));
            Issue(c.Gpu);
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _shadowMap.EndDraw();
    }

    private void SetFrameUniforms(RenderSettings s, Vector3 sun, Vector3 eye, in Matrix4x4 viewProjection, bool shadows)
    {
        Rlgl.SetUniformMatrix(_lit.ViewProjection, RenderMath.ToRaylib(viewProjection));
        SetVec3(_lit.SunDirection, sun);
        // Authored in sRGB, mixed in linear space: converted here once rather than for every pixel.
        SetVec3(_lit.SunColor, Linear(s.SunColor));
        SetVec3(_lit.Ambient, Linear(s.AmbientColor));
        SetVec3(_lit.FogColor, Linear(s.FogColor));
        var fog = new Vector2(s.FogStart, s.FogEnd);
        Rlgl.SetUniform(_lit.FogRange, &fog, UniformVec2, 1);
        SetVec3(_lit.ViewPos, eye);
        int on = shadows ? 1 : 0;
        Rlgl.SetUniform(_lit.Shadows, &on, UniformInt, 1);
        if (shadows)
        {
            Rlgl.SetUniformMatrix(_lit.Light, RenderMath.ToRaylib(_shadowMap.ViewProjection));
            var texel = new Vector2(1f / ShadowMap.Size);
            Rlgl.SetUniform(_lit.ShadowTexel, &texel, UniformVec2, 1);
            int unit = _shadowMap.Bind();
            Rlgl.SetUniform(_lit.ShadowMap, &unit, UniformInt, 1);
        }
        _unlitState = -1;
    }

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, UniformVec3, 1);

    private static Vector3 Linear(EngineColor c) => new(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B));

    private static float ToLinear(float v) => MathF.Pow(MathF.Max(v, 0f), 2.2f);

    // The lit shader stays bound for the whole pass; each object costs its matrices, a tint and one draw.
    private void DrawOne(ref Item item)
    {
        var r = item.Renderer;
        int unlit = r.Unlit ? 1 : 0;
        if (unlit != _unlitState)
        {
            Rlgl.SetUniform(_lit.Unlit, &unlit, UniformInt, 1);
            _unlitState = unlit;
        }
        var c = r.Tint;
        Vector4 tint = new(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B), c.A);
        Rlgl.SetUniform(_lit.Tint, &tint, UniformVec4, 1);
        Rlgl.SetUniformMatrix(_lit.Model, RenderMath.ToRaylib(item.Matrix));
        // The shader takes the upper 3×3 of this as the normal matrix: the inverse of the model's,
        // handed over untransposed, is its inverse-transpose in the shader's column-major terms.
        Matrix4x4.Invert(item.Matrix, out var inverse);
        Rlgl.SetUniformMatrix(_lit.Normal, inverse);
        Issue(item.Gpu);
    }

    private void Issue(in GpuMesh gpu)
    {
        if (!Rlgl.EnableVertexArray(gpu.VertexArray)) return;
        if (gpu.Indexed) Rlgl.DrawVertexArrayElements(0, gpu.ElementCount, null);
        else Rlgl.DrawVertexArray(0, gpu.ElementCount);
        DrawCalls++;
        int triangles = gpu.ElementCount / 3;
        Triangles += triangles;
        _unflushed += triangles;
        if (_unflushed >= FlushEvery) Flush();
    }

    // A software rasteriser starts on the pixels only once the commands are handed over, and this
    // thread spends about as long putting the triangles into its tiles as its threads then spend
    // shading them: handing over every few thousand triangles lets the two overlap instead of
    // taking turns (more often costs more than it gains in the rasteriser's own bookkeeping).
    private const int FlushEvery = 4000;
    private int _unflushed;

    private void Flush()
    {
        GlInfo.Flush();
        _unflushed = 0;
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

    /// <summary>
    /// Sky from the fog colour at the horizon to the camera's clear colour overhead, as one quad at
    /// the far plane: it shades only the pixels no mesh covered.
    /// </summary>
    private void DrawSky(Camera cam, RenderSettings s, int width, int height)
    {
        var t = cam.Transform;
        float tanHalf = MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float aspect = height > 0 ? (float)width / height : 1f;
        Raylib.BeginShaderMode(_sky);
        Raylib.SetShaderValue(_sky, _locSkyForward, t.Forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkyRight, t.Right * (tanHalf * aspect), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkyUp, t.Up * tanHalf, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkyZenith, Rgb(cam.ClearColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkyHorizon, Rgb(s.FogColor), ShaderUniformDataType.Vec3);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        ScreenQuad.Draw();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndShaderMode();
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        _effects.Dispose();
        _meshes.Dispose();
        _shadowMap.Dispose();
        Raylib.UnloadShader(_pixelLit.Shader);
        Raylib.UnloadShader(_vertexLit.Shader);
        Raylib.UnloadShader(_sky);
        Raylib.UnloadShader(_depth);
    }
}

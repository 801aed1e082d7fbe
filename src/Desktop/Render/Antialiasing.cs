using System.Numerics;
using GetawayGrid.Engine;
using Raylib_cs;

namespace GetawayGrid.Desktop.Render;

public enum EdgeSmoothing { None, Fxaa, Msaa }

/// <summary>
/// One way of smoothing edges at a time, chosen by the quality level: none at Low; at Medium, and at
/// High when the window got no multisampling, the 3D view goes to an offscreen texture and reaches
/// the screen through an edge-smoothing pass; a multisampled window needs nothing more.
/// </summary>
internal sealed class Antialiasing : IDisposable
{
    // Two passes over the screen: the flat pixels first, then, where the depth test lets it, the edges.
    private readonly Shader _flat, _edges;
    private readonly int _locFlatDepth, _locEdgeDepth, _locTexel;
    private readonly bool _windowMultisampled;
    private RenderTexture2D _target;
    private int _width, _height;
    private bool _active;

    private Antialiasing(Shader flat, Shader edges, bool windowMultisampled)
    {
        _flat = flat;
        _edges = edges;
        _windowMultisampled = windowMultisampled;
        _locFlatDepth = Raylib.GetShaderLocation(flat, "passDepth");
        _locEdgeDepth = Raylib.GetShaderLocation(edges, "passDepth");
        _locTexel = Raylib.GetShaderLocation(edges, "texelSize");
    }

    /// <summary>Whether a window at this level asks for multisampling before it opens.</summary>
    public static bool WantsMultisampling(int quality) => quality >= QualitySettings.High;

    /// <summary>The method a frame uses at a quality level, given what the window has.</summary>
    public static EdgeSmoothing MethodFor(int quality, bool windowMultisampled) =>
        quality <= QualitySettings.Low ? EdgeSmoothing.None : windowMultisampled ? EdgeSmoothing.Msaa : EdgeSmoothing.Fxaa;

    public static Antialiasing Create(Assets assets, bool windowMultisampled) =>
        new(SceneRenderer.LoadShader(assets, "fxaa_flat", "fxaa"), SceneRenderer.LoadShader(assets, "fxaa"), windowMultisampled);

    public bool WindowMultisampled => _windowMultisampled;

    /// <summary>Starts the 3D view: offscreen when this frame smooths it with the pass.</summary>
    public void Begin(int width, int height, int quality)
    {
        _active = MethodFor(quality, _windowMultisampled) == EdgeSmoothing.Fxaa;
        if (!_active) return;
        if (width != _width || height != _height || _target.Id == 0)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _width = width;
            _height = height;
        }
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>
    /// Puts the smoothed view on the screen; the canvas is drawn over it afterwards. The first pass
    /// copies the pixels with a flat neighbourhood and marks them in the screen's depth buffer; the
    /// second smooths the rest, and the depth test skips the marked ones before their shading.
    /// </summary>
    public void End()
    {
        if (!_active) return;
        Raylib.EndTextureMode();
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Cleared to the far end; the flat pass writes the near end, the edge pass lies between.
        FullScreen(_flat, _locFlatDepth, -1f);
        Raylib.SetShaderValue(_edges, _locTexel, new Vector2(1f / _width, 1f / _height), ShaderUniformDataType.Vec2);
        FullScreen(_edges, _locEdgeDepth, 0f);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
    }

    private void FullScreen(Shader shader, int locDepth, float depth)
    {
        Raylib.SetShaderValue(shader, locDepth, depth, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(shader);
        ScreenQuad.Draw(_target.Texture.Id);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadShader(_flat);
        Raylib.UnloadShader(_edges);
    }
}

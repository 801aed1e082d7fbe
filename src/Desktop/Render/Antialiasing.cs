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
    private readonly Shader _shader;
    private readonly int _locTexel;
    private readonly bool _windowMultisampled;
    private RenderTexture2D _target;
    private int _width, _height;
    private bool _active;

    private Antialiasing(Shader shader, bool windowMultisampled)
    {
        _shader = shader;
        _windowMultisampled = windowMultisampled;
        _locTexel = Raylib.GetShaderLocation(shader, "texelSize");
    }

    /// <summary>Whether a window at this level asks for multisampling before it opens.</summary>
    public static bool WantsMultisampling(int quality) => quality >= QualitySettings.High;

    /// <summary>The method a frame uses at a quality level, given what the window has.</summary>
    public static EdgeSmoothing MethodFor(int quality, bool windowMultisampled) =>
        quality <= QualitySettings.Low ? EdgeSmoothing.None : windowMultisampled ? EdgeSmoothing.Msaa : EdgeSmoothing.Fxaa;

    public static Antialiasing Create(Assets assets, bool windowMultisampled)
    {
        string? fs = assets.Resolve("Shaders/fxaa.fs");
        if (fs == null || !File.Exists(fs)) throw new StartupException($"shader missing: {Path.Combine(assets.Root, "Shaders", "fxaa.fs")}");
        Shader shader = Raylib.LoadShader(null, fs);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new StartupException($"the shader {fs} did not compile; OpenGL 3.3 is needed");
        return new Antialiasing(shader, windowMultisampled);
    }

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

    /// <summary>Puts the smoothed view on the screen; the canvas is drawn over it afterwards.</summary>
    public void End()
    {
        if (!_active) return;
        Raylib.EndTextureMode();
        Raylib.SetShaderValue(_shader, _locTexel, new Vector2(1f / _width, 1f / _height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        // Render textures are stored bottom-up: a negative source height flips them.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadShader(_shader);
    }
}

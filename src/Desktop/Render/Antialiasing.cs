using System.Numerics;
using GetawayGrid.Engine;
using Raylib_cs;

namespace GetawayGrid.Desktop.Render;

/// <summary>
/// Smooth edges where the window got no multisampling (some drivers, virtual displays): the 3D view
/// goes to an offscreen texture and reaches the screen through an edge-smoothing pass.
/// </summary>
internal sealed class Antialiasing : IDisposable
{
    private readonly Shader _shader;
    private readonly int _locTexel;
    private RenderTexture2D _target;
    private int _width, _height;

    private Antialiasing(Shader shader)
    {
        _shader = shader;
        _locTexel = Raylib.GetShaderLocation(shader, "texelSize");
    }

    /// <summary>The smoothing pass when the window has no working multisampling, else null.</summary>
    public static Antialiasing? CreateIfNeeded(Assets assets)
    {
        string? fs = assets.Resolve("Shaders/fxaa.fs");
        if (fs == null || !File.Exists(fs)) throw new StartupException($"shader missing: {Path.Combine(assets.Root, "Shaders", "fxaa.fs")}");
        if (MultisamplingWorks()) return null;
        Shader shader = Raylib.LoadShader(null, fs);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new StartupException($"the shader {fs} did not compile; OpenGL 3.3 is needed");
        return new Antialiasing(shader);
    }

    /// <summary>
    /// Draws a tilted square and looks for blended edge pixels. Asking GL is not enough: some
    /// software drivers report multisampled windows and draw without it.
    /// </summary>
    private static unsafe bool MultisamplingWorks()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.DrawRectanglePro(new Rectangle(40, 40, 40, 40), new Vector2(20, 20), 27f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image shot = Raylib.LoadImageFromScreen();
        int blended = 0;
        if (shot.Data != null && shot.Format == PixelFormat.UncompressedR8G8B8A8)
        {
            byte* px = (byte*)shot.Data;
            int w = shot.Width, h = Math.Min(shot.Height, 80);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < Math.Min(w, 80); x++)
                {
                    byte r = px[(y * w + x) * 4];
                    if (r > 24 && r < 232) blended++;
                }
        }
        Raylib.UnloadImage(shot);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        return blended >= 8;
    }

    /// <summary>Starts drawing the 3D view offscreen.</summary>
    public void Begin(int width, int height)
    {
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

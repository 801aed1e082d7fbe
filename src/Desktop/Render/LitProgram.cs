using Raylib_cs;

namespace GetawayGrid.Desktop.Render;

/// <summary>
/// One of the lit shaders and where its uniforms live. A uniform the shader does not have (the
/// vertex-lit one has no shadow map) sits at -1, which raylib's setters skip.
/// </summary>
internal sealed class LitProgram
{
    public readonly Shader Shader;
    public readonly int ViewProjection, Model, Normal, Tint;
    public readonly int SunDirection, SunColor, Ambient, FogColor, FogRange, ViewPos, Unlit;
    public readonly int Shadows, ShadowMap, ShadowTexel, Light;

    public LitProgram(Shader shader)
    {
        Shader = shader;
        ViewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        Model = Raylib.GetShaderLocation(shader, "matModel");
        Normal = Raylib.GetShaderLocation(shader, "normalMatrix");
        Tint = Raylib.GetShaderLocation(shader, "colDiffuse");
        SunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        SunColor = Raylib.GetShaderLocation(shader, "sunColor");
        Ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        FogColor = Raylib.GetShaderLocation(shader, "fogColor");
        FogRange = Raylib.GetShaderLocation(shader, "fogRange");
        ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        Unlit = Raylib.GetShaderLocation(shader, "unlit");
        Shadows = Raylib.GetShaderLocation(shader, "shadows");
        ShadowMap = Raylib.GetShaderLocation(shader, "shadowMap");
        ShadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
        Light = Raylib.GetShaderLocation(shader, "lightViewProjection");
    }
}

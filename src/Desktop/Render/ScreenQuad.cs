using Raylib_cs;

namespace GetawayGrid.Desktop.Render;

/// <summary>
/// One quad over the whole view in clip space (the full-screen shaders pass their corners through),
/// drawn at once rather than left in raylib's batch.
/// </summary>
internal static class ScreenQuad
{
    private const int Quads = 0x0007;

    /// <summary>Draws the quad, sampling the texture when one is given (0 for none).</summary>
    public static void Draw(uint texture = 0)
    {
        // raylib's batch takes the texture both before its quad begins and inside it.
        if (texture != 0) Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        if (texture != 0) Rlgl.SetTexture(texture);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        if (texture != 0) Rlgl.SetTexture(0);
    }
}

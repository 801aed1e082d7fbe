using GetawayGrid.Engine;

namespace GetawayGrid.Desktop.Render;

/// <summary>
/// Blended 3D effects (trails, particles, line renderers), drawn after the opaque meshes with the
/// scene's camera matrices still set.
/// </summary>
internal sealed class EffectsDrawer
{
    public void DrawEffects3D(World world, Camera camera)
    {
    }
}

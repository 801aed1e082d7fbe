using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// Supplies the pose a renderer is drawn at when it differs from its transform: objects moved in
/// physics steps are drawn between their last two step poses so motion stays smooth in slow motion.
/// Game logic always reads the real transform.
/// </summary>
public interface IDrawPoseSource
{
    /// <summary>The local-to-world matrix to draw the renderer with, or false to use its transform.</summary>
    bool TryGetDrawMatrix(MeshRenderer renderer, out Matrix4x4 localToWorld);
}

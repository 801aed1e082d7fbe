using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Desktop.Render;

/// <summary>Matrix and frustum helpers between the engine's conventions and OpenGL's.</summary>
public static class RenderMath
{
    /// <summary>
    /// The engine's projection maps depth to [0, w] (Direct3D style); OpenGL clips depth to [-w, w].
    /// Remapping z to 2z - w keeps near-plane clipping right and uses the whole depth range.
    /// </summary>
    public static Matrix4x4 ToGlDepth(in Matrix4x4 projection)
    {
        var remap = Matrix4x4.Identity;
        remap.M33 = 2f;
        remap.M43 = -1f;
        return projection * remap;
    }

    /// <summary>
    /// Where an opaque mesh goes in the nearest-first order: the distance from the eye to the far side
    /// of its bounding sphere. A big ground plane under the camera then follows the road and buildings
    /// that stand on it (its centre may be nearer than theirs), so the depth test rejects what they
    /// cover of it instead of the rasteriser shading it and painting over it.
    /// </summary>
    public static float OpaqueOrder(in Bounds worldBounds, Vector3 eye) =>
        Vector3.Distance(worldBounds.Center, eye) + worldBounds.Extents.Length();

    /// <summary>System.Numerics is row-vector; raylib's matrices are column-vector: hand them the transpose.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Pixels from raylib's top-left, y down, to the engine's bottom-left, y up.</summary>
    public static Vector2 ToEngineScreen(Vector2 topLeftPixels, int height) =>
        new(topLeftPixels.X, height - topLeftPixels.Y);

    /// <summary>Uniform scale and offset that fit the 1920×1080 reference canvas into the window, centred.</summary>
    public static (float Scale, Vector2 Offset) CanvasFit(int width, int height)
    {
        float s = MathF.Min(width / UISystem.ReferenceWidth, height / UISystem.ReferenceHeight);
        var offset = new Vector2((width - UISystem.ReferenceWidth * s) * 0.5f, (height - UISystem.ReferenceHeight * s) * 0.5f);
        return (s, offset);
    }
}

/// <summary>The six planes of a view volume, for a cheap box-outside test.</summary>
public struct Frustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a row-vector view-projection whose depth runs over [0, w] (the engine's convention).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = c4 + c1,
            _right = c4 - c1,
            _bottom = c4 + c2,
            _top = c4 - c2,
            _near = c3,
            _far = c4 - c3,
        };
    }

    /// <summary>False only when the box lies wholly outside one plane (so a few boxes near corners pass: fine for culling).</summary>
    public readonly bool Intersects(in Bounds b) =>
        Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b) && Inside(_near, b) && Inside(_far, b);

    private static bool Inside(Vector4 p, in Bounds b)
    {
        // The box corner furthest along the plane's normal.
        float x = p.X >= 0 ? b.Max.X : b.Min.X;
        float y = p.Y >= 0 ? b.Max.Y : b.Min.Y;
        float z = p.Z >= 0 ? b.Max.Z : b.Min.Z;
        return p.X * x + p.Y * y + p.Z * z + p.W >= 0f;
    }
}

using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>The six planes of a camera's view volume, for a conservative box test.</summary>
public readonly struct ViewFrustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    private ViewFrustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        _left = left; _right = right; _bottom = bottom; _top = top; _near = near; _far = far;
    }

    /// <summary>From a row-vector view-projection whose depth runs over [0, w] (the cameras' convention).</summary>
    public static ViewFrustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new ViewFrustum(c4 + c1, c4 - c1, c4 + c2, c4 - c2, c3, c4 - c3);
    }

    public static ViewFrustum Of(Camera camera) => FromViewProjection(camera.ViewProjection);

    /// <summary>False only when the box lies wholly outside one plane (a few boxes near corners pass).</summary>
    public bool Intersects(in Bounds b) =>
        Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b) && Inside(_near, b) && Inside(_far, b);

    public bool Contains(Vector3 p) =>
        Dot(_left, p) >= 0f && Dot(_right, p) >= 0f && Dot(_bottom, p) >= 0f && Dot(_top, p) >= 0f && Dot(_near, p) >= 0f && Dot(_far, p) >= 0f;

    private static float Dot(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    private static bool Inside(Vector4 p, in Bounds b)
    {
        // The box corner furthest along the plane's normal.
        float x = p.X >= 0 ? b.Max.X : b.Min.X;
        float y = p.Y >= 0 ? b.Max.Y : b.Min.Y;
        float z = p.Z >= 0 ? b.Max.Z : b.Min.Z;
        return p.X * x + p.Y * y + p.Z * z + p.W >= 0f;
    }
}

/// <summary>Each tracked renderer's "seen by the main camera" flag, refreshed once per frame in every host.</summary>
internal static class Visibility
{
    /// <summary>Tests the renderers against the view; with no view (no live main camera) none is seen.</summary>
    public static void Update(ViewFrustum? view, List<MeshRenderer> renderers)
    {
        if (view is not ViewFrustum frustum)
        {
            for (int i = 0; i < renderers.Count; i++) renderers[i].IsVisible = false;
            return;
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            // Listed renderers are the live ones (enabled on an active object), so walking up the
            // hierarchy again is not needed; one destroyed this frame is still listed until its end.
            r.IsVisible = mesh != null && r.EnabledCalled && !r.IsDestroyed && frustum.Intersects(r.CachedWorldBounds());
        }
    }
}

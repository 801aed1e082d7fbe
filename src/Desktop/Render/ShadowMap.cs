using System.Numerics;
using GetawayGrid.Engine;
using Raylib_cs;

namespace GetawayGrid.Desktop.Render;

/// <summary>
/// The sun's depth map over the street around and ahead of the camera: a square seen straight down
/// the sunlight, moved in whole texels so its edges do not crawl while the camera moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public const int Size = 1024;
    /// <summary>Half the side of the covered square, in world units.</summary>
    public const float HalfExtent = 40f;
    /// <summary>Half the depth range along the sunlight around the square's centre.</summary>
    public const float HalfDepth = 120f;

    private const int TextureUnit = 1;

    private uint _framebuffer, _texture;
    private bool _failed;
    private Vector3 _axisX, _axisY, _axisZ, _centre;

    /// <summary>World to the map's clip space (row vectors), depth over [-1, 1] as OpenGL clips it.</summary>
    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;

    /// <summary>Centres the map ahead of the camera on the ground and builds its projection; false when there is no map.</summary>
    public bool Place(Camera cam, Vector3 sun)
    {
        if (!Ready()) return false;
        ViewProjection = Frame(cam.Transform.Position, cam.Transform.Forward, sun, out _axisX, out _axisY, out _axisZ, out _centre);
        return true;
    }

    /// <summary>
    /// The map's view-projection for a camera: a square of the ground around a point ahead of the
    /// camera, seen along the sunlight, its centre rounded to whole texels across the light.
    /// </summary>
    public static Matrix4x4 Frame(Vector3 eye, Vector3 forward, Vector3 sun, out Vector3 axisX, out Vector3 axisY, out Vector3 axisZ, out Vector3 centre)
    {
        axisZ = sun;
        Vector3 side = MathF.Abs(sun.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        axisX = Vector3.Normalize(Vector3.Cross(side, axisZ));
        axisY = Vector3.Cross(axisZ, axisX);

        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        // Most of what the chase camera sees lies ahead of it.
        Vector3 target = new Vector3(eye.X, 0f, eye.Z) + flat * (HalfExtent * 0.6f);

        float texel = 2f * HalfExtent / Size;
        float x = MathF.Round(Vector3.Dot(target, axisX) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(target, axisY) / texel) * texel;
        float z = Vector3.Dot(target, axisZ);
        centre = axisX * x + axisY * y + axisZ * z;

        float s = 1f / HalfExtent, d = 1f / HalfDepth;
        return new Matrix4x4(
            axisX.X * s, axisY.X * s, axisZ.X * d, 0f,
            axisX.Y * s, axisY.Y * s, axisZ.Y * d, 0f,
            axisX.Z * s, axisY.Z * s, axisZ.Z * d, 0f,
            -x * s, -y * s, -z * d, 1f);
    }

    /// <summary>Whether a box can throw a shadow into the covered square.</summary>
    public bool Covers(in Bounds b)
    {
        Vector3 c = b.Center - _centre;
        float r = (b.Max - b.Min).Length() * 0.5f;
        return MathF.Abs(Vector3.Dot(c, _axisX)) <= HalfExtent + r
            && MathF.Abs(Vector3.Dot(c, _axisY)) <= HalfExtent + r
            && MathF.Abs(Vector3.Dot(c, _axisZ)) <= HalfDepth + r;
    }

    /// <summary>Binds the map as the target and clears it; the caller draws the casters' depth.</summary>
    public void BeginDraw()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        // Outside 3D mode raylib keeps depth testing off, and with it depth writes.
        Rlgl.EnableDepthTest();
    }

    public void EndDraw()
    {
        if (_framebuffer == 0) return;
        Rlgl.DisableDepthTest();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
    }

    /// <summary>Puts the map on its texture unit for the lit pass; returns the unit.</summary>
    public int Bind()
    {
        Rlgl.ActiveTextureSlot(TextureUnit);
        Rlgl.EnableTexture(_texture);
        Rlgl.ActiveTextureSlot(0);
        return TextureUnit;
    }

    public void Unbind()
    {
        Rlgl.ActiveTextureSlot(TextureUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private bool Ready()
    {
        if (_framebuffer != 0) return true;
        if (_failed) return false;
        Rlgl.DrawRenderBatchActive();
        _texture = Rlgl.LoadTextureDepth(Size, Size, false);
        _framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(_framebuffer);
        GlInfo.NoColourBuffers();
        Rlgl.FramebufferAttach(_framebuffer, _texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(_framebuffer);
        Rlgl.DisableFramebuffer();
        if (ok) return true;
        // Without a depth target there are no cast shadows; the frame is drawn without them.
        Log.Warning("the shadow map could not be created; drawing without shadows");
        Dispose();
        _failed = true;
        return false;
    }

    public void Dispose()
    {
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        if (_texture != 0) Rlgl.UnloadTexture(_texture);
        _framebuffer = 0;
        _texture = 0;
    }
}

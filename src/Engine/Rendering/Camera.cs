using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>Perspective camera looking along its object's +z. The first enabled main camera draws the scene.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 400f;
    public Color ClearColor { get; set; } = new(0.55f, 0.7f, 0.85f);
    public bool IsMain { get; set; } = true;

    protected internal override void OnEnable() => World.Rendering.AddCamera(this);
    protected internal override void OnDisable() => World.Rendering.RemoveCamera(this);

    public float Aspect => World.Input.ScreenHeight > 0 ? (float)World.Input.ScreenWidth / World.Input.ScreenHeight : 16f / 9f;

    /// <summary>World to view, left-handed (x right, y up, z forward).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Vector3 p = Transform.Position;
            return Matrix4x4.CreateLookAtLeftHanded(p, p + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathUtil.Deg2Rad, Aspect, Near, Far);

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>Pixels from the bottom-left corner (y up); z is the distance along the view direction (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-6f) w = 1e-6f;
        float x = (clip.X / w * 0.5f + 0.5f) * World.Input.ScreenWidth;
        float y = (clip.Y / w * 0.5f + 0.5f) * World.Input.ScreenHeight;
        return new Vector3(x, y, clip.W);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the bottom-left, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / Math.Max(1, World.Input.ScreenWidth) * 2f - 1f;
        float ny = screen.Y / Math.Max(1, World.Input.ScreenHeight) * 2f - 1f;
        float tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        Vector3 dirView = new(nx * tanHalf * Aspect, ny * tanHalf, 1f);
        Vector3 dir = Vector3.Normalize(Transform.TransformDirection(dirView));
        return new Ray(Transform.Position, dir);
    }
}

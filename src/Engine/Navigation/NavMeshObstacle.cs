using System.Numerics;

namespace GetawayGrid.Engine;

public enum NavMeshObstacleShape { Box, Circle }

/// <summary>
/// A shape on the ground that agents steer around without changing the mesh (a traffic car).
/// A box is <see cref="Size"/> (x, z used) around <see cref="Center"/> in the object's frame; a circle
/// has <see cref="Radius"/>. Switch it with <see cref="Component.Enabled"/>.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    private Vector3 _lastPosition;
    private bool _hasLast;
    private long _refreshedFrame = -1;

    public NavMeshObstacleShape Shape { get; set; } = NavMeshObstacleShape.Box;
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    public float Radius { get; set; } = 0.5f;

    /// <summary>Ground velocity seen over the last frames, so agents can pass a moving car.</summary>
    public Vector3 Velocity => new(WVelocity.X, 0, WVelocity.Y);

    // World shape on the ground, refreshed once per frame before agents use it.
    internal Vector2 WCenter, AxisX, AxisZ, WVelocity;
    internal float HalfX, HalfZ, WRadius, BoundRadius;
    internal float Height;

    internal void Refresh(long frame, float dt)
    {
        if (_refreshedFrame == frame) return;
        _refreshedFrame = frame;
        var t = Transform;
        var m = t.LocalToWorld;
        var c = Vector3.Transform(Center, m);
        WCenter = new Vector2(c.X, c.Z);
        Height = c.Y;
        var scale = t.LossyScale;
        if (Shape == NavMeshObstacleShape.Circle)
        {
            WRadius = MathF.Abs(Radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            BoundRadius = WRadius;
        }
        else
        {
            var right = t.Right;
            var fwd = t.Forward;
            AxisX = Normalize2(new Vector2(right.X, right.Z), Vector2.UnitX);
            AxisZ = new Vector2(-AxisX.Y, AxisX.X);
            // Keep the z axis on the object's forward side (a mirrored or tipped-over car).
            if (Vector2.Dot(AxisZ, new Vector2(fwd.X, fwd.Z)) < 0) AxisZ = -AxisZ;
            HalfX = MathF.Abs(Size.X * scale.X) * 0.5f;
            HalfZ = MathF.Abs(Size.Z * scale.Z) * 0.5f;
            BoundRadius = MathF.Sqrt(HalfX * HalfX + HalfZ * HalfZ);
        }
        var p = t.Position;
        if (_hasLast && dt > 1e-6f)
        {
            var raw = new Vector2(p.X - _lastPosition.X, p.Z - _lastPosition.Z) / dt;
            // Physics moves bodies in fixed steps, so frame-to-frame motion comes in jerks: smooth it.
            WVelocity = Vector2.Lerp(WVelocity, raw, 0.5f);
            if (raw.LengthSquared() > 200f * 200f) WVelocity = Vector2.Zero; // a teleport, not a speed
        }
        _lastPosition = p;
        _hasLast = true;
    }

    private static Vector2 Normalize2(Vector2 v, Vector2 fallback)
    {
        float l = v.Length();
        return l > 1e-5f ? v / l : fallback;
    }

    protected internal override void OnEnable()
    {
        _hasLast = false;
        _refreshedFrame = -1;
        WVelocity = Vector2.Zero;
        World.Navigation.AddObstacle(this);
    }

    protected internal override void OnDisable() => World.Navigation.RemoveObstacle(this);
}

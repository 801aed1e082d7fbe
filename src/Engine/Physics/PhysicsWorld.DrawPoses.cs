using System.Numerics;

namespace GetawayGrid.Engine;

public sealed partial class PhysicsWorld : IDrawPoseSource
{
    /// <summary>
    /// Objects moved by the physics steps are drawn between their last two step poses, by the fraction
    /// of a step left over, so motion stays smooth when steps come less often than frames. An object
    /// whose transform code has set since the last step (an agent-driven car, a teleport) is drawn
    /// where it is.
    /// </summary>
    public bool TryGetDrawMatrix(MeshRenderer renderer, out Matrix4x4 localToWorld)
    {
        localToWorld = default;
        var rb = renderer.SceneObject.GetComponentInParent<Rigidbody>();
        if (rb == null || !TryGetDrawPose(rb, out Vector3 p, out Quaternion q)) return false;
        var t = rb.Transform;
        Matrix4x4 drawn = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
        if (renderer.Transform == t)
        {
            localToWorld = drawn;
            return true;
        }
        // A renderer below the body keeps its place relative to it.
        if (!Matrix4x4.Invert(t.LocalToWorld, out var inv)) return false;
        localToWorld = renderer.Transform.LocalToWorld * inv * drawn;
        return true;
    }

    /// <summary>The pose a body is drawn at this frame; false when it is drawn at its transform.</summary>
    internal bool TryGetDrawPose(Rigidbody rb, out Vector3 position, out Quaternion rotation)
    {
        var body = rb.Body;
        position = default;
        rotation = Quaternion.Identity;
        if (body == null || !body.HasPoses || body.Transform.Version != body.PoseVersion) return false;
        float f = Math.Clamp(_world.Time.StepFraction, 0f, 1f);
        position = Vector3.Lerp(body.PrevPosition, body.CurPosition, f);
        rotation = Quaternion.Slerp(body.PrevRotation, body.CurRotation, f);
        return true;
    }
}

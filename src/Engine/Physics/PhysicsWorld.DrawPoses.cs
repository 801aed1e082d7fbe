using System.Numerics;

namespace GetawayGrid.Engine;

public sealed partial class PhysicsWorld : IDrawPoseSource
{
    /// <summary>
    /// Objects moved by the physics steps are drawn between their last two step poses, by the fraction
    /// of a step left over, so motion stays smooth when steps come less often than frames. An object
    /// whose transform code has set since the last step is drawn where it is.
    /// </summary>
    public bool TryGetDrawMatrix(MeshRenderer renderer, out Matrix4x4 localToWorld)
    {
        localToWorld = default;
        var rb = renderer.SceneObject.GetComponentInParent<Rigidbody>();
        var body = rb?.Body;
        if (body == null || !body.HasPoses || rb!.IsHeldKinematic) return false;
        var t = body.Transform;
        if (t.Version != body.PoseVersion) return false;
        float f = Math.Clamp(_world.Time.StepFraction, 0f, 1f);
        Vector3 p = Vector3.Lerp(body.PrevPosition, body.CurPosition, f);
        Quaternion q = Quaternion.Slerp(body.PrevRotation, body.CurRotation, f);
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
}

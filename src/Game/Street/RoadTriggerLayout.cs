using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// Where an intersection's trigger volumes sit, in its own frame (+z the heading it was laid along,
/// origin at its centre). Every lane's automatic arc starts at the auto-turn trigger and ends a
/// little short of the side road's detector, on that lane's centre line of the new road.
/// </summary>
public static class RoadTriggerLayout
{
    /// <summary>Slow motion begins this far before the intersection's near edge.</summary>
    public const float SlowdownLead = 30f;
    /// <summary>Near face of the auto-turn trigger, from the intersection's centre (negative: before it).</summary>
    public const float AutoTurnFace = -8.43f;
    /// <summary>Detectors sit on the side roads' centre lines this far from the centre; the new road starts 18 further on.</summary>
    public const float DetectorDistance = 10f;
    /// <summary>
    /// The detector's volume begins this much further out than its position, so that a car finishing
    /// its arc at the detector's distance has straightened out before it reports the exit.
    /// </summary>
    public const float DetectorVolumeStart = 3f;
    public const float DetectorVolumeDepth = 3f;
    public const float TriggerHeight = 3f;

    public static void AddIntersectionTriggers(SceneObject root)
    {
        float halfLength = GameControllerScript.IntersectionLength * 0.5f;
        float width = RunModels.AsphaltHalfWidth * 2f;

        var slow = Volume(root, "Slowdown Trigger", new Vector3(0f, 0f, -halfLength - SlowdownLead), new Vector3(width, TriggerHeight, 1f), Vector3.Zero);
        slow.AddComponent<SlowdownTrigger>();

        var auto = Volume(root, "Auto Turn Trigger", new Vector3(0f, 0f, AutoTurnFace + 0.5f), new Vector3(width, TriggerHeight, 1f), Vector3.Zero);
        auto.AddComponent<AutoTurnTriggerScript>();

        float outward = DetectorVolumeStart + DetectorVolumeDepth * 0.5f;
        var left = Volume(root, "Turn Detector Left", new Vector3(-DetectorDistance, 0f, 0f),
            new Vector3(DetectorVolumeDepth, TriggerHeight, width), new Vector3(-outward, 0f, 0f));
        left.AddComponent<TurnDetector>().isLeft = true;
        var right = Volume(root, "Turn Detector Right", new Vector3(DetectorDistance, 0f, 0f),
            new Vector3(DetectorVolumeDepth, TriggerHeight, width), new Vector3(outward, 0f, 0f));
        right.AddComponent<TurnDetector>().isLeft = false;
    }

    private static SceneObject Volume(SceneObject root, string name, Vector3 localPos, Vector3 size, Vector3 offset)
    {
        var obj = root.World.CreateObject(name, root.Transform);
        obj.Transform.LocalPosition = localPos;
        // Triggers are invisible to taps: a shot aimed down the road must reach the road, not the volume.
        obj.Layer = PhysicsWorld.IgnoreRaycastLayer;
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = offset + new Vector3(0f, size.Y * 0.5f, 0f);
        box.Size = size;
        return obj;
    }
}

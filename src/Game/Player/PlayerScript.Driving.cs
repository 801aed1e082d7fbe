using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class PlayerScript
{
    /// <summary>Sets this step's velocity: the along-road part is exactly <see cref="speed"/> unless turning freely.</summary>
    public void Move()
    {
        Direction heading = currentDirection;
        Vector3 v = Transform.Forward * speed;
        if (consistentForwardSpeed)
        {
            v = GameControllerScript.addToVectorAlongDirectionRemoveRest(v, 0f, GameControllerScript.dirAfterTurn(heading, false));
            float along = heading is Direction.North or Direction.East ? speed : -speed;
            v = GameControllerScript.addToVectorAlongDirection(v, along, heading);
        }
        if (rbody != null) rbody.Velocity = v;
        if (isChangingLane) DuringLaneChange(laneChangeIsLeft);
    }

    /// <summary>Levels the car at height 0, snaps it into its lane and pulls its yaw back within the clamp.</summary>
    public void RoundRotation()
    {
        var tr = Transform;
        // Written only when they differ: every write makes the physics body jump to the transform.
        Quaternion level = MathUtil.Yaw(currentRotation);
        if (tr.Rotation != level) tr.Rotation = level;
        Vector3 p = tr.Position;
        if (p.Y != 0f) tr.Position = new Vector3(p.X, 0f, p.Z);
        if (isLaneInput && !isChangingLane && lockIntoLanes) SetPosToClosestLane();
        if (!autoTurn)
        {
            float d = MathUtil.DeltaAngle((float)currentDirection, tr.Yaw);
            if (MathF.Abs(d) > rotationClamp) Turn(d > 0f ? -turnSpeed : turnSpeed, true);
        }
        myClosestLaneIndex = GetClosestLaneIndex();
    }

    /// <summary>Yaw step that is dropped whole when it would leave the clamp around the heading.</summary>
    public void Turn(float turnAmount)
    {
        var tr = Transform;
        Quaternion start = MathUtil.Yaw(currentRotation);
        Quaternion turned = MathUtil.Yaw(turnAmount) * start;
        float d = MathUtil.DeltaAngle((float)currentDirection, MathUtil.YawOf(Vector3.Transform(Vector3.UnitZ, turned)));
        tr.Rotation = MathF.Abs(d) > rotationClamp ? start : turned;
        currentRotation = tr.Yaw;
    }

    /// <summary>Unclamped yaw step; only a car stuck outside its clamp is turned.</summary>
    public void Turn(float turnAmount, bool isStuck)
    {
        if (!isStuck) return;
        var tr = Transform;
        tr.Rotation = MathUtil.Yaw(turnAmount) * MathUtil.Yaw(currentRotation);
        currentRotation = tr.Yaw;
    }
}

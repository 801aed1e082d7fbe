using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class PlayerScript
{
    // A change that cannot reach its target (tuning that overshoots, or the car held back by a
    // collision) would otherwise block every later change; after this long it is finished by the snap.
    private const int LaneChangeMaxSteps = 150;

    private int _laneChangeSteps;
    private WaitWhile? _whileChangingLane;

    /// <summary>Requests a change by one lane; dropped at the road's edge, while one runs, or around a turn.</summary>
    public void ChangeLaneIfValid(bool toLeft)
    {
        if (autoTurn || autoTurnDecided || isChangingLane) return;
        if (toLeft)
        {
            if (currentLane == 0) return;
            currentLane--;
        }
        else
        {
            if (currentLane + 1 == totalLanes) return;
            currentLane++;
        }
        BeginLaneChange(toLeft);
    }

    // The change's end is a kept routine body on a kept handle: a lane change allocates nothing.
    private WaitThenCall? _laneChangeEnd;
    private Routine? _laneChangeRoutine;
    private WaitThenCall LaneChangeEnd => _laneChangeEnd ??= new WaitThenCall(EndLaneChange);
    private WaitWhile WhileChangingLane => _whileChangingLane ??= Wait.While(() => isChangingLane);

    /// <summary>One lane change: steer across until close to the target (the physics steps do), then straighten and snap.</summary>
    private void BeginLaneChange(bool toLeft)
    {
        isChangingLane = true;
        laneChangeIsLeft = toLeft;
        _laneChangeSteps = 0;
        Vector3 side = GameControllerScript.dirToVector(GameControllerScript.dirAfterTurn(currentDirection, toLeft));
        Vector3 pos = Transform.Position;
        laneChangeTarget = pos + side * laneChangeOffset.X;
        laneChangeDifference = SidewaysOffset(pos, laneChangeTarget);
        RestartRoutine(ref _laneChangeRoutine, LaneChangeEnd.For(WhileChangingLane));
    }

    private void EndLaneChange()
    {
        // An arc that began since the steering ended owns the yaw and the position now.
        if (autoTurn) return;
        currentRotation = (float)currentDirection;
        // In lane mode the next physics step snaps the car anyway; moving it here, between steps,
        // would make it drawn at its raw pose for a frame, a visible hitch at the end of every change.
        if (!isLaneInput || !lockIntoLanes) SetPosToClosestLane();
    }

    /// <summary>Steering of the running change, once per physics step: towards the new lane, then back.</summary>
    public void DuringLaneChange(bool isLeft)
    {
        float b = MathF.Abs(SidewaysOffset(Transform.Position, laneChangeTarget));
        if (b <= 0.1f || ++_laneChangeSteps > LaneChangeMaxSteps)
        {
            isChangingLane = false;
            return;
        }
        float a = turnSpeed * turnSpeed * 0.7f;
        float c = MathF.Abs(laneChangeDifference);
        bool towards = c - b < 0.45f * c;
        Turn(towards == isLeft ? -a : a);
    }

    /// <summary>Puts the car on the centre line of <see cref="currentLane"/>, keeping its place along the road.</summary>
    public void SetPosToClosestLane()
    {
        if (!game.IsAlive()) return;
        float[] lanes = game.lanePositions;
        if ((uint)currentLane >= (uint)lanes.Length) return;
        float l = lanes[currentLane];
        Vector3 e = game.latestChunkPosEnd;
        Vector3 p = Transform.Position;
        switch (currentDirection)
        {
            case Direction.North: p = new Vector3(e.X + l, 0f, p.Z); break;
            case Direction.East: p = new Vector3(p.X, 0f, e.Z - l); break;
            case Direction.South: p = new Vector3(e.X - l, 0f, p.Z); break;
            case Direction.West: p = new Vector3(p.X, 0f, e.Z + l); break;
            default: return;
        }
        if (Transform.Position != p) Transform.Position = p;
    }

    /// <summary>World-axis index of the lane nearest the car (lanes along +x or +z), or -1.</summary>
    public int GetClosestLaneIndex()
    {
        if (!game.IsAlive()) return -1;
        Vector3 p = Transform.Position;
        Vector3 e = game.latestChunkPosEnd;
        return currentDirection switch
        {
            Direction.North or Direction.South => GetIndexOfClosestInArray(game.lanePositions, p.X - e.X),
            Direction.East or Direction.West => GetIndexOfClosestInArray(game.lanePositions, p.Z - e.Z),
            _ => -1,
        };
    }

    /// <summary>Index of the entry nearest to val; ties go to the lowest index, an empty array gives 0.</summary>
    public int GetIndexOfClosestInArray(float[] arr, float val)
    {
        int best = 0;
        for (int i = 0; i < arr.Length; i++)
            if (MathF.Abs(arr[i] - val) < MathF.Abs(arr[best] - val)) best = i;
        return best;
    }

    /// <summary>Switches between lane mode and free steering; the camera stops trailing the car for good.</summary>
    public void ToggleSnap()
    {
        isLaneInput = !isLaneInput;
        if (camScript.IsAlive()) camScript.isTrailMode = false;
    }

    /// <summary>How far p lies to the right of q, seen along the heading.</summary>
    private static float SidewaysOffset(Vector3 p, Vector3 q) =>
        GameControllerScript.differenceAlongDirection(p, q, GameControllerScript.dirAfterTurn(currentDirection, false));
}

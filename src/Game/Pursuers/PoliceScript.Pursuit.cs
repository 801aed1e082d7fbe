using System.Numerics;
using GetawayGrid.Engine;
using static GetawayGrid.Game.GameControllerScript;

namespace GetawayGrid.Game;

public partial class PoliceScript
{
    /// <summary>A car closer ahead of the player's car than this starts acting.</summary>
    public const float ActivationDistance = 20f;
    /// <summary>How far ahead of the player's car a tanker drives.</summary>
    public const float TankerLead = 30f;
    /// <summary>A car further than this from its target along the heading counts as left behind (or run ahead).</summary>
    public const float TooFarDistance = 25f;
    /// <summary>Seconds of being too far before the car is put back.</summary>
    public const float TooFarSeconds = 2f;
    /// <summary>Where the recovery puts a car: this far behind its target.</summary>
    public const float RecoveryGap = 20f;
    /// <summary>How far ahead of the player's car a tanker lands after a turn.</summary>
    public const float TurnLead = 75f;
    public const float CrashStoppingDistance = 8f;
    /// <summary>
    /// What one pursuit tick adds to the too-far counter: the frame time at 60 frames per second, so
    /// the recovery comes after the same time whatever the frame rate.
    /// </summary>
    public const float TooFarStep = 1f / 60f;

    private bool _beginPending;

    protected override void OnFrame()
    {
        if (_beginPending)
        {
            _beginPending = false;
            Begin();
        }
        if (activated || !play.IsAlive()) return;
        activated = differenceAlongDirection(Transform.Position, play.Transform.Position) < ActivationDistance;
    }

    protected override void OnPhysicsStep()
    {
        // A car handed out by the pool starts before its first physics step, as a fresh clone does.
        if (!_beginPending) return;
        _beginPending = false;
        Begin();
    }

    /// <summary>The pursuit tick, every 0.1 s.</summary>
    public void SlowUpdate()
    {
        if (!activated) return;
        if (inPursuit)
        {
            Pursuit();
            KeepDistance();
            return;
        }
        if (play.IsAlive() && play.isCrash && agent != null && agent.Enabled)
        {
            // Every car homes on the wreck at the speed it last had; a switched-off agent is left alone.
            // The agent's stopped test is read before the new destination, which would clear its
            // arrival: an agent at rest at its stopping distance from the last tick is switched off.
            if (agent.IsStopped && agent.StoppingDistance == CrashStoppingDistance)
            {
                agent.Enabled = false;
                return;
            }
            agent.SetDestination(play.Transform.Position);
            agent.StoppingDistance = CrashStoppingDistance;
        }
    }

    private void Pursuit()
    {
        if (!play.IsAlive()) return;
        Vector3 car = play.Transform.Position;
        Direction heading = PlayerScript.currentDirection;
        switch (type)
        {
            case PoliceType.Tanker:
                targetPos = car + dirToVector(heading) * TankerLead;
                break;
            case PoliceType.Rammer:
                targetPos = isRam ? RamPoint(car, heading) : car;
                break;
            case PoliceType.Regular:
                var node = ConvoyNode;
                if (node != null) targetPos = node.Previous == null ? car : node.Previous.Value.Transform.Position;
                break;
        }
        Vector3 destination = isRam
            ? targetPos
            : addToVectorAlongDirection(targetPos, randomPerpendicularOffset, dirAfterTurn(heading, false));
        if (agent != null && agent.IsOnNavMesh) agent.SetDestination(destination);
    }

    // This car's place in the convoy, while it is listed there.
    private LinkedListNode<PoliceScript>? ConvoyNode =>
        _convoyNode != null && _convoyNode.List == regPoliceList ? _convoyNode : null;

    private LinkedListNode<PoliceScript>? _convoyNode;
    // Made with the car, so its first entry into the convoy, far into a run, allocates nothing.
    private readonly LinkedListNode<PoliceScript> _keptConvoyNode;

    public PoliceScript() => _keptConvoyNode = new LinkedListNode<PoliceScript>(this);

    // Lateral: fixed when the ram began; along the heading: ramAmount past the car now; on the ground.
    private Vector3 RamPoint(Vector3 car, Direction heading)
    {
        Vector3 lateral = heading is Direction.North or Direction.South
            ? new Vector3(ramOffset.X, 0f, 0f)
            : new Vector3(0f, 0f, ramOffset.Z);
        float sign = heading is Direction.North or Direction.East ? 1f : -1f;
        return lateral + addToVectorAlongDirectionRemoveRest(car, sign * ramAmount, heading);
    }

    private void KeepDistance()
    {
        Direction heading = PlayerScript.currentDirection;
        if (isAlive)
        {
            float a = differenceAlongDirection(targetPos, Transform.Position, heading);
            if (agent != null) agent.Speed = a > 0f ? MathF.Min(speedLimit, a * speed) : 0f;
        }
        else if (agent != null) agent.Enabled = false;

        if (play.IsAlive() && play.isCrash) inPursuit = false;
        // Tankers are placed anew at every turn instead; a wreck is never put back on the road.
        if (type == PoliceType.Tanker || !isAlive) return;

        if (MathF.Abs(differenceAlongDirection(Transform.Position, targetPos, heading)) > TooFarDistance) tooFarDuration += TooFarStep;
        else tooFarDuration = 0f;
        if (tooFarDuration > TooFarSeconds) RecoveryJump(heading);
    }

    private void RecoveryJump(Direction heading)
    {
        Transform.Position = targetPos - dirToVector(heading) * RecoveryGap;
        Transform.Rotation = MathUtil.Yaw((float)heading);
        if (agent != null)
        {
            agent.Speed = 0f;
            agent.ObstacleAvoidance = true;
        }
        isRam = false;
        if (game != null) game.policeTally.recoveryJumps++;
    }

    // Only a tanker reacts to a turn: it lands ahead on the new road and holds missiles back.
    partial void PlayerTurned()
    {
        if (type != PoliceType.Tanker) return;
        SetPosInFrontOfPlayer();
        StartTurnRestriction();
    }

    private void SetPosInFrontOfPlayer()
    {
        if (game == null || !play.IsAlive()) return;
        Direction heading = PlayerScript.currentDirection;
        bool wasOn = agent != null && agent.Enabled;
        if (agent != null) agent.Enabled = false;
        float sign = heading is Direction.North or Direction.East ? 1f : -1f;
        Transform.Position = addToVectorAlongDirectionRemoveRest(game.latestChunkPosEnd, 0f, dirAfterTurn(heading, false))
                           + addToVectorAlongDirectionRemoveRest(play.Transform.Position, sign * TurnLead, heading);
        if (agent != null && wasOn) agent.Enabled = true;
    }
}

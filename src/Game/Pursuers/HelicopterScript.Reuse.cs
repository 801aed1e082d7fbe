using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class HelicopterScript
{
    /// <summary>
    /// The wreck's time is up: a run controller keeps it switched off for its next boss (a fresh clone
    /// would cost the run as much as the boss's whole appearance), anything else removes it.
    /// </summary>
    public void Retire()
    {
        StopAllRoutines();
        CancelInvoke();
        if (play.IsAlive()) play.speed = play.originalSpeed;
        if (game.IsAlive()) game.KeepHelicopter(this);
        else Destroy(SceneObject);
    }

    /// <summary>
    /// Makes a kept wreck what a fresh clone of the template would be, standing at the origin: every
    /// field as the template has it, children posed, effects and sounds stopped, full health. The run
    /// controller then starts it with <see cref="Initiate"/> as it does a clone.
    /// </summary>
    internal void Renew(Template template)
    {
        var proto = template.Prototype;
        var p = proto.GetComponent<HelicopterScript>()!;
        StopAllRoutines();
        CancelInvoke();
        phase = p.phase;
        originalDistanceFromPlayer = p.originalDistanceFromPlayer;
        flyHeight = p.flyHeight;
        distanceFromPlayer = p.distanceFromPlayer;
        isPursuit = p.isPursuit;
        targetRot = p.targetRot;
        targetPos = p.targetPos;
        lowHealth = p.lowHealth;
        isSniping = p.isSniping;
        snipePos = p.snipePos;
        snipeTraceSpeed = p.snipeTraceSpeed;
        snipeTraceHorizontal = p.snipeTraceHorizontal;
        snipeRounds = p.snipeRounds;
        revealDuration = p.revealDuration;
        isRevealed = p.isRevealed;
        isWarningSnipe = p.isWarningSnipe;
        gatlingRounds = p.gatlingRounds;
        isGatling = p.isGatling;
        gatlingShootLaneIndex = p.gatlingShootLaneIndex;
        dirWhenGatStart = p.dirWhenGatStart;
        lostControl = p.lostControl;
        fallLane = p.fallLane;
        exploded = p.exploded;
        _started = false;

        PoseReset.Children(proto.Transform, Transform);
        Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < particles.Length; i++)
            if (particles[i].IsAlive()) particles[i].Stop(clear: true);
        if (lineRend != null) lineRend.Enabled = false;
        rotorAudio?.Stop();
        sniperAudio?.Stop();
        var protoCol = proto.GetComponent<Collider>();
        if (col != null && protoCol != null)
        {
            col.IsTrigger = protoCol.IsTrigger;
            col.Enabled = protoCol.Enabled;
        }
        health?.Renew(proto.GetComponent<HealthBarScript>());
        gatling?.Renew(proto.GetComponentInChildren<GatlingGun>(includeInactive: true));
    }
}

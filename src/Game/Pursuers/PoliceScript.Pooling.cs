using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class PoliceScript
{
    private PolicePool? _pool;

    /// <summary>The template this car was cloned from, when it belongs to a pool.</summary>
    public Template? Template { get; private set; }

    internal void JoinPool(PolicePool pool, Template template)
    {
        _pool = pool;
        Template = template;
    }

    /// <summary>Where cars cloned ahead of need are made before they are switched off.</summary>
    public static readonly Vector3 SpareSpot = new(0f, -9000f, 0f);

    // Cloned ahead of need and never switched on: its start is still to come, so handing it out
    // must not run the start set-up a second time.
    private bool _unused;

    /// <summary>A fresh clone switched off in the pool before it ever drove.</summary>
    internal void ParkUnused()
    {
        _unused = true;
        SceneObject.SetActive(false);
        _pool?.Return(this);
    }

    /// <summary>Three seconds after retirement: out of the scene and into the pool.</summary>
    public void ReturnToPool()
    {
        CancelInvoke();
        StopAllRoutines();
        SceneObject.SetActive(false);
        _pool?.Return(this);
    }

    /// <summary>
    /// Makes a parked car what a fresh clone of its template would be at the pose: every field, the
    /// body, collider, agent, health and child poses as the template has them. It starts (lists,
    /// offset, schedules) before its first step, as a fresh clone does.
    /// </summary>
    internal void Renew(Template template, Vector3 position, Quaternion rotation)
    {
        MakeLikeTemplate(template);
        Transform.Position = position;
        Transform.Rotation = rotation;
        SceneObject.SetActive(true);
        // A car that never started gets its start as it is switched on.
        _beginPending = !_unused;
        _unused = false;
    }

    // Every field, the body, collider, agent, health and child poses as the template has them.
    private void MakeLikeTemplate(Template template)
    {
        var proto = template.Prototype;
        var p = proto.GetComponent<PoliceScript>()!;
        CopyFrom(p);
        PoseReset.Children(proto.Transform, Transform);

        var body = GetComponent<Rigidbody>();
        var protoBody = proto.GetComponent<Rigidbody>();
        if (body != null && protoBody != null)
        {
            body.Constraints = protoBody.Constraints;
            body.UseGravity = protoBody.UseGravity;
            body.Drag = protoBody.Drag;
            body.AngularDrag = protoBody.AngularDrag;
            body.IsKinematic = protoBody.IsKinematic;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = proto.GetComponent<Collider>()?.Enabled ?? true;
        var nav = GetComponent<NavMeshAgent>();
        var protoNav = proto.GetComponent<NavMeshAgent>();
        if (nav != null && protoNav != null)
        {
            nav.ResetPath();
            nav.Speed = protoNav.Speed;
            nav.StoppingDistance = protoNav.StoppingDistance;
            nav.UpdateRotation = protoNav.UpdateRotation;
            nav.ObstacleAvoidance = protoNav.ObstacleAvoidance;
            nav.IsStopped = false;
            nav.Velocity = Vector3.Zero;
            nav.Enabled = protoNav.Enabled;
        }
        GetComponent<HealthBarScript>()?.Renew(proto.GetComponent<HealthBarScript>());
        var anim = GetComponentInChildren<Animation>(includeInactive: true);
        anim?.Stop();
    }

    // Tuned fields from the template, run-time fields at their initial values.
    private void CopyFrom(PoliceScript p)
    {
        type = p.type;
        speed = p.speed;
        shootFrequencyMin = p.shootFrequencyMin;
        shootFrequencyMax = p.shootFrequencyMax;
        randomizeOffsetTimeMin = p.randomizeOffsetTimeMin;
        randomizeOffsetTimeMax = p.randomizeOffsetTimeMax;
        speedLimit = p.speedLimit;
        ramTimeFrequencyMin = p.ramTimeFrequencyMin;
        ramTimeFrequencyMax = p.ramTimeFrequencyMax;
        ramDamage = p.ramDamage;
        missileFrequencyMin = p.missileFrequencyMin;
        missileFrequencyMax = p.missileFrequencyMax;
        missilesPerFire = p.missilesPerFire;
        explosionForceWhenShot = p.explosionForceWhenShot;
        bulletPrefab = p.bulletPrefab;
        aimInaccuracy = p.aimInaccuracy;

        play = p.play;
        agent = p.agent;
        rbody = p.rbody;
        col = p.col;
        game = p.game;
        rend = p.rend;
        shotSound = p.shotSound;
        ramSound = p.ramSound;
        isAlive = p.isAlive;
        inPursuit = p.inPursuit;
        targetPos = p.targetPos;
        randomPerpendicularOffset = p.randomPerpendicularOffset;
        playAudio = p.playAudio;
        tooFarDuration = p.tooFarDuration;
        activated = p.activated;
        ramOffset = p.ramOffset;
        ramAmount = p.ramAmount;
        isRam = p.isRam;
        checkIfSucceed = p.checkIfSucceed;
        ramSuccessRoutine = null;
        _retired = false;
        _convoyNode = null;
        _beginPending = false;
    }
}

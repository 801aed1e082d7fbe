using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The helicopter's turret: the base turns about the vertical only, the gun body points straight at
/// the target, the barrel cluster spins while aiming and runs down after, and the muzzle flashes,
/// tracers flicker and the rattle sounds while firing.
/// </summary>
public sealed class GatlingGun : Component
{
    public const float SpinDownRate = 10f;
    public const float TracerFlickerHz = 20f;

    [NonTuned] public Vector3 go_target;
    [NonTuned] public SceneObject? go_baseRotation;
    [NonTuned] public SceneObject? go_GunBody;
    [NonTuned] public SceneObject? go_barrel;
    public float barrelRotationSpeed = 1440f;
    [NonTuned] public float currentRotationSpeed;
    public float firingRange = 40f;
    [NonTuned] public ParticleSystem? muzzelFlash;
    [NonTuned] public bool aim;
    [NonTuned] public bool fire;

    /// <summary>The tracer line from the muzzle to the target and the rattle, if the template has them.</summary>
    [NonTuned] public LineRenderer? tracer;
    [NonTuned] public SceneObject? muzzle;
    [NonTuned] public AudioSource? rattle;

    protected override void OnFrame() => AimAndFire();

    /// <summary>Back as the template's turret: still, silent, not aiming.</summary>
    internal void Renew(GatlingGun? template)
    {
        go_target = template?.go_target ?? default;
        currentRotationSpeed = template?.currentRotationSpeed ?? 0f;
        aim = false;
        fire = false;
        muzzelFlash?.Stop(clear: true);
        rattle?.Stop();
        if (tracer != null) tracer.Enabled = false;
    }

    public void AimAndFire()
    {
        float dt = Time.DeltaTime;
        if (go_barrel != null) go_barrel.Transform.Rotate(new Vector3(0f, 0f, currentRotationSpeed * dt));
        if (aim)
        {
            currentRotationSpeed = barrelRotationSpeed;
            if (go_baseRotation != null)
            {
                var b = go_baseRotation.Transform;
                Vector3 level = new(go_target.X, b.Position.Y, go_target.Z);
                if (Vector3.DistanceSquared(level, b.Position) > 1e-6f) b.LookAt(level);
            }
            if (go_GunBody != null && Vector3.DistanceSquared(go_target, go_GunBody.Transform.Position) > 1e-6f)
                go_GunBody.Transform.LookAt(go_target);
        }
        else
        {
            currentRotationSpeed = MathUtil.Lerp(currentRotationSpeed, 0f, HelicopterScript.Approach(dt, SpinDownRate));
        }

        if (fire)
        {
            if (muzzelFlash != null && !muzzelFlash.IsEmitting) muzzelFlash.Play();
            if (rattle != null && !rattle.IsPlaying) rattle.Play();
        }
        else
        {
            if (muzzelFlash != null && muzzelFlash.IsEmitting) muzzelFlash.Stop();
            if (rattle != null && rattle.IsPlaying) rattle.Stop();
        }
        DrawTracer();
    }

    // Bursts of tracer: on for half of each flicker period of scaled time while firing.
    private void DrawTracer()
    {
        if (tracer == null) return;
        bool on = fire && ((int)(Time.TotalTime * TracerFlickerHz * 2f) & 1) == 0;
        tracer.Enabled = on;
        if (!on) return;
        Vector3 from = muzzle != null ? muzzle.Transform.Position : Transform.Position;
        tracer.SetPosition(0, from);
        tracer.SetPosition(1, go_target);
    }
}

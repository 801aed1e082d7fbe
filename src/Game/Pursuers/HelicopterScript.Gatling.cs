using System.Collections;
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class HelicopterScript
{
    /// <summary>
    /// The gun's harm: 0.5 per sixtieth of a second of scaled time, dealt each frame in proportion to
    /// its step, so a fast monitor does not multiply it.
    /// </summary>
    public const float GatlingDamagePerSecond = 30f;
    public const float GatlingIdleSeconds = 1.5f;
    public const float TurretFollowRate = 5f;
    public const float TurretLead = 5f;

    private WaitUntil? _untilGatlingWarningDone;
    private WaitWhile? _whileBothAttacks;
    private WaitWhile? _whileSniping;

    /// <summary>
    /// One gatling attack of <see cref="gatlingRounds"/> rounds: a lane warning, 1.5 s of aiming, fire
    /// at the warned lane until the warning ends, 1.5 s of cooling. Independent: the gatling phase,
    /// which hands over to the combined phase.
    /// </summary>
    public IEnumerator Gatling(bool isIndepedent)
    {
        var run = _gatlingRuns.Ready(_gatlingRuns.TakeIdle() ?? new GatlingRun(this));
        run.IsIndependent = isIndepedent;
        return run;
    }

    /// <summary>
    /// Steers the turret towards the first lane warning while an attack runs, and applies the gun to
    /// the car: slowed and hurt in the raked lane on the road the attack began on, its own speed otherwise.
    /// </summary>
    public void UpdateGatling()
    {
        if (gatling == null || !play.IsAlive()) return;
        float dt = Time.DeltaTime;
        if (isGatling)
        {
            gatling.aim = true;
            if (game.IsAlive() && game.missileIndicators.Count > 0 && game.missileIndicators[0].IsAlive())
            {
                Vector3 to = game.missileIndicators[0].Transform.Position + Heading * TurretLead;
                gatling.go_target = Vector3.Lerp(gatling.go_target, to, Approach(dt, TurretFollowRate));
            }
        }
        if (InRakedLane(play))
        {
            play.speed = play.slowSpeed;
            float damage = GatlingDamagePerSecond * dt;
            if (damage > 0f && !play.isCrash)
            {
                play.TakeDamage(damage);
                if (game.IsAlive()) game.bossTally.gatlingDamageToCar += damage;
            }
        }
        else
        {
            play.speed = play.originalSpeed;
        }
    }

    /// <summary>The gun is firing at the car's lane on the road the attack began on.</summary>
    public bool InRakedLane(PlayerScript? car) =>
        gatling != null && gatling.fire && car.IsAlive() && gatlingShootLaneIndex >= 0
        && car.myClosestLaneIndex == gatlingShootLaneIndex && PlayerScript.currentDirection == dirWhenGatStart;

    /// <summary>Sniper and gatling side by side, each started again when it ends, until low health brings the frenzy.</summary>
    public IEnumerator SnipeAndGat() => _comboRuns.Ready(_comboRuns.TakeIdle() ?? new ComboRun(this));

    /// <summary>Fast sniper rounds, one after another, until shot down.</summary>
    public IEnumerator SnipeFrenzy() => _frenzyRuns.Ready(_frenzyRuns.TakeIdle() ?? new FrenzyRun(this));
}

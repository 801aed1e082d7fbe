using System.Collections;
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class HelicopterScript
{
    /// <summary>Seconds from the explosion until the wreck leaves the scene.</summary>
    public const float WreckRemovalDelay = 3f;
    public const float SpinYawPerSecond = 128f;
    public const float SpinPitchPerSecond = 16f;

    /// <summary>The first of the two lanes the wreck comes down on; -1 before the crash.</summary>
    [NonTuned] public int fallLane = -1;
    [NonTuned] public bool exploded;
    private WaitUntil? _untilWarningsDone;

    /// <summary>
    /// The health bar ran out. Every routine stops and the crash begins. The turret ceases fire and
    /// the car gets its speed back at once, rather than being raked and held slow through the fall
    /// after the player has won; a second message during the crash is ignored, so the wreck keeps
    /// the lanes it warned.
    /// </summary>
    public void ShotDownFromBullet()
    {
        if (phase == HeliPhase.Death) return;
        StopAllRoutines();
        EnterPhase(HeliPhase.Death);
        if (gatling != null)
        {
            gatling.fire = false;
            gatling.aim = false;
        }
        if (play.IsAlive()) play.speed = play.originalSpeed;
        if (game.IsAlive()) game.OnHelicopterShotDown(this);
        StartCrash();
    }

    /// <summary>The crash as a routine body: kept with its handle, so each boss's fall allocates nothing.</summary>
    public IEnumerator Crash() => _crashRuns.Ready(_crashRuns.TakeIdle() ?? new CrashRun(this));

    private readonly RoutinePool<CrashRun> _crashRuns = new();

    private void StartCrash()
    {
        var run = (CrashRun)Crash();
        RestartRoutine(ref run.Handle, run);
    }

    /// <summary>The blast and the lane warnings, a second's fall, the wait for the warnings, then the landing.</summary>
    private sealed class CrashRun(HelicopterScript heli) : PooledRoutine
    {
        private Direction _heading;

        protected override bool Step(int step, out object? wait)
        {
            var h = heli;
            if (step == 0)
            {
                _heading = h.BeginCrash();
                wait = h._waits.Seconds(1f);
                return true;
            }
            if (step == 1)
            {
                h.distanceFromPlayer = h.originalDistanceFromPlayer;
                if (h.game.IsAlive())
                {
                    wait = h.UntilWarningsDone;
                    return true;
                }
            }
            h.Explode(_heading);
            wait = null;
            return false;
        }
    }

    /// <summary>The crash's start: blast and fire, the fall lanes picked and warned. Returns the heading it began on.</summary>
    private Direction BeginCrash()
    {
        phase = HeliPhase.Death;
        Direction crashHeading = PlayerScript.currentDirection;
        if (col != null) col.Enabled = false;
        PlayParticle(CrashBlastIndex);
        // The fire and whatever trails it (its smoke) come after it in the hierarchy.
        for (int i = CrashFireIndex; i < particles.Length; i++) PlayParticle(i);

        int lanes = game.IsAlive() ? game.lanePositions.Length : 0;
        // Level files are checked for two lanes when read; a single lane still gets its one warning.
        fallLane = Random.Range(0, Math.Max(1, lanes - 1));
        if (game.IsAlive())
        {
            game.StartLaneMissiles(false, 1, fallLane);
            if (fallLane + 1 < lanes) game.StartLaneMissiles(false, 1, fallLane + 1);
        }
        lostControl = true;
        if (col != null) col.IsTrigger = true;
        return crashHeading;
    }

    /// <summary>The wreck hits the road: a car still on the fall lanes (on the same heading) is wrecked.</summary>
    private void Explode(Direction crashHeading)
    {
        PlayParticle(CrashBlastIndex);
        lostControl = false;
        isPursuit = false;
        exploded = true;
        if (PlayerScript.currentDirection == crashHeading && LandsOn(play)) WreckLandsOnCar();
        GameControllerScript.waveStatus = WaveStatus.Intermission;
        if (game.IsAlive())
        {
            game.UpdateWaveStatusImage();
            game.PlayExplosionSound();
        }
        if (rotorAudio != null) rotorAudio.Stop();
        Invoke(nameof(Retire), WreckRemovalDelay);
    }

    /// <summary>Whether a car is on one of the two fall lanes (the road is checked by the caller).</summary>
    public bool LandsOn(PlayerScript? car) =>
        car.IsAlive() && fallLane >= 0 && (car.myClosestLaneIndex == fallLane || car.myClosestLaneIndex == fallLane + 1);

    private void WreckLandsOnCar()
    {
        if (play == null) return;
        if (game.IsAlive()) game.bossTally.crashLandedOnCar++;
        play.GameOver();
    }

    /// <summary>The crash spin, and the fall towards the road ahead over the fall lanes.</summary>
    public void HeliLoseControl()
    {
        if (!lostControl) return;
        float dt = Time.DeltaTime;
        targetRot = Quaternion.Normalize(Quaternion.Concatenate(
            MathUtil.Euler(SpinPitchPerSecond * dt, SpinYawPerSecond * dt, 0f), targetRot));
        if (!game.IsAlive()) return;
        var markers = game.missileIndicators;
        if (markers.Count == 0) return;
        // The second warning is the fall lane + 1 when nothing else is on show; with a single one, that one.
        var m = markers[Math.Min(1, markers.Count - 1)];
        if (m.IsAlive()) targetPos = m.Transform.Position + Heading * distanceFromPlayer;
    }

    private void PlayParticle(int index)
    {
        if ((uint)index < (uint)particles.Length && particles[index].IsAlive()) particles[index].Play();
    }
}

using System.Collections;
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class GameControllerScript
{
    /// <summary>Seconds a lane warning shows before its missiles strike.</summary>
    public const float MissileWarningSeconds = 4f;
    /// <summary>Seconds from launch to impact.</summary>
    public const float MissileFlightSeconds = 0.5f;
    /// <summary>Seconds a finished marker lingers before it is taken away.</summary>
    public const float MarkerRemovalDelay = 0.2f;
    public const string TooManyMissilesMessage = "TOO MANY MISSILES";
    private const float MarkerLift = 0.2f;

    /// <summary>Markers done with their barrage, kept for the next one.</summary>
    [NonTuned] public readonly List<MissileMarker> freeMarkers = new(8);
    private WaitWhile? _whileMissileWarning;

    /// <summary>Where a marker of a lane (world-axis order) stands: level with the car, on the lane, just above the road.</summary>
    public Vector3 LanePosition(int lane)
    {
        Direction heading = PlayerScript.currentDirection;
        Vector3 car = play.IsAlive() ? play.Transform.Position : Vector3.Zero;
        float offset = (uint)lane < (uint)lanePositions.Length ? lanePositions[lane] : 0f;
        return addToVectorAlongDirectionRemoveRest(car, 0f, heading)
             + addToVectorAlongDirectionRemoveRest(latestChunkPosEnd, offset, dirAfterTurn(heading, false))
             + new Vector3(0f, MarkerLift, 0f);
    }

    /// <summary>
    /// Puts warnings on numMissiles lanes (random free lanes for -1, else that lane for each) and
    /// waits for the warning to end. Every lane already warned: "TOO MANY MISSILES", and no more.
    /// </summary>
    public IEnumerator LaneMissiles(bool isMissile, int numMissiles, int laneIndex)
    {
        var run = _laneRuns.Ready(_laneRuns.TakeIdle() ?? new LaneRun(this));
        (run.IsMissile, run.Count, run.Lane) = (isMissile, numMissiles, laneIndex);
        return run;
    }

    /// <summary>Starts <see cref="LaneMissiles"/> on a kept body: a barrage allocates nothing once warm.</summary>
    public void StartLaneMissiles(bool isMissile, int numMissiles, int laneIndex)
    {
        var run = (LaneRun)LaneMissiles(isMissile, numMissiles, laneIndex);
        RestartRoutine(ref run.Handle, run);
    }

    private void PlaceLaneWarnings(bool isMissile, int numMissiles, int laneIndex)
    {
        if (myMissileAnim.IsAlive() && myMissileAnim.IsActiveAndEnabled)
        {
            myMissileAnim.Play();
            if (myMissileParticle.IsAlive()) myMissileParticle.Play();
            myMissileAnim.Transform.Position = Transform.Position;
        }
        if (isMissile) policeTally.barrages++;
        int lanes = lanePositions.Length;
        for (int i = 0; i < numMissiles; i++)
        {
            int lane = laneIndex;
            if (lane == -1)
            {
                if (missileIndicators.Count >= lanes)
                {
                    Log.Error(TooManyMissilesMessage);
                    policeTally.tooManyMissiles++;
                    break;
                }
                do lane = Random.Range(0, lanes);
                while (missileLaneIndexes.Contains(lane));
            }
            missileLaneIndexes.Add(lane);
            var marker = TakeMarker(LanePosition(lane), MathUtil.Yaw((float)PlayerScript.currentDirection));
            if (marker != null) missileIndicators.Add(marker.SceneObject);
            StartCountdown(isMissile);
        }
    }

    /// <summary>The four-second warning of one marker; then the launch (or the plain removal).</summary>
    public IEnumerator MissileWarningCountdown(bool isMissile)
    {
        var run = _countdownRuns.Ready(_countdownRuns.TakeIdle() ?? new CountdownRun(this));
        run.IsMissile = isMissile;
        return run;
    }

    private void StartCountdown(bool isMissile)
    {
        var run = (CountdownRun)MissileWarningCountdown(isMissile);
        RestartRoutine(ref run.Handle, run);
    }

    // All countdowns of one barrage end together, so one reusable delay serves them all.
    private RoutineDelay? _warningDelay;
    private RoutineDelay? _flightDelay;

    /// <summary>Launches every marker on show (animations and the "fire" flash), then the impacts half a second later.</summary>
    public IEnumerator ShootMissiles(bool isMissile)
    {
        var run = _shootRuns.Ready(_shootRuns.TakeIdle() ?? new ShootRun(this));
        run.IsMissile = isMissile;
        return run;
    }

    /// <summary>True when the missiles flew and the impacts are still to come.</summary>
    private bool LaunchMarkers(bool isMissile)
    {
        if (!(isMissile && allowMissiles))
        {
            OnMissileFinish();
            return false;
        }
        for (int i = 0; i < missileIndicators.Count; i++)
        {
            var m = MarkerOf(missileIndicators[i]);
            if (m != null && m.Launch()) policeTally.missilesLaunched++;
        }
        return true;
    }

    private void StrikeMarkers()
    {
        for (int i = 0; i < missileIndicators.Count; i++) MarkerOf(missileIndicators[i])?.Impact();
        OnMissileFinish();
    }

    /// <summary>Takes the markers away (0.2 s later) and ends the barrage.</summary>
    public void OnMissileFinish()
    {
        for (int i = 0; i < missileIndicators.Count; i++) MarkerOf(missileIndicators[i])?.Retire(MarkerRemovalDelay);
        isWarning = false;
        missileIndicators.Clear();
        missileLaneIndexes.Clear();
        missileFinished = true;
    }

    // Markers keep level with the car while missiles are allowed; during a turn they stay put.
    partial void DuringMissileWarningUpdate()
    {
        if (!allowMissiles) return;
        int n = Math.Min(missileIndicators.Count, missileLaneIndexes.Count);
        for (int i = 0; i < n; i++)
        {
            var m = missileIndicators[i];
            if (m.IsAlive()) m.Transform.Position = LanePosition(missileLaneIndexes[i]);
        }
    }

    private static MissileMarker? MarkerOf(SceneObject? o) => o.IsAlive() ? o.GetComponent<MissileMarker>() : null;

    private MissileMarker? TakeMarker(Vector3 position, Quaternion rotation)
    {
        for (int i = freeMarkers.Count - 1; i >= 0; i--)
        {
            var m = freeMarkers[i];
            freeMarkers.RemoveAt(i);
            if (!m.IsAlive() || missileIndicatorPrefab == null) continue;
            m.Show(missileIndicatorPrefab, position, rotation);
            return m;
        }
        if (missileIndicatorPrefab == null) return null;
        var obj = missileIndicatorPrefab.Clone(World, position, rotation);
        var fresh = obj.GetComponent<MissileMarker>();
        if (fresh != null) fresh.home = this;
        return fresh;
    }
}

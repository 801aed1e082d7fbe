using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class PoliceScript
{
    /// <summary>
    /// A car of the run, chasing or parked, made what a fresh clone of its template is before its
    /// start, out of any pool, to be kept through a reload of the level for the next run's pool.
    /// </summary>
    internal void MakeFresh(Template template)
    {
        CancelInvoke();
        StopAllRoutines();
        MakeLikeTemplate(template);
        _pool = null;
        _unused = false;
        // A spare is never started before it is first handed out: nothing found yet.
        audio = null;
        _keptConvoyNode?.List?.Remove(_keptConvoyNode);
        GetComponent<AudioTriggerScript>()?.MakeFresh();
        GetComponent<HealthBarScript>()?.MakeUnstarted(template.Prototype.GetComponent<HealthBarScript>());
        var lights = GetComponentInChildren<FlashingLights>(includeInactive: true);
        lights?.Rewind();
        // The waits made again, as a fresh car makes them with itself.
        _missilePause = null;
        _turnPause = null;
        _untilMissileFinished = null;
        _untilMissilesAllowed = null;
        _ramPause = null;
        _ramAllowance = null;
        _pullAwayStep = null;
        _untilVisible = null;
        _whileRamming = null;
        ReserveWaits();
        // The charge's kept countdown, stopped wherever it was, ready from its start.
        _ramCountdown?.Begin();
    }
}

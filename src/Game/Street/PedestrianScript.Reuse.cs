using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class PedestrianScript
{
    /// <summary>
    /// Sets the body back as a fresh clone of its template stands before its start, to be kept through
    /// a reload of the level: alive, standing, silent, shown, out of its pool, nothing pending.
    /// </summary>
    internal void MakeFresh()
    {
        CancelInvoke(nameof(Remove));
        StopAllRoutines();
        StopSpeaking();
        GetComponent<AudioTriggerScript>()?.MakeFresh();
        isAlive = true;
        IsParked = false;
        WarningLine = null;
        _afterWarning?.Forget();
        anim = null;
        audio = null;
        _game = null;
        Pool = null;
        var box = GetComponent<BoxCollider>();
        var built = Template?.Prototype.GetComponent<BoxCollider>();
        if (box != null && built != null) box.Center = built.Center;
        GetComponent<PedestrianWalk>()?.MakeFresh();
    }

    private sealed partial class WarningWait
    {
        public void Forget()
        {
            _line = null;
            _step = 0;
        }
    }
}

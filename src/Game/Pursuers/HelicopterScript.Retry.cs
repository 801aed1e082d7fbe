using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class HelicopterScript
{
    /// <summary>
    /// A helicopter of the run, in play or kept as a wreck, made what a fresh clone of the template is
    /// before the controller first starts it, to be kept through a reload of the level for the next
    /// run's boss: renewed, with nothing found or waited on yet.
    /// </summary>
    internal void MakeFresh(Template template)
    {
        Renew(template);
        game = null;
        play = null;
        lineRend = null;
        gatling = null;
        col = null;
        particles = [];
        health?.MakeUnstarted(template.Prototype.GetComponent<HealthBarScript>());
        health = null;
        _waits.Forget();
        _untilWarningsDone = null;
        _untilGatlingWarningDone = null;
        _whileBothAttacks = null;
        _whileSniping = null;
        _whileWarningSnipe = null;
        _whileCarHeld = null;
        ReserveWaits();
    }

    private sealed partial class WaitCache
    {
        public void Forget() => _waits.Clear();
    }
}

using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class HelicopterScript
{
    /// <summary>
    /// A helicopter of the run, in play or kept switched off, made what a fresh clone of the template
    /// is before its start, to be kept through a reload of the level for the next run's boss.
    /// </summary>
    internal void MakeFresh(Template template)
    {
        Renew(template);
        for (int i = 0; i < particles.Length; i++)
            if (particles[i].IsAlive()) particles[i].ResetAsNew();
        rotorAudio?.Rewind();
        sniperAudio?.Rewind();
    }
}

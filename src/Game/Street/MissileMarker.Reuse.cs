using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public sealed partial class MissileMarker
{
    /// <summary>
    /// Sets the marker back as a fresh clone of its template stands before its start, to be kept
    /// through a reload of the level: nothing launched or pending, no home (the template's keep sets
    /// its animation, particles and sounds back as never played).
    /// </summary>
    internal void MakeFresh()
    {
        Find();
        CancelInvoke();
        StopAllRoutines();
        _launched = false;
        _retiring = false;
        IsParked = false;
        home = null;
    }
}

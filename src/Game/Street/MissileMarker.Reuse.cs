using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public sealed partial class MissileMarker
{
    /// <summary>
    /// Sets the marker back as a fresh clone of its template stands before its start, to be kept
    /// through a reload of the level: nothing launched or pending, its effects never played, no home.
    /// </summary>
    internal void MakeFresh()
    {
        Find();
        CancelInvoke();
        StopAllRoutines();
        for (int i = 0; i < _animations.Count; i++) _animations[i].ResetAsNew();
        for (int i = 0; i < _particles.Count; i++) _particles[i].ResetAsNew();
        for (int i = 0; i < _sounds.Count; i++) _sounds[i].Rewind();
        _launched = false;
        _retiring = false;
        IsParked = false;
        home = null;
    }
}

namespace GetawayGrid.Game;

public sealed partial class PedestrianWalk
{
    /// <summary>Back as built, before its start: shown, nothing found or placed yet (for a body kept through a reload).</summary>
    internal void MakeFresh()
    {
        SetShown(true);
        _game = null;
        _pedestrian = null;
        _stroll = null;
        _strollHome = default;
        _lastSet = default;
        _placed = false;
        _walkStartedAt = 0f;
        _phase = 0f;
    }
}

using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>A pedestrian at the roadside; the run controller reuses only living ones.</summary>
public partial class PedestrianScript : Component
{
    /// <summary>A pedestrian's death may start a spoken warning now; one warning at a time across the run.</summary>
    public static bool allowPedestrianWarning = true;

    [NonTuned] public bool isAlive = true;
}

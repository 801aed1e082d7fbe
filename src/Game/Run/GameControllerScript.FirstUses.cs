using System.Buffers;
using System.Runtime.CompilerServices;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class GameControllerScript
{
    private bool _firstUsesDone;

    /// <summary>
    /// In the run's first frame, on the game thread: the shared tables that the runtime makes at their
    /// first use (a pool's per-thread shelves, a type's default comparer, a sort's helper) and the run's
    /// boss tally are made now, in the warm-up, rather than at the first police car retired, wreck
    /// removed or boss called far into the run. Nothing here changes what the run does.
    /// </summary>
    private void WarmFirstUses()
    {
        _firstUsesDone = true;
        _ = bossTally;
        if (play.IsAlive()) play.ReserveRuns(weaponList);
        if (wreckedPanel.IsAlive()) wreckedPanel.Prepare();
        // A component's routines are stopped from a pooled snapshot; the pool keeps shelves per thread.
        ArrayPool<Routine>.Shared.Return(ArrayPool<Routine>.Shared.Rent(4));
        // Lists of these are searched by their items (a police car leaving the pursuers, a laser switched off).
        _ = EqualityComparer<PoliceScript>.Default.Equals(null, null);
        _ = EqualityComparer<LineRenderer>.Default.Equals(null, null);
        _ = EqualityComparer<Routine>.Default.Equals(null, null);
        // Pursuers steering round each other look up a table of turns made with their type.
        RuntimeHelpers.RunClassConstructor(typeof(NavMeshAgent).TypeHandle);
        // Contact pairs ended by code are put in order of their keys.
        Span<long> keys = stackalloc long[2];
        keys[0] = 2;
        keys.Sort();
    }
}

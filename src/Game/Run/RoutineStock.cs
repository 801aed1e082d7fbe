using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Kept routine bodies made ahead, while their object is made, rather than at their first run mid-play.</summary>
internal static class RoutineStock
{
    /// <summary>Makes the body's handle and shelves the body idle in its pool, where its first run takes it.</summary>
    public static void Keep<T>(Component owner, RoutinePool<T> pool, T body) where T : PooledRoutine
    {
        owner.ReserveRoutine(ref body.Handle);
        pool.Ready(body).Dispose();
    }
}

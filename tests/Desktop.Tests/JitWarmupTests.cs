using System.Reflection;
using System.Runtime.CompilerServices;
using GetawayGrid.Engine;
using GetawayGrid.Game;

namespace GetawayGrid.Desktop.Tests;

public class JitWarmupTests
{
    [Fact]
    public void Warm_up_gets_through_every_method_of_the_game_engine_and_physics_library()
    {
        // On its thread a throw would end the warm-up early; here it fails the test instead.
        JitWarmup.Run([typeof(World).Assembly, typeof(GameScenes).Assembly, typeof(Jitter2.World).Assembly]);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool Is<T>(object o) => o is T;

    [Fact]
    public void Once_the_cast_table_is_filled_casts_of_kinds_never_seen_grow_nothing()
    {
        JitWarmup.FillCastCache(typeof(World).Assembly.GetTypes());
        // Kinds the fill did not try: the game's classes cast against each other, as component lookups do.
        var kinds = typeof(GameScenes).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.ContainsGenericParameters && !t.IsByRefLike).Take(48).ToList();
        var test = typeof(JitWarmupTests).GetMethod(nameof(Is), BindingFlags.NonPublic | BindingFlags.Static)!;
        var checks = kinds.Select(t => test.MakeGenericMethod(t).CreateDelegate<Func<object, bool>>()).ToList();
        var subjects = kinds.Select(t => (object)Array.CreateInstance(t, 0)).ToList();
        foreach (var check in checks) check(subjects[0]);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int hits = 0;
        foreach (var subject in subjects)
            foreach (var check in checks)
                if (check(subject)) hits++;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, hits); // an array of one kind is none of the kinds themselves
        Assert.Equal(0, bytes);
    }
}

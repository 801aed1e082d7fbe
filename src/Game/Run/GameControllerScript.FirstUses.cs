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
        // The world's boss tally (and its table's first use) made now; the run takes it when its boss comes.
        _ = BossTally.Of(World);
        // Drawn from a seed of the world's own, whenever it is first asked for: made now, it draws the same.
        _ = VoiceRandom;
        if (play.IsAlive()) play.ReserveRuns(weaponList);
        if (wreckedPanel.IsAlive()) wreckedPanel.Prepare();
        PrepareDamageTexts();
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

    // The time scales play runs at: full speed, the slow motion before a turn, the revive dial.
    private static readonly float[] PlayScales = [1f, 0.5f, 0.08f];

    /// <summary>
    /// The damage numbers the run's hits show, made now rather than at each kind of hit's first time
    /// (a grind, a ram, a police bullet, a missile, a traffic car, the gun's rake in a fixed frame).
    /// </summary>
    private void PrepareDamageTexts()
    {
        if (play.IsAlive()) _ = PlayerScript.DamageText(play.grindDamage);
        foreach (var t in (ReadOnlySpan<Template?>)[policePrefab, rammerPrefab, tankerPrefab])
        {
            var car = t?.Prototype.GetComponent<PoliceScript>();
            if (car == null) continue;
            _ = PlayerScript.DamageText(car.ramDamage);
            var bullet = car.bulletPrefab?.Prototype.GetComponent<BulletScript>();
            if (bullet != null) _ = PlayerScript.DamageText(bullet.policeBulletDamage);
        }
        var missile = missileIndicatorPrefab?.Prototype.GetComponentInChildren<MissileDetectionScript>(includeInactive: true);
        if (missile != null) _ = PlayerScript.DamageText(missile.missileDamage);
        foreach (var t in obstaclePrefabs)
        {
            var car = t?.Prototype.GetComponent<ObstacleScript>();
            if (car != null) _ = PlayerScript.DamageText(car.damageToPlayer);
        }
        // The gun rakes a little each frame: at a fixed frame of the headless host, a few values.
        foreach (float scale in PlayScales)
            _ = PlayerScript.DamageText(HelicopterScript.GatlingDamagePerSecond * (float)(1.0 / 60.0 * scale));
    }
}

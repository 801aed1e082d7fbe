using System.Collections;
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class GameControllerScript
{
    /// <summary>The boss arrives when this many assaults have been called off (and again after as many more); 0: no boss.</summary>
    public int bossAfterAssaults;
    [NonTuned] public int assaultsCalledOff;
    /// <summary>The helicopter on show, if any: only one at a time.</summary>
    [NonTuned] public HelicopterScript? helicopter;
    /// <summary>Set when a helicopter of this run was shot down; never cleared within the run.</summary>
    [NonTuned] public bool bossDowned;

    /// <summary>
    /// Raised when the player shoots the boss down (before the wreck lands), after the level unlock
    /// on the controller's object has been told.
    /// </summary>
    public event Action<GameControllerScript>? BossDowned;

    private BossTally? _bossTally;
    /// <summary>The boss figures of every run in this world.</summary>
    public BossTally bossTally => _bossTally ??= BossTally.Of(World);

    /// <summary>
    /// Starts the boss phase: the helicopter cloned at the origin, the run in <see cref="WaveStatus.Boss"/>
    /// with its picture, no traffic or pedestrians, every police car retired, then the helicopter
    /// started. While one is still on show no second one comes.
    /// </summary>
    public HelicopterScript? SpawnHelicopter()
    {
        if (helicopter.IsAlive() && !helicopter.IsDestroyed) return helicopter;
        if (helicopterPrefab == null) return null;
        var obj = TakeSpareHelicopter() ?? helicopterPrefab.Clone(World, Vector3.Zero, Quaternion.Identity);
        helicopter = obj.GetComponent<HelicopterScript>();
        if (waveStatus != WaveStatus.Boss) phasesEntered[(int)WaveStatus.Boss]++;
        waveStatus = WaveStatus.Boss;
        UpdateWaveStatusImage();
        spawnPedestrians = false;
        isBoss = true;
        generateObstacles = false;
        DisableAllPolice();
        bossTally.bossSpawned++;
        if (bossTally.bossSpawnedAtSeconds < 0f) bossTally.bossSpawnedAtSeconds = Time.SceneTime;
        helicopter?.Initiate();
        return helicopter;
    }

    /// <summary>The wave step called an assault off; every Nth brings the boss.</summary>
    partial void AssaultCalledOff()
    {
        assaultsCalledOff++;
        if (bossAfterAssaults > 0 && assaultsCalledOff % bossAfterAssaults == 0) SpawnHelicopter();
    }

    /// <summary>The helicopter's health ran out.</summary>
    public void OnHelicopterShotDown(HelicopterScript heli)
    {
        bossDowned = true;
        bossTally.bossDowned++;
        if (bossTally.bossDownedAtSeconds < 0f) bossTally.bossDownedAtSeconds = Time.SceneTime;
        GetComponent<LevelUnlock>()?.OnBossDowned();
        BossDowned?.Invoke(this);
    }

    /// <summary>
    /// A lane warning without a missile for the helicopter: its gatling lane (-1, a random free lane)
    /// and its two fall lanes.
    /// </summary>
    public IEnumerator HelicopterLaneWarning(int laneIndex) => LaneMissiles(false, 1, laneIndex);

    /// <summary>
    /// The wreck comes down across two neighbouring lanes, so a level with a boss needs two lanes or
    /// more; a level with fewer is reported in one line and plays without its boss.
    /// </summary>
    public bool CheckBossLanes(string levelName)
    {
        if (bossAfterAssaults <= 0 || lanePositions.Length >= 2) return true;
        Log.Error($"{levelName}: bossAfterAssaults needs at least two lanePositions (has {lanePositions.Length}); the level plays without its boss");
        bossAfterAssaults = 0;
        return false;
    }
}

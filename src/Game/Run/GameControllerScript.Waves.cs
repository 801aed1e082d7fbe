using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class GameControllerScript
{
    /// <summary>Distance ahead of (or, negative, behind) the car at which a wave's pursuers appear.</summary>
    public const float WaveSpawnDistance = 30f;

    /// <summary>A spawn trigger was passed: the intersection share always grows, owed pursuers only in an assault.</summary>
    public static void TriggerHit(TriggerInfo trigger)
    {
        intersectionPercentage += trigger.intersectionPercentage;
        if (waveStatus != WaveStatus.Assault) return;
        rammersToSpawn += trigger.rammersToSpawn;
        policeToSpawn += trigger.policeToSpawn;
        tankersToSpawn += trigger.tankersToSpawn;
    }

    /// <summary>
    /// Advances the phases at the start of a chunk and may thin the chunk out. Returns whether the
    /// chunk spawns the pursuers owed to the run. The chunk in which a phase changes is still built
    /// with the old phase's rules.
    /// </summary>
    public bool WaveStep(ref int obstaclesToSpawn, ref int pedestriansToSpawn)
    {
        bool spawnOwed = !isBoss;
        if (!isWaveSystem) return spawnOwed;
        WaveStatus before = waveStatus;
        switch (waveStatus)
        {
            case WaveStatus.Intermission:
                generateObstacles = true;
                spawnPedestrians = true;
                obstaclesToSpawn /= 3;
                pedestriansToSpawn /= 3;
                if (++intermissionChunkCounter > intermissionChunkAmount)
                {
                    waveStatus = WaveStatus.Incoming;
                    intermissionChunkCounter = 0;
                }
                spawnOwed = false;
                break;
            case WaveStatus.Incoming:
                if (++incomingChunkCounter > incomingChunkAmount)
                {
                    waveStatus = WaveStatus.Assault;
                    incomingChunkCounter = 0;
                }
                spawnOwed = false;
                break;
            case WaveStatus.Assault:
                if (assaultChunkCounter == 0) SpawnWave();
                if (++assaultChunkCounter > assaultChunkAmountMin) RetreatPoliceIfNeeded();
                break;
            case WaveStatus.Boss:
                generateObstacles = false;
                spawnPedestrians = false;
                spawnOwed = false;
                break;
        }
        if (waveStatus != before) phasesEntered[(int)waveStatus]++;
        if (before == WaveStatus.Assault && waveStatus == WaveStatus.Intermission) AssaultCalledOff();
        UpdateWaveStatusImage();
        return spawnOwed;
    }

    /// <summary>The assault's opening wave: tankers ahead of the car, rammers and regular cars behind it.</summary>
    private void SpawnWave()
    {
        if (tankerPrefab != null) SpawnPolice(tankerPrefab, tankersPerWave, PointOnRoadFromCar(WaveSpawnDistance));
        if (rammerPrefab != null) SpawnPolice(rammerPrefab, rammersPerWave, PointOnRoadFromCar(-WaveSpawnDistance));
        if (policePrefab != null) SpawnPolice(policePrefab, policePerWave, PointOnRoadFromCar(-WaveSpawnDistance));
    }

    /// <summary>
    /// The point on the road's centre line, at height 0, lying the given distance ahead of the car
    /// along the heading (behind it when negative), whichever way the heading points.
    /// </summary>
    public Vector3 PointOnRoadFromCar(float ahead)
    {
        Direction heading = PlayerScript.currentDirection;
        Vector3 car = play.IsAlive() ? play.Transform.Position : Vector3.Zero;
        Vector3 moved = car + dirToVector(heading) * ahead;
        return addToVectorAlongDirectionRemoveRest(moved, 0f, heading)
             + addToVectorAlongDirectionRemoveRest(latestChunkPosEnd, 0f, dirAfterTurn(heading, false));
    }

    // The boss counts the assaults called off; without it the call compiles away.
    partial void AssaultCalledOff();
}

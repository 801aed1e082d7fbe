using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class GameControllerScript
{
    /// <summary>Retired police cars waiting to be spawned again.</summary>
    [NonTuned] public readonly PolicePool policePool = new();
    /// <summary>Police bullets done with their shot, shared by every police car.</summary>
    [NonTuned] public readonly BulletPool policeBulletPool = new();
    [NonTuned] public readonly PoliceTally policeTally = new();

    /// <summary>
    /// Clones up to <paramref name="amount"/> (whole cars only) police cars from the template, each
    /// scattered from the previous one's spot, within the per-type caps. A cap reached mid-group drops
    /// the rest; each car spawned pays off exactly one owed car of its type.
    /// </summary>
    public void SpawnPolice(Template template, float amount, Vector3 spawnPos)
    {
        int n = (int)amount;
        if (n <= 0) return;
        PoliceType type = template.Prototype.GetComponent<PoliceScript>()?.type ?? (PoliceType)(-1);
        for (int i = 0; i < n; i++)
        {
            bool first;
            switch (type)
            {
                case PoliceType.Tanker:
                    if (tankersAlive >= maxTankers) return;
                    tankersAlive++;
                    tankersToSpawn -= 1f;
                    first = tankersAlive == 1;
                    break;
                case PoliceType.Rammer:
                    if (rammersAlive >= maxRammers) return;
                    rammersAlive++;
                    rammersToSpawn -= 1f;
                    first = rammersAlive == 1 && tankersAlive == 0;
                    break;
                case PoliceType.Regular:
                    if (policeAlive >= maxPolice) return;
                    policeAlive++;
                    policeToSpawn -= 1f;
                    first = policeAlive == 1 && tankersAlive == 0;
                    break;
                default:
                    first = false;
                    break;
            }

            float a = Random.Range(-roadWidth, roadWidth);
            float b = Random.Range(-roadWidth, roadWidth);
            Vector3 position = spawnPos + new Vector3(0f, 0f, 0.8f * a) + new Vector3(0.8f * b, 0f, 0f);
            var car = policePool.Take(template, position, MathUtil.Yaw((float)PlayerScript.currentDirection));
            policeSpawned++;
            if (first)
            {
                var police = car.GetComponent<PoliceScript>();
                if (police != null) police.playAudio = true;
            }
            // The group spreads out as a random walk from the base point.
            spawnPos = position;
        }
    }

    /// <summary>Once an assault has dwindled to at most one regular car, one rammer and no tanker, it is called off.</summary>
    public void RetreatPoliceIfNeeded()
    {
        if (policeAlive > 1 || rammersAlive > 1 || tankersAlive != 0) return;
        waveStatus = WaveStatus.Intermission;
        assaultChunkCounter = 0;
        DisableAllPolice();
    }

    /// <summary>Retires every police car; each one's retirement takes it off the list.</summary>
    public void DisableAllPolice()
    {
        while (allPoliceList.Count > 0)
        {
            var car = allPoliceList[0];
            if (car.IsAlive())
            {
                car.inPursuit = false;
                car.StopAllRoutines();
                car.DestroyPolice();
            }
            // A car that did not take itself off (already gone) must not stall the loop.
            if (allPoliceList.Count > 0 && allPoliceList[0] == car) allPoliceList.RemoveAt(0);
        }
    }
}

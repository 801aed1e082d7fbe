/*
 * Fills the TunedRanges table with the lowest and highest allowed values of the game's tunable
 * fields, keyed by class and field name. Register is a module initializer: the runtime calls it
 * once, before other code of this assembly runs, so no game code has to call it. It works through
 * the game one class at a time, then hands over the template names. Most entries bound a field by
 * itself; two others tie the player's lane data to the length of the controller's lane list.
 */
using System.Runtime.CompilerServices;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The bounds a level file must keep to: beyond them the run crashes, floods the log or hangs while
/// it lays the road. Fields not named here only need finite numbers of sane size.
/// </summary>
public static class TuningRanges
{
    /// <summary>Template names the scene builders tune from a level file's "templates".</summary>
    public static readonly string[] TemplateNames =
    [
        "road", "intersection", "building", "traffic", "pedestrian", "trigger",
        "police", "rammer", "tanker", "weapon pistol", "weapon rifle", "weapon shotgun", "bullet",
        "missile indicator", "police bullet", BossTemplates.HelicopterName,
    ];

    /// <summary>The autoplay judges at most this many lanes.</summary>
    public const int MaxLanes = 16;

    // Filled as soon as the game's code is touched, so that every level file read meets the table.
#pragma warning disable CA2255 // the table must be in place before any level file is read, in the game and its tests alike
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // Keys are built with typeof and nameof, so a field renamed or removed without its entry
        // being updated stops the build instead of leaving a bound on a name that no longer
        // exists.
        var g = typeof(GameControllerScript);
        TunedRanges.Add(g, nameof(GameControllerScript.chunkThreshold), 20, 1000);
        TunedRanges.Add(g, nameof(GameControllerScript.chunkReuseDistance), 10, 1000);
        // Unlike the two distances above, this length may go below zero, down to -20.
        TunedRanges.Add(g, nameof(GameControllerScript.graceChunkLength), -20, 1000);
        TunedRanges.Add(g, nameof(GameControllerScript.obstaclesPerChunk), 0, 50);
        TunedRanges.Add(g, nameof(GameControllerScript.pedestriansPerChunk), 0, 100);
        // A chunk keeps one lane free of traffic between the outer ones: three lanes at least.
        TunedRanges.Add(g, nameof(GameControllerScript.lanePositions), -50, 50, minCount: 3, maxCount: MaxLanes);
        // The floor is 2 rather than 0, so obstacles can't be tuned to sit with no gap between
        // them.
        TunedRanges.Add(g, nameof(GameControllerScript.gapBetweenObstacleMin), 2, 200);
        TunedRanges.Add(g, nameof(GameControllerScript.gapBetweenObstacleMax), 2, 200);
        TunedRanges.Add(g, nameof(GameControllerScript.policePerWave), 0, 20);
        TunedRanges.Add(g, nameof(GameControllerScript.rammersPerWave), 0, 20);
        TunedRanges.Add(g, nameof(GameControllerScript.tankersPerWave), 0, 20);
        TunedRanges.Add(g, nameof(GameControllerScript.intermissionChunkAmount), 0, 1000);
        TunedRanges.Add(g, nameof(GameControllerScript.incomingChunkAmount), 0, 1000);
        TunedRanges.Add(g, nameof(GameControllerScript.assaultChunkAmountMin), 0, 1000);
        TunedRanges.Add(g, nameof(GameControllerScript.maxPolice), 0, 20);
        TunedRanges.Add(g, nameof(GameControllerScript.maxRammers), 0, 20);
        TunedRanges.Add(g, nameof(GameControllerScript.maxTankers), 0, 20);
        TunedRanges.Add(g, nameof(GameControllerScript.roadWidth), 1, 50);
        TunedRanges.Add(g, nameof(GameControllerScript.scoreMultiplier), 0, 1_000_000);
        TunedRanges.Add(g, nameof(GameControllerScript.currentWeaponIndex), 0, 15);
        TunedRanges.Add(g, nameof(GameControllerScript.miniGameRotationSpeed), 0, 10_000);
        TunedRanges.Add(g, nameof(GameControllerScript.bossAfterAssaults), 0, 1000);

        var p = typeof(PlayerScript);
        // A fixed ceiling for any level: the last index of the longest lane list allowed, 16 - 1 =
        // 15.
        TunedRanges.Add(p, nameof(PlayerScript.currentLane), 0, MaxLanes - 1);
        // The second check on the same field goes by the level's own lane list: with three lanes
        // only 0, 1 and 2 fit, though 15 passes the fixed range above.
        TunedRanges.AddIndexInto(p, nameof(PlayerScript.currentLane), g, nameof(GameControllerScript.lanePositions));
        TunedRanges.Add(p, nameof(PlayerScript.speed), 0, 200);
        TunedRanges.Add(p, nameof(PlayerScript.turnSpeed), 0, 100);
        // Only a maximum count is given here, because the smallest permitted length depends on the
        // number of lanes and comes from the next entry.
        TunedRanges.Add(p, nameof(PlayerScript.autoTurnLeftSpeedsForEachLane), 0.01, 100, maxCount: MaxLanes);
        // Each lane needs its own turn speed, while spare entries do no harm: a level with four
        // lanes may list from 4 to 16 speeds.
        TunedRanges.AddAtLeastAsLong(p, nameof(PlayerScript.autoTurnLeftSpeedsForEachLane), g, nameof(GameControllerScript.lanePositions));
        TunedRanges.Add(p, nameof(PlayerScript.mobileTiltSensitivity), 0, 100);
        TunedRanges.Add(p, nameof(PlayerScript.rotationClamp), 0, 90);
        TunedRanges.Add(p, nameof(PlayerScript.laneChangeOffset), -50, 50);
        // A factor: 1 leaves the value it multiplies unchanged, and the floor of 0.01 keeps it
        // from reaching a full stop.
        TunedRanges.Add(p, nameof(PlayerScript.slowdownMultiplier), 0.01, 1);
        TunedRanges.Add(p, nameof(PlayerScript.tapToSwipeDistanceThreshold), 0, 10_000);
        TunedRanges.Add(p, nameof(PlayerScript.tapToHoldTimeThreshold), 0, 10);
        TunedRanges.Add(p, nameof(PlayerScript.damageTintColor), 0, 1);
        TunedRanges.Add(p, nameof(PlayerScript.slowDownTintColor), 0, 1);
        TunedRanges.Add(p, nameof(PlayerScript.shieldRegenSpeed), 0, 1000);
        TunedRanges.Add(p, nameof(PlayerScript.healthRepairSpeed), 0, 1000);
        TunedRanges.Add(p, nameof(PlayerScript.repairTimeIntervalPerMultiply), 0.01, 100);
        TunedRanges.Add(p, nameof(PlayerScript.crashExplosionForce), 0, 100_000);
        TunedRanges.Add(p, nameof(PlayerScript.crashExplosionRadius), 0, 100);

        var f = typeof(FollowPlayer);
        // Both signs are in range because the sign picks the side: negative puts the camera behind
        // the car, positive ahead of it.
        TunedRanges.Add(f, nameof(FollowPlayer.offset), -100, 100);
        // FollowPlayer eases by speed × frame time, clamped to 1. At 60 frames a second, 5 closes
        // about 8% of the distance per frame, 60 or more closes it all at once, and 0 leaves the
        // camera where it is.
        TunedRanges.Add(f, nameof(FollowPlayer.speed), 0, 100);

        var o = typeof(ObstacleScript);
        TunedRanges.Add(o, nameof(ObstacleScript.drivingSpeedMin), -100, 100);
        TunedRanges.Add(o, nameof(ObstacleScript.drivingSpeedMax), -100, 100);
        TunedRanges.Add(o, nameof(ObstacleScript.damageToPlayer), 0, 1000);
        TunedRanges.Add(o, nameof(ObstacleScript.explosionForceWhenShot), 0, 100_000);

        var c = typeof(PoliceScript);
        TunedRanges.Add(c, nameof(PoliceScript.speed), 0, 100);
        // Waits between actions: a zero would act every frame.
        TunedRanges.Add(c, nameof(PoliceScript.shootFrequencyMin), 0.05, 1000);
        // The upper end of each pair carries the same floor as the lower, so neither can bring the
        // wait down to zero.
        TunedRanges.Add(c, nameof(PoliceScript.shootFrequencyMax), 0.05, 1000);
        TunedRanges.Add(c, nameof(PoliceScript.randomizeOffsetTimeMin), 0.05, 1000);
        TunedRanges.Add(c, nameof(PoliceScript.randomizeOffsetTimeMax), 0.05, 1000);
        TunedRanges.Add(c, nameof(PoliceScript.ramTimeFrequencyMin), 0.05, 1000);
        TunedRanges.Add(c, nameof(PoliceScript.ramTimeFrequencyMax), 0.05, 1000);
        TunedRanges.Add(c, nameof(PoliceScript.missileFrequencyMin), 0.05, 1000);
        TunedRanges.Add(c, nameof(PoliceScript.missileFrequencyMax), 0.05, 1000);
        TunedRanges.Add(c, nameof(PoliceScript.speedLimit), 0, 100_000);
        TunedRanges.Add(c, nameof(PoliceScript.ramDamage), 0, 1000);
        TunedRanges.Add(c, nameof(PoliceScript.missilesPerFire), 0, 16);
        TunedRanges.Add(c, nameof(PoliceScript.explosionForceWhenShot), 0, 100_000);
        TunedRanges.Add(c, nameof(PoliceScript.aimInaccuracy), 0, 90);

        var b = typeof(BulletScript);
        // BulletScript multiplies this by 60 per real second, so the default 1.5 flies 90 units a
        // second, and the limits give 0.6 and 6000. The floor above zero keeps a shot moving
        // forward.
        TunedRanges.Add(b, nameof(BulletScript.bulletSpeed), 0.01, 100);
        // Zero makes police hits harmless though still counted; a negative value would reach
        // TakeDamage as negative damage.
        TunedRanges.Add(b, nameof(BulletScript.policeBulletDamage), 0, 1000);

        var w = typeof(WeaponInfoScript);
        TunedRanges.Add(w, nameof(WeaponInfoScript.automaticIntervalTime), 0.01, 10);
        TunedRanges.Add(w, nameof(WeaponInfoScript.cooldownBetweenTriggers), 0, 10);
        TunedRanges.Add(w, nameof(WeaponInfoScript.clipSize), 1, 1000);
        TunedRanges.Add(w, nameof(WeaponInfoScript.reloadTime), 0, 60);
        TunedRanges.Add(w, nameof(WeaponInfoScript.shotgunBulletsPerShot), 1, 32);
        TunedRanges.Add(w, nameof(WeaponInfoScript.bulletSpreadDegrees), 0, 90);

        var t = typeof(TriggerInfo);
        // The ceiling is 10, not 100, despite the name: a value of 50 is out of range.
        TunedRanges.Add(t, nameof(TriggerInfo.intersectionPercentage), 0, 10);
        TunedRanges.Add(t, nameof(TriggerInfo.policeToSpawn), 0, 10);
        TunedRanges.Add(t, nameof(TriggerInfo.rammersToSpawn), 0, 10);
        TunedRanges.Add(t, nameof(TriggerInfo.tankersToSpawn), 0, 10);

        var h = typeof(HelicopterScript);
        TunedRanges.Add(h, nameof(HelicopterScript.flyHeight), 0, 100);
        TunedRanges.Add(h, nameof(HelicopterScript.distanceFromPlayer), 0, 500);
        TunedRanges.Add(h, nameof(HelicopterScript.snipeTraceSpeed), 0.01, 100);
        // An attack of no rounds would end at once and be started again every frame.
        TunedRanges.Add(h, nameof(HelicopterScript.snipeRounds), 1, 100);
        TunedRanges.Add(h, nameof(HelicopterScript.gatlingRounds), 1, 100);
        TunedRanges.Add(typeof(GatlingGun), nameof(GatlingGun.barrelRotationSpeed), 0, 100_000);

        var r = typeof(RenderTuning);
        TunedRanges.Add(r, nameof(RenderTuning.fogStart), 0, 10_000);
        TunedRanges.Add(r, nameof(RenderTuning.fogEnd), 0, 10_000);
        TunedRanges.Add(r, nameof(RenderTuning.cameraFar), 1, 100_000);
        // Light colours may go up to 4, brighter than plain white, whereas the fog colour below
        // stays within 0 to 1.
        TunedRanges.Add(r, nameof(RenderTuning.sunColor), 0, 4);
        TunedRanges.Add(r, nameof(RenderTuning.ambientColor), 0, 4);
        TunedRanges.Add(r, nameof(RenderTuning.fogColor), 0, 1);

        // A template has to be in this list to count as a known name. The array is already filled
        // at this early point, since static initializers run before a class's static field is
        // first read.
        TunedRanges.SetTemplateNames(TemplateNames);
    }
}

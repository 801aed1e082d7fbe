using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// One weapon's tuning. It sits on the weapon's icon template; the run controller clones the icons
/// under the gun button and the car reads the current weapon's fields when it fires, reloads and switches.
/// </summary>
public sealed class WeaponInfoScript : Component
{
    public string weapName = "";
    public bool isAutomatic;
    public float automaticIntervalTime = 0.1f;
    public float cooldownBetweenTriggers = 0.1f;
    public int clipSize = 7;
    [NonTuned] public Picture? ammoSprite;
    [NonTuned] public int bulletsInMyChamber;
    public float reloadTime = 1.5f;
    public bool isShotgun;
    public int shotgunBulletsPerShot = 5;
    public float bulletSpreadDegrees = 4f;
    /// <summary>Indexed by a target's chart index; the same index means the same kind of target in every weapon.</summary>
    [NonTuned] public List<DamageChart> chart = new();
    [NonTuned] public AudioClip? reloadAudio;
    [NonTuned] public AudioClip? rackingAudio;
    [NonTuned] public List<AudioClip> shootAudios = new();

    // A weapon that was never current still starts with a full magazine.
    protected override void OnCreate() => bulletsInMyChamber = clipSize;
}

using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class GameControllerScript
{
    [NonTuned] public List<WeaponInfoScript> weaponList = new();
    [NonTuned] public WeaponInfoScript? currentWeap;

    private WaitSeconds? _weaponDisplayWait;

    /// <summary>Creates one icon per weapon template under the gun button and makes the starting weapon current.</summary>
    public void LoadWeaponsList()
    {
        var parent = gunBackgroundReference;
        if (parent == null) return;
        for (int i = 0; i < weaponPrefabList.Count; i++)
        {
            var icon = Clone(weaponPrefabList[i], parent.Transform.Position, parent.Transform.Rotation, parent.Transform);
            icon.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            icon.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            icon.Transform.SiblingIndex = 0;
            var info = icon.GetComponent<WeaponInfoScript>();
            if (info != null) weaponList.Add(info);
            icon.SetActive(false);
        }
        // A starting index outside the roster is a scene error: the run then has no current weapon.
        if ((uint)currentWeaponIndex >= (uint)weaponList.Count) return;
        currentWeap = weaponList[currentWeaponIndex];
        ResetWeaponsList();
    }

    /// <summary>Makes weaponList[currentWeaponIndex] current: the outgoing weapon keeps the car's rounds, the incoming one's go into the car.</summary>
    public void ResetWeaponsList()
    {
        if (!play.IsAlive() || currentWeap == null || (uint)currentWeaponIndex >= (uint)weaponList.Count) return;
        currentWeap.bulletsInMyChamber = play.bulletsLeft;
        currentWeap = weaponList[currentWeaponIndex];
        play.bulletMaxCapacity = currentWeap.clipSize;
        play.bulletsLeft = currentWeap.bulletsInMyChamber;
        RefreshWeaponDisplay();
    }

    // A kept routine body on a kept handle: the refresh at every shot allocates nothing.
    private WaitThenCall? _weaponDisplayEnd;

    /// <summary>Shows the current weapon again, restarting the display's timer.</summary>
    public void RefreshWeaponDisplay()
    {
        ShowCurrentWeapon();
        _weaponDisplayEnd ??= new WaitThenCall(HideWeaponDetails);
        RestartRoutine(ref currentWeapDisplayCoroutine, _weaponDisplayEnd.For(_weaponDisplayWait ??= Wait.Seconds(weaponDisplayTime)));
    }

    /// <summary>Icon, ammunition picture, round counter and name for a while; the icon then stays.</summary>
    private void ShowCurrentWeapon()
    {
        for (int i = 0; i < weaponList.Count; i++)
            if (weaponList[i].IsAlive()) weaponList[i].SceneObject.SetActive(false);
        var weapon = currentWeap;
        if (play.IsAlive() && play.ammoImage != null && weapon != null) play.ammoImage.Picture = weapon.ammoSprite;
        weapon?.SceneObject.SetActive(true);
        if (play.IsAlive() && play.ammoCounterText != null) play.ammoCounterText.SceneObject.SetActive(true);
        if (weaponText != null)
        {
            weaponText.SceneObject.SetActive(true);
            if (weapon != null) weaponText.Text = weapon.weapName;
        }
    }

    private void HideWeaponDetails()
    {
        if (play.IsAlive() && play.ammoCounterText != null) play.ammoCounterText.SceneObject.SetActive(false);
        if (weaponText != null) weaponText.SceneObject.SetActive(false);
    }
}

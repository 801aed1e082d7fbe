using System.Collections;
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class PlayerScript
{
    private readonly List<UIHit> _uiHits = new(32);
    private WaitSeconds? _holdWait;

    /// <summary>A tap or click: fires at what lies under it, reloads on the car itself or on the gun button.</summary>
    public void TapAt(Vector3 screenPos)
    {
        var point = new Vector2(screenPos.X, screenPos.Y);
        var weapon = CurrentWeapon;
        if (!ValidHit(point, out var hit))
        {
            if (!isMobile) return;
            UiHitsAt(point);
            for (int i = 0; i < _uiHits.Count; i++)
            {
                if (_uiHits[i].Tag != RunWeapons.GunIconTag) continue;
                OnReloadButtonPress();
                break;
            }
            return;
        }
        var obj = hit.SceneObject;
        if (obj.Layer == UISystem.Layer) return;
        string tag = obj.Tag;
        if (tag is "Obstacle" or "Police")
        {
            // A shotgun deals its damage through its pellets only.
            if (weapon != null && !weapon.isShotgun) obj.GetComponent<HealthBarScript>()?.HitFromPlayer(weapon.chart, true);
            ShootBullet(hit.Point, true, obj.Transform);
        }
        else if (tag == "Player")
        {
            StartReload();
        }
        else
        {
            ShootBullet(hit.Point, false, null);
        }
    }

    /// <summary>The physics hit under a screen point, unless a control covers the point.</summary>
    public bool ValidHit(Vector2 screenPos, out RaycastHit hit)
    {
        if (!World.Physics.RaycastFromScreen(screenPos, out hit, float.PositiveInfinity, PhysicsWorld.DefaultRaycastLayers)) return false;
        UiHitsAt(screenPos);
        for (int i = 0; i < _uiHits.Count; i++)
            if (_uiHits[i].Layer != PhysicsWorld.IgnoreRaycastLayer) return false;
        return true;
    }

    /// <summary>The controls under a screen point, topmost first, in a new list.</summary>
    public List<UIHit> getUIRaycastResults(Vector2 screenPos)
    {
        var list = new List<UIHit>();
        (gRaycaster ?? World.UI).HitTest(screenPos, list);
        return list;
    }

    private void UiHitsAt(Vector2 screenPos)
    {
        _uiHits.Clear();
        (gRaycaster ?? World.UI).HitTest(screenPos, _uiHits);
    }

    // Keyboard control: a click fires after the trigger cooldown; held past the hold time, an automatic keeps firing.
    partial void HandleMouseShooting()
    {
        if (!isKeyboard) return;
        var weapon = CurrentWeapon;
        float now = Time.SceneTime;
        if (Input.MouseButtonDown)
        {
            if (weapon != null && now - timeOfLastKeyboardShoot > weapon.cooldownBetweenTriggers)
            {
                TapAt(new Vector3(Input.MousePosition, 0f));
                timeOfLastKeyboardShoot = now;
            }
        }
        else if (Input.MouseButton && now - timeOfLastKeyboardShoot > tapToHoldTimeThreshold)
        {
            isHold = true;
            if (weapon != null && weapon.isAutomatic && allowHold) StartHold(Input.MousePosition);
        }
        if (Input.MouseButtonUp) isHold = false;
    }
}

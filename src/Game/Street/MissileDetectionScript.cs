using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The hit volume of a falling missile: traffic that enters it is blown up, the player's car that
/// enters it is damaged; anything else is left alone. The volume is not used up by a hit.
/// </summary>
public sealed class MissileDetectionScript : Component
{
    public float missileDamage = 40f;

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.CompareTag("Obstacle"))
        {
            obj.GetComponent<ObstacleScript>()?.ShotDown(other.Transform.Position);
            return;
        }
        if (!obj.CompareTag("Player")) return;
        var car = obj.GetComponent<PlayerScript>();
        if (car == null) return;
        car.TakeDamage(missileDamage);
        if (car.game != null) car.game.policeTally.missileHitsOnCar++;
    }
}

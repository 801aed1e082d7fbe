using System.Numerics;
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
            var obstacle = obj.GetComponent<ObstacleScript>();
            if (obstacle != null) BlowUp(obstacle, other.Transform.Position);
            return;
        }
        if (!obj.CompareTag("Player")) return;
        var car = obj.GetComponent<PlayerScript>();
        if (car == null) return;
        car.TakeDamage(missileDamage);
        if (car.game != null) car.game.policeTally.missileHitsOnCar++;
    }

    // The traffic car's own shot-down handling does the wrecking and the explosion.
    private static void BlowUp(ObstacleScript obstacle, Vector3 collisionPos)
    {
        _ = collisionPos;
        obstacle.BroadcastMessage(HealthBarScript.ShotDownMessage);
    }
}

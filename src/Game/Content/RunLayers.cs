using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The run's collision layers and which of them meet, settled here and nowhere else; the run
/// scene applies them when it is built.
///
/// | layer | holds                                              | meets                                   |
/// |-------|----------------------------------------------------|-----------------------------------------|
/// | 0     | street: road pieces, pavements, buildings          | everything                              |
/// | 2     | bullets, road triggers (ray casts pass through)    | all but other bullets                   |
/// | 5     | on-screen controls                                 | (never has colliders in play)           |
/// | 8     | the player's car: the sniper's ray looks only here | as the vehicles                         |
/// | 9     | props at rest: kinematic triggers at the kerb      | vehicles and bullets only               |
/// | 10    | vehicles: traffic, police, the helicopter          | all but debris                          |
/// | 11    | shot-down wrecks and bursting props                | street, bullets and each other only     |
/// | 12    | pedestrians: triggers at the kerb                  | all but pedestrians, props and debris   |
///
/// So a wreck or a flying bin tumbles against the road and the buildings and can still be shot, but
/// never pins or shoves the car, an intact traffic car or a pursuer; a prop at rest is a trigger only
/// the vehicles set off. Only the player's car sets off a prop or a pedestrian, so pairs that can
/// never matter (a wreck rolling through a pedestrian) are left out of the physics step.
/// </summary>
public static class RunLayers
{
    public const int Street = RunTemplates.StreetLayer;
    public const int Props = BreakOnImpact.RestLayer;
    public const int PlayerCar = HelicopterScript.CarLayer;
    public const int Vehicles = 10;
    public const int Debris = ObstacleScript.ShotDownLayer;
    public const int Pedestrians = PedestrianKit.Layer;

    public static void Apply(World world, PlayerScript player)
    {
        var physics = world.Physics;
        physics.IgnoreLayerCollision(Debris, Vehicles);
        physics.IgnoreLayerCollision(Debris, PlayerCar);
        physics.IgnoreLayerCollision(Debris, Props);
        physics.IgnoreLayerCollision(Props, Props);
        physics.IgnoreLayerCollision(Props, Street);
        physics.IgnoreLayerCollision(Props, Pedestrians);
        physics.IgnoreLayerCollision(Debris, Pedestrians);
        player.SceneObject.Layer = PlayerCar;
    }
}

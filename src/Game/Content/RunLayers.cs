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
/// | 9     | props at rest: kinematic triggers at the kerb      | street no, props no, vehicles, bullets  |
/// | 10    | vehicles: the player's car, traffic, police        | street, vehicles, props at rest         |
/// | 11    | shot-down wrecks and bursting props                | street, bullets and each other only     |
///
/// So a wreck or a flying bin tumbles against the road and the buildings and can still be shot, but
/// never pins or shoves the car, an intact traffic car or a pursuer; a prop at rest is a trigger only
/// the vehicles set off.
/// </summary>
public static class RunLayers
{
    public const int Street = RunTemplates.StreetLayer;
    public const int Props = BreakOnImpact.RestLayer;
    public const int Vehicles = 10;
    public const int Debris = ObstacleScript.ShotDownLayer;

    public static void Apply(World world, PlayerScript player)
    {
        var physics = world.Physics;
        physics.IgnoreLayerCollision(Debris, Vehicles);
        physics.IgnoreLayerCollision(Debris, Props);
        physics.IgnoreLayerCollision(Props, Props);
        physics.IgnoreLayerCollision(Props, Street);
        player.SceneObject.Layer = Vehicles;
    }
}

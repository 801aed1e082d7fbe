namespace GetawayGrid.Engine;

/// <summary>Rigid bodies, colliders, contacts and ray casts over the physics library.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>One fixed step: sync moved transforms in, step the world, write dynamic poses back.</summary>
    internal void Step(float dt)
    {
    }

    /// <summary>Delivers the step's contact starts and ends to the components of both objects.</summary>
    internal void DeliverContacts()
    {
    }

    internal void Clear()
    {
    }

    internal World World => _world;
}

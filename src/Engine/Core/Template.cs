using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// A recipe that builds an object hierarchy with its components and tuned values. Cloning runs the
/// recipe on a fresh root. One prototype, built on first use and never placed in the scene, lets
/// callers read a template's fields before cloning it.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;
    private SceneObject? _prototype;
    private readonly World _world;

    public Template(World world, string name, Action<SceneObject> build)
    {
        _world = world;
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>The built copy kept for reading fields: no calls, never in the scene.</summary>
    public SceneObject Prototype => _prototype ??= _world.BuildPrototype(Name, _build);

    public SceneObject Clone(World world, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        world.Instantiate(Name, _build, position, rotation, parent);

    public SceneObject Clone(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        _world.Instantiate(Name, _build, position, rotation, parent);

    public override string ToString() => Name;
}

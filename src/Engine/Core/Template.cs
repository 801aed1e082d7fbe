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
        TakeKept(world, position, rotation, parent) ?? world.Instantiate(Name, _build, position, rotation, parent);

    public SceneObject Clone(Vector3 position, Quaternion rotation, Transform? parent = null) => Clone(_world, position, rotation, parent);

    // Clones kept through a scene load, handed out again in the order they were kept.
    private readonly Queue<SceneObject> _kept = new();

    /// <summary>Clones of this template kept through the last load and not yet handed out again.</summary>
    public int KeptCount => _kept.Count;

    /// <summary>
    /// Keeps a root clone through the next scene load (<see cref="World.KeepThroughLoad"/>), for the next
    /// scene's clones of this template to take instead of building new ones. Its hierarchy's names,
    /// local poses and switches are set back to the recipe's here; the caller must already have set
    /// its components back as a fresh clone has them.
    /// </summary>
    /// <returns>False, and nothing kept, when play has changed its shape (children or components added or removed).</returns>
    public bool Keep(SceneObject clone)
    {
        if (clone.IsDestroyed || clone.Transform.Parent != null || !Matches(Prototype, clone)) return false;
        clone.World.KeepThroughLoad(clone);
        Restore(Prototype, clone, isRoot: true);
        _kept.Enqueue(clone);
        return true;
    }

    private SceneObject? TakeKept(World world, Vector3 position, Quaternion rotation, Transform? parent)
    {
        while (_kept.Count > 0)
        {
            var o = _kept.Peek();
            // Kept for the coming load: the old scene must not take it back.
            if (o.World != world || o.KeptThroughLoad) return null;
            _kept.Dequeue();
            if (o.IsDestroyed || !world.IsWaiting(o)) continue;
            if (parent != null) o.Transform.SetParent(parent, worldPositionStays: false);
            o.Transform.SetPositionAndRotation(position, rotation);
            world.Adopt(o);
            return o;
        }
        return null;
    }

    private static bool Matches(SceneObject recipe, SceneObject clone)
    {
        var a = recipe.Transform;
        var b = clone.Transform;
        if (a.ChildCount != b.ChildCount || recipe.Components.Count != clone.Components.Count) return false;
        for (int i = 0; i < a.ChildCount; i++)
            if (!Matches(a.GetChild(i).Owner, b.GetChild(i).Owner)) return false;
        return true;
    }

    private static void Restore(SceneObject recipe, SceneObject clone, bool isRoot)
    {
        clone.Name = recipe.Name;
        clone.Tag = recipe.Tag;
        clone.Layer = recipe.Layer;
        var a = recipe.Transform;
        var b = clone.Transform;
        // The root stays off until it is taken; its pose is set then.
        if (!isRoot)
        {
            b.LocalPosition = a.LocalPosition;
            b.LocalRotation = a.LocalRotation;
            clone.SetActive(recipe.ActiveSelf);
        }
        b.LocalScale = a.LocalScale;
        for (int i = 0; i < a.ChildCount; i++) Restore(a.GetChild(i).Owner, b.GetChild(i).Owner, isRoot: false);
    }

    public override string ToString() => Name;
}

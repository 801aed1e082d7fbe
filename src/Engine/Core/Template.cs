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
    // The drawn part of a recipe that has one, and how many of the root's children come before it.
    private readonly Action<SceneObject>? _draw;
    private int _fixedChildren = -1;

    public Template(World world, string name, Action<SceneObject> build)
    {
        _world = world;
        Name = name;
        _build = build;
    }

    /// <summary>
    /// A recipe in two parts: the build, the same on every clone, then the draw, which adds children
    /// of the root that differ from clone to clone (drawn at random, say). A clone kept through a load
    /// keeps only the built part; it is drawn again when the next clone takes it, as a new clone is.
    /// </summary>
    public Template(World world, string name, Action<SceneObject> build, Action<SceneObject> draw)
    {
        _world = world;
        Name = name;
        _draw = draw;
        _build = root =>
        {
            build(root);
            _fixedChildren = root.Transform.ChildCount;
            draw(root);
        };
    }

    public string Name { get; }

    /// <summary>The built copy kept for reading fields: no calls, never in the scene.</summary>
    public SceneObject Prototype => _prototype ??= _world.BuildPrototype(Name, _build);

    public SceneObject Clone(World world, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        // A prototype's parts are never kept clones.
        var o = world.BuildingPrototype ? null : TakeKept(world, position, rotation, parent);
        if (o == null)
        {
            o = world.Instantiate(Name, _build, position, rotation, parent);
            // Room to keep every clone there is, made as they are: the load that keeps them grows nothing.
            if (!world.BuildingPrototype) _kept.EnsureCapacity(++_built);
        }
        o.MadeBy = this;
        return o;
    }

    /// <summary>
    /// Sets a clone's own components back as a fresh clone has them before its start, for a clone kept
    /// by <see cref="Keep"/> without its owner's help: a clone in another template's drawn part.
    /// </summary>
    public Action<SceneObject>? MakeFresh { get; set; }

    public SceneObject Clone(Vector3 position, Quaternion rotation, Transform? parent = null) => Clone(_world, position, rotation, parent);

    // Clones kept through a scene load, handed out again in the order they were kept.
    private readonly Queue<SceneObject> _kept = new();
    private int _built;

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
        if (clone.IsDestroyed || clone.Transform.Parent != null || !Matches(Prototype, clone, RootChildren(Prototype))) return false;
        clone.World.KeepThroughLoad(clone);
        DropDrawn(clone);
        Restore(Prototype, clone, isRoot: true, RootChildren(Prototype));
        PoseAsCreated(clone);
        _kept.Enqueue(clone);
        return true;
    }

    /// <summary>
    /// Keeps through the coming load, too, the clones kept through the last one that no scene took
    /// (a next run drew fewer of this template than the last), so that later clones can still take them.
    /// </summary>
    public void KeepUntaken()
    {
        foreach (var o in _kept)
            if (!o.IsDestroyed && o.Waiting) o.World.KeepThroughLoad(o);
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
            using (world.DeferCreation())
            {
                if (parent != null) o.Transform.SetParent(parent, worldPositionStays: false);
                o.Transform.SetPositionAndRotation(position, rotation);
                world.Adopt(o);
                // Drawn again, after the built part's components, as on a new clone.
                _draw?.Invoke(o);
            }
            return o;
        }
        return null;
    }

    // The root's children a kept clone keeps: all, or those of the built part.
    private int RootChildren(SceneObject recipe) => _draw != null && _fixedChildren >= 0 ? _fixedChildren : recipe.Transform.ChildCount;

    // The drawn part leaves the kept clone: a clone of a template that knows how to make it fresh is
    // kept by it for the next draws; anything else goes with the old scene.
    private void DropDrawn(SceneObject clone)
    {
        if (_draw == null) return;
        var t = clone.Transform;
        for (int i = t.ChildCount - 1; i >= _fixedChildren; i--)
        {
            var child = t.GetChild(i);
            var part = child.Owner;
            // Off first, so that leaving the switched-off root switches nothing of it on.
            part.SetActive(false);
            child.SetParent(null, worldPositionStays: true);
            if (part.MadeBy is { MakeFresh: { } fresh } made && made.Matches(part))
            {
                fresh(part);
                if (made.Keep(part)) continue;
            }
            clone.World.Destroy(part);
        }
    }

    private bool Matches(SceneObject clone) => Matches(Prototype, clone, RootChildren(Prototype));

    private static bool Matches(SceneObject recipe, SceneObject clone, int rootChildren = -1)
    {
        var a = recipe.Transform;
        var b = clone.Transform;
        int children = rootChildren >= 0 ? rootChildren : a.ChildCount;
        bool sameChildren = rootChildren >= 0 ? b.ChildCount >= children && a.ChildCount >= children : a.ChildCount == b.ChildCount;
        if (!sameChildren || recipe.Components.Count != clone.Components.Count) return false;
        for (int i = 0; i < recipe.Components.Count; i++)
            if (recipe.Components[i].GetType() != clone.Components[i].GetType() || clone.Components[i].IsDestroyed) return false;
        for (int i = 0; i < children; i++)
            if (!Matches(a.GetChild(i).Owner, b.GetChild(i).Owner)) return false;
        return true;
    }

    private static void Restore(SceneObject recipe, SceneObject clone, bool isRoot, int rootChildren = -1)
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
        // Switched on or off as built; the root is off until taken, so this calls nothing.
        var made = recipe.Components;
        var comps = clone.Components;
        for (int i = 0; i < made.Count; i++)
        {
            comps[i].Enabled = made[i].Enabled;
            comps[i].ResetAsBuilt(made[i]);
        }
        int children = rootChildren >= 0 ? rootChildren : a.ChildCount;
        for (int i = 0; i < children; i++) Restore(a.GetChild(i).Owner, b.GetChild(i).Owner, isRoot: false);
    }

    // A fresh clone's animators pose their targets as they are created (the first frame of the first
    // state); the recipe's poses set back above are those from before it.
    private static void PoseAsCreated(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Animator a) a.Rebind();
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) PoseAsCreated(t.GetChild(i).Owner);
    }

    public override string ToString() => Name;
}

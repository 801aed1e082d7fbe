using System.Diagnostics.CodeAnalysis;

namespace GetawayGrid.Engine;

/// <summary>A node of the scene: name, tag, layer, activation, a transform and components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }

    /// <summary>True for a template's prototype: never placed in a scene and never called.</summary>
    public bool IsPrototype { get; internal set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
            if (value == _layer) return;
            _layer = value;
            World.Physics.LayersChanged = true;
        }
    }

    /// <summary>Set at once by destroy; the object is removed at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Removed;
    /// <summary>Set by <see cref="World.KeepThroughLoad"/> until the load it is kept through.</summary>
    internal bool KeptThroughLoad;
    /// <summary>The template this object is a root clone of, if any (set by <see cref="Template.Clone(World, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>).</summary>
    internal Template? MadeBy;
    /// <summary>Kept through the last load and not taken yet: out of the scene, its engine state kept for it.</summary>
    internal bool Waiting;

    /// <summary>Whether this object, or the root it hangs under, waits outside the scene after a load.</summary>
    internal bool RootWaiting => RootObject.Waiting;

    /// <summary>Whether this object, or the root it hangs under, is being kept through the coming load.</summary>
    internal bool RootKept => RootObject.KeptThroughLoad;

    private SceneObject RootObject
    {
        get
        {
            var t = Transform;
            while (t.Parent != null) t = t.Parent;
            return t.Owner;
        }
    }
    internal int Slot = -1;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.Owner._activeSelf) return false;
            return !IsPrototype;
        }
    }

    public ListView<Component> Components => new(_components);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveMaybeChanged(was);
    }

    /// <summary>Switches the object on without calling its components: the caller makes them live.</summary>
    internal void SetActiveQuietly(bool active) => _activeSelf = active;

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        PropagateActive(now);
    }

    private void PropagateActive(bool now)
    {
        if (!_activeSelf && now) return;
        for (int i = 0; i < _components.Count; i++)
            _components[i].OnActivityChanged(now);
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].Owner._activeSelf) kids[i].Owner.PropagateActive(now);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (c.SceneObjectOrNull != null) throw new InvalidOperationException("component already attached");
        c.Bind(this);
        _components.Add(c);
        World.StructureVersion++;
        World.RegisterComponent(c);
    }

    internal void DetachComponent(Component c)
    {
        _components.Remove(c);
        World.StructureVersion++;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>This object first, then its descendants depth-first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy && !IsPrototype)) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy && !IsPrototype)) return;
        GetComponents(results);
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) kids[i].Owner.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Calls the named parameterless method on every component of this object and its active descendants.</summary>
    public void BroadcastMessage(string methodName) => World.Messages.Broadcast(this, methodName);

    /// <summary>Calls the named parameterless method on every component of this object only.</summary>
    public void SendMessage(string methodName) => World.Messages.Send(this, methodName);

    public override string ToString() => Name;
}

public static class Presence
{
    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj != null && !obj.IsDestroyed;

    /// <summary>True when the reference is set and neither it nor its object has been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? c) => c != null && !c.IsDestroyed;
}

using System.Collections;
using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// A behaviour on a scene object. Override the calls you need; the world calls only overridden ones.
/// Order of calls: creation at once, enable, start before the first frame or physics-step call,
/// frame calls in creation order, destroy at the end of the frame it was destroyed in.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;
    private bool _enabled = true;

    internal long Sequence;
    internal bool Created;
    internal bool Started;
    internal bool StartPending;
    /// <summary>Kept through a scene load and taken into the new scene: goes live at its next creation pass.</summary>
    internal bool Adopted;
    internal bool Rejoining;
    internal bool EnabledCalled;

    /// <summary>
    /// For an object kept through a scene load (<see cref="Template.Keep"/>): the engine's own state of
    /// this component set back as a fresh clone of the recipe has it (never played, nothing cached or
    /// tracked), the recipe's counterpart given. Called while the object is switched off.
    /// </summary>
    internal virtual void ResetAsBuilt(Component recipe) { }
    internal ComponentCalls Calls;
    internal List<Routine>? RoutinesOwned;
    /// <summary>Handles made ahead for this component (<see cref="ReserveRoutine"/>); its list of routines keeps room for them.</summary>
    internal int ReservedRoutines;

    internal SceneObject? SceneObjectOrNull => _owner;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public GameTime Time => SceneObject.World.Time;
    public InputState Input => SceneObject.World.Input;
    public GameRandom Random => SceneObject.World.Random;

    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>Set at once when the component or its object is destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_owner == null || _owner.IsPrototype || !Created) return;
            if (_owner.ActiveInHierarchy) SetLive(value);
        }
    }

    /// <summary>Enabled, not destroyed, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _owner != null && _owner.ActiveInHierarchy;

    internal void Bind(SceneObject owner) => _owner = owner;

    internal void OnActivityChanged(bool activeInHierarchy)
    {
        if (!Created || IsDestroyed) return;
        if (!activeInHierarchy) World.StopRoutinesOf(this);
        if (_enabled) SetLive(activeInHierarchy);
    }

    internal void SetLive(bool live)
    {
        if (live == EnabledCalled) return;
        EnabledCalled = live;
        try
        {
            if (live)
            {
                if (!Started) World.QueueStart(this);
                if ((Calls & ComponentCalls.Enable) != 0) OnEnable();
            }
            else if ((Calls & ComponentCalls.Disable) != 0) OnDisable();
        }
        catch (Exception e) when (e is not ComponentException)
        {
            World.ReportException(this, live ? "enable" : "disable", e);
        }
    }

    // ---- calls from the world -------------------------------------------------------------

    /// <summary>At creation, once every component of the new object hierarchy is attached.</summary>
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Before the first frame or physics-step call.</summary>
    protected internal virtual void OnStart() { }
    /// <summary>Once per frame while active.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Whether the frame call still runs while the world is paused (pause panels, menus' focus).</summary>
    public virtual bool RunsWhilePaused => false;
    /// <summary>Once per fixed physics step while active.</summary>
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // ---- services -------------------------------------------------------------------------

    /// <summary>Starts a timed routine; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>
    /// Starts a kept body (a reusable state machine, not an iterator method) on the handle kept in
    /// <paramref name="handle"/>: a run still going there is stopped first, and an ended run's handle
    /// is taken again, so starting it per event allocates nothing.
    /// </summary>
    public Routine RestartRoutine(ref Routine? handle, IEnumerator body) => World.Routines.Restart(this, ref handle, body);

    /// <summary>
    /// Makes the handle ahead of time for <see cref="RestartRoutine"/>: a pooled object's first routine
    /// then allocates nothing when it is used, far into a run.
    /// </summary>
    public void ReserveRoutine(ref Routine? handle) => handle ??= World.Routines.Idle(this);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) World.Routines.Stop(routine);
    }

    public void StopAllRoutines() => World.StopRoutinesOf(this);

    /// <summary>Calls the named parameterless method of this component after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => World.Calls.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the named method after a delay, then every period (scaled seconds).</summary>
    public void InvokeRepeating(string methodName, float delay, float period)
    {
        if (period <= 0f) throw new ArgumentOutOfRangeException(nameof(period), "a repeating call needs a positive period");
        World.Calls.Schedule(this, methodName, delay, period);
    }

    public void CancelInvoke(string methodName) => World.Calls.Cancel(this, methodName);
    public void CancelInvoke() => World.Calls.Cancel(this, null);
    public bool IsInvoking(string methodName) => World.Calls.IsScheduled(this, methodName);

    /// <summary>Calls the named method on every component of this object and all its descendants.</summary>
    public void BroadcastMessage(string methodName) => World.Messages.Broadcast(SceneObject, methodName);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public SceneObject? FindWithTag(string tag) => World.FindWithTag(tag);

    public void Destroy(SceneObject? obj, float delay = 0f) => World.Destroy(obj, delay);
    public void Destroy(Component? component) => World.Destroy(component);

    public SceneObject Clone(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Clone(World, position, rotation, parent);
}

[Flags]
internal enum ComponentCalls
{
    None = 0,
    Create = 1,
    Enable = 2,
    Disable = 4,
    Start = 8,
    Frame = 16,
    PhysicsStep = 32,
    Destroy = 64,
    Contacts = 128,
}

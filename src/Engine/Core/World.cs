using System.Numerics;
using System.Reflection;

namespace GetawayGrid.Engine;

public sealed class WorldOptions
{
    public int Seed { get; init; } = Environment.TickCount;
    public SettingsStore? Settings { get; init; }
    public Assets? Assets { get; init; }
    /// <summary>Tests set this so a component's exception fails the test instead of being logged.</summary>
    public bool RethrowExceptions { get; init; }
}

/// <summary>
/// The running game: the scene's objects, the clocks, and the fixed order of work inside a frame.
/// One game thread drives it through <see cref="RunFrame"/>.
/// </summary>
public sealed partial class World
{
    // Room for a level's roots with everything a RETRY keeps (each kept building and prop is a root).
    private readonly List<SceneObject> _roots = new(1024);
    private readonly List<SceneObject?> _objects = new();
    private readonly List<Component?> _frameCallers = new();
    private readonly List<Component?> _stepCallers = new();
    // Room for a wave of pursuers starting in one frame.
    private readonly List<Component> _startQueue = new(256);
    private readonly List<Component> _startBatch = new(256);
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private readonly List<(SceneObject Obj, double Due)> _timedDestroys = new();
    private readonly List<Component> _deferredCreates = new();
    private int _deferDepth;
    private int _prototypeDepth;
    private long _sequence;
    private bool _listsDirty;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        TypeCheckCache.GrowToFullSize();
        Seed = options.Seed;
        Random = new GameRandom(options.Seed);
        RethrowExceptions = options.RethrowExceptions;
        Time = new GameTime();
        Input = new InputState();
        Routines = new RoutineScheduler(this);
        Calls = new DelayedCalls(this);
        Messages = new MessageRouter(this);
        Settings = options.Settings ?? SettingsStore.InMemory();
        Assets = options.Assets ?? Assets.Default();
        Scenes = new SceneLoader(this);
        Quality = new QualitySettings();
        Physics = new PhysicsWorld(this);
        Navigation = new NavMesh(this);
        Rendering = new RenderWorld(this);
        Rendering.DrawPoses = Physics;
        Audio = new AudioSystem(this);
        UI = new UISystem(this);
    }

    public int Seed { get; }
    public GameTime Time { get; }
    public InputState Input { get; }

    /// <summary>
    /// Paused: scaled time stands still (the time scale itself is kept, so resuming restores it exactly),
    /// and only components that run while paused get their frame calls; routines and delayed calls wait.
    /// A scene load ends a pause.
    /// </summary>
    public bool Paused { get; set; }
    public GameRandom Random { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCalls Calls { get; }
    public MessageRouter Messages { get; }
    public SettingsStore Settings { get; }
    public Assets Assets { get; }
    public SceneLoader Scenes { get; }
    public QualitySettings Quality { get; }
    public PhysicsWorld Physics { get; }
    /// <summary>The navigation mesh, its agents and obstacles.</summary>
    public NavMesh Navigation { get; }
    public RenderWorld Rendering { get; }
    public AudioSystem Audio { get; }
    public UISystem UI { get; }

    /// <summary>What a scene leaves for its next load; never cleared by a load.</summary>
    public LoadCache LoadCache { get; } = new();

    /// <summary>Fed once per frame into <see cref="Input"/>; the host's devices or a script.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>The host asked the game to quit (a menu's quit button sets it).</summary>
    public bool QuitRequested { get; set; }

    public bool RethrowExceptions { get; set; }

    public ListView<SceneObject> Roots => new(_roots);

    /// <summary>Live (not destroyed) objects in the scene.</summary>
    public int ObjectCount { get; private set; }

    public int PeakObjectCount { get; private set; }

    /// <summary>
    /// Bumped whenever the shape of the scene changes: a parent set, a component added or removed, an
    /// object or component destroyed. Lets per-frame passes keep what they worked out from the hierarchy.
    /// </summary>
    internal int StructureVersion;

    // ---- objects ------------------------------------------------------------------------

    /// <summary>True while a template's prototype is being built: objects made now are prototype parts.</summary>
    public bool BuildingPrototype => _prototypeDepth > 0;

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name);
        if (_prototypeDepth > 0)
        {
            o.IsPrototype = true;
            if (parent != null) o.Transform.SetParentRaw(parent);
            return o;
        }
        o.Slot = _objects.Count;
        _objects.Add(o);
        ObjectCount++;
        if (ObjectCount > PeakObjectCount) PeakObjectCount = ObjectCount;
        _roots.Add(o);
        if (parent != null) o.Transform.SetParent(parent, worldPositionStays: false);
        return o;
    }

    public SceneObject CreateObject(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var o = CreateObject(name, parent);
        o.Transform.SetPositionAndRotation(position, rotation);
        return o;
    }

    internal void AddRoot(SceneObject o)
    {
        if (!o.IsPrototype && !o.IsDestroyed) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    /// <summary>Builds objects whose creation calls run together once the whole hierarchy exists.</summary>
    public CreationScope DeferCreation() => new(this);

    public readonly struct CreationScope : IDisposable
    {
        private readonly World _world;
        internal CreationScope(World w) { _world = w; w._deferDepth++; }
        public void Dispose() => _world.EndDefer();
    }

    private void EndDefer()
    {
        if (--_deferDepth > 0) return;
        try
        {
            // Creation calls may create more objects; they are handled in the same loop.
            for (int i = 0; i < _deferredCreates.Count; i++) RunCreate(_deferredCreates[i]);
        }
        finally { _deferredCreates.Clear(); }
    }

    internal SceneObject Instantiate(string name, Action<SceneObject> build, Vector3 position, Quaternion rotation, Transform? parent)
    {
        using (DeferCreation())
        {
            // The recipe builds at the origin, so what it places reads as offsets from the root and
            // nothing it sets on the root can move the clone off the requested pose.
            var root = CreateObject(name);
            build(root);
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
            root.Transform.SetPositionAndRotation(position, rotation);
            return root;
        }
    }

    internal SceneObject BuildPrototype(string name, Action<SceneObject> build)
    {
        _prototypeDepth++;
        try
        {
            var root = CreateObject(name);
            build(root);
            return root;
        }
        finally { _prototypeDepth--; }
    }

    internal void RegisterComponent(Component c)
    {
        if (c.SceneObject.IsPrototype) return;
        c.Sequence = _sequence++;
        c.Calls = CallsOf(c.GetType());
        if ((c.Calls & ComponentCalls.Frame) != 0) _frameCallers.Add(c);
        if ((c.Calls & ComponentCalls.PhysicsStep) != 0) _stepCallers.Add(c);
        if (_deferDepth > 0) _deferredCreates.Add(c);
        else RunCreate(c);
    }

    private void RunCreate(Component c)
    {
        if (c.Adopted)
        {
            // Kept through a load and taken into this scene: created long ago, it goes live now.
            c.Adopted = false;
            if (!c.IsDestroyed && c.Enabled && c.SceneObject.ActiveInHierarchy) c.SetLive(true);
            return;
        }
        if (c.IsDestroyed || c.Created) return;
        c.Created = true;
        if ((c.Calls & ComponentCalls.Create) != 0) Call(c, static x => x.OnCreate(), "creation");
        if (!c.IsDestroyed && c.Enabled && c.SceneObject.ActiveInHierarchy) c.SetLive(true);
    }

    internal void QueueStart(Component c)
    {
        if (c.StartPending || c.Started) return;
        c.StartPending = true;
        _startQueue.Add(c);
    }

    // Which calls a component type overrides; the frame loop skips the rest.
    private static readonly Dictionary<Type, ComponentCalls> CallCache = new();

    private static ComponentCalls CallsOf(Type t)
    {
        lock (CallCache)
        {
            if (CallCache.TryGetValue(t, out var calls)) return calls;
            calls = ComponentCalls.None;
            if (Overrides(t, nameof(Component.OnCreate))) calls |= ComponentCalls.Create;
            if (Overrides(t, nameof(Component.OnEnable))) calls |= ComponentCalls.Enable;
            if (Overrides(t, nameof(Component.OnDisable))) calls |= ComponentCalls.Disable;
            if (Overrides(t, nameof(Component.OnStart))) calls |= ComponentCalls.Start;
            if (Overrides(t, nameof(Component.OnFrame))) calls |= ComponentCalls.Frame;
            if (Overrides(t, nameof(Component.OnPhysicsStep))) calls |= ComponentCalls.PhysicsStep;
            if (Overrides(t, nameof(Component.OnDestroy))) calls |= ComponentCalls.Destroy;
            MethodLookup.PrepareSoon(t);
            CallCache[t] = calls;
            return calls;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o != null && !o.IsDestroyed && o.CompareTag(tag) && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o != null && !o.IsDestroyed && o.CompareTag(tag) && o.ActiveInHierarchy) results.Add(o);
        }
    }

    public SceneObject? FindByName(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o != null && !o.IsDestroyed && o.Name == name) return o;
        }
        return null;
    }

    /// <summary>Every live component of type T in the scene, in creation order.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o != null && !o.IsDestroyed) o.GetComponents(results);
        }
    }

    public T? FindFirst<T>() where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o == null || o.IsDestroyed) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- destruction --------------------------------------------------------------------

    /// <summary>Destroys the object and its descendants: absent at once, removed at the end of the frame.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj.IsPrototype) return;
        if (delay > 0f)
        {
            _timedDestroys.Add((obj, Time.TotalTimeD + delay));
            return;
        }
        MarkDestroyed(obj);
        _pendingDestroy.Add(obj);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        c.IsDestroyed = true;
        StructureVersion++;
        _pendingComponentDestroy.Add(c);
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.World.StructureVersion++;
        o.IsDestroyed = true;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) comps[i].IsDestroyed = true;
        var kids = o.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) MarkDestroyed(kids[i].Owner);
    }

    private void ProcessDestruction()
    {
        if (_timedDestroys.Count > 0)
        {
            double now = Time.TotalTimeD + GameTime.TimeEpsilon;
            for (int i = _timedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, due) = _timedDestroys[i];
                if (obj.IsDestroyed) { _timedDestroys.RemoveAt(i); continue; }
                if (due > now) continue;
                _timedDestroys.RemoveAt(i);
                MarkDestroyed(obj);
                _pendingDestroy.Add(obj);
            }
        }
        // Destroy calls may destroy more objects or components; keep going until none is left.
        while (_pendingComponentDestroy.Count > 0 || _pendingDestroy.Count > 0)
        {
            for (int i = 0; i < _pendingComponentDestroy.Count; i++) TearDown(_pendingComponentDestroy[i]);
            _pendingComponentDestroy.Clear();
            for (int i = 0; i < _pendingDestroy.Count; i++) TearDownObject(_pendingDestroy[i]);
            _pendingDestroy.Clear();
        }
    }

    private void TearDownObject(SceneObject o)
    {
        if (o.Removed) return;
        o.Removed = true;
        // A child added under the object after it was destroyed goes with it, and must read as absent too.
        o.IsDestroyed = true;
        StructureVersion++;
        if (o.Transform.Parent == null) _roots.Remove(o);
        // Children first, so a parent's destroy call still sees an intact hierarchy above it.
        var kids = o.Transform.ChildList;
        for (int i = kids.Count - 1; i >= 0; i--) TearDownObject(kids[i].Owner);
        var comps = o.Components;
        for (int i = comps.Count - 1; i >= 0; i--) TearDown(comps[i]);
        o.Transform.Parent?.DetachChild(o.Transform);
        if (o.Slot >= 0 && o.Slot < _objects.Count && _objects[o.Slot] == o)
        {
            _objects[o.Slot] = null;
            ObjectCount--;
            _listsDirty = true;
        }
    }

    private void TearDown(Component c)
    {
        c.IsDestroyed = true;
        StructureVersion++;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            if ((c.Calls & ComponentCalls.Disable) != 0) Call(c, static x => x.OnDisable(), "disable");
        }
        Routines.StopAll(c);
        Calls.Forget(c);
        if (c.Created && (c.Calls & ComponentCalls.Destroy) != 0)
        {
            c.Created = false;
            Call(c, static x => x.OnDestroy(), "destroy");
        }
        c.Created = false;
        var owner = c.SceneObjectOrNull;
        if (owner != null && !owner.IsDestroyed) owner.DetachComponent(c);
        _listsDirty = true;
    }

    private void CompactLists()
    {
        if (!_listsDirty) return;
        _listsDirty = false;
        _objects.RemoveAll(static o => o == null);
        for (int i = 0; i < _objects.Count; i++) _objects[i]!.Slot = i;
        _frameCallers.RemoveAll(static c => c == null || (c.IsDestroyed && !c.Created));
        _stepCallers.RemoveAll(static c => c == null || (c.IsDestroyed && !c.Created));
        _startQueue.RemoveAll(static c => c.IsDestroyed);
    }

    internal void StopRoutinesOf(Component c) => Routines.StopAll(c);

    // ---- the frame ----------------------------------------------------------------------

    /// <summary>Runs one frame: clock, starts, physics steps, input, frame calls, routines, delayed calls, destruction.</summary>
    public void RunFrame(double realDeltaSeconds)
    {
        if (InFrame) throw new InvalidOperationException("RunFrame called from inside a frame");
        InFrame = true;
        try { RunFrameSteps(realDeltaSeconds); }
        finally { InFrame = false; }
    }

    /// <summary>
    /// Runs the starts waiting for the next frame now, without moving the clock: a host that builds the
    /// scene off the frame thread calls this there as well, so the first frame does not carry them.
    /// </summary>
    public void RunPendingStarts()
    {
        if (InFrame) throw new InvalidOperationException("RunPendingStarts called from inside a frame");
        RunStarts();
    }

    /// <summary>True while <see cref="RunFrame"/> runs; scene loads asked for meanwhile wait for its end.</summary>
    public bool InFrame { get; private set; }

    private void RunFrameSteps(double realDeltaSeconds)
    {
        var t = Time;
        // 1. Clock. A bad host clock (NaN, negative) counts as no time passing.
        double real = realDeltaSeconds > 0 ? Math.Min(realDeltaSeconds, GameTime.MaxFrameTime) : 0;
        t.FrameCount++;
        t.UnscaledDeltaTime = (float)real;
        t.RealTimeD += real;
        if (!Paused) t.RunningRealTimeD += real;
        double scaled = Paused ? 0 : real * t.TimeScale;
        t.FrameDeltaScaled = (float)scaled;
        t.DeltaTime = (float)scaled;
        t.TotalTimeD += scaled;
        t.SceneTimeD += scaled;

        // 2. Start
        RunStarts();

        // 3. Physics steps
        t.Accumulator += scaled;
        int steps = 0;
        while (t.Accumulator >= GameTime.FixedStep - 1e-9 && steps < GameTime.MaxStepsPerFrame)
        {
            t.Accumulator -= GameTime.FixedStep;
            if (t.Accumulator < 0) t.Accumulator = 0;
            steps++;
            PhysicsStep();
        }
        if (steps == GameTime.MaxStepsPerFrame && t.Accumulator > GameTime.FixedStep)
            t.Accumulator = 0; // too far behind: drop the backlog rather than spiral
        t.StepsThisFrame = steps;
        t.DeltaTime = t.FrameDeltaScaled;

        // 4. Input
        Input.BeginFrame();
        InputSource?.Fill(Input);
        Input.EndFrame();
        UI.RoutePointer();

        // 5. Frame calls
        RunStarts();
        Rendering.UpdateVisibility();
        int n = _frameCallers.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _frameCallers[i];
            if (c == null || !c.Started || !c.EnabledCalled || c.IsDestroyed) continue;
            if (Paused && !c.RunsWhilePaused) continue;
            try { c.OnFrame(); }
            catch (Exception e) { ReportException(c, "frame", e); }
        }

        // 6. Timed routines, 7. delayed and repeating calls: both wait out a pause.
        if (!Paused)
        {
            Routines.Resume();
            Calls.RunDue();
        }
        Rendering.UpdateEffects(t.DeltaTime);

        // 8. Destruction, then scene loads
        ProcessDestruction();
        CompactLists();
        Scenes.ProcessPending();
        Audio.Update();
    }

    private void PhysicsStep()
    {
        var t = Time;
        t.InPhysicsStep = true;
        t.DeltaTime = GameTime.FixedStep;
        RunStarts();
        int n = _stepCallers.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _stepCallers[i];
            if (c == null || !c.Started || !c.EnabledCalled || c.IsDestroyed) continue;
            try { c.OnPhysicsStep(); }
            catch (Exception e) { ReportException(c, "physics step", e); }
        }
        Physics.Step(GameTime.FixedStep);
        t.InPhysicsStep = false;
        Physics.DeliverContacts();
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Starts may enable or create more components; those join the next batch.
        _startBatch.Clear();
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        if (_startBatch.Count > 1) _startBatch.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        for (int i = 0; i < _startBatch.Count; i++)
        {
            var c = _startBatch[i];
            c.StartPending = false;
            if (c.IsDestroyed || c.Started) continue;
            if (!c.EnabledCalled) continue; // disabled again before its start: start when re-enabled
            c.Started = true;
            if ((c.Calls & ComponentCalls.Start) != 0)
            {
                try { c.OnStart(); }
                catch (Exception e) { ReportException(c, "start", e); }
            }
        }
        _startBatch.Clear();
        if (_startQueue.Count > 0) RunStarts();
    }

    private void Call(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { ReportException(c, what, e); }
    }

    /// <summary>A component's exception is logged, never fatal, unless the world rethrows for tests.</summary>
    internal void ReportException(Component c, string what, Exception e)
    {
        if (RethrowExceptions) throw new ComponentException($"{c.GetType().Name} on '{c.SceneObjectOrNull?.Name}' failed in {what}", e);
        Log.Error($"{c.GetType().Name} on '{c.SceneObjectOrNull?.Name}' failed in {what}: {e.GetType().Name}: {e.Message}");
    }

    // ---- objects kept through a scene load ----------------------------------------------

    // Room for a level's worth of kept objects, so that the first load keeping them grows no list.
    private readonly List<SceneObject> _kept = new(512);
    private readonly List<SceneObject> _waiting = new(512);

    /// <summary>Objects kept through the last load that no scene has taken yet.</summary>
    public int WaitingCount => _waiting.Count;

    /// <summary>Whether the object was kept through the last load and waits to be taken.</summary>
    public bool IsWaiting(SceneObject o) => _waiting.Contains(o);

    /// <summary>
    /// Keeps a root object through the next scene load instead of destroying it with the scene: it is
    /// switched off now and, after the load, waits outside the scene until <see cref="Adopt"/> takes it.
    /// Whoever keeps it must first make it as a fresh clone would be; one the next scene does not take
    /// is destroyed at the load after. Routines and delayed calls of its components end with the scene.
    /// </summary>
    public void KeepThroughLoad(SceneObject root)
    {
        if (root.IsDestroyed || root.IsPrototype) throw new InvalidOperationException($"'{root.Name}' cannot be kept through a load");
        if (root.Transform.Parent != null) throw new InvalidOperationException($"'{root.Name}' is not a root: only whole objects are kept");
        if (root.Waiting)
        {
            // Kept through the last load and not taken: it waits through this one too.
            if (!root.KeptThroughLoad) _kept.Add(root);
            root.KeptThroughLoad = true;
            return;
        }
        // Marked before it is switched off, so that the engine keeps what it holds for it.
        bool again = root.KeptThroughLoad;
        root.KeptThroughLoad = true;
        root.SetActive(false);
        if (again) return;
        _kept.Add(root);
    }

    /// <summary>
    /// Takes an object kept through the load into this scene as a clone made now would join it: last
    /// in the scene's order, its components called after everything made before, live at once (or with
    /// the objects being built, inside a deferred build) and started again at the next start pass.
    /// </summary>
    public void Adopt(SceneObject root)
    {
        int at = _waiting.IndexOf(root);
        if (at < 0) throw new InvalidOperationException($"'{root.Name}' was not kept through the last load");
        _waiting.RemoveAt(at);
        root.Waiting = false;
        // Taken under a parent (a building on its road piece), it joins the scene as a child.
        if (root.Transform.Parent == null) _roots.Add(root);
        StructureVersion++;
        JoinObjectList(root);
        // Back in creation order after everything made so far, in the order they were first made.
        _adopting.Clear();
        CollectComponents(root, _adopting);
        _adopting.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        for (int i = 0; i < _adopting.Count; i++)
        {
            var c = _adopting[i];
            c.Sequence = _sequence++;
            c.Started = false;
            c.StartPending = false;
            c.Adopted = true;
        }
        _frameCallers.RemoveAll(static c => c != null && c.Rejoining);
        _stepCallers.RemoveAll(static c => c != null && c.Rejoining);
        for (int i = 0; i < _adopting.Count; i++)
        {
            var c = _adopting[i];
            c.Rejoining = false;
            if ((c.Calls & ComponentCalls.Frame) != 0) _frameCallers.Add(c);
            if ((c.Calls & ComponentCalls.PhysicsStep) != 0) _stepCallers.Add(c);
        }
        root.SetActiveQuietly(true);
        if (_deferDepth > 0) _deferredCreates.AddRange(_adopting);
        else
            for (int i = 0; i < _adopting.Count; i++) RunCreate(_adopting[i]);
        _adopting.Clear();
    }

    private readonly List<Component> _adopting = new();

    private void LeaveObjectList(SceneObject o)
    {
        if (o.Slot >= 0 && o.Slot < _objects.Count && _objects[o.Slot] == o)
        {
            _objects[o.Slot] = null;
            ObjectCount--;
            _listsDirty = true;
        }
        o.Slot = -1;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) LeaveObjectList(t.GetChild(i).Owner);
    }

    private void JoinObjectList(SceneObject o)
    {
        o.Slot = _objects.Count;
        _objects.Add(o);
        ObjectCount++;
        if (ObjectCount > PeakObjectCount) PeakObjectCount = ObjectCount;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) JoinObjectList(t.GetChild(i).Owner);
    }

    private static void CollectComponents(SceneObject o, List<Component> into)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            comps[i].Rejoining = true;
            into.Add(comps[i]);
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectComponents(t.GetChild(i).Owner, into);
    }

    // ---- scene reset --------------------------------------------------------------------

    /// <summary>Destroys every object at once (with their destroy calls) and clears routines, calls and physics.</summary>
    internal void ClearScene()
    {
        // Kept objects left from the load before and not taken by the scene that followed go now;
        // those kept for this load leave the scene, switched off, and wait for the next one to take them.
        for (int i = 0; i < _waiting.Count; i++)
            if (!_waiting[i].IsDestroyed && !_waiting[i].KeptThroughLoad) Destroy(_waiting[i]);
        ProcessDestruction();
        for (int i = 0; i < _waiting.Count; i++) _waiting[i].Waiting = false;
        _waiting.Clear();
        for (int i = 0; i < _kept.Count; i++)
        {
            var o = _kept[i];
            if (o.IsDestroyed) continue;
            o.KeptThroughLoad = false;
            _roots.Remove(o);
            LeaveObjectList(o);
            _waiting.Add(o);
            o.Waiting = true;
        }
        _kept.Clear();
        // Destroy calls may create objects (an explosion, a sound); those belong to the old scene too.
        for (int pass = 0; pass < 8 && _roots.Count > 0; pass++)
        {
            for (int i = _roots.Count - 1; i >= 0; i--)
            {
                var o = _roots[i];
                if (!o.IsDestroyed) MarkDestroyed(o);
                _pendingDestroy.Add(o);
            }
            _roots.Clear();
            _timedDestroys.Clear();
            ProcessDestruction();
        }
        _roots.Clear();
        _listsDirty = true;
        CompactLists();
        Routines.Clear();
        Calls.Clear();
        Physics.Clear();
        Time.SceneTimeD = 0;
        Time.Accumulator = 0;
        Paused = false;
        // A scene's choice, not carried into the next one.
        Rendering.Settings.SmoothEdges = true;
    }
}

public sealed class ComponentException(string message, Exception inner) : Exception(message, inner);
